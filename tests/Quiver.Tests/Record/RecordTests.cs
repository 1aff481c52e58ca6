using System.Numerics;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Record;
using Quiver.Scenes.Stage;
using Quiver.Tests.Support;

namespace Quiver.Tests.Record;

/// <summary>
/// The player's record over a real level, headless: arrows drawn and loosed at chosen points of the face
/// (and one into the ground), counted as they land; the result card's best and group; the replay of the
/// final arrow, which must leave every stored value as it was.
/// </summary>
public class RecordTests
{
    /// <summary>Where the scripted arrows are aimed, in face radii: a tight group right of and above the middle, all in the 10.</summary>
    private static readonly Vector2 Aim = new(0.05f, 0.04f);

    /// <summary>Draws fully at a world point and lets go, then waits until the bow may fire again (or the level is decided).</summary>
    private static void Shoot(TestHost host, Vector3 at)
    {
        var look = TestHost.FindComponent<PlayerLook>()!;
        var weapon = TestHost.FindComponent<BowWeapon>()!;
        int before = weapon.releases;
        for (int i = 0; i < 90 && weapon.releases == before; i++)
        {
            var eye = look.view!.position;
            TestHost.PointerAt(look.PointerFor(at - eye));
            Input.SetKey(KeyCode.Space, i >= 10 && i < 80);
            host.Step();
        }
        Input.SetKey(KeyCode.Space, false);
        Assert.True(weapon.releases > before, "no arrow was loosed");
        var gm = GameManger.Instance;
        Assert.True(host.RunUntil(() => (ArcheryBar.canFire && !ArcheryBar.FocusTarget && !weapon.lastArrow!.flying)
            || gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf, 1800), "the shot did not end");
    }

