/*
 * Plays whole shots in the started game scene and watches the flags and panels that change around
 * them. FocusTarget turns true when the arrow strikes, canFire stays false while the camera glides
 * towards the target, and it turns true once the glide ends. These flags, the arrow count and the
 * game manager are static, so a test sets the count after pressing the start button and before
 * shooting.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Data;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>How a shot is shown: the glide can be skipped, the chase hides the head-up display, a pause holds the aim.</summary>
public class ArrowCameraViewTests
{
    /// <summary>
    /// Thirty frames of holding draw the bow; the last step lets the release be noticed, so the
    /// arrow is loosed on return.
    /// </summary>
    private static void Shoot(TestHost host)
    {
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(30);
        TestHost.PressKey(KeyCode.Mouse0, false);
        host.Step();
    }

    [Fact]
    public void A_click_during_the_glide_ends_it_at_once_and_draws_nothing_however_long_it_is_held()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 2, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        // Two arrows leave one after the shot, so this is not the final chase and a later draw is
        // still possible.
        WeaponShared.ArrowCount = 2;
        var action = TestHost.FindComponent<ActionCam>()!;
        var weapon = TestHost.FindComponent<BowWeapon>()!;
        Shoot(host);
        Assert.True(host.RunUntil(() => ArcheryBar.FocusTarget, 600), "the arrow never struck");
        host.Step(3);
        Assert.False(ArcheryBar.canFire); // gliding, a long way from the close-up yet

        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(2);
        Assert.True(ArcheryBar.canFire, "the glide did not end on the click");
        Assert.False(action.enabled);
        // Held for longer than the 30 frames Shoot needs for a shot, so a press wrongly taken as a
        // draw would show here.
        host.Step(40);
        Assert.False(weapon.isDrawing); // the skipping press is not a draw
        Assert.Equal(1, WeaponShared.ArrowCount);
        // The button has to come up for a frame before another press can count as a new draw.
        TestHost.PressKey(KeyCode.Mouse0, false);
        host.Step();
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(5);
        Assert.True(weapon.isDrawing); // the next press draws as usual
    }

    [Fact]
    public void The_final_chase_fades_the_head_up_display_without_switching_panels_and_skipping_its_glide_decides_the_level()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 2, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        // With a single arrow this shot is the last one, so the level is decided after it.
        WeaponShared.ArrowCount = 1;
        var gm = GameManger.Instance;
        var hud = gm.GamePanel.GetComponent<CanvasGroup>()!;
        Shoot(host);
        host.Step(12);
        Assert.False(ArcheryBar.FocusTarget);
        Assert.True(hud.alpha < 0.6f, $"head-up display at {hud.alpha} during the chase");
        Assert.True(gm.GamePanel.activeSelf && gm.FPSUI.activeSelf); // only faded: a decision needs the game panel on
        Assert.True(host.RunUntil(() => ArcheryBar.FocusTarget, 900), "the final arrow never struck");
        // Space ends the glide just as the mouse click does in the test above.
        host.Tap(KeyCode.Space);
        host.Step(2);
        Assert.True(ArcheryBar.canFire);
        Assert.True(host.RunUntil(() => gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf, 400), "no decision after the skipped glide");
    }

    [Fact]
    public void The_aim_holds_still_while_paused_and_until_the_pointer_moves_again()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        var look = TestHost.FindComponent<PlayerLook>()!;
        TestHost.PointerAt(new Vector2(Screen.width * 0.6f, Screen.height * 0.55f));
        host.Step(60);
        var (yaw, pitch) = (look.yaw, look.pitch);
        Assert.True(MathF.Abs(yaw) > 1f, "the aim never followed the pointer");

        GameManger.Instance.Panel("PausePanel");
        // Moved far from the first place while paused, so an aim that still followed the pointer
        // would turn visibly.
        TestHost.PointerAt(new Vector2(Screen.width * 0.1f, Screen.height * 0.9f));
        host.Step(60);
        Assert.Equal(yaw, look.yaw, 3);
        Assert.Equal(pitch, look.pitch, 3);

        GameManger.Instance.Panel("GamePanel");
        host.Step(30);
        Assert.Equal(yaw, look.yaw, 3); // the pointer was left on the card's button
        // A fresh movement after the pause is what hands the aim back to the pointer.
        TestHost.PointerAt(new Vector2(Screen.width * 0.4f, Screen.height * 0.5f));
        host.Step(60);
        Assert.NotEqual(yaw, look.yaw, 1);
    }
}
