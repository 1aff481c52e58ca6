/*
 * Covers how the ads settings are loaded, overridden and stored in PlayerPrefs. The first read of
 * AdsRemoteSettings.Instance starts from the built-in values, applies a stored text over them if
 * it is acceptable, and otherwise stores the values it holds. Later texts arrive through
 * FetchAdsRemoteSettings, either by ParseData or from a file in the data folder by Initialize.
 * Because Instance is cached, a test must write its stored text before the first read, and calls
 * ResetStatics to imitate a new start.
 */
using Quiver.Engine;
using Quiver.Monetization.Adapters;
using Quiver.Tests.Support;

namespace Quiver.Tests.Monetization.Adapters;

public class RemoteSettingsTests
{
    private const string Key = AdsRemoteSettings.prefsKey;
    /// <summary>
    /// The expected values are taken from here instead of being written out, so most cases still
    /// hold when a built-in default changes.
    /// </summary>
    private static readonly AdsRemoteSettings Built = AdsRemoteSettings.BuiltIn();

    [Fact]
    public void A_first_start_stores_the_built_in_values_in_the_stored_form()
    {
        using var host = new TestHost();
        Application.isDevelopmentBuild = true;
        var s = AdsRemoteSettings.Instance;
        // Written out by hand instead of calling ToJson, so that it pins key names, key order and
        // the lack of spaces.
        string expected = "{\"ShowInternetPopup\":" + (Built.ShowInternetPopup ? "true" : "false") + ",\"ShowMediationOn2GB\":false,\"NextInterstitialDelay\":" + Built.NextInterstitialDelay + "}";
        Assert.Equal(expected, PlayerPrefs.GetString(Key, ""));
        Assert.Contains(host.Log, l => l.text == "[Monetization] Loaded RemoteSettings: \n\n" + expected);
        Assert.Equal(10, new AdsRemoteSettings().NextInterstitialDelay); // the object's own default
        Assert.Same(s, AdsRemoteSettings.Instance);
    }

