/*
 * Starts the game's scenes in a test host and checks which bus their audio sources use and which
 * clips start for a strike, a purchase, a menu move or an arrow in flight. Most tests that listen
 * swap AudioListener.Backend for a Recorder, act on the scene, then search its list for clips
 * taken from GameSounds. The restart test installs an AudioMixer instead and examines the samples
 * it renders. The backend is static and is set after the scene has started, so only sounds begun
 * from then on are heard.
 */
using System.Numerics;
using Quiver.Art;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Menu;
using Quiver.Play;
using Quiver.Tests.Menu;
using Quiver.Tests.Shop;
using Quiver.Tests.Support;

namespace Quiver.Tests.Audio;

/// <summary>The game's sources in its own scenes: which bus each answers to, and what one strike sounds like.</summary>
public class GameAudioTests
{
    /// <summary>Records every sound started, by clip, with the frame it started in.</summary>
    private sealed class Recorder : IAudioBackend
    {
        /// <summary>
        /// Play and PlayOneShot both append here in call order; the frame number lets a test pick
        /// out what started in the very frame of a strike.
        /// </summary>
        public readonly List<(int frame, AudioSource source, AudioClip clip)> started = new();
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) => started.Add((Time.frameCount, source, clip));
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => started.Add((Time.frameCount, source, clip));
        /// <summary>
        /// Stops and volume changes leave no trace in the list, so a test that asks whether a sound
        /// has ended must read the AudioSource itself.
        /// </summary>
        public void Stop(AudioSource source) { }
        public void Update(AudioSource source, float volume, float pitch) { }
        public void SetMaster(float volume, bool paused) { }
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    [InlineData("Scene3")]
    [InlineData("BowRange")]
    [InlineData("Sandbox")]
    public void Every_source_is_on_the_bus_its_slider_names(string scene)
    {
        using var host = TestHost.StartIn(scene, new GameOptions { Level = 1 });
        if (scene.StartsWith("Scene")) host.Click(TestHost.Obj("StartButton"));
        host.Step(30);
        var sources = World.Current.Objects.Where(o => !o.IsDestroyed).SelectMany(o => o.GetComponents<AudioSource>()).ToList();
        Assert.NotEmpty(sources);
        foreach (var s in sources)
        {
            // A source with no clip falls through the null-conditional to Effects, so sources used
            // only for one-shots are expected on that bus.
            var expected = s.clip?.tune != null ? AudioBus.Music : AudioBus.Effects;
            Assert.True(expected == s.bus, $"{s.gameObject.name} plays {s.clip?.name ?? "one-shots"} on the {s.bus} bus");
        }
        // the music switch's source is the one the Music slider turns
        if (TestHost.FindComponent<MusicManager>() is { AudioS: { } music }) Assert.Equal(AudioBus.Music, music.bus);
        // The loop above judges only the sources it finds, so a scene that had lost its tune would
        // pass it; Sandbox and BowRange are exempt from having one.
        if (scene != "Sandbox" && scene != "BowRange") Assert.Contains(sources, s => s.clip?.tune != null);
    }

