/*
 * Builds the real stage scenes headless at a chosen level and checks them from two sides. The
 * first tests inspect the wiring: controller fields, level tables, rings, miss zones, effects and
 * cameras. The later ones drive the scene through clicks, keys and elapsed time, and watch panels,
 * level number and target movement. GameManger.Instance is the way into each scene and is replaced
 * on a reload, so a reference taken before one must be fetched again.
 */
using System.Reflection;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Menu;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;
using Quiver.Data;

namespace Quiver.Tests.Scenes;

/// <summary>The built stage scenes hold everything the level code expects of them.</summary>
public class StageSceneTests
{
    public static TheoryData<string> Stages => new() { "Scene1", "Scene2", "Scene3" };

    private static TestHost StartStage(string stage, int level) =>
        TestHost.StartIn(stage, new GameOptions { Level = level, Seed = 7, Dev = true }); // debug mode keeps the log on, so errors are seen

    /// <summary>
    /// Destroyed objects are filtered out first so that they cannot satisfy or upset the counts
    /// made on the scene.
    /// </summary>
    private static IEnumerable<GameObject> All() => World.Current.Objects.Where(o => !o.IsDestroyed);

    /// <summary>
    /// Reads the host's log, so a problem that was logged without stopping the scene still fails
    /// the test.
    /// </summary>
    private static void NoErrors(TestHost host) =>
        Assert.DoesNotContain(host.Log, l => l.type is LogType.Error or LogType.Exception);

