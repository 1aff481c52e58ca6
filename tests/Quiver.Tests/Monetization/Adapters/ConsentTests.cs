using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Platform;
using Quiver.Platform.Consent;

namespace Quiver.Tests.Monetization.Adapters;

public class ConsentTests
{
    /// <summary>
    /// Records what a completion callback received. Calls tells a callback that never ran from one
    /// that ran twice, which Status and Message alone could not show.
    /// </summary>
    private sealed class Answer
    {
        public ConsentStatus? Status;
        public string? Message;
        /// <summary>
        /// IsFetching as seen from inside the callback, not after it. It proves that the flow is
        /// already idle when the completion runs.
        /// </summary>
        public bool FetchingInside;
        public int Calls;
        public Action<ConsentStatus, string> Callback => (s, m) => { Status = s; Message = m; FetchingInside = ConsentManager.IsFetching; Calls++; };
    }

    [Fact]
    public void Outside_consent_regions_the_flow_completes_at_once_and_personalised_ads_are_allowed()
    {
        using var f = new AdFixture(p => p.Consent.Settings.Region = ConsentRegion.NotRequired);
        var a = new Answer();
        ConsentManager.GatherConsent(false, false, a.Callback);
        Assert.True(ConsentManager.IsFetching);
        // 0.3 s covers the 0.2 s update; no form is loaded when the region does not require
        // consent.
        f.Run(0.3f);
        Assert.Equal((ConsentStatus.NotRequired, "Consent has already been gathered or not required."), (a.Status, a.Message));
        Assert.False(a.FetchingInside); // idle before the completion runs, so it may ask again
        Assert.True(ConsentManager.CanShowPersonalizedAds);
        Assert.False(ConsentManager.ConsentStillRequired);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_consent_region_the_form_pauses_the_game_and_either_answer_ends_obtained(bool consent)
    {
        using var f = new AdFixture();
        // A value other than 1 is needed here, because otherwise restoring the earlier scale could
        // not be told from resetting it to 1.
        Time.timeScale = 0.5f; // e.g. slow motion when the form came up
        var a = new Answer();
        ConsentManager.GatherConsent(true, false, a.Callback);
        // The form is up after 0.4 s, the update and the form load together, so 0.5 s stops with
        // the form showing and unanswered.
        f.Run(0.5f);
        Assert.True(f.P.Consent.FormShowing);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ConsentManager.IsFetching);
        Assert.True(f.P.Consent.Answer(consent));
        f.Run(0.2f);
        Assert.Equal((ConsentStatus.Obtained, "Consent showed successfully"), (a.Status, a.Message));
        Assert.Equal(0.5f, Time.timeScale); // what was there before, not 1
        // This is false for both answers once consent is obtained; the player's actual choice is
        // only visible in PersonalisedChoice.
        Assert.False(ConsentManager.CanShowPersonalizedAds);
        Assert.Equal(consent, f.P.Consent.PersonalisedChoice);
        var debug = f.P.Consent.LastRequest!.Debug!;
        Assert.Equal(DebugGeography.Disabled, debug.Geography);
        Assert.Equal(["SIMULATOR", Quiver.Data.GameSettings.Current.ConsentTestDeviceHashedId], debug.TestDeviceHashedIds);
    }

    [Theory]
    [InlineData("offline", "Network error: the consent information could not be updated.")]
    [InlineData("update", "Internal error while updating consent information.")]
    [InlineData("form-load", "Failed to load consent form with error: The consent form could not be loaded.")]
    [InlineData("form-show", "Failed to show consent form with error: The consent form could not be shown.")]
    public void Every_failure_completes_with_its_message_and_leaves_the_flow_idle(string failure, string message)
    {
        // The settings are changed in the platform hook, so they are in place before any request
        // is made. The offline case matches none of the three flags and is produced by
        // Reachability instead.
        using var f = new AdFixture(p =>
        {
            var s = p.Consent.Settings;
            s.UpdateFails = failure == "update";
            s.FormLoadFails = failure == "form-load";
            s.FormShowFails = failure == "form-show";
        });
        if (failure == "offline") Reachability.Set(false);
        var a = new Answer();
        ConsentManager.GatherConsent(false, false, a.Callback);
        // 0.6 s is longer than update and form load together, so even the form-show failure, the
        // latest of the four, has been reported.
        f.Run(0.6f);
        Assert.Equal(1, a.Calls);
        Assert.Equal(message, a.Message);
        Assert.False(ConsentManager.IsFetching);
        // A failure must not leave the game paused, including one that comes when the form is
        // about to show.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.P.Consent.FormShowing);
    }

