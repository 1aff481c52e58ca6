/*
 * Exercises the start-up of AdsManager and FirebaseManager against the simulated networks in
 * StandIns. Start builds a TestHost, sets the simulated networks and stored preferences, and only
 * then launches the game, because the manager reads them as it is created or soon after. Tests of
 * a single manager skip that launch and add the component to a bare object. They then step the
 * host frame by frame and read progress from AdsManager.Stage, the StandIns state and the host's
 * log. Preferences, SystemInfo, Time and StandIns are static state shared by the test and the code
 * it runs, so each value must be in place before the step that reads it.
 */
using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Platform;
using Quiver.Platform.Threading;
using Quiver.Tests.Support;
using Quiver.Data;

namespace Quiver.Tests.Monetization;

/// <summary>The orchestrator's start-up: creation, the sequence after consent, the memory gate and the device report.</summary>
public class AdsStartupTests
{
    /// <summary>A normal start (policy accepted before) with networks that answer at once.</summary>
    private static TestHost Start(GameOptions? options = null, Action? before = null)
    {
        // The host comes first, since the preferences, the simulated networks and the data folder
        // used below belong to the run it sets up. The caller owns the returned host and disposes
        // it with using.
        var host = new TestHost();
        var s = StandIns.Current;
        s.Admob.Settings.InitLatency = Latency.Fixed(0);
        s.Max.Settings.InitLatency = Latency.Fixed(0);
        // Runs after the host exists and before the game starts, so a test can change remote
        // settings in time for the start-up sequence to see them.
        before?.Invoke();
        PlayerPrefs.SetInt("PrivacyPolicy", 1);
        options ??= new GameOptions();
        // Seed and DataDir are overwritten on the caller's own options object; whatever a test
        // puts in these two is lost.
        options.Seed = 5;
        options.DataDir = host.DataDir;
        GameApp.Start(options);
        return host;
    }

    /// <summary>
    /// Megabytes are divided by 1024 and rounded up to a tenth, then the class rounds up to a whole
    /// number. So 2049 gives 2.001, then 2.1, then "3GB", while 2048 stays at exactly 2.0 and
    /// "2GB". The 12288 row shows the upper limit: 12.0 is still reported as "8GB".
    /// </summary>
    [Theory]
    [InlineData(2048, 2.0f, "2GB")]
    [InlineData(2049, 2.1f, "3GB")]
    [InlineData(3800, 3.8f, "4GB")]
    [InlineData(512, 0.5f, "1GB")]
    [InlineData(900, 0.9f, "1GB")]
    [InlineData(12288, 12.0f, "8GB")]
    [InlineData(0, 0f, "0GB")]
    public void Memory_is_measured_in_tenths_rounded_up_and_reported_as_a_class(int megabytes, float ram, string memoryClass)
    {
        Assert.Equal(ram, AdsManager.RamFromMegabytes(megabytes));
        Assert.Equal(memoryClass, AdsManager.MemoryClass(ram));
    }

    /// <summary>
    /// The second size, 512, would measure as 0.5. Getting 3.8 again shows that the manager keeps
    /// its first measurement.
    /// </summary>
    [Fact]
    public void Ram_is_measured_once_per_run()
    {
        using var host = new TestHost();
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        // SystemInfo is static, so the finally block puts 8192 back even when an assertion fails.
        SystemInfo.systemMemorySize = 3800;
        try
        {
            Assert.Equal(3.8f, ads.Ram());
            SystemInfo.systemMemorySize = 512;
            Assert.Equal(3.8f, ads.Ram());
        }
        finally { SystemInfo.systemMemorySize = 8192; }
    }

