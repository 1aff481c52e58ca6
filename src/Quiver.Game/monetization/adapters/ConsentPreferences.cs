using Quiver.Engine;
using Quiver.Platform;
using Quiver.Platform.Consent;

namespace Quiver.Monetization.Adapters;

/// <summary>The settings screen's button that lets the player change consent later.</summary>
public sealed class ConsentPreferences : Behaviour
{
    /// <summary>Shown while the consent flow runs.</summary>
    public GameObject LoadingPanel = null!;
    /// <summary>Reopens the consent form; shown only when consent has been obtained.</summary>
    public GameObject SettingsBtn = null!;

    /// <summary>Said when the consent form is asked for while an earlier request is still on its way.</summary>
    public const string BusyText = "One moment: the consent form is still loading.";

    protected override void Awake() => ShowButton();

    public void ShowButton() => SettingsBtn?.SetActive(StandIns.Current.Consent.Status == ConsentStatus.Obtained);

    /// <summary>
    /// Clears the stored consent and asks again. Offline, or while another flow is running, it would wipe
    /// an obtained consent with nothing to replace it (or never hear back), so it only says why not:
    /// there is no connection, or the request already on its way has not come back yet.
    /// </summary>
    public void OpenSettings()
    {
        if (!AdConstants.InternetAvailable)
        {
            MobileToast.Show("Sorry, No Internet Connection!", true);
            return;
        }
        if (ConsentManager.IsFetching)
        {
            MobileToast.Show(BusyText, false);
            return;
        }
        LoadingPanel?.SetActive(true);
        StandIns.Current.Consent.Reset();
        ConsentManager.GatherConsent(AdsManager.Instance.TestAds, AdsManager.Instance.IsForFamily, (_, _) => ThreadDispatcher.Enqueue(() =>
        {
            LoadingPanel?.SetActive(false);
            ShowButton();
        }));
    }
}
