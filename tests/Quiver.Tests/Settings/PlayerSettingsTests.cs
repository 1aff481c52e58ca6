/*
 * Checks the player's settings against a store that is empty, hand-written as JSON or filled
 * through the settings themselves. Values are limited to their range both when read and when set,
 * and setting also rounds to a step. Applied settings show up in the engine's static state:
 * AudioListener's buses, Canvas.userScale and MotionBlur.allowed. Each test creates its TestHost
 * before touching a setting, since the host supplies the preferences that the settings read.
 */
using Quiver.Engine;
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Settings;

/// <summary>The player's settings: their keys and defaults, their ranges, reset, and what they hand the engine.</summary>
public class PlayerSettingsTests
{
    [Fact]
    public void An_empty_store_reads_the_defaults_under_the_settings_own_keys()
    {
        using var host = new TestHost();
        Assert.Equal(100, PlayerSettings.MusicVolume.Value);
        Assert.Equal(100, PlayerSettings.EffectsVolume.Value);
        Assert.Equal(100, PlayerSettings.AimSensitivity.Value);
        Assert.Equal(100, PlayerSettings.UiScale.Value);
        Assert.False(PlayerSettings.ReducedMotion);
        Assert.False(PlayerSettings.ColourBlindTargets);
        Assert.Equal(KeyCode.Space, KeyBindings.Get(BoundAction.Draw));
        Assert.Equal(KeyCode.Escape, KeyBindings.Get(BoundAction.Pause));
        // The keys are the game's own, apart from the sensitivity the aim has always read.
        var keys = new[] { PlayerSettings.MusicVolume.Key, PlayerSettings.EffectsVolume.Key, PlayerSettings.UiScale.Key,
            PlayerSettings.ReducedMotionKey, PlayerSettings.ColourBlindKey, KeyBindings.DrawKeyPref, KeyBindings.PauseKeyPref };
        // Stored preferences are found by these exact names, so renaming one would make a player's
        // saved value read as the default.
        Assert.Equal(new[] { "MusicVolume", "EffectsVolume", "UiScale", "ReducedMotion", "ColourBlindTargets", "DrawKey", "PauseKey" }, keys);
        Assert.Equal("AimSensitivity", PlayerSettings.AimSensitivity.Key);
    }

    [Theory]
    [InlineData("UiScale", 500, 130)]      // a hand-edited value is kept within the range when read
    [InlineData("UiScale", 10, 90)]
    [InlineData("MusicVolume", -20, 0)]
    [InlineData("AimSensitivity", 9999, 400)]
    public void Stored_values_out_of_range_read_as_the_nearest_end(string key, int stored, int expected)
    {
        // Doubled braces are literal ones in an interpolated string. For the first row the store
        // reads {"version":1,"values":{"UiScale":{"int":500}}}.
        using var host = new TestHost(prefsJson: $"{{\"version\":1,\"values\":{{\"{key}\":{{\"int\":{stored}}}}}}}");
        // Single also fails when no setting, or more than one, uses the key, so a mistyped row
        // can't pass unnoticed.
        var p = new[] { PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, PlayerSettings.AimSensitivity, PlayerSettings.UiScale }.Single(x => x.Key == key);
        Assert.Equal(expected, p.Value);
    }

    [Theory]
    [InlineData(107, 105)]   // rounded to the slider's step of 5
    [InlineData(108, 110)]
    [InlineData(140, 130)]
    [InlineData(0, 90)]
    public void Setting_a_value_rounds_it_to_the_step_and_keeps_it_in_range(int asked, int stored)
    {
        // 107 / 5 is 21.4, which rounds to 21 steps or 105; 108 / 5 is 21.6, giving 22 steps or
        // 110. 140 is already a whole step but ends at the upper limit of 130, and 0 at the lower
        // limit of 90.
        using var host = new TestHost();
        Assert.Equal(stored, PlayerSettings.UiScale.Set(asked));
        // The store holds the corrected value, not the one asked for.
        Assert.Equal(stored, PlayerPrefs.GetInt("UiScale"));
    }

    [Fact]
    public void Applying_hands_the_buses_the_interface_scale_and_the_blur_switch_to_the_engine_and_reset_undoes_all()
    {
        using var host = new TestHost();
        PlayerPrefs.SetString("sound", "off"); // the sound switch's key is not the settings' to touch
        // A master volume of 0 differs from the default bus level of 1, so a reset that wrongly
        // touched it would show in the later check.
        AudioListener.volume = 0f;
        PlayerSettings.MusicVolume.Set(40);
        PlayerSettings.EffectsVolume.Set(70);
        PlayerSettings.UiScale.Set(120);
        PlayerSettings.ReducedMotion = true;
        KeyBindings.TryBind(BoundAction.Draw, KeyCode.G);

        Assert.Equal(0.4f, AudioListener.BusVolume(AudioBus.Music), 3);
        Assert.Equal(0.7f, AudioListener.BusVolume(AudioBus.Effects), 3);
        Assert.Equal(1.2f, Canvas.userScale, 3);
        Assert.False(MotionBlur.allowed);

        // A music source sounds at its own volume times its bus; an effect at its own times the effects bus.
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.bus = AudioBus.Music;
        music.volume = 0.5f;
        // 0.5 for the source times 0.4 for the music bus gives 0.2. The master volume of 0 set
        // above plays no part in effectiveVolume.
        Assert.Equal(0.2f, music.effectiveVolume, 3);

        PlayerSettings.ResetToDefaults();
        Assert.Equal(1f, AudioListener.BusVolume(AudioBus.Music));
        Assert.Equal(1f, Canvas.userScale);
        Assert.True(MotionBlur.allowed);
        Assert.Equal(KeyCode.Space, KeyBindings.Get(BoundAction.Draw));
        Assert.Equal(0f, AudioListener.volume);           // the master volume stays the sound switch's
        Assert.Equal("off", PlayerPrefs.GetString("sound"));
    }

    [Fact]
    public void The_interface_scale_makes_every_overlay_element_bigger_on_screen()
    {
        using var host = new TestHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var el = new GameObject("Box");
        el.transform.SetParent(canvas.transform, false);
        var rt = el.AddComponent<RectTransform>();
        rt.Place(new UnityLikeAnchor().Centre, new System.Numerics.Vector2(200, 100), default, new UnityLikeAnchor().Centre);
        // Measured at the default scale of 100, so the later check is a ratio and does not depend
        // on the screen size the host uses.
        float before = UILayout.ScreenRect(rt).width;
        PlayerSettings.UiScale.Set(125);
        // 125 is a whole step within the range, so it is applied unchanged as a factor of 1.25.
        Assert.Equal(before * 1.25f, UILayout.ScreenRect(rt).width, 2);
    }

    private readonly struct UnityLikeAnchor { public System.Numerics.Vector2 Centre => new(0.5f, 0.5f); }
}