    // Memory, the remote switch for devices of 1 to 2 GB → whether the mediation network starts.
    [Theory]
    [InlineData(2049, false, true)]
    [InlineData(2048, false, false)]
    [InlineData(2048, true, true)]
    [InlineData(1024, true, true)]
    [InlineData(900, true, false)]
    public void The_memory_gate_keeps_the_mediation_network_off_small_devices(int megabytes, bool mediationOn2GB, bool started)
    {
        // The gate compares the rounded figure, not the megabytes. 2049 becomes 2.1 and passes
        // without the switch; 2048 and 1024 become 2.0 and 1.0 and need it; 900 becomes 0.9 and is
        // refused even with the switch on.
        try
        {
            using var host = Start(new GameOptions { MemoryMb = megabytes }, () => AdsRemoteSettings.Instance.ShowMediationOn2GB = mediationOn2GB);
            Assert.True(host.RunUntil(() => AdsManager.Instance?.Stage == StartupStage.Ready, 1200));
            // A few extra frames let a network's answer cross from its thread to isInitialized,
            // and give an unwanted start the chance to show itself.
            host.Step(5);
            // This network starts in every row, so the gate applies to Applovin alone.
            Assert.True(AdsManager.Instance.Admob!.isInitialized);
            Assert.Equal(started, AdsManager.Instance.Applovin!.isInitialized);
            Assert.Equal(AdsManager.MemoryClass(AdsManager.RamFromMegabytes(megabytes)), StandIns.Current.GameAnalytics.Dimension01);
            Assert.Equal("NotRequired", StandIns.Current.GameAnalytics.Dimension02);
        }
        finally { SystemInfo.systemMemorySize = 8192; }
    }

    [Fact]
    public void After_consent_the_four_starts_come_one_second_of_game_clock_apart_and_stand_still_while_the_clock_does()
    {
        // The lambda assigns ads as soon as the manager exists, so the later code can use it. t0
        // is the game time of the frame in which Initialising was first seen, and the four starts
        // are measured from there.
        using var host = Start();
        var ads = (AdsManager?)null;
        Assert.True(host.RunUntil(() => (ads = AdsManager.Instance) != null && ads.Stage == StartupStage.Initialising, 300));
        float t0 = Time.time;
        // -1 means "not seen yet". Watch overwrites it once, so each variable keeps the time of
        // the first frame in which its start was visible.
        float settings = -1, admob = -1, firebase = -1, max = -1;
        void Watch()
        {
            // Uses game time, so frames stepped while the clock is stopped add nothing. The
            // analytics start has no flag here and is recognised by its "Game_Start" record.
            float t = Time.time - t0;
            if (settings < 0 && ads!.RemoteSettings!.hasInitialized) settings = t;
            if (admob < 0 && StandIns.Current.Admob.IsInitialized) admob = t;
            if (firebase < 0 && StandIns.Current.AnalyticsLog.Lines.Any(l => l.Contains("\"Game_Start\""))) firebase = t;
            if (max < 0 && StandIns.Current.Max.IsInitialized) max = t;
        }

        // Between two steps the clock stops for 3 s (a held pause, then a zero time scale): nothing moves on.
        for (int i = 0; i < 90; i++) { host.Step(); Watch(); }
        // 90 frames at 60 a second are 1.5 s, past the first start at 1 s and short of the second
        // at 2 s. The clock is therefore stopped in the middle of a wait.
        Assert.True(settings > 0f && admob < 0f);
        var hold = EnginePause.Hold("test", PauseKind.Time);
        for (int i = 0; i < 90; i++) { host.Step(); Watch(); }
        hold.Release();
        Time.timeScale = 0f;
        for (int i = 0; i < 90; i++) { host.Step(); Watch(); }
        // Had the clock run, these 180 frames would have brought it to 4.5 s, beyond all four
        // starts.
        Assert.Equal(-1f, admob);
        Time.timeScale = 1f;
        // At most 300 frames, or 5 s, for the 2.5 s still to go. The loop ends in the frame that
        // sees the last start.
        for (int i = 0; i < 300 && max < 0; i++) { host.Step(); Watch(); }

        // Each step lands within a frame or two of its whole second (the network's answer crosses a thread).
        Assert.InRange(settings, 1f, 1.05f);
        // Counted without the stopped 3 s, which is why this lands at 2 s and not at 5 s.
        Assert.InRange(admob, 2f, 2.07f);
        Assert.InRange(firebase, 3f, 3.07f);
        Assert.InRange(max, 4f, 4.07f);
        host.Step(3);
        Assert.Equal(StartupStage.Ready, ads!.Stage);
    }