    /// <summary>
    /// A key that is absent keeps its built-in value, an unknown key is skipped, and names are
    /// case-sensitive: nextinterstitialdelay with 99 changes nothing. Zero is a valid delay and is
    /// not taken for a missing one.
    /// </summary>
    public static TheoryData<string, bool, bool, int> StoredTexts => new()
    {
        // stored text → what the loaded settings hold
        { "{\"NextInterstitialDelay\":30}", Built.ShowInternetPopup, false, 30 },
        { "{\"ShowMediationOn2GB\":true}", Built.ShowInternetPopup, true, Built.NextInterstitialDelay },
        { "{\"ShowInternetPopup\":false,\"Other\":[1,2],\"NextInterstitialDelay\":0}", false, false, 0 },
        { "{\"nextinterstitialdelay\":99}", Built.ShowInternetPopup, false, Built.NextInterstitialDelay },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void A_stored_text_is_applied_key_by_key_over_the_built_in_values(string stored, bool popup, bool mediation, int delay)
    {
        using var host = new TestHost(prefsJson: null);
        // This must come before Instance is first read, because that read does the loading.
        PlayerPrefs.SetString(Key, stored);
        var s = AdsRemoteSettings.Instance;
        Assert.Equal((popup, mediation, delay), (s.ShowInternetPopup, s.ShowMediationOn2GB, s.NextInterstitialDelay));
        Assert.Equal(stored, PlayerPrefs.GetString(Key, "")); // kept as it was
    }

    /// <summary>
    /// Valid JSON is not enough: the root must be an object and each known key must have its own
    /// type. 1 is not accepted for a bool, nor 12.5 for the whole-number delay.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"NextInterstitialDelay\":\"soon\"}")]
    [InlineData("{\"ShowInternetPopup\":1}")]
    [InlineData("{\"NextInterstitialDelay\":12.5}")]
    public void A_stored_text_that_does_not_parse_is_replaced_by_the_values_held(string stored)
    {
        using var host = new TestHost();
        PlayerPrefs.SetString(Key, stored);
        var s = AdsRemoteSettings.Instance;
        Assert.Equal(Built.ToJson(), s.ToJson());
        Assert.Equal(Built.ToJson(), PlayerPrefs.GetString(Key, ""));
    }

    /// <summary>
    /// "{}" has two characters and is ignored, while "{ }" has three and is taken, which stores an
    /// empty object. A null expectation means that the stored text stays as it was.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("{}", null)]
    [InlineData("{ }", "{}")]
    [InlineData("{\"NextInterstitialDelay\":45}", "{\"NextInterstitialDelay\":45}")]
    public void Received_texts_of_fewer_than_three_characters_are_ignored(string text, string? stored)
    {
        using var host = new TestHost();
        var fetch = new GameObject("Remote").AddComponent<FetchAdsRemoteSettings>();
        // Reading Instance first also stores the built-in values, which gives the ignored texts
        // something to leave untouched.
        string before = AdsRemoteSettings.Instance.ToJson();
        fetch.ParseData(text);
        Assert.Equal(stored ?? before, PlayerPrefs.GetString(Key, ""));
    }

    /// <summary>
    /// Kept keys are written in the fixed order of the stored form, not in the order received, and
    /// a key that was not given is not filled in with its default.
    /// </summary>
    public static TheoryData<string, string> ReceivedWithMore => new()
    {
        // received text → what the save keeps of it: the known keys given, in the stored form
        { "{\"Other\":\"" + new string('<', 60_000) + "\",\"NextInterstitialDelay\":45}", "{\"NextInterstitialDelay\":45}" },
        { "{ \"NextInterstitialDelay\" : 30 , \"ShowInternetPopup\" : false, \"x\": [1, {\"y\": null}] }", "{\"ShowInternetPopup\":false,\"NextInterstitialDelay\":30}" },
        { "{\"ShowMediationOn2GB\":true,\"nextinterstitialdelay\":1}", "{\"ShowMediationOn2GB\":true}" },
    };

    [Theory]
    [MemberData(nameof(ReceivedWithMore))]
    public void Only_what_the_game_reads_of_a_received_text_is_stored(string received, string stored)
    {
        using var host = new TestHost();
        new GameObject("Remote").AddComponent<FetchAdsRemoteSettings>().ParseData(received);
        Assert.Equal(stored, PlayerPrefs.GetString(Key, ""));
        Assert.True(PlayerPrefs.Save());
        // The first case receives over 60,000 characters, so a file of at most 4096 bytes shows
        // that the unknown text was left out on disk as well.
        Assert.InRange(new FileInfo(host.PrefsPath).Length, 1, 4096); // the unknown keys never reach the save
    }

    [Fact]
    public void An_oversized_settings_file_is_refused_and_the_last_good_settings_stay()
    {
        using var host = new TestHost();
        var fetch = new GameObject("Remote").AddComponent<FetchAdsRemoteSettings>();
        fetch.ParseData("{\"NextInterstitialDelay\":45}");
        // a text far past what settings take: refused whole, whichever way it arrives
        var huge = "{\"NextInterstitialDelay\":5,\"Other\":\"" + new string('x', 4 * 1024 * 1024) + "\"}";
        // The file route and the ParseData route are both tried, since each could let a large text
        // in by itself.
        File.WriteAllText(Path.Combine(host.DataDir, FetchAdsRemoteSettings.FileName), huge);
        fetch.Initialize();
        // The cut text is closed again with a quote and a brace, so it is well-formed JSON just
        // past the limit. Only its length can be the reason for refusing it.
        fetch.ParseData(huge[..(AdsRemoteSettings.MaxTextLength + 10)] + "\"}");
        Assert.Equal(45, AdsRemoteSettings.Instance.NextInterstitialDelay);
        Assert.Equal("{\"NextInterstitialDelay\":45}", PlayerPrefs.GetString(Key, ""));
        // nor does an oversized text stored by an older run get applied: the held values replace it
        PlayerPrefs.SetString(Key, huge);
        // Without the reset, Instance would return the cached object holding 45 and the oversized
        // stored text would never be read.
        AdsRemoteSettings.ResetStatics();
        Assert.Equal(Built.NextInterstitialDelay, AdsRemoteSettings.Instance.NextInterstitialDelay);
        Assert.Equal(Built.ToJson(), PlayerPrefs.GetString(Key, ""));
    }

    [Theory]
    [InlineData("{\"NextInterstitialDelay\":")]
    [InlineData("{\"ShowMediationOn2GB\":\"yes\"}")]
    public void A_received_text_that_does_not_parse_never_replaces_the_last_good_one(string bad)
    {
        using var host = new TestHost();
        var fetch = new GameObject("Remote").AddComponent<FetchAdsRemoteSettings>();
        fetch.ParseData("{\"NextInterstitialDelay\":45,\"ShowMediationOn2GB\":true}");
        fetch.ParseData(bad);
        // Both values come from the first text, so a refused text changes neither the object in
        // memory nor the stored copy.
        var s = AdsRemoteSettings.Instance;
        Assert.Equal((45, true), (s.NextInterstitialDelay, s.ShowMediationOn2GB));
        Assert.Equal("{\"ShowMediationOn2GB\":true,\"NextInterstitialDelay\":45}", PlayerPrefs.GetString(Key, ""));
        // and the next start applies the last good text again
        AdsRemoteSettings.ResetStatics();
        Assert.Equal(45, AdsRemoteSettings.Instance.NextInterstitialDelay);
    }

    [Fact]
    public void The_desktop_fetch_reads_the_settings_file_in_the_data_folder_when_started()
    {
        using var host = new TestHost();
        File.WriteAllText(Path.Combine(host.DataDir, FetchAdsRemoteSettings.FileName), "{\"NextInterstitialDelay\":90}");
        var fetch = new GameObject("Remote").AddComponent<FetchAdsRemoteSettings>();
        // Still the built-in delay although the file exists: adding the component does not read
        // it.
        Assert.Equal(Built.NextInterstitialDelay, AdsRemoteSettings.Instance.NextInterstitialDelay);
        // The file is read within this call; no frame has to pass before the new delay is visible.
        fetch.Initialize();
        Assert.True(fetch.hasInitialized);
        Assert.Equal(90, AdsRemoteSettings.Instance.NextInterstitialDelay);
    }
}