    [Fact]
    public void A_second_request_while_one_runs_is_dropped_without_an_answer()
    {
        // HoldAnswers keeps the first request open for as long as the test wants, so the second
        // call surely arrives while it is running.
        using var f = new AdFixture(p => { p.Consent.Settings.Region = ConsentRegion.NotRequired; p.Consent.Settings.HoldAnswers = true; });
        var first = new Answer();
        var second = new Answer();
        ConsentManager.GatherConsent(false, false, first.Callback);
        ConsentManager.GatherConsent(false, false, second.Callback);
        f.Run(1f);
        Assert.True(ConsentManager.IsFetching);
        f.P.Consent.ReleaseHeld();
        f.Run(0.3f);
        // The dropped caller gets no callback at all, so code that waits for one must check
        // IsFetching before it asks.
        Assert.Equal((1, 0), (first.Calls, second.Calls));
        Assert.Equal(1, f.P.Consent.UpdateRequests);
    }

    [Fact]
    public void Consent_is_kept_across_runs_in_the_stand_ins_own_file()
    {
        using var f = new AdFixture();
        ConsentManager.GatherConsent(false, false, null);
        f.Run(0.5f);
        f.P.Consent.Answer(true);
        f.Run(0.2f);
        // This replaces StandIns.Current, so the status read next comes from the saved file and
        // not from the old object's memory.
        StandIns.UseVirtualClock(); // a new run on the same data folder
        Assert.Equal(ConsentStatus.Obtained, StandIns.Current.Consent.Status);
        Assert.False(PlayerPrefs.HasKey("consent"));
    }

    /// <summary>
    /// Brings the flow to Obtained first, which uses up one update request, and then builds the
    /// preferences object. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (AdFixture f, ConsentPreferences prefs, GameObject panel, GameObject button) Preferences()
    {
        var f = new AdFixture();
        ConsentManager.GatherConsent(false, false, null);
        f.Run(0.5f);
        f.P.Consent.Answer(true);
        f.Run(0.2f);
        var panel = new GameObject("LoadingPanel");
        panel.SetActive(false);
        var button = new GameObject("ConsentSettingsBtn");
        button.SetActive(false);
        var host = new GameObject("ConsentPreferences");
        // The host stays inactive until both references are assigned, so the component does not
        // become active with its panel and button unset.
        host.SetActive(false);
        var prefs = host.AddComponent<ConsentPreferences>();
        prefs.LoadingPanel = panel;
        prefs.SettingsBtn = button;
        host.SetActive(true);
        f.Host.Step();
        return (f, prefs, panel, button);
    }

    [Fact]
    public void The_settings_button_shows_only_with_consent_obtained_and_reopening_asks_again()
    {
        var (f, prefs, panel, button) = Preferences();
        // Disposes the fixture at the end of the test, since a deconstructed tuple cannot carry a
        // using itself.
        using var _ = f;
        Assert.True(button.activeSelf);
        prefs.OpenSettings();
        Assert.True(panel.activeSelf);
        Assert.Equal(ConsentStatus.Unknown, f.P.Consent.Status); // reset first, as asked
        f.Run(0.5f);
        Assert.True(f.P.Consent.FormShowing);
        Assert.True(panel.activeSelf); // still loading while the form is up
        f.P.Consent.Answer(false);
        f.Run(0.2f);
        Assert.False(panel.activeSelf);
        Assert.True(button.activeSelf);
        // One request comes from the Preferences helper and one from reopening.
        Assert.Equal(2, f.P.Consent.UpdateRequests);
    }

    [Theory]
    [InlineData("offline", "Sorry, No Internet Connection!")]
    [InlineData("in-flight", ConsentPreferences.BusyText)] // online: it says it is busy, not that the network is gone
    public void Reopening_consent_offline_or_while_a_request_runs_says_why_and_wipes_nothing(string when, string toast)
    {
        var (f, prefs, panel, button) = Preferences();
        using var _ = f;
        if (when == "offline") Reachability.Set(false);
        else
        {
            // With answers held, the request started next stays in flight and OpenSettings meets a
            // busy manager.
            f.P.Consent.Settings.HoldAnswers = true;
            ConsentManager.GatherConsent(false, false, null);
        }
        // Taken after the in-flight request has started, so the final comparison counts only what
        // OpenSettings itself would add.
        int requests = f.P.Consent.UpdateRequests;
        prefs.OpenSettings();
        Assert.Equal(toast, MobileToast.Current);
        // OpenSettings normally resets the status to Unknown, so a status still Obtained proves
        // that the check comes before the reset.
        Assert.Equal(ConsentStatus.Obtained, f.P.Consent.Status);
        Assert.False(panel.activeSelf);
        Assert.True(button.activeSelf);
        Assert.Equal(requests, f.P.Consent.UpdateRequests);
    }
}
