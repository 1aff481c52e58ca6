/*
 * Checks the ad constants and switches that rest on stored preferences, and the form of the AdMob
 * test units. Some of the members write when they are used, so the tests look at the returned
 * value, at a later launch on the same data folder, or at the preference file itself.
 */
using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Tests.Support;

namespace Quiver.Tests.Monetization.Adapters;

public class AdConstantsTests
{
    [Fact]
    public void App_open_afterwards_answers_false_once_per_installation_then_true()
    {
        using var host = new TestHost();
        // Reading the property has an effect: the first read answers false and leaves a mark, so
        // the same expression answers true on the next line.
        Assert.False(AdConstants.ShowAppOpenAfterwards);
        Assert.True(AdConstants.ShowAppOpenAfterwards);
        PlayerPrefs.Save();
        using var later = new TestHost(dataDir: host.DataDir); // a later launch
        Assert.True(AdConstants.ShowAppOpenAfterwards);
    }

    [Fact]
    public void Accepting_the_policy_is_on_disk_at_once()
    {
        using var host = new TestHost();
        Assert.False(AdConstants.PolicyAccepted);
        AdConstants.AcceptPolicy();
        Assert.True(AdConstants.PolicyAccepted);
        // The test never calls Save, so the key can be in the file only if accepting wrote it out.
        Assert.Contains("\"PrivacyPolicy\"", File.ReadAllText(host.PrefsPath));
    }

    /// <summary>
    /// Only a stored value of exactly 1 switches debug mode on; the last row shows that 2 does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, false)]
    public void Debug_mode_is_a_development_build_or_the_stored_switch(bool devBuild, int devMode, bool expected)
    {
        using var host = new TestHost();
        Application.isDevelopmentBuild = devBuild;
        PlayerPrefs.SetInt("DevMode", devMode);
        Assert.Equal(expected, AdConstants.IsDebugBuild);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_to_debug_mode_stores_the_switch_says_so_and_quits_unless_it_is_on_already(bool alreadyOn)
    {
        using var host = new TestHost();
        Application.isDevelopmentBuild = alreadyOn;
        AdConstants.SwitchToDebugMode();
        // When debug mode is on already, nothing is stored, shown or quit, and the default of 0
        // comes back.
        Assert.Equal(alreadyOn ? 0 : 1, PlayerPrefs.GetInt("DevMode", 0));
        Assert.Equal(alreadyOn ? null : "Debug Mode Enabled", MobileToast.Current);
        Assert.Equal(!alreadyOn, Application.quitRequested);
        if (!alreadyOn) Assert.Contains("\"DevMode\"", File.ReadAllText(host.PrefsPath));
    }

    [Theory]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.MREC)]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.AppOpen)]
    [InlineData(AdFormat.NativeAd)]
    public void Every_format_but_the_rewarded_interstitial_has_a_test_unit_of_the_public_form(AdFormat format)
    {
        var id = AdConstants.GetAdmobTestID(format);
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", id);
        Assert.Null(AdConstants.GetAdmobTestID(AdFormat.RewardedInt));
        // A value outside the enum gives null and does not throw.
        Assert.Null(AdConstants.GetAdmobTestID((AdFormat)99));
    }

    [Fact]
    public void The_six_test_units_are_distinct_and_share_one_publisher()
    {
        var ids = new[] { AdFormat.Banner, AdFormat.MREC, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen, AdFormat.NativeAd }
            .Select(AdConstants.GetAdmobTestID).ToArray();
        Assert.Equal(6, ids.Distinct().Count());
        // The first 27 characters are the 11 of "ca-app-pub-" and the 16 publisher digits, so one
        // distinct prefix means one publisher.
        Assert.Single(ids.Select(i => i![..27]).Distinct());
    }
}