    [Fact]
    public void The_music_slider_turns_the_stage_tune_and_the_effects_slider_leaves_it()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1 });
        var tune = TestHost.Get<AudioSource>("MusicManager");
        AudioListener.SetBusVolume(AudioBus.Effects, 0f);
        // Equality here also needs the music bus to be at full volume when the scene starts.
        Assert.Equal(tune.volume, tune.effectiveVolume);
        AudioListener.SetBusVolume(AudioBus.Music, 0.5f);
        Assert.Equal(tune.volume * 0.5f, tune.effectiveVolume, 4);
    }

    public enum Struck { Ring, Backboard, Backstop, Ground }

    [Theory]
    [InlineData(Struck.Ring, Surface.Straw)]
    [InlineData(Struck.Backboard, Surface.Wood)]
    [InlineData(Struck.Backstop, Surface.Hay)]
    [InlineData(Struck.Ground, Surface.Earth)]
    public void One_strike_makes_one_impact_sound_of_what_was_struck(Struck struck, Surface surface)
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 3 });
        host.Click(TestHost.Obj("StartButton"));
        var recorder = new Recorder();
        AudioListener.Backend = recorder;
        var face = GameManger.Instance.ArcheryTarget1;
        var gold = face.GetComponentsInChildren<ArcheryColorScore>().Single(r => r.scoreReward == 10);
        var board = face.GetComponentsInChildren<Transform>().First(t => t.gameObject.name == "Backboard");
        // The backboard point lies 95% of the way from the centre to a corner, so the arrow meets
        // wood and not a ring: on a board 2 wide the sideways offset is 0.95 * 2 / 2 = 0.95.
        var aim = struck switch
        {
            Struck.Ring => gold.transform.position,
            Struck.Backboard => board.position + new Vector3(0.95f * board.GetComponent<BoxCollider>()!.size.X / 2f, 0.95f * board.GetComponent<BoxCollider>()!.size.Y / 2f, 0.06f),
            Struck.Backstop => new Vector3(9f, 1.2f, -35.7f),
            _ => new Vector3(2f, 0f, -9f),
        };
        var look = TestHost.FindComponent<PlayerLook>()!;
        // PointerFor takes a direction, not a point, hence the subtraction of the eye's position.
        TestHost.PointerAt(look.PointerFor(aim - look.view!.position));
        host.Step(30);
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, false);
        // The run stops on the first frame in which FocusTarget is true, and the frame number is
        // read before another step; one step more and the filter below would look in the wrong
        // frame.
        Assert.True(host.RunUntil(() => ArcheryBar.FocusTarget, 300));
        int frame = Time.frameCount;
        // The set holds the impacts of every surface, so a second impact from a different material
        // is counted as well and fails the test.
        var impacts = Enum.GetValues<Surface>().SelectMany(GameSounds.Impacts).ToHashSet();
        var heard = recorder.started.Where(s => s.frame == frame && impacts.Contains(s.clip)).ToList();
        Assert.True(heard.Count == 1, $"{heard.Count} impacts: {string.Join(", ", heard.Select(h => h.clip.name + " on " + h.source.gameObject.name))}");
        Assert.Contains(heard[0].clip, GameSounds.Impacts(surface));
        // the ring still sings its chime (its score, not a second impact)
        if (struck == Struck.Ring) Assert.Contains(recorder.started, s => s.frame == frame && s.clip == GameSounds.RingHit(10));
    }

    [Fact]
    public void Misses_on_one_surface_take_its_variations_in_turn()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1 });
        var zone = TestHost.Get<ArrowMissed>("Backstop");
        var source = zone.GetComponent<AudioSource>()!;
        var heard = new List<AudioClip>();
        // ApplyDamage is called directly, with no arrow shot; the clip is read after each call
        // because the next one replaces it.
        for (int i = 0; i < 4; i++) { zone.ApplyDamage(); heard.Add(source.clip!); }
        var hay = GameSounds.Impacts(Surface.Hay);
        // Three variations and four misses give indexes 0, 1, 2 and then 0 again, which shows the
        // wrap.
        Assert.Equal(new[] { hay[0], hay[1], hay[2], hay[0] }, heard);
    }

    [Fact]
    public async Task The_stage_tune_carries_on_through_a_restart_of_the_level()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1 });
        var mixer = new AudioMixer();
        // The tune is prepared before the mixer becomes the backend, so it can sound from the
        // first rendered piece.
        await mixer.Prepare(GameSounds.StageMusic);
        AudioListener.Backend = mixer;
        var tune = TestHost.Get<AudioSource>("MusicManager");
        // The scene started while another backend was in place, so the tune is played again for
        // the mixer to receive it.
        tune.Play();
        // each frame the device takes a frame's worth of samples
        var heard = new List<float>();
        var piece = new float[735];
        // One buffer is reused for each frame; AddRange copies it out before the next Render
        // overwrites it.
        void Frames(int n) { for (int i = 0; i < n; i++) { host.Step(); mixer.Render(piece); heard.AddRange(piece); } }
        Frames(60);
        int before = heard.Count;
        var stageTune = GameSounds.StageMusic.tune!;
        // Taken at the same moment as the sample count above, so the two can be added later: from
        // place 1000, ten more pieces of 735 must end at 8350, wrapped at the tune's length.
        int place = mixer.PlaceOf(stageTune)!.Value;
        GameManger.Instance.Restart();
        // The condition renders too, so the frames of the reload itself are heard; it ends when
        // MusicManager yields a source other than the old one.
        Assert.True(host.RunUntil(() => { mixer.Render(piece); heard.AddRange(piece); return TestHost.Get<AudioSource>("MusicManager") != tune; }, 600));
        Frames(60);
        Assert.NotSame(tune, TestHost.Get<AudioSource>("MusicManager"));
        // the tune never fell silent across the reload, and no sample jumped
        for (int at = before; at + 735 <= heard.Count; at += 735)
            Assert.True(heard.Skip(at).Take(735).Max(MathF.Abs) > 0.01f, $"silent at frame {(at - before) / 735} of the reload");
        for (int i = before + 1; i < heard.Count; i++) Assert.True(MathF.Abs(heard[i] - heard[i - 1]) < 0.05f, $"step at {i}");
        // and it went on from where it was, not from its first bar
        Assert.Equal((place + heard.Count - before) % stageTune.Length, mixer.PlaceOf(stageTune));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_rings_the_till_and_a_short_purse_gets_a_soft_no(bool enough)
    {
        int price = EquipmentCatalogue.Bows[1].Price;
        // One coin below the price is the largest purse that still falls short, which pins the
        // comparison at its edge.
        using var f = ShopFixture.Start(("coins", enough ? price : price - 1));
        f.OpenTab(0);
        f.TurnTo(0, 1);
        // Installed after the tab and page have been turned, so the list holds only what the click
        // on the buy button starts.
        var recorder = new Recorder();
        AudioListener.Backend = recorder;
        f.Host.Click(ShopFixture.Page(0).BuyButton!);
        var heard = recorder.started.Select(s => s.clip).ToList();
        Assert.Contains(enough ? GameSounds.Purchase : GameSounds.NotEnough, heard);
        Assert.DoesNotContain(enough ? GameSounds.NotEnough : GameSounds.Purchase, heard);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Only_a_bullseye_has_its_sting_beside_the_applause(int points, bool sting)
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1 });
        var recorder = new Recorder();
        AudioListener.Backend = recorder;
        // The ring is struck directly, without a shot; First is enough because only its score
        // matters here.
        GameManger.Instance.ArcheryTarget1.GetComponentsInChildren<ArcheryColorScore>().First(r => r.scoreReward == points).ApplyDamage();
        var heard = recorder.started.Select(s => s.clip).ToList();
        Assert.Contains(GameSounds.Applause, heard);
        // Comparing with the expected flag checks both ways: 10 points must start the sting and 9
        // must not.
        Assert.Equal(sting, heard.Contains(GameSounds.Bullseye));
    }

    [Fact]
    public void The_arrow_whirrs_in_flight_lower_in_slow_motion_and_falls_silent_when_it_strikes()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1 });
        host.Click(TestHost.Obj("StartButton"));
        host.Step(30);
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(40);
        TestHost.PressKey(KeyCode.Mouse0, false);
        // One frame after the release gives the bow time to loose the arrow that lastArrow then
        // holds.
        host.Step();
        var arrow = TestHost.FindComponent<BowWeapon>()!.lastArrow!;
        var whirr = arrow.flightAudio!;
        Assert.True(arrow.flying);
        Assert.True(whirr.isPlaying && whirr.loop);
        Assert.Same(GameSounds.Flight, whirr.clip);
        Assert.Equal(1f, whirr.pitch);
        Time.timeScale = 0.5f;
        // The pitch follows the time scale once a frame has run, so 1 becomes 0.5 only after this
        // step.
        host.Step();
        Assert.True(arrow.flying);
        Assert.Equal(0.5f, whirr.pitch);
        // Time still runs at half speed here, so the flight takes more frames than usual and the
        // limit is generous.
        Assert.True(host.RunUntil(() => !arrow.flying, 600));
        Assert.False(whirr.isPlaying);
    }

    [Fact]
    public void The_menu_ticks_once_as_the_pointer_comes_onto_a_button_and_answers_the_back_key_and_a_reward()
    {
        // a reward claimed a moment ago: nothing covers the main menu
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5))));
        m.Host.Step(10);
        var recorder = new Recorder();
        AudioListener.Backend = recorder;
        int Count(AudioClip c) => recorder.started.Count(s => s.clip == c);
        var play = UILayout.ScreenRect(TestHost.Obj("PlayButton").GetComponent<RectTransform>()!);
        TestHost.PointerAt(new Vector2(play.center.X, play.center.Y));
        m.Host.Step(20);
        // The pointer has rested on the button for 20 frames, so a count of one shows that the
        // tick belongs to entering and not to each frame.
        Assert.Equal(1, Count(GameSounds.Hover));
        // off the button onto the bare title, then on again
        TestHost.PointerAt(new Vector2(2f, 2f));
        m.Host.Step(5);
        TestHost.PointerAt(new Vector2(play.center.X + 20f, play.center.Y));
        m.Host.Step(5);
        Assert.Equal(2, Count(GameSounds.Hover));

        m.Host.Tap(KeyCode.Escape);
        Assert.Equal(1, Count(GameSounds.Back));

        // With a wait of 10 seconds, moving the clock on by 60 makes the reward due; the step lets
        // the scene notice before it is claimed.
        m.Daily.secondsToWait = 10;
        m.AdvanceSeconds(60);
        m.Host.Step();
        m.Daily.GetReward();
        Assert.Equal(1, Count(GameSounds.DailyReward));
    }
}
