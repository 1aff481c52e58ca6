using System.Collections;
using Quiver.Engine;
using Quiver.Monetization.Adapters;

namespace Quiver.Monetization;

/// <summary>
/// The first screen: asks once per installation for acceptance of the privacy policy, then starts the ad
/// networks and loads the next scene behind a progress bar.
/// </summary>
public sealed class SplashPopup : Behaviour
{
    public GameObject? PolicyPanel;
    public GameObject? LoadingPanel;
    public Image? LoadingBar;
    /// <summary>Seconds of game clock the bar takes to fill; 0 or less finishes at once.</summary>
    public float LoadingDuration = 7f;
    public int LevelToLoadIndex = 1;

    /// <summary>Where the next scene comes from; the first scene replaces it to honour a scene asked for at start.</summary>
    public Func<int, AsyncOperation?> LoadNext = static index => SceneManager.LoadSceneAsync(index);

    private bool accepted;

    protected override void Awake()
    {
        if (AdConstants.PolicyAccepted) OnPolicyAccepted();
        else
        {
            PolicyPanel?.SetActive(true);
            LoadingPanel?.SetActive(false);
        }
    }

    // Return accepts, like the button.
    protected override void Update()
    {
        if (!accepted && PolicyPanel != null && PolicyPanel.activeInHierarchy && Input.GetKeyDown(KeyCode.Return)) Accept();
    }

    /// <summary>The accept button. A second accept in the same run (a click and Enter in one frame) is ignored.</summary>
    public void Accept()
    {
        if (accepted) return;
        AdConstants.AcceptPolicy();
        OnPolicyAccepted();
    }

    /// <summary>The policy-link button.</summary>
    public void VisitWebsite() => AdsManager.Instance.VisitPrivacyPolicy();

    private void OnPolicyAccepted()
    {
        accepted = true;
        StartCoroutine(LoadLevelRoutine());
        PolicyPanel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        AdsManager.Instance.Initialize_AdNetworks();
    }

    private IEnumerator LoadLevelRoutine()
    {
        var op = LoadNext(LevelToLoadIndex);
        if (op != null) op.allowSceneActivation = false;
        float p = 0f;
        while (true)
        {
            if (LoadingDuration <= 0f) p = 1f;
            if (p >= 1f)
            {
                if (LoadingBar != null) LoadingBar.fillAmount = 1f;
                if (op != null) op.allowSceneActivation = true;
                yield break;
            }
            p += Time.deltaTime / LoadingDuration;
            if (LoadingBar != null) LoadingBar.fillAmount = p;
            yield return null;
        }
    }
}
