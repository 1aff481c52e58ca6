using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Tests.Support;
using Quiver.Data;

namespace Quiver.Tests.Framework;

/// <summary>The framework in the game's own stage scenes: a scripted shot, and the autoplay bot playing levels.</summary>
public class StageShotTests
{
    [Fact]
    public void A_shot_at_the_centre_through_the_mouse_scores_ten_in_the_first_stage()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        var look = TestHost.FindComponent<PlayerLook>()!;
        var gold = GameManger.Instance.ArcheryTarget1.GetComponentsInChildren<ArcheryColorScore>().Single(r => r.scoreReward == 10);
        TestHost.PointerAt(look.PointerFor(gold.transform.position - look.view!.position));
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, false);
        host.Step();
        int arrows = WeaponShared.ArrowCount;
        Assert.True(host.RunUntil(() => ArcheryBar.FocusTarget, 300));
        Assert.Equal(10, GameManger.currentScore);
        Assert.Equal(1, GameManger.Arrowhit);
        // The arrow camera shows the strike and hands the bow back.
        Assert.True(host.RunUntil(() => ArcheryBar.canFire, 1200));
        Assert.Equal(arrows, WeaponShared.ArrowCount);
    }

    [Fact]
    public void Each_release_starts_the_arrow_camera_at_the_eye_and_only_the_final_chase_is_blurred()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 2, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        WeaponShared.ArrowCount = 2;
        var action = TestHost.FindComponent<ActionCam>()!;
        var blur = action.cam.GetComponent<MotionBlur>()!;
        var eye = TestHost.FindComponent<PlayerLook>()!.view!;
        var gm = GameManger.Instance;
        var crosshair = TestHost.Get<Image>("Crosshair");
        Assert.True(crosshair.enabled);
        for (int shot = 1; shot <= 2; shot++)
        {
            TestHost.PressKey(KeyCode.Mouse0, true);
            host.Step(30);
            TestHost.PressKey(KeyCode.Mouse0, false);
            host.Step();
            Assert.True(action.enabled && action.cam.activeInHierarchy, $"arrow camera off after release {shot}");
            // A normal shot is watched from the archer's view until the strike; the final arrow is chased at once.
            if (shot == 1) Assert.Same(TestHost.FindComponent<PlayerLook>()!.viewCamera, Camera.main);
            else Assert.Same(action.cam.GetComponent<Camera>(), Camera.main);
            // A normal shot's camera waits at the eye for the strike; the final chase leaps to the arrow's side at once
            // and rides on its waypoint, which has already moved on with the arrow by one frame of flight.
            var cam = action.cam.transform.position;
            if (shot == 1) Assert.True(Vector3.Distance(eye.position, cam) < 0.05f, $"arrow camera at {cam} after release 1, not at the eye {eye.position}");
            else
            {
                var arrow = TestHost.FindComponent<BowWeapon>()!.lastArrow!;
                float frame = arrow.velocity.Length() * (1f / 60f) + 0.05f;
                Assert.True(Vector3.Distance(action.Points[0].transform.position, cam) < frame, $"arrow camera at {cam}, not on its waypoint {action.Points[0].transform.position}");
                Assert.True(Vector3.Distance(eye.position, cam) > 0.3f && Vector3.Distance(arrow.transform.position, cam) < 3f, $"arrow camera at {cam} is not beside the arrow at {arrow.transform.position}");
            }
            Assert.Equal(shot == 2, blur.enabled);
            Assert.False(crosshair.enabled); // no sight until the bow is handed back
            if (shot == 1)
            {
                Assert.True(host.RunUntil(() => ArcheryBar.FocusTarget, 600), "the first arrow never struck");
                host.Step();
                Assert.Same(action.cam.GetComponent<Camera>(), Camera.main); // the strike's glide is the arrow camera's
            }
            Assert.True(host.RunUntil(() => ArcheryBar.canFire, 1500), $"shot {shot} never handed the bow back");
            Assert.False(action.cam.activeSelf);
            host.Step();
            Assert.True(crosshair.enabled);
        }
        // The final chase ends with the decision.
        Assert.True(host.RunUntil(() => gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf, 600));
    }

    [Fact]
    public void Holding_past_the_end_of_the_shot_bar_looses_the_arrow_once_and_ends_the_draw()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        var weapon = TestHost.FindComponent<BowWeapon>()!;
        int arrows = WeaponShared.ArrowCount;
        TestHost.PointerAt(new Vector2(640, 380));
        host.Step(10);
        TestHost.PressKey(KeyCode.Space, true);
        host.Step(200);
        Assert.True(weapon.isDrawing);
        Assert.Equal(0, weapon.releases);
        host.Step(); // the bar runs empty: "Fire", then the draw cancel without easing back
        Assert.Equal(1, weapon.releases);
        Assert.Equal(arrows - 1, WeaponShared.ArrowCount);
        Assert.False(weapon.isDrawing);
        Assert.Equal(0f, weapon.drawAmount);
        Assert.False(weapon.drawAudio!.isPlaying);
        host.Step(60); // still held: the bar keeps asking, the bow may not fire
        Assert.Equal(1, weapon.releases);
        TestHost.PressKey(KeyCode.Space, false);
        host.Step();
        Assert.Equal(1, weapon.releases);
    }

    [Theory]
    [InlineData("Scene1", 1)]
    [InlineData("Scene1", 12)]
    [InlineData("Scene2", 7)]
    [InlineData("Scene3", 20)]
    public void The_bot_with_a_steady_aim_wins_levels_through_the_real_input(string stage, int level)
    {
        using var host = TestHost.StartIn(stage, new GameOptions { Level = level, Seed = 11, Autoplay = true, AutoplayAimError = 0.05f });
        var gm = GameManger.Instance;
        Assert.True(host.RunUntil(() => gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf, 60 * 240), "the level never ended");
        Assert.True(gm.LevelCompletePanel.activeSelf, $"lost with {GameManger.currentScore} of {gm.RequiredScore[level - 1]}");
        Assert.Equal(0, WeaponShared.ArrowCount);
        Assert.Equal(gm.ArrowAvailable[level - 1], GameApp.Bot!.shots);
    }

    [Fact]
    public void The_bot_with_a_careless_aim_loses_a_demanding_level()
    {
        using var host = TestHost.StartIn("Scene3", new GameOptions { Level = 20, Seed = 11, Autoplay = true, AutoplayAimError = 3f });
        var gm = GameManger.Instance;
        Assert.True(host.RunUntil(() => gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf, 60 * 240), "the level never ended");
        Assert.True(gm.GameOverPanel.activeSelf);
        Assert.True(GameManger.currentScore < gm.RequiredScore[19]);
    }
}
