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
        var clock = new VirtualStandInClock();
        using var a = new SdkWorker("a", clock);
        using var b = new SdkWorker("b", clock);
        var ran = new List<(string job, int thread)>();
        int caller = Environment.CurrentManagedThreadId;
        void Add(string s) { lock (ran) ran.Add((s, Environment.CurrentManagedThreadId)); }
        a.Post(0.5, () => Add("a-late"));
        a.Post(0.2, () => Add("a-early"));
        a.Post(0.2, () => Add("a-early-2"));
        b.Post(0, () => { Add("b-now"); a.Post(0, () => Add("a-from-b")); });
        Assert.Empty(ran); // nothing before the clock moves, even at zero delay
        clock.Advance(0.3);
        // All four ran before Advance returned: in due order on each worker, a job posted by another worker included.
        Assert.Equal(["a-early", "a-early-2", "a-from-b"], ran.Where(r => r.job.StartsWith('a')).Select(r => r.job));
        Assert.Contains(ran, r => r.job == "b-now");
        Assert.Equal(4, ran.Count);
        Assert.DoesNotContain(ran, r => r.thread == caller);
        clock.Advance(0.3);
        Assert.Equal("a-late", ran[^1].job);
    }

    [Fact]
    public void Latency_text_reads_a_range_or_one_value_and_refuses_the_rest()
    {
        Assert.True(Latency.TryParse("0.2-0.8", out var l) && l == new Latency(0.2, 0.8));
        Assert.True(Latency.TryParse("1", out l) && l == Latency.Fixed(1));
        foreach (var bad in new[] { "", "x", "0.8-0.2", "-1", "1-", "nan", "0.1-inf" })
            Assert.False(Latency.TryParse(bad, out _), bad);
    }

    [Fact]
    public void Analytics_records_keep_parameter_order_and_a_write_failure_is_warned_once()
    {
        using var host = new TestHost();
        var p = StandIns.Current;
        p.Firebase.LogEvent("e1", AnalyticsParameter.Of("z", "1"), AnalyticsParameter.Of("a", 2.5), AnalyticsParameter.Of("m", 3L));
        var line = File.ReadAllLines(Path.Combine(host.DataDir, AnalyticsLog.FileName)).Single();
        Assert.Matches("\"params\":\\[\\{\"name\":\"z\",\"type\":\"string\",\"value\":\"1\"\\},\\{\"name\":\"a\",\"type\":\"double\",\"value\":2.5\\},\\{\"name\":\"m\",\"type\":\"long\",\"value\":3\\}\\]", line);

        p.AnalyticsLog.PathOverride = Path.Combine(host.DataDir, "missing-folder", "analytics.jsonl");
        p.Firebase.LogEvent("e2");
        p.GameAnalytics.SetCustomDimension01("8GB");
        Assert.True(p.AnalyticsLog.WriteFailed);
        Assert.Single(host.Log, l => l.type == LogType.Warning && l.text.Contains("Analytics could not be written"));
        Assert.Equal(3, p.AnalyticsLog.Lines.Length); // still kept in memory; the game goes on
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
        Assert.NotEmpty(written);
        foreach (var secret in secrets) Assert.DoesNotContain(written, w => w.Contains(secret));
        Assert.Equal("9C1F…(32)", Secret.Mask(secrets[1]));
    }

    [Fact]
    public void The_advertising_id_is_stable_for_a_data_folder()
    {
        using var host = new TestHost();
        var first = StandIns.Current.Bridge.GetAdvertisingIdInfo(StandIns.Current.Bridge.CurrentActivity).GetId();
        StandIns.UseVirtualClock();
        var again = StandIns.Current.Bridge.GetAdvertisingIdInfo(StandIns.Current.Bridge.CurrentActivity).GetId();
        Assert.Equal(first, again);
        Assert.True(Guid.TryParse(first, out _));
    }
}
