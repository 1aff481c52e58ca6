/*
 * Checks the simulated SDK layer behind StandIns.Current: timed jobs, latency text, the analytics
 * file, consent, the advertising id and full-screen ads. The first tests drive SdkWorker and
 * VirtualStandInClock directly, where posted jobs wait for Advance. The later ones create a
 * TestHost or an AdFixture and then work on the current StandIns, so the host has to exist first.
 * In the ad and consent tests f.Run moves time on, which lets loads and callbacks arrive before
 * the asserts look at them.
 */
using Quiver.Engine;
using Quiver.Monetization.Adapters;
using Quiver.Platform;
using Quiver.Platform.Analytics;
using Quiver.Platform.Threading;
using Quiver.Tests.Monetization.Adapters;
using Quiver.Tests.Support;

namespace Quiver.Tests.Platform;

public class StandInTests
{
    [Fact]
    public void Virtual_time_runs_due_jobs_on_the_workers_thread_in_due_order_and_waits_for_them()
    {
        // Virtual time starts here and moves only through Advance, so the delays below cost no
        // real waiting.
        var clock = new VirtualStandInClock();
        using var a = new SdkWorker("a", clock);
        using var b = new SdkWorker("b", clock);
        var ran = new List<(string job, int thread)>();
        int caller = Environment.CurrentManagedThreadId;
        // Two worker threads append to one list, hence the lock. The thread id is kept to prove
        // later that no job ran on the test's own thread.
        void Add(string s) { lock (ran) ran.Add((s, Environment.CurrentManagedThreadId)); }
        a.Post(0.5, () => Add("a-late"));
        a.Post(0.2, () => Add("a-early"));
        a.Post(0.2, () => Add("a-early-2"));
        // A job of b posts to a while Advance is already under way. Advance has to wait for that
        // late arrival too, or the list would be read while a is still adding to it.
        b.Post(0, () => { Add("b-now"); a.Post(0, () => Add("a-from-b")); });
        Assert.Empty(ran); // nothing before the clock moves, even at zero delay
        clock.Advance(0.3);
        // All four ran before Advance returned: in due order on each worker, a job posted by another worker included.
        Assert.Equal(["a-early", "a-early-2", "a-from-b"], ran.Where(r => r.job.StartsWith('a')).Select(r => r.job));
        // Only the presence of b's job is checked, because the order between two workers' threads
        // is not part of the rule.
        Assert.Contains(ran, r => r.job == "b-now");
        // The fifth job is due at 0.5 and the clock stands at 0.3, so it must still be waiting.
        Assert.Equal(4, ran.Count);
        Assert.DoesNotContain(ran, r => r.thread == caller);
        // The clock reaches 0.6, past the 0.5 at which the last job is due.
        clock.Advance(0.3);
        Assert.Equal("a-late", ran[^1].job);
    }

    [Fact]
    public void A_job_posted_between_two_advances_waits_for_the_next_even_with_no_delay()
    {
        var clock = new VirtualStandInClock();
        using var w = new SdkWorker("w", clock);
        w.Post(0, () => { });
        clock.Advance(0.1); // the worker has just run a job at this time
        using var ran = new ManualResetEventSlim();
        w.Post(0, ran.Set); // as the main thread does during a frame
        // These are 200 real milliseconds with the virtual clock at rest, which gives the worker a
        // fair chance to run the job too early.
        Assert.False(ran.Wait(200)); // it would otherwise run alongside the frame, outside the join
        // Advancing by zero moves no time but still releases what is due and waits for it, so
        // IsSet can be read straight away.
        clock.Advance(0);
        Assert.True(ran.IsSet);
    }

    [Fact]
    public void Latency_text_reads_a_range_or_one_value_and_refuses_the_rest()
    {
        Assert.True(Latency.TryParse("0.2-0.8", out var l) && l == new Latency(0.2, 0.8));
        Assert.True(Latency.TryParse("1", out l) && l == Latency.Fixed(1));
        // In turn: nothing, no number, a range that runs backwards, a negative value whose sign is
        // also the range separator, a range without its end, and two that are not finite.
        foreach (var bad in new[] { "", "x", "0.8-0.2", "-1", "1-", "nan", "0.1-inf" })
            Assert.False(Latency.TryParse(bad, out _), bad);
    }

