/*
 * Drives the display page of the settings panel with simulated clicks and key taps, then compares
 * the button captions with the stored preferences and with the engine's Screen and Application
 * state. The tests that click share one starting point, a paused level with the page already open.
 * The stored-cap test needs no scene: it seeds the preferences as JSON and applies them directly.
 * Each test disposes its host when it ends.
 */
using Quiver.Data;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Settings;

/// <summary>The settings' display page: window mode, vsync and the player's frame cap, saved at once and handed to the host.</summary>
public class DisplaySettingsTests
{
    private static SettingsPanel Panel => TestHost.Get<SettingsPanel>("SettingsPanel");

    private static string Label(Button b) => b.GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// The order matters: the gear is clicked once the pause card is up, and the page button
    /// belongs to the panel the gear opens. The caller owns the returned host and must dispose it.
    /// </summary>
    private static TestHost PausedLevelWithSettings()
    {
        var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 3 });
        host.Step(5);
        GameManger.Instance.Panel("PausePanel");
        host.Step(2);
        host.Click("SettingsButton");
        host.Click(Panel.pageButton);
        return host;
    }

    [Fact]
    public void The_display_page_steps_the_cap_up_from_60_round_to_none_and_back_and_the_level_keeps_its_own_60()
    {
        using var host = PausedLevelWithSettings();
        Assert.True(Panel.ShowingDisplay);
        Assert.Equal("60 FPS", Label(Panel.frameCap));
        Assert.Equal(60, Application.targetFrameRate); // the game's cap is untouched by the player's
        var seen = new List<string>();
        // One click per choice makes a full lap, so the captions start after 60 and end on it
        // again. Adding or reordering a frame cap changes the expected list below.
        for (int i = 0; i < PlayerSettings.FrameCaps.Length; i++)
        {
            host.Click(Panel.frameCap);
            seen.Add(Label(Panel.frameCap));
        }
        Assert.Equal(new[] { "75 FPS", "90 FPS", "120 FPS", "144 FPS", "165 FPS", "240 FPS", "NO CAP", "60 FPS" }, seen);
        // One click past the lap lands on 75, which differs from the level's own 60, so the two
        // caps can be told apart. The -1 fallback would reveal a key that was never written.
        host.Click(Panel.frameCap);
        Assert.Equal(75, PlayerPrefs.GetInt(PlayerSettings.FrameCapKey, -1));
        Assert.Equal(75, Application.playerFrameRateCap);
        Assert.Equal(60, Application.targetFrameRate);

        host.Click(Panel.vSync);
        Assert.False(Screen.vSync);
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerSettings.VSyncKey, -1));
        Assert.Equal("OFF", Label(Panel.vSync));

        // the reset puts the display back too
        host.Click(Panel.resetButton);
        Assert.True(Screen.vSync);
        Assert.Equal(60, Application.playerFrameRateCap);
    }

    [Fact]
    public void Window_mode_asks_the_host_and_shows_what_the_window_is_then_the_back_key_returns_to_the_general_page_first()
    {
        using var host = PausedLevelWithSettings();
        Assert.Equal("WINDOWED", Label(Panel.windowMode));
        host.Click(Panel.windowMode);
        // The caption follows the pending request at once. From here the test plays the host's
        // part by setting the Screen fields itself.
        Assert.True(Screen.fullScreenRequest);
        Assert.Equal("BORDERLESS", Label(Panel.windowMode));
        // the host did it, and cleared the request; then F11 took it back out behind the panel
        Screen.fullScreenRequest = null;
        Screen.fullScreen = true;
        host.Step();
        Assert.Equal("BORDERLESS", Label(Panel.windowMode));
        Screen.fullScreen = false;
        host.Step();
        Assert.Equal("WINDOWED", Label(Panel.windowMode));

        host.Tap(KeyCode.Escape);
        Assert.True(SettingsPanel.IsOpen);
        Assert.False(Panel.ShowingDisplay);
        host.Tap(KeyCode.Escape);
        Assert.False(SettingsPanel.IsOpen);
    }

    [Theory]
    [InlineData("{\"int\":144}", 144, true)]
    [InlineData("{\"int\":0}", 0, true)]
    [InlineData("{\"int\":61}", 60, true)]       // not one of the choices
    [InlineData("{\"int\":-5}", 60, true)]
    [InlineData("{\"text\":\"fast\"}", 60, true)] // the wrong type
    public void A_stored_frame_cap_that_is_not_a_choice_reads_as_60(string stored, int cap, bool vsync)
    {
        using var host = new TestHost(prefsJson: "{\"version\":1,\"values\":{\"FrameCap\":" + stored + "}}");
        PlayerSettings.Apply();
        // Zero is kept because it is the value behind NO CAP, while 61 has the right type but is
        // missing from the choices and so falls back to 60.
        Assert.Equal(cap, PlayerSettings.FrameCap);
        Assert.Equal(cap, Application.playerFrameRateCap);
        Assert.Equal(vsync, Screen.vSync);
    }

    [Fact]
    public void The_panel_shows_the_version_the_build_carries()
    {
        using var host = PausedLevelWithSettings();
        var built = typeof(Application).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        // The pattern is anchored at both ends: 1.2.3 passes, 1.2.3-beta does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", built);
        Assert.Equal("Quiver " + built, Panel.version.text);
    }
}
