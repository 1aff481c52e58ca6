using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>
/// The gamepad and the rebound keys, written into the engine's input the way the desktop bridge writes
/// them: the stick aims at the saved sensitivity, A or the trigger draws and looses, Start pauses.
/// </summary>
public class GamepadAndBindingTests
{
    [Theory]
    [InlineData(1f, 0f, 100, -15f, 0f)]   // full right for a quarter second at 60°/s
    [InlineData(-1f, 0f, 100, 15f, 0f)]
    [InlineData(0f, 1f, 100, 0f, 14f)]    // up, as far as the upward limit
    [InlineData(1f, 0f, 50, -7.5f, 0f)]   // half the sensitivity, half the turn
    [InlineData(1f, 0f, 300, -32f, 0f)]   // three times as fast, stopped by the yaw limit
    [InlineData(0.1f, 0.1f, 100, 0f, 0f)] // inside the dead zone: nothing
    public void The_stick_turns_the_aim_at_a_rate_scaled_by_the_saved_sensitivity(float x, float y, int sensitivity, float yaw, float pitch)
    {
        using var range = new RangeFixture(3, before: () => PlayerPrefs.SetInt(PlayerLook.SensitivityKey, sensitivity));
        Input.SetGamepadAxis(GamepadAxis.LeftX, x);
        Input.SetGamepadAxis(GamepadAxis.LeftY, y);
        range.Host.Step(15);
        Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        range.Host.Step(60); // the view catches up with the aim
        Assert.Equal(yaw, range.Rig.look.yaw, 0.2);
        Assert.Equal(pitch, range.Rig.look.pitch, 0.2);
    }

    [Fact]
    public void After_the_stick_the_aim_stays_put_until_the_mouse_moves_again()
    {
        using var range = new RangeFixture(3);
        TestHost.PointerAt(new Vector2(640, 360));
        range.Host.Step(30);
        Input.SetGamepadAxis(GamepadAxis.RightX, 1f); // the right stick aims as well
        range.Host.Step(10);
        Input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        range.Host.Step(60);
        float turned = range.Rig.look.yaw;
        Assert.True(turned < -5f, $"yaw {turned}");
        TestHost.PointerAt(new Vector2(740, 360)); // the mouse takes the aim back: 100 px right is -5°
        range.Host.Step(90);
        Assert.Equal(-5f, range.Rig.look.yaw, 1);
    }

    [Theory]
    [InlineData("A", true)]
    [InlineData("trigger pulled", true)]
    [InlineData("trigger resting", false)]
    [InlineData("B", false)]
    public void A_or_the_right_trigger_draws_and_letting_go_looses(string control, bool draws)
    {
        using var range = new RangeFixture(3);
        void Hold(bool on)
        {
            switch (control)
            {
                case "A": Input.SetKey(KeyCode.GamepadA, on); break;
                case "B": Input.SetKey(KeyCode.GamepadB, on); break;
                case "trigger pulled": Input.SetGamepadAxis(GamepadAxis.RightTrigger, on ? 1f : 0f); break;
                case "trigger resting": Input.SetGamepadAxis(GamepadAxis.RightTrigger, on ? 0.3f : 0f); break;
            }
        }
        Hold(true);
        range.Host.Step(30);
        Assert.Equal(draws, range.Weapon.isDrawing);
        Hold(false);
        range.Host.Step();
        Assert.Equal(draws ? 1 : 0, range.Weapon.releases);
    }

    [Fact]
    public void A_key_still_held_from_pressing_a_card_button_does_not_draw_until_pressed_again()
    {
        using var range = new RangeFixture(3, playing: false);
        Input.SetKey(KeyCode.Space, true); // pressed the start card's button with Space
        GameManger.Instance.Panel("GamePanel");
        range.Host.Step(20);
        Assert.False(range.Weapon.isDrawing);
        Input.SetKey(KeyCode.Space, false);
        range.Host.Step();
        Input.SetKey(KeyCode.Space, true);
        range.Host.Step(10);
        Assert.True(range.Weapon.isDrawing);
        Input.SetKey(KeyCode.Space, false);
    }

    [Fact]
    public void A_rebound_draw_key_draws_and_the_old_one_no_longer_does()
    {
        using var range = new RangeFixture(3, before: () => Assert.Null(KeyBindings.TryBind(BoundAction.Draw, KeyCode.F)));
        Input.SetKey(KeyCode.Space, true);
        range.Host.Step(10);
        Assert.False(range.Weapon.isDrawing);
        Input.SetKey(KeyCode.Space, false);
        Input.SetKey(KeyCode.F, true);
        range.Host.Step(10);
        Assert.True(range.Weapon.isDrawing);
        Input.SetKey(KeyCode.F, false);
        range.Host.Step();
        Assert.Equal(1, range.Weapon.releases);
    }

    [Theory]
    [InlineData(null, KeyCode.Escape)]          // the default pause key
    [InlineData(null, KeyCode.GamepadStart)]
    [InlineData(null, KeyCode.GamepadB)]        // the back key pauses too
    [InlineData(KeyCode.P, KeyCode.P)]
    [InlineData(KeyCode.P, KeyCode.Escape)]     // Escape stays the back key after rebinding
    public void The_pause_key_start_and_the_back_key_pause_and_resume(KeyCode? bound, KeyCode pressed)
    {
        using var range = new RangeFixture(3, before: () => { if (bound is { } b) Assert.Null(KeyBindings.TryBind(BoundAction.Pause, b)); });
        var gm = GameManger.Instance;
        new GameObject("Keys").AddComponent<Quiver.Settings.PauseKey>().game = gm;
        range.Host.Step();
        range.Host.Tap(pressed);
        Assert.True(gm.PausePanel.activeSelf);
        range.Host.Tap(pressed);
        Assert.True(gm.GamePanel.activeSelf);
    }
}
