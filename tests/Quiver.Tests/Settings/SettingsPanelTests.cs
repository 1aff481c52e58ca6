/*
 * Works the settings panel from the pause card of a running level, once per input device, and
 * checks the effect in the stored preferences, the audio buses and the captions. Every test begins
 * with the level paused, then opens the panel by click or by keys. Slider geometry is measured in
 * screen rectangles, so a frame is stepped after a change before anything is read. Rebinding and
 * focus tests depend on the panel taking keys ahead of the level, and on the order in which its
 * controls are walked.
 */
using System.Numerics;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Settings;

/// <summary>The settings panel on the pause card, worked with the mouse, the keyboard and a gamepad; every change saved at once.</summary>
public class SettingsPanelTests
{
    private static TestHost PausedLevel()
    {
        var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 3 });
        host.Step(5);
        // The gear sits on the pause card, so the card has to be up, with a couple of frames
        // behind it, before a test can reach the panel.
        GameManger.Instance.Panel("PausePanel");
        host.Step(2);
        return host;
    }

    private static SettingsPanel Panel => TestHost.Get<SettingsPanel>("SettingsPanel");

    private static string Label(Button b) => b.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void The_gear_on_the_pause_card_opens_it_and_the_back_key_closes_it_leaving_the_level_paused()
    {
        using var host = PausedLevel();
        host.Click("SettingsButton");
        Assert.True(SettingsPanel.IsOpen);
        host.Tap(KeyCode.Escape);
        Assert.False(SettingsPanel.IsOpen);
        Assert.True(GameManger.Instance.PausePanel.activeSelf); // the back key was the panel's, not a resume
        // Opened a second time to show that the close button works as well as the back key, and
        // that the panel can be reopened after Escape.
        host.Click("SettingsButton");
        host.Click(Panel.closeButton);
        Assert.False(SettingsPanel.IsOpen);
    }

    [Theory]
    // slider, value, its caption
    [InlineData("music", 30, "30 %")]
    [InlineData("sensitivity", 100, "1.0×")]
    [InlineData("sensitivity", 250, "2.5×")]
    [InlineData("uiScale", 115, "1.15×")]
    public void A_sliders_thumb_sits_where_its_fill_ends_and_its_caption_reads_as_the_fill_does(string which, int value, string caption)
    {
        using var host = PausedLevel();
        host.Click("SettingsButton");
        var slider = which switch { "music" => Panel.music, "sensitivity" => Panel.sensitivity, _ => Panel.uiScale };
        slider.Set(value, notify: false);
        host.Step();
        Assert.Equal(caption, slider.caption.text);
        var track = UILayout.ScreenRect(slider.GetComponent<RectTransform>()!);
        var fill = UILayout.ScreenRect(slider.fill.rectTransform);
        // The fill's rectangle keeps its full width and fillAmount says how much of it is drawn. A
        // fill from x 100 to 300 with an amount of 0.3 therefore ends at 160, and the thumb's
        // centre must lie there to one decimal.
        float fillEnd = fill.xMin + fill.width * slider.fill.fillAmount;
        Assert.Equal(fillEnd, UILayout.ScreenRect(slider.thumb!).center.X, 1);
        // a factor slider marks where its usual value lies; a volume is a plain share of the track
        var mark = slider.transform.Find("DefaultMark");
        Assert.Equal(which != "music", mark != null);
        // PlaceOf turns a value into a share of the track, so the mark belongs at the place of
        // 100, the 1.0× setting, whatever value the slider holds now.
        if (mark != null) Assert.Equal(track.xMin + track.width * slider.PlaceOf(100), UILayout.ScreenRect(mark.gameObject.GetComponent<RectTransform>()!).center.X, 1);
    }

    [Fact]
    public void With_the_mouse_a_press_on_a_slider_sets_the_value_there_and_it_is_stored_at_once()
    {
        using var host = PausedLevel();
        host.Click("SettingsButton");
        var track = Panel.music.GetComponent<RectTransform>()!;
        var r = UILayout.ScreenRect(track);
        // A point 30 % along the track must give the value 30, stored as a whole number and heard
        // as a bus volume of 0.3. The height is the middle of the track, so only the horizontal
        // place matters.
        TestHost.PointerAt(new Vector2(r.x + r.width * 0.3f, r.center.Y));
        host.Step();
        // Moving, pressing and releasing each get a frame of their own, so that the press is seen
        // with the pointer already on the slider and the release is seen as a separate change.
        Input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
        Assert.Equal(30, PlayerPrefs.GetInt("MusicVolume", -1));
        Assert.Equal("30 %", TestHost.TextOf("Value"));
        Assert.Equal(0.3f, AudioListener.BusVolume(AudioBus.Music), 3);

        host.Click(Panel.colourBlind);
        Assert.True(PlayerSettings.ColourBlindTargets);
        Assert.Equal("ON", Label(Panel.colourBlind));
    }

    [Fact]
    public void With_the_keyboard_focus_walks_the_controls_arrows_step_a_slider_and_enter_toggles()
    {
        using var host = PausedLevel();
        // Reach the gear by keys: the first key shows the focus on the card, up goes to the gear.
        host.Tap(KeyCode.Tab);
        host.Tap(KeyCode.UpArrow);
        host.Tap(KeyCode.Return);
        Assert.True(SettingsPanel.IsOpen);
        // The panel opens with its first slider focused, which is what the counted arrow presses
        // below start from.
        Assert.Same(Panel.music.GetComponent<Button>(), EventSystem.current.focus.focused);
        host.Tap(KeyCode.DownArrow);                     // effects volume
        host.Tap(KeyCode.LeftArrow);
        host.Tap(KeyCode.LeftArrow);
        // Each arrow press moves a slider by 5, so two to the left take the volume from 100 to 90.
        Assert.Equal(90, PlayerSettings.EffectsVolume.Value);
        // Counts the controls between the effects volume and reduced motion. Inserting or moving a
        // control in that stretch sends the Enter to a different one.
        host.Tap(KeyCode.DownArrow); host.Tap(KeyCode.DownArrow); host.Tap(KeyCode.DownArrow); // reduced motion
        host.Tap(KeyCode.Return);
        Assert.True(PlayerSettings.ReducedMotion);
        // The setting must reach the renderer's switch too, not just the stored value.
        Assert.False(MotionBlur.allowed);
        host.Tap(KeyCode.Escape);
        Assert.False(SettingsPanel.IsOpen);
        Assert.Equal("SettingsButton", EventSystem.current.focus.focused?.name); // the focus goes back where it came from
    }

    [Fact]
    public void With_a_gamepad_the_d_pad_a_and_b_work_the_panel()
    {
        using var host = PausedLevel();
        host.Click("SettingsButton");
        // Focus is set directly to skip the walk; reduced motion is the next control down from the
        // interface scale, which the d-pad step below relies on.
        EventSystem.current.focus.Focus(Panel.uiScale.GetComponent<Button>());
        host.Tap(KeyCode.GamepadDpadRight);
        Assert.Equal(105, PlayerSettings.UiScale.Value);
        host.Tap(KeyCode.GamepadDpadDown);
        host.Tap(KeyCode.GamepadA);                      // reduced motion on
        Assert.True(PlayerSettings.ReducedMotion);
        host.Tap(KeyCode.GamepadB);
        Assert.False(SettingsPanel.IsOpen);
    }

    [Fact]
    public void Rebinding_takes_the_next_key_refuses_a_taken_one_with_a_visible_hint_and_reset_restores_all()
    {
        using var host = PausedLevel();
        host.Click("SettingsButton");
        EventSystem.current.focus.Focus(Panel.drawKey);
        host.Tap(KeyCode.Return);                        // starts waiting; the Enter itself is not the new key
        Assert.Equal("Press a key…", Label(Panel.drawKey));
        host.Tap(KeyCode.F11);
        Assert.Equal("F11 is already used for full screen", Panel.hint.text);
        // A refused key also ends the waiting: the caption is back to the old binding, so a new
        // Enter is needed before the next attempt.
        Assert.Equal("Space", Label(Panel.drawKey));
        Assert.Equal(KeyCode.Space, KeyBindings.Get(BoundAction.Draw));

        host.Tap(KeyCode.Return);
        host.Tap(KeyCode.G);
        Assert.Equal("G", Label(Panel.drawKey));
        Assert.Equal("G", PlayerPrefs.GetString("DrawKey"));

        EventSystem.current.focus.Focus(Panel.pauseKey);
        host.Tap(KeyCode.Return);
        host.Tap(KeyCode.G);                             // the draw key now
        Assert.Equal("G is already used for draw / loose", Panel.hint.text);
        Assert.True(SettingsPanel.IsOpen);               // waiting never lets the key through to anything else

        // Puts back the draw key after it was changed to G; the caption and the binding are both
        // checked because they are read separately.
        host.Click(Panel.resetButton);
        Assert.Equal("Space", Label(Panel.drawKey));
        Assert.Equal(KeyCode.Space, KeyBindings.Get(BoundAction.Draw));
    }

    [Theory]
    [InlineData(90)]
    [InlineData(100)]
    [InlineData(130)]
    public void At_every_interface_scale_the_pause_card_and_the_panel_stay_whole_in_a_1280x720_window(int scale)
    {
        using var host = PausedLevel();
        PlayerSettings.UiScale.Set(scale);
        host.Step(); // laid out at the new scale before the player reaches for the gear
        host.Click("SettingsButton");
        host.Step();
        // Both cards are measured while the panel is open. Larger scales threaten the right and
        // bottom edges, and a centred card that outgrows the window also goes below zero on the
        // left or top.
        foreach (var card in new[] { GameManger.Instance.PausePanel.transform.Find("Card")!, Panel.card.transform })
        {
            var r = UILayout.ScreenRect(card.gameObject.GetComponent<RectTransform>()!);
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= 1280 && r.yMax <= 720, $"{card.parent!.gameObject.name} at {scale} %: {r}");
        }
    }
}