    [Fact]
    public void Analytics_rotate_at_their_limit_like_the_log_and_every_line_stays_whole()
    {
        using var host = new TestHost();
        var p = StandIns.Current;
        var path = Path.Combine(host.DataDir, AnalyticsLog.FileName);
        var place = new string('p', 2000);
        int written = 0;
        // Runs until the file has rotated once and the new one holds a few records, so the change
        // of file lies inside the data. The order of the two conditions matters: FileInfo.Length
        // throws for a missing file, and before the first write there is none.
        while (!File.Exists(path + ".1") || new FileInfo(path).Length < 10_000)
        {
            p.Firebase.LogEvent("e", AnalyticsParameter.Of("place", place), AnalyticsParameter.Of("n", (long)written++));
            Assert.True(written < 10_000, "the file never rotated");
        }
        // A record is a little over 2,000 bytes, so a file closed because the next record no
        // longer fits ends within 4,096 bytes of the limit, and never above it.
        Assert.InRange(new FileInfo(path + ".1").Length, AnalyticsLog.LimitBytes - 4096, AnalyticsLog.LimitBytes);
        Assert.InRange(new FileInfo(path).Length, 1, AnalyticsLog.LimitBytes);
        // no record lost or torn at the change of file
        var all = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToArray();
        // The counter n is the second parameter, hence index 1. Reading the rotated file first
        // must give 0, 1, 2 and so on without a gap or repeat, and a torn line would make Parse
        // throw.
        Assert.Equal(Enumerable.Range(0, written), all.Select(l => { using var d = System.Text.Json.JsonDocument.Parse(l); return (int)d.RootElement.GetProperty("params")[1].GetProperty("value").GetInt64(); }));
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_folder_writes_no_analytics_consent_or_identifier()
    {
        using var host = new TestHost();
        // The host's own preferences are closed first, since opening the lock file with
        // FileShare.None fails while another handle is open. Deleting the preferences file leaves
        // the folder listing below with nothing but the lock to find.
        PlayerPrefs.Open(null);
        File.Delete(host.PrefsPath);
        // The lock the running copy holds (taken the same way, so this process stands in for it).
        using (new FileStream(PlayerPrefs.LockPathFor(host.PrefsPath), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            PlayerPrefs.Open(host.PrefsPath);
            Assert.True(PlayerPrefs.SharedWithAnotherCopy);
            var p = StandIns.Current;
            p.Firebase.LogEvent("e1");
            p.Consent.Reset();
            // An identifier is still handed out, although it cannot be stored for the next run.
            Assert.NotNull(p.Bridge.GetAdvertisingIdInfo(p.Bridge.CurrentActivity).GetId());
            Assert.Single(p.AnalyticsLog.Lines); // kept in memory, as ever
            Assert.Equal(new[] { "prefs.json.lock" }, Directory.GetFiles(host.DataDir).Select(Path.GetFileName));
        }
    }

    [Fact]
    public void Analytics_records_keep_parameter_order_and_a_write_failure_is_warned_once()
    {
        using var host = new TestHost();
        var p = StandIns.Current;
        // The names z, a, m are deliberately out of alphabetical order, so a writer that sorted
        // them would fail the pattern below.
        p.Firebase.LogEvent("e1", AnalyticsParameter.Of("z", "1"), AnalyticsParameter.Of("a", 2.5), AnalyticsParameter.Of("m", 3L));
        p.Firebase.LogEvent("e\"2", AnalyticsParameter.Of("place", "Vorrunde_Ä…"));
        var lines = File.ReadAllLines(Path.Combine(host.DataDir, AnalyticsLog.FileName));
        Assert.Equal(2, lines.Length);
        var line = lines[0];
        Assert.Contains("\"event\":\"e\\\"2\",\"params\":[{\"name\":\"place\",\"type\":\"string\",\"value\":\"Vorrunde_Ä…\"}]", lines[1]); // readable, still valid JSON
        using (System.Text.Json.JsonDocument.Parse(lines[1])) { }
        Assert.Matches("\"params\":\\[\\{\"name\":\"z\",\"type\":\"string\",\"value\":\"1\"\\},\\{\"name\":\"a\",\"type\":\"double\",\"value\":2.5\\},\\{\"name\":\"m\",\"type\":\"long\",\"value\":3\\}\\]", line);

        // The folder does not exist, so both records that follow fail to be written. Two failures
        // with a single warning show that it is not repeated.
        p.AnalyticsLog.PathOverride = Path.Combine(host.DataDir, "missing-folder", "analytics.jsonl");
        p.Firebase.LogEvent("e2");
        p.GameAnalytics.SetCustomDimension01("8GB");
        Assert.True(p.AnalyticsLog.WriteFailed);
        Assert.Single(host.Log, l => l.type == LogType.Warning && l.text.Contains("Analytics could not be written"));
        // Two records from before the path changed and two after it.
        Assert.Equal(4, p.AnalyticsLog.Lines.Length); // still kept in memory; the game goes on
        Assert.Contains("\"accepted\":true", p.AnalyticsLog.Lines[^1]);
    }

    [Fact]
    public void The_sdk_key_test_devices_and_advertising_id_never_reach_the_log_or_the_analytics_file()
    {
        using var f = new AdFixture();
        Application.isDevelopmentBuild = true;
        string advertisingId = f.P.Bridge.GetAdvertisingIdInfo(f.P.Bridge.CurrentActivity).GetId()!;
        ConsentManager.GatherConsent(true, false, null);
        f.Run(0.5f);
        f.P.Consent.Answer(true);
        f.StartBoth();
        f.Ads.ShowBanner();
        f.Admob.ShowBanner();
        f.Run(2f);
        var secrets = new[] { f.Ads.MaxSDKKey, Quiver.Data.GameSettings.Current.ConsentTestDeviceHashedId, advertisingId };
        var written = f.Host.Log.Select(l => l.text).Concat(f.P.AnalyticsLog.Lines).ToArray();
        // Without this the loop below would pass on an empty list and prove nothing.
        Assert.NotEmpty(written);
        foreach (var secret in secrets) Assert.DoesNotContain(written, w => w.Contains(secret));
        Assert.Equal("9C1F…(32)", Secret.Mask(secrets[1]));
    }

    [Fact]
    public void The_advertising_id_is_stable_for_a_data_folder()
    {
        using var host = new TestHost();
        var first = StandIns.Current.Bridge.GetAdvertisingIdInfo(StandIns.Current.Bridge.CurrentActivity).GetId();
        // StandIns.Current is read again after this call instead of being kept in a variable, so
        // the second id comes from whatever is current then.
        StandIns.UseVirtualClock();
        var again = StandIns.Current.Bridge.GetAdvertisingIdInfo(StandIns.Current.Bridge.CurrentActivity).GetId();
        Assert.Equal(first, again);
        Assert.True(Guid.TryParse(first, out _));
    }

    [Fact]
    public void Only_one_full_screen_ad_is_up_at_a_time_across_both_networks_and_the_consent_form()
    {
        using var f = new AdFixture();
        f.StartBoth();
        var failed = new List<string>();
        // The lock allows for the event being raised on another thread than the test's.
        f.P.Max.Interstitial.DisplayFailed += (id, e, _) => { lock (failed) failed.Add(e.Message); };
        f.Admob.ShowInterstitial();
        var first = f.P.Screen.FullScreen!;
        Assert.True(f.P.Screen.Modal);
        f.Max.ShowInterstitial();
        // The refusal arrives as a callback, so time has to pass before the list is read.
        f.Run(0.1f);
        Assert.Same(first, f.P.Screen.FullScreen);
        Assert.Equal([Quiver.Platform.Ads.MaxError.AlreadyShowing.Message], failed);
        string? consent = null;
        ConsentManager.GatherConsent(false, false, (_, m) => consent = m);
        f.Run(0.5f);
        Assert.Equal("Failed to show consent form with error: The consent form could not be shown.", consent);
        Assert.False(first.Close()); // no close button in the first seconds of an interstitial
        // Close answers false until CloseAfter has passed. Some time has run already, so a full
        // CloseAfter more is certainly enough.
        f.Run((float)first.CloseAfter);
        Assert.True(first.Close());
        Assert.False(f.P.Screen.Modal);
        // The mediation ad that failed to show is used up; asking again loads the next.
        int loads = f.P.Max.LoadCount("Interstitial");
        // The question has a side effect: it answers false and starts a load, which the count one
        // higher shows.
        Assert.False(f.Max.HasInterstitial(true));
        Assert.Equal(loads + 1, f.P.Max.LoadCount("Interstitial"));
    }

    [Fact]
    public void A_consent_request_that_is_never_answered_keeps_the_flow_marked_running()
    {
        using var f = new AdFixture(p => p.Consent.Settings.NeverAnswers = true);
        int answers = 0;
        ConsentManager.GatherConsent(false, false, (_, _) => answers++);
        f.Run(30f);
        Assert.True(ConsentManager.IsFetching);
        // Asked again while the first request is open. UpdateRequests staying at 1 shows that no
        // second request went out, and this callback is not run either.
        ConsentManager.GatherConsent(false, false, (_, _) => answers++);
        f.Run(1f);
        Assert.Equal(0, answers);
        Assert.Equal(1, f.P.Consent.UpdateRequests);
    }
}