    [Fact]
    public void Offline_the_sequence_waits_in_real_time_steps_of_five_seconds_even_with_the_clock_stopped()
    {
        using var host = Start(new GameOptions { Offline = true });
        Assert.True(host.RunUntil(() => AdsManager.Instance?.Stage == StartupStage.WaitingForNetwork, 300));
        Time.timeScale = 0f;
        // Twelve seconds cover two of the five-second checks. Both find the network still
        // unreachable, so the stage must not change.
        host.Run(12f);
        Assert.Equal(StartupStage.WaitingForNetwork, AdsManager.Instance.Stage);
        Assert.False(StandIns.Current.Admob.IsInitialized);

        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // One full interval in frames, plus five: the last check may have come just before the
        // network returned, so the next can be almost 5 s away.
        Assert.True(host.RunUntil(() => AdsManager.Instance.Stage == StartupStage.Initialising, 5 * 60 + 5));
        // The one-second waits are on the game clock: with the time scale still 0 nothing starts.
        host.Run(3f);
        // The remote settings are the first of the four starts, so if they have not begun, none of
        // the later ones has.
        Assert.False(AdsManager.Instance.RemoteSettings!.hasInitialized);
        Time.timeScale = 1f;
        // 600 frames are 10 s, ample for the four one-second waits.
        Assert.True(host.RunUntil(() => AdsManager.Instance.Stage == StartupStage.Ready, 600));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_diagnostic_log_is_switched_at_creation_by_debug_mode(bool devModeStored, bool logOn)
    {
        // DevMode has to be stored before AddComponent, because the manager sets Debug.logEnabled
        // from it while being created. With the log off, "probe" leaves no entry in host.Log.
        using var host = new TestHost();
        if (devModeStored) PlayerPrefs.SetInt("DevMode", 1);
        new GameObject("Ads").AddComponent<AdsManager>();
        Assert.Equal(logOn, Debug.logEnabled);
        Debug.Log("probe");
        Assert.Equal(logOn, host.Log.Any(l => l.text == "probe"));
    }

    // What the identifier service answers → what the lookup returns, and the log never holds the identifier whole.
    [Theory]
    [InlineData(Quiver.Platform.Bridge.AdvertisingIdMode.Stable, true, "Advertising ID Received...")]
    [InlineData(Quiver.Platform.Bridge.AdvertisingIdMode.AllZeros, false, "Invalid Advertising ID Received!")]
    [InlineData(Quiver.Platform.Bridge.AdvertisingIdMode.Absent, false, "Invalid Advertising ID Received!")]
    [InlineData(Quiver.Platform.Bridge.AdvertisingIdMode.ThrowsBeforeId, false, "Failed to get Advertising ID!")]
    [InlineData(Quiver.Platform.Bridge.AdvertisingIdMode.ThrowsAfterId, true, "Failed to get Advertising ID!")]
    public void Advertising_identifier_lookup(Quiver.Platform.Bridge.AdvertisingIdMode mode, bool returnsId, string line)
    {
        using var host = new TestHost();
        // Debug mode keeps the log on. Without it the expected line would be missing, and the
        // check for the identifier would pass on an empty log.
        PlayerPrefs.SetInt("DevMode", 1);
        StandIns.Current.Bridge.Settings.AdvertisingId = mode;
        new GameObject("Ads").AddComponent<AdsManager>();
        var id = AdsManager.GetAndroidAdvertiserId();
        // The result and the logged line are independent: with ThrowsAfterId the failure is
        // logged, yet the identifier read before the exception is still returned.
        Assert.Equal(returnsId, !string.IsNullOrEmpty(id));
        Assert.Contains(host.Log, l => l.text == line);
        if (returnsId) Assert.DoesNotContain(host.Log, l => l.text.Contains(id!));
    }
}

public class FirstRunAndAnalyticsStartTests
{
    // Seconds with three fingers down, then seconds of rest, and so on → whether debug mode comes on.
    [Theory]
    [InlineData(new[] { 2f, 1f, 1.5f }, true)]   // 3.5 s in total, in two holds, within the first 10 s
    [InlineData(new[] { 2.9f }, false)]
    [InlineData(new[] { 1f, 9.5f, 3f }, false)]  // the watch is over before the total passes 3 s
    public void Three_fingers_held_over_three_seconds_in_the_first_ten_switch_debug_mode_on_and_quit(float[] pattern, bool switches)
    {
        // Even entries of the pattern are seconds with fingers down, odd ones seconds of rest. For
        // 2, 1, 1.5 the holds add up to 3.5 s by 4.5 s, so the total survives the rest between
        // them. For 1, 9.5, 3 the second hold begins only at 10.5 s.
        using var host = new TestHost();
        Input.multiTouchEnabled = true;
        bool down = false;
        // The delegate reads the captured variable at each call, so flipping down in the loop
        // changes what the manager sees from the next frame on.
        AdsManager.TouchCount = () => down ? 3 : 0;
        new GameObject("Ads").AddComponent<AdsManager>();
        // The mark is written at creation, whether or not the gesture follows, so only one launch
        // ever watches for it.
        Assert.Equal(1, PlayerPrefs.GetInt("FirstTimeHack"));
        for (int i = 0; i < pattern.Length; i++)
        {
            down = i % 2 == 0;
            host.Run(pattern[i]);
        }
        down = false;
        host.Step(2);
        Assert.Equal(switches ? 1 : 0, PlayerPrefs.GetInt("DevMode"));
        Assert.Equal(switches, Application.quitRequested);
        if (switches) Assert.Equal("Debug Mode Enabled", MobileToast.Current);
    }

