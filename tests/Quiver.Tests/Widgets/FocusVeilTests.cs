/*
 * Runs a game host frame by frame and switches the window's focus by hand, to check when play is
 * held and what lets it go again. Level() gives three of the tests a running level, while the last
 * starts in the menu, where no hold is expected. Each test steps the host after taking focus away
 * and before reading the veil. Time, focus and input are static, so each test disposes its host
 * when it ends.
 */
using System.Numerics;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Tests.Support;
using Quiver.Widgets;

namespace Quiver.Tests.Widgets;

/// <summary>The window losing focus during a level: the clock and sound stand still under a veil until the player comes back and clicks.</summary>
public class FocusVeilTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Frames run before and after the
    /// switch to GamePanel, so both the scene and the panel have had time to settle before a test
    /// changes the focus.
    /// </summary>
    private static TestHost Level()
    {
        var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 3 });
        host.Step(5);
        GameManger.Instance.Panel("GamePanel");
        host.Step(5);
        return host;
    }

    [Fact]
    public void Losing_focus_in_a_level_holds_the_clock_and_sound_until_a_click_on_the_veil_after_coming_back()
    {
        using var host = Level();
        var gm = GameManger.Instance;
        // Compared for exact equality below, so not even one frame's delta may be added while the
        // veil is up.
        float before = Time.time;
        Application.SetFocus(false);
        host.Step(30);
        Assert.True(FocusVeil.Showing);
        Assert.Equal("Paused — click to resume", TestHost.TextOf("Message"));
        Assert.Equal(before, Time.time);
        Assert.True(AudioListener.effectivePause);
        Assert.True(gm.GamePanel.activeSelf); // the level's own pause card is not used: nothing gets decided
        Assert.Equal(1f, Time.timeScale);     // nor is the level's time scale touched

        Application.SetFocus(true);
        host.Step(10);
        Assert.True(FocusVeil.Showing); // back, but the game waits for the player
        Assert.Equal(before, Time.time);

        host.Click(TestHost.Obj("FocusVeilPanel"));
        Assert.False(FocusVeil.Showing);
        Assert.False(AudioListener.effectivePause);
        host.Step(10);
        Assert.True(Time.time > before);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.GamepadA)]
    [InlineData(KeyCode.GamepadStart)]
    public void Keys_resume_once_the_window_is_back_but_not_before(KeyCode key)
    {
        using var host = Level();
        Application.SetFocus(false);
        host.Step();
        // The same key is tapped twice and only the focus differs, so the first tap must be
        // ignored and the second must lift the veil.
        host.Tap(key);
        Assert.True(FocusVeil.Showing);
        Application.SetFocus(true);
        host.Tap(key);
        Assert.False(FocusVeil.Showing);
        Assert.False(EnginePause.TimeHeld);
    }

    [Fact]
    public void A_press_on_the_veil_never_reaches_the_bow_beneath()
    {
        using var host = Level();
        Application.SetFocus(false);
        host.Step();
        Application.SetFocus(true);
        // Focus is back but nothing has dismissed the veil, so it still covers this point when the
        // button goes down a frame later.
        TestHost.PointerAt(new Vector2(640, 360));
        host.Step();
        Input.SetKey(KeyCode.Mouse0, true);
        host.Step(20);
        Assert.False(TestHost.FindComponent<Quiver.Framework.InputControl>()!.fireHeld);
        Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
    }

    [Fact]
    public void Outside_a_level_losing_focus_changes_nothing()
    {
        using var host = TestHost.StartIn("Menu", new GameOptions { Seed = 3 });
        float before = Time.time;
        Application.SetFocus(false);
        host.Step(10);
        Assert.False(FocusVeil.Showing);
        Assert.False(EnginePause.TimeHeld);
        Assert.True(Time.time > before);
    }
}