    [Theory]
    [MemberData(nameof(Stages))]
    public void Controller_has_every_field_and_full_tables(string stage)
    {
        using var host = StartStage(stage, 1);
        NoErrors(host);
        var gm = GameManger.Instance;
        Assert.NotNull(gm);
        // Reflection covers a newly added public field without a change here; value types are
        // skipped because they are never null in this sense.
        foreach (var f in typeof(GameManger).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.FieldType.IsValueType) Assert.True(f.GetValue(gm) != null, $"{stage}: GameManger.{f.Name} is not set");
        // One entry per level, 1 to 21, read at index level - 1; a shorter table would fail only
        // when a late level is played.
        foreach (var table in new[] { gm.RequiredScore, gm.MoreTan9, gm.ArrowMissed, gm.ArrowAvailable })
            Assert.Equal(21, table.Length);
        // Level 1 reads index 0, and the shared arrow count must already be filled before the
        // start button is pressed.
        Assert.Equal(gm.ArrowAvailable[0], WeaponShared.ArrowCount);
        Assert.True(gm.StartPanel.activeSelf && gm.RecordPanel.activeSelf && !gm.GamePanel.activeSelf);
        Assert.Equal("LEVEL NO : 1", gm.LevelnoText.text);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Targets_rings_zones_and_arrow_camera_are_set_up(string stage)
    {
        using var host = StartStage(stage, 1);
        var gm = GameManger.Instance;
        var targets = new[] { gm.ArcheryTarget1, gm.ArcheryTarget2, gm.ArcheryTarget3, gm.BonusTarget };
        // Guards against two fields pointing at the same object, which the null checks would let
        // through.
        Assert.Equal(4, targets.Distinct().Count());
        // Level 1 switches the near target on; the builder left the other three off.
        Assert.Equal(new[] { true, false, false, false }, targets.Select(t => t.activeSelf));

        foreach (var target in targets)
        {
            // Three of the four targets are switched off at level 1, so inactive children must be
            // included or their rings would be missed.
            var rings = target.GetComponentsInChildren<ArcheryColorScore>(includeInactive: true);
            Assert.NotEmpty(rings);
            // Rings sharing a parent form one face, and a target may carry several. Each face must
            // hold the scores 1 to 10 exactly once: a doubled 9 or a missing 3 breaks the
            // sequence.
            foreach (var face in rings.GroupBy(r => r.transform.parent))
                Assert.Equal(Enumerable.Range(1, 10), face.Select(r => r.scoreReward).OrderBy(x => x));
            foreach (var r in rings)
            {
                // Rings sit on layer 0 and miss zones on layer 23; code that reports a strike can
                // tell them apart by these numbers.
                Assert.Equal(0, r.gameObject.layer);
                Assert.NotNull(r.GetComponent<Collider>());
                Assert.NotNull(r.GetComponent<AudioSource>()?.clip);
                Assert.True(r.ScorePop != null && r.FXEffect != null && r.ScoreText != null && r.Audio != null && r.Claping != null);
                // The text that gets the score must be the one inside the pop-up itself, otherwise
                // the pop-up would show a stale number.
                Assert.Same(r.ScoreText, r.ScorePop.GetComponentInChildren<Text>(includeInactive: true));
            }
            var zones = target.GetComponentsInChildren<ArrowMissed>(includeInactive: true);
            Assert.NotEmpty(zones);
        }

        // Searches the whole scene, not just the targets' children, so zones placed elsewhere are
        // held to the same rules.
        var allZones = All().Select(o => o.GetComponent<ArrowMissed>()).Where(z => z != null).ToList();
        Assert.True(allZones.Count >= 6);
        foreach (var z in allZones)
        {
            Assert.Equal(23, z!.gameObject.layer);
            Assert.NotNull(z.GetComponent<Collider>());
            Assert.NotNull(z.GetComponent<AudioSource>());
            Assert.Equal("MissFx", z.FXEffect.name);
        }
        var ground = TestHost.Obj("Ground");
        Assert.Equal(8, ground.layer);
        Assert.NotNull(ground.GetComponent<PlaneCollider>());

        // Pop-up and effect templates: the pop-up lifts and removes its own root; the effect removes itself.
        var pop = gm.ArcheryTarget1.GetComponentInChildren<ArcheryColorScore>()!.ScorePop;
        Assert.Same(pop, pop.GetComponent<ScoreSize>()!.convas);
        var fx = allZones[0]!.FXEffect;
        Assert.NotNull(fx.GetComponent<ParticleBurst>());
        // A positive delay lets the burst be seen before the effect goes.
        Assert.True(fx.GetComponent<DestroyAfter>()!.seconds > 0f);

        // The close-up point is looked up by this tag, so a second tagged object would make the
        // result ambiguous.
        Assert.Single(All(), o => o.CompareTag("TargetCamera"));
        var action = TestHost.FindComponent<ActionCam>()!;
        // The arrow camera starts switched off, both the component and its camera object, so it
        // does not take over the view at the start.
        Assert.False(action.enabled);
        Assert.False(action.cam.activeSelf);
        Assert.NotNull(action.cam.GetComponent<Camera>());
        Assert.NotNull(action.cam.GetComponent<MotionBlur>());
        Assert.NotEmpty(action.Points);
        Assert.NotNull(action.TargetCameraPoint);

        var bar = TestHost.FindComponent<ArcheryBar>()!;
        Assert.NotNull(bar.GetComponent<BowWeapon>());
        Assert.True(bar.ArcheryAutoFire != null && bar.FireButton != null && bar.ProgressText != null && bar._inputcontrol != null);
        NoErrors(host);
    }

    [Theory]
    [InlineData(1, "ArcheryTarget1")]
    [InlineData(9, "ArcheryTarget1")]
    [InlineData(5, "ArcheryTarget2")]
    [InlineData(16, "ArcheryTarget2")]
    [InlineData(12, "ArcheryTarget3")]
    [InlineData(19, "ArcheryTarget3")]
    [InlineData(7, "BonusTarget")]
    [InlineData(14, "BonusTarget")]
    [InlineData(21, "BonusTarget")]
    public void Level_switches_on_its_own_target_only(int level, string expected)
    {
        using var host = StartStage("Scene3", level);
        // Where keeps the order of the names, and the comparison with a one-element array fails
        // both on a wrong target and on an extra one.
        var active = new[] { "ArcheryTarget1", "ArcheryTarget2", "ArcheryTarget3", "BonusTarget" }.Where(n => TestHost.Obj(n).activeSelf);
        Assert.Equal(new[] { expected }, active);
        // The close-up point sits in front of the level's own target and looks at it.
        var point = GameObject.FindWithTag("TargetCamera")!.transform;
        var target = TestHost.Obj(expected).transform.position;
        // The point must lie between 1 and 6 units from the target on its positive Z side; for a
        // target at Z = -20 that means between -19 and -14.
        Assert.True(point.position.Z > target.Z + 1f && point.position.Z < target.Z + 6f, $"close-up at {point.position} for {expected} at {target}");
        // A positive dot product means the target is less than 90 degrees off the forward
        // direction, so this proves the rough facing and not an exact aim.
        Assert.True(System.Numerics.Vector3.Dot(point.forward, target - point.position) > 0f);
        NoErrors(host);
    }

    [Fact]
    public void Buttons_and_escape_drive_the_panels()
    {
        using var host = StartStage("Scene1", 2);
        var gm = GameManger.Instance;
        host.Click(TestHost.Obj("StartButton"));
        Assert.True(gm.GamePanel.activeSelf && gm.FPSUI.activeSelf);
        host.Click(TestHost.Obj("PauseButton"));
        Assert.True(gm.PausePanel.activeSelf && gm.RecordPanel.activeSelf);
        host.Click(TestHost.Obj("ResumeButton"));
        Assert.True(gm.GamePanel.activeSelf);
        // Escape works as a toggle: the first tap opens the pause panel and the second returns to
        // the game.
        host.Tap(KeyCode.Escape);
        Assert.True(gm.PausePanel.activeSelf);
        host.Tap(KeyCode.Escape);
        Assert.True(gm.GamePanel.activeSelf);

        // Result card buttons: rate opens the store page, retry shows the loading cover and reloads.
        gm.Panel("LevelCompletePanel");
        host.Step();
        var win = gm.LevelCompletePanel.transform;
        host.Click(win.Find("Card")!.Find("RateButton")!.gameObject);
        Assert.Single(host.OpenedUrls);
        host.Click(win.Find("Card")!.Find("NextButton")!.gameObject);
        // Next raises the level from 2 to 3 at the click, before the scene has reloaded.
        Assert.Equal(3, LevelSelection.LevelNo);
        // A changed Instance is the sign that the reload has happened, with 30 as the limit on the
        // wait.
        Assert.True(host.RunUntil(() => GameManger.Instance != gm, 30));
        Assert.Equal("LEVEL NO : 3", GameManger.Instance.LevelnoText.text);

        gm = GameManger.Instance;
        gm.Panel("GameOverPanel");
        host.Step();
        host.Click(gm.GameOverPanel.transform.Find("Card")!.Find("RetryButton")!.gameObject);
        Assert.True(gm.LoadingPanel.activeSelf);
        Assert.True(host.RunUntil(() => GameManger.Instance != gm, 30));
        // Retry reloads the same level, so the number stays at 3.
        Assert.Equal(3, LevelSelection.LevelNo);

        gm = GameManger.Instance;
        host.Click(TestHost.Obj("StartButton"));
        host.Click(TestHost.Obj("PauseButton"));
        // A result card has a button of this name too, so the search starts from the pause panel.
        host.Click(gm.PausePanel.transform.Find("Card")!.Find("MenuButton")!.gameObject);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", 200));
        NoErrors(host);
    }

    [Fact]
    public void Arrows_left_and_moving_targets_follow_the_level()
    {
        // Stage 3 level 5 slides the middle target (table speed above 0); level 4 keeps it still.
        Assert.True(LevelTables.Stage3.TargetSpeed[4] > 0f && LevelTables.Stage3.TargetSpeed[3] == 0f);
        using var host = StartStage("Scene3", 5);
        host.Click(TestHost.Obj("StartButton"));
        host.Step(5);
        Assert.Equal(WeaponShared.ArrowCount.ToString(), TestHost.TextOf("ArrowsLeftText"));
        var mover = GameManger.Instance.ArcheryTarget2.transform.Find("Mover")!;
        // Only X is compared, since the slide is sideways; half a second must be enough to shift
        // it.
        var x0 = mover.position.X;
        host.Run(0.5f);
        Assert.NotEqual(x0, mover.position.X);
        // While a shot is under way the slide stands still.
        ArcheryBar.canFire = false;
        // One step passes before the position is sampled, so the mover has seen the flag and x1 is
        // its resting place.
        host.Step();
        var x1 = mover.position.X;
        host.Run(0.5f);
        Assert.Equal(x1, mover.position.X);
    }
}