    [Fact]
    public void A_later_launch_has_no_gesture_watch()
    {
        // Three fingers for 5 s from the start would meet the gesture's conditions, so only the
        // stored FirstTimeHack can keep DevMode at 0.
        using var host = new TestHost();
        PlayerPrefs.SetInt("FirstTimeHack", 1);
        Input.multiTouchEnabled = true;
        AdsManager.TouchCount = () => 3;
        new GameObject("Ads").AddComponent<AdsManager>();
        host.Run(5f);
        Assert.Equal(0, PlayerPrefs.GetInt("DevMode"));
    }

    [Theory]
    [InlineData(Quiver.Platform.Analytics.DependencyStatus.Available, true)]
    [InlineData(Quiver.Platform.Analytics.DependencyStatus.UnavailableMissing, false)]
    public void Analytics_start_logs_the_start_event_at_once_and_switches_collection_on_only_when_available(
        Quiver.Platform.Analytics.DependencyStatus status, bool ready)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("DevMode", 1);
        StandIns.Current.Firebase.Settings.Dependencies = status;
        new GameObject("Ads").AddComponent<AdsManager>();
        var firebase = new GameObject("Firebase").AddComponent<FirebaseManager>();
        var copy = new GameObject("Firebase2").AddComponent<FirebaseManager>();
        // The duplicate's destruction is complete only after a frame; the first manager remains
        // the Instance.
        host.Step();
        Assert.Same(firebase, FirebaseManager.Instance);
        Assert.True(copy.IsDestroyed);
        firebase.Initialize();
        // Checked before any frame runs, so the event does not wait for the dependency check and
        // is logged in both rows.
        Assert.Single(StandIns.Current.AnalyticsLog.Lines, l => l.Contains("\"Game_Start\""));
        // The dependency answer arrives later. Only Available sets the flag, switches collection
        // on and writes the log line; otherwise all three stay off.
        host.Run(1f);
        Assert.Equal(ready, FirebaseManager.hasInitialized);
        Assert.Equal(ready, StandIns.Current.Firebase.CollectionEnabled);
        Assert.Equal(ready, host.Log.Any(l => l.text == "Enabling firebase Analytics"));
    }
}
