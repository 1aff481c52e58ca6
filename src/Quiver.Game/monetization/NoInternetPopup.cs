using Quiver.Engine;
using Quiver.Monetization.Adapters;

namespace Quiver.Monetization;

/// <summary>
/// A blocking popup shown when a scene starts without a network connection (after the run's first three
/// seconds), with a retry button. Its pause of time and sound goes through the engine's counted pause gate,
/// so it neither ends another holder's pause nor leaves one behind when its scene unloads.
/// </summary>
public sealed class NoInternetPopup : Behaviour
{
    public GameObject? Popup;
    public bool PauseTimeScale;
    public bool MuteAudioListner;

    private PauseHold? hold;

    protected override void OnEnable() => SceneManager.activeSceneChanged += OnSceneChanged;

    protected override void OnDisable()
    {
        SceneManager.activeSceneChanged -= OnSceneChanged;
        ReleaseHold();
    }

    private void OnSceneChanged(Scene from, Scene to) => CheckInternet();

    public void CheckInternet()
    {
        if (Time.realtimeSinceStartup < 3f) return;
        if (!AdsRemoteSettings.Instance.ShowInternetPopup) return;
        if (!AdConstants.InternetAvailable)
        {
            ShowPopup(true);
            AdsManager.Instance.HideAllBanners();
        }
    }

    /// <summary>The retry button.</summary>
    public void Retry()
    {
        if (AdConstants.InternetAvailable)
        {
            ShowPopup(false);
            AdsManager.Instance.ResumeAllBanners();
        }
        else ShowToast();
    }

    public void ShowToast()
    {
        try
        {
            if (Application.systemLanguage == SystemLanguage.English) MobileToast.Show("No Internet Connection!", false);
            else OpenWifiSettings();
        }
        catch (Exception)
        {
            MobileToast.Show("No Internet Connection!", false);
        }
    }

    /// <summary>The phone's Wi-Fi picker through the system bridge; a desktop has none, so the caller's toast shows.</summary>
    public void OpenWifiSettings() => Platform.StandIns.Current.Bridge.OpenWifiPicker();

    public void ShowPopup(bool value)
    {
        Popup?.SetActive(value);
        var kind = (PauseTimeScale ? PauseKind.Time : 0) | (MuteAudioListner ? PauseKind.Audio : 0);
        if (value && hold == null && kind != 0) hold = EnginePause.Hold("no-connection popup", kind);
        else if (!value) ReleaseHold();
    }

    private void ReleaseHold()
    {
        hold?.Release();
        hold = null;
    }
}
