/*
 * Checks that the sound and music switches act independently, at start and when clicked. Sound
 * sets AudioListener.volume to 1 or 0, while music decides whether the AudioSource on the
 * MusicManager object plays, so a muted menu can still have its tune running. Both are kept in
 * PlayerPrefs as "on" or "off", and an absent key counts as on. Menu tests store their values
 * before MenuSceneHost starts the scene, then compare effect, stored text and picture; the stage
 * test starts Scene1 directly.
 */
using Quiver.Engine;
using Quiver.Art;
using Quiver.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>The sound and music switches of the menu, and the tune each scene carries under them.</summary>
public class MusicManagerTests
{
    private static AudioSource Tune => TestHost.Get<AudioSource>("MusicManager");
    private static MusicManager Switches => TestHost.Get<MusicManager>("MusicManager");

    // Stored values → master volume, music playing, pictures shown (null: the key is absent).
    [Theory]
    [InlineData(null, null, 1f, true, "on", "on")]
    [InlineData("off", "on", 0f, true, "off", "on")]
    [InlineData("on", "off", 1f, false, "on", "off")]
    [InlineData("off", "off", 0f, false, "off", "off")]
    public void Stored_switches_are_applied_at_start(string? sound, string? music, float volume, bool playing, string soundPic, string musicPic)
    {
        // The stored claim lies five seconds before the fixture's clock. A null argument leaves
        // its key out altogether, which is a different case from storing an empty text.
        var values = new List<(string, object)> { ("LastRewarded", MenuSceneHost.ClaimedAgo(5)) };
        if (sound != null) values.Add(("sound", sound));
        if (music != null) values.Add(("music", music));
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(values.ToArray()));
        var s = Switches;
        Assert.Equal(volume, AudioListener.volume);
        Assert.Equal(playing, Tune.isPlaying);
        Assert.True(Tune.loop);
        Assert.Same(soundPic == "on" ? s.SoundOnSpirit : s.SoundOffSprite, s.SoundImg!.sprite);
        Assert.Same(musicPic == "on" ? s.MusicOnSpirite : s.MusicOffSpirite, s.MusicImg!.sprite);
    }

    [Fact]
    public void Each_switch_flips_the_effect_the_stored_value_and_the_picture_and_two_presses_undo()
    {
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5))));
        var s = Switches;
        // With neither key stored both switches begin on, so the first press of each must turn it
        // off and write a key that was absent until then.
        m.Host.Click("SoundButton");
        Assert.Equal((0f, "off"), (AudioListener.volume, PlayerPrefs.GetString("sound")));
        Assert.Same(s.SoundOffSprite, s.SoundImg!.sprite);
        Assert.True(Tune.isPlaying); // the tune goes on, unheard
        m.Host.Click("MusicButton");
        Assert.Equal((false, "off"), (Tune.isPlaying, PlayerPrefs.GetString("music")));
        Assert.Same(s.MusicOffSpirite, s.MusicImg!.sprite);
        m.Host.Click("SoundButton");
        m.Host.Click("MusicButton");
        Assert.Equal((1f, "on", true, "on"), (AudioListener.volume, PlayerPrefs.GetString("sound"), Tune.isPlaying, PlayerPrefs.GetString("music")));
        Assert.Same(s.SoundOnSpirit, s.SoundImg.sprite);
        Assert.Same(s.MusicOnSpirite, s.MusicImg.sprite);
    }

    [Theory]
    [InlineData("On")]
    [InlineData("OFF")]
    [InlineData("")]
    public void Unrecognised_stored_values_leave_the_switches_inert(string value)
    {
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5)), ("sound", value), ("music", value)));
        var s = Switches;
        // Pictures and playing state are captured before the clicks and only compared with
        // themselves afterwards, so the test fixes no starting look for such values. The volume is
        // the exception: it must be 1.
        var soundPic = s.SoundImg!.sprite;
        var musicPic = s.MusicImg!.sprite;
        bool playing = Tune.isPlaying;
        m.Host.Click("SoundButton");
        m.Host.Click("MusicButton");
        Assert.Equal(value, PlayerPrefs.GetString("sound"));
        Assert.Equal(value, PlayerPrefs.GetString("music"));
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(playing, Tune.isPlaying);
        Assert.Same(soundPic, s.SoundImg.sprite);
        Assert.Same(musicPic, s.MusicImg.sprite);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void A_stage_carries_its_own_quieter_tune_under_the_same_switch(string music, bool playing)
    {
        // Sound is stored as off in both rows, so the listener's volume must be 0 while isPlaying
        // follows the music value alone: with music "on" the tune plays unheard.
        using var host = TestHost.StartIn("Scene1", prefsJson: MenuSceneHost.Prefs(("music", music), ("sound", "off")));
        host.Step(2);
        Assert.Same(GameSounds.StageMusic, Tune.clip);
        Assert.Equal(playing, Tune.isPlaying);
        Assert.True(Tune.volume < 0.55f);
        Assert.Equal(0f, AudioListener.volume);
    }
}