    /// <summary>
    /// Level 1 of stage 1: every arrow at <see cref="Aim"/> but the second, which goes into the ground short
    /// of the stand. <paramref name="finalShot"/> gets the pose of the world's camera as each frame of the
    /// final arrow was drawn, from its release to the result card.
    /// </summary>
    private static (TestHost host, int arrows) PlayScriptedLevel(List<Vector3>? finalShot = null)
    {
        var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 3 });
        var gm = GameManger.Instance;
        host.Click("StartButton");
        host.Step(5);
        int arrows = gm.ArrowAvailable[0];
        var face = gm.ArcheryTarget1.GetComponentInChildren<ArcheryColorScore>()!.transform.parent!;
        float radius = StageTargets.Singles[0].radius;
        for (int shot = 0; shot < arrows; shot++)
        {
            var point = shot == 1
                ? face.position + new Vector3(0f, -face.position.Y, 4f) // the grass in front of the target
                : face.TransformPoint(new Vector3(Aim.X * radius, Aim.Y * radius, 0f));
            Action<float>? watch = null;
            if (shot == arrows - 1 && finalShot != null)
            {
                // Before each frame: the picture the frame before drew.
                bool loosed = false;
                watch = _ => { if (loosed) finalShot.Add(Camera.main!.transform.position); loosed |= WeaponShared.ArrowCount == 0; };
                GameApp.BeforeTick += watch;
            }
            Shoot(host, point);
            if (watch != null) GameApp.BeforeTick -= watch;
        }
        Assert.True(host.RunUntil(() => gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf, 1200), "no result card");
        host.Step(3);
        return (host, arrows);
    }

    [Fact]
    public void A_level_is_counted_as_it_is_played_hits_misses_streaks_group_and_best()
    {
        var (host, arrows) = PlayScriptedLevel();
        using var _ = host;
        var s = PlayStats.ForStage(0);
        Assert.Equal(arrows, s.Arrows);
        Assert.Equal(arrows - 1, s.Hits);
        Assert.Equal(1, s.Misses);
        Assert.Equal(arrows - 1, s.Tens);
        Assert.Equal(10f, s.AverageRing);
        // the miss in the ground broke the run: one ten before it, the rest after it
        Assert.Equal(Math.Max(1, arrows - 2), s.BestRun);
        Assert.Equal(arrows - 2, PlayStats.Read(0, Stat.Run));
        Assert.Equal(1, s.Rounds);
        Assert.Equal(1, s.Won);
        Assert.Equal(GameManger.currentScore, PlayStats.Read(RecordKeys.CoinsEarned)); // one coin a point, written with the result

        // The ground is no part of the group; the face strikes centre where they were aimed.
        var group = PlayStats.Group(0);
        Assert.Equal(arrows - 1, group.Count);
        var (centre, spread) = ShotGroup.Measure(group);
        Assert.InRange(centre.X, Aim.X - 0.02f, Aim.X + 0.02f);
        Assert.InRange(centre.Y, Aim.Y - 0.02f, Aim.Y + 0.02f);
        Assert.True(spread < 0.03f, "spread " + spread);

        // Best score kept beside the grade, and the card marks it as new; the card's face shows the strikes.
        Assert.Equal(GameManger.currentScore, PlayStats.Best(0, 1));
        Assert.True(TestHost.Obj("NewBest").activeInHierarchy);
        var cardFace = TestHost.Get<GroupFace>("LevelGroup");
        Assert.Equal(arrows - 1, cardFace.marks.Count(m => m.gameObject.activeInHierarchy));
        Assert.True(Achievements.Find("FirstTen")!.Earned);
        Assert.True(Achievements.Find("FirstWin")!.Earned);
        Assert.False(Achievements.Find("Flawless")!.Earned); // one arrow scored nothing
    }

    [Fact]
    public void The_replay_shows_the_recorded_final_arrow_and_changes_nothing_stored()
    {
        var live = new List<Vector3>();
        var (host, _) = PlayScriptedLevel(live);
        using var __ = host;
        var replay = TestHost.FindComponent<ShotReplay>()!;
        Assert.True(replay.HasRecording);
        PlayerPrefs.Save();
        string stored = PlayerPrefs.Dump();
        string file = File.ReadAllText(host.PrefsPath);
        int coins = currency.Instance.coins, score = GameManger.currentScore, level = LevelSelection.LevelNo;
        string analytics = AnalyticsLines(host);
        var arrow = TestHost.FindComponent<BowWeapon>()!.lastArrow!;
        var stuckAt = arrow.transform.position;

        // Frame by frame the replay draws what the final shot drew: the same camera poses at the same pace.
        var replayed = new List<Vector3>();
        Action<float> watch = _ => { if (ShotReplay.Playing) replayed.Add(Camera.main!.transform.position); };
        host.Click("ReplayButton");
        GameApp.BeforeTick += watch;
        host.Step();
        Assert.True(ShotReplay.Playing);
        Assert.Equal("ReplayCamera", Camera.main!.gameObject.name);
        Assert.False(TestHost.Obj("StageCanvas").GetComponent<Canvas>()!.enabled);
        var chime = arrow.struck!.GetComponent<AudioSource>()!;
        Assert.False(chime.isPlaying);
        host.Step(10);
        // Early in the replay the arrow is back in the air, between the bow and the face.
        Assert.True(Vector3.Distance(arrow.transform.position, stuckAt) > 1f, "samples " + replay.Samples + " at " + arrow.transform.position + " stuck " + stuckAt);
        // The strike is heard again where it is seen: the ring's chime (it scores nothing).
        Assert.True(host.RunUntil(() => chime.isPlaying || !ShotReplay.Playing, 3000) && chime.isPlaying, "the strike was not heard");
        Assert.True(host.RunUntil(() => !ShotReplay.Playing, 3000), "the replay did not end");
        GameApp.BeforeTick -= watch;
        int frames = Math.Min(replay.Samples, live.Count);
        Assert.True(frames > 10, "only " + frames + " frames recorded");
        for (int i = 0; i < frames; i++)
            Assert.True(Vector3.Distance(live[i], replayed[i]) < 1e-3f, $"frame {i}: shown at {live[i]}, replayed at {replayed[i]}");
        Assert.True(TestHost.Obj("StageCanvas").GetComponent<Canvas>()!.enabled);
        Assert.True(Vector3.Distance(arrow.transform.position, stuckAt) < 1e-3f);

        // Once more, skipped with Space at once.
        host.Click("ReplayButton");
        host.Step(3);
        Assert.True(ShotReplay.Playing);
        host.Tap(KeyCode.Space);
        host.Step();
        Assert.False(ShotReplay.Playing);
        host.Step(30);

        PlayerPrefs.Save();
        Assert.Equal(stored, PlayerPrefs.Dump());
        Assert.Equal(file, File.ReadAllText(host.PrefsPath));
        Assert.Equal(coins, currency.Instance.coins);
        Assert.Equal(score, GameManger.currentScore);
        Assert.Equal(level, LevelSelection.LevelNo);
        Assert.Equal(analytics, AnalyticsLines(host));
        Assert.True(GameManger.Instance.LevelCompletePanel.activeSelf);
    }

    private static string AnalyticsLines(TestHost host)
    {
        var path = Path.Combine(host.DataDir, "analytics.jsonl");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }
}
