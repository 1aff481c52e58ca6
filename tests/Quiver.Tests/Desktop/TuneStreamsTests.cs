using Quiver.Art;
using Quiver.Desktop;
using Quiver.Engine;
using Quiver.Tests.Menu;
using Quiver.Tests.Support;
using Quiver.Desktop.Audio;

namespace Quiver.Tests.Desktop;

/// <summary>
/// The menu tune as the sound device would hear it: the game's own switches and settings drive the
/// streams, and what reaches a stand-in device is the tune mixed whole.
/// </summary>
public class TuneStreamsTests
{
    private const int B = TuneStreams.BufferFrames;

    /// <summary>A device two buffers deep, like raylib's streams: it plays one buffer each time it is told to.</summary>
    private sealed class Device : IPcmStream
    {
        private readonly Queue<short[]> queued = new();
        public readonly List<short> heard = new();
        public bool playing, paused, disposed;
        public float volume = -1f, pitch = -1f;

        public bool WantsData => queued.Count < 2;
        public void Write(ReadOnlySpan<short> samples)
        {
            Assert.Equal(B, samples.Length);
            Assert.True(queued.Count < 2, "written over a buffer not yet played");
            queued.Enqueue(samples.ToArray());
        }
        public void Play() => playing = true;
        public void Stop() { playing = paused = false; queued.Clear(); }
        public void Pause() => paused = true;
        public void Resume() => paused = false;
        public void SetVolume(float v) => volume = v;
        public void SetPitch(float p) => pitch = p;
        public void Dispose() => disposed = true;

        public void PlayBuffer()
        {
            if (playing && !paused && queued.Count > 0) heard.AddRange(queued.Dequeue());
        }
    }

    [Fact]
    public void The_menu_tune_reaches_the_device_as_mixed_whole_through_pause_volume_mute_and_restart()
    {
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5))));
        var devices = new List<Device>();
        using var streams = new TuneStreams(rate => { Assert.Equal(Synth.SampleRate, rate); var d = new Device(); devices.Add(d); return d; });
        AudioListener.Backend = streams;
        var source = TestHost.Get<AudioSource>("MusicManager");
        var whole = GameSounds.Music.tune!.RenderWhole();
        var expected = new List<short>();
        void Expect(int from, int count) { for (int i = 0; i < count; i++) expected.Add(whole[(from + i) % whole.Length]); }
        // each frame the device plays a buffer, then the game ticks, then the host feeds the streams
        void Frames(int count, Device d) { for (int i = 0; i < count; i++) { d.PlayBuffer(); m.Host.Step(); streams.Tick(); } }

        // the music switch off and on again: the tune starts from its beginning
        m.Host.Click("MusicButton");
        m.Host.Click("MusicButton");
        var device = Assert.Single(devices);
        Assert.True(device.playing);
        Assert.Equal(source.effectiveVolume, device.volume);
        Assert.Equal(1f, device.pitch);
        // more than a whole pass: the loop point goes by
        int played = whole.Length / B + 6;
        Frames(played, device);
        Expect(0, played * B);

        AudioListener.pause = true;
        Frames(3, device);
        Assert.True(device.paused);
        AudioListener.pause = false;
        Frames(2, device);
        Expect(played * B, 2 * B);
        played += 2;

        // the settings' music volume and the sound switch change the level, not the samples
        AudioListener.SetBusVolume(AudioBus.Music, 0.25f);
        m.Host.Click("SoundButton");
        Frames(2, device);
        Assert.Equal(0.55f * 0.25f, device.volume, 5);
        Assert.Equal(0f, AudioListener.volume);
        Expect(played * B, 2 * B);

        // off: nothing more is heard; on: from the start again, on the same stream
        m.Host.Click("MusicButton");
        Assert.False(device.playing);
        Frames(2, device);
        m.Host.Click("MusicButton");
        Frames(3, device);
        Expect(0, 3 * B);
        Assert.Single(devices);

        Assert.Equal(expected.Count, device.heard.Count);
        for (int i = 0; i < expected.Count; i++)
            if (expected[i] != device.heard[i]) Assert.Fail($"sample {i}: heard {device.heard[i]}, mixed whole {expected[i]}");
        AudioListener.Backend = null;
    }

    [Fact]
    public void A_tune_played_once_ends_in_silence_and_its_stream_closes_with_its_source()
    {
        using var host = new TestHost();
        var tune = new Tune("once", B + B / 2);
        tune.Note(0, 1f, 2000, 2000 / 44100f, new Partial(Waveform.Sine, 300f, 300f, new Adsr(0.01f, 0.01f, 0.8f, 0.01f), 0.5f));
        var clip = tune.Finish(0, 0f, 1f, 0.8f);
        var whole = tune.RenderWhole();
        Device? device = null;
        using var streams = new TuneStreams(_ => device = new Device());
        var obj = new GameObject("player");
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        AudioListener.Backend = streams;
        source.Play();
        Assert.NotNull(device);
        device!.PlayBuffer();
        device.PlayBuffer();
        Assert.Equal(whole, device.heard.Take(whole.Length));
        Assert.All(device.heard.Skip(whole.Length), s => Assert.Equal(0, s));
        Assert.Equal(2 * B, device.heard.Count);
        // the source's own clock says when it has finished; then its stream stops
        host.Run(1f);
        streams.Tick();
        Assert.False(source.isPlaying);
        Assert.False(device.playing);
        EngineObject.Destroy(obj);
        host.Step();
        streams.Tick();
        Assert.True(device.disposed);
        Assert.False(streams.Has(source));
        AudioListener.Backend = null;
    }
    /// <summary>Holds a tune's worker back until the check lets it run.</summary>
    private sealed class HeldPass
    {
        public Task? pass;
        public Task Start(Action run) => pass = new Task(run);
    }

    private static Tune Loop(string name)
    {
        var tune = new Tune(name, 2 * B + 999);
        for (int v = 0; v < 6; v++)
            tune.Note(v * 6000, 0.7f, 9000, 9000 / 44100f, new Partial(Waveform.Triangle, 220f + 55f * v, 220f + 55f * v, new Adsr(0.01f, 0.05f, 0.7f, 0.05f), 0.4f), lowPassHz: 2000f);
        tune.Noise(B, 0.3f, 0.1f, 3, 1000f, s => 1f - 10f * s);
        tune.Finish(3000, 0.25f, 1.2f, 0.6f);
        return tune;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tune_played_before_its_worker_is_done_starts_when_it_is_done_with_the_same_samples(bool playedEarly)
    {
        using var host = new TestHost();
        var tune = Loop("early");
        var whole = tune.RenderWhole();
        var held = new HeldPass();
        tune.Warm(held.Start);
        Device? device = null;
        using var streams = new TuneStreams(_ => device = new Device());
        var source = new GameObject("player").AddComponent<AudioSource>();
        source.clip = new AudioClip(tune);
        source.loop = true;
        AudioListener.Backend = streams;
        void Frames(int count) { for (int i = 0; i < count; i++) { device!.PlayBuffer(); host.Step(); streams.Tick(); } }

        if (!playedEarly) held.pass!.RunSynchronously();
        source.Play();
        Assert.NotNull(device);
        if (playedEarly)
        {
            // the frames go on while the stream waits, silent: the figure is not made on this thread meanwhile
            Frames(3);
            Assert.False(device!.playing);
            Assert.Empty(device.heard);
            Assert.False(tune.LoudestKnown);
            held.pass!.RunSynchronously();
        }
        Frames(6);
        Assert.True(device!.playing);
        // from the tune's start, across its loop point
        Assert.True(device.heard.Count > whole.Length);
        for (int i = 0; i < device.heard.Count; i++)
            if (device.heard[i] != whole[i % whole.Length]) Assert.Fail($"sample {i}: heard {device.heard[i]}, mixed whole {whole[i % whole.Length]}");
        AudioListener.Backend = null;
    }

    [Fact]
    public void Leaving_the_scene_or_closing_the_game_while_a_tune_is_measured_closes_its_stream_and_keeps_the_late_figure()
    {
        using var host = new TestHost();
        var clip = new AudioClip(Loop("left"));
        SceneManager.Register("WithTune", 900, _ =>
        {
            var music = new GameObject("music").AddComponent<AudioSource>();
            music.clip = clip;
            music.loop = true;
            music.playOnAwake = true;
        });
        SceneManager.Register("Quiet", 901, _ => new GameObject("quiet"));
        var devices = new List<Device>();
        var streams = new TuneStreams(_ => { var d = new Device(); devices.Add(d); return d; });
        AudioListener.Backend = streams;
        var held = new HeldPass();
        clip.tune!.Warm(held.Start);

        void Enter(string scene) { SceneManager.LoadScene(scene); Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == scene)); streams.Tick(); }
        Enter("WithTune");
        var source = TestHost.Get<AudioSource>("music");
        Assert.True(source.isPlaying);
        Assert.True(streams.Has(source));
        Enter("Quiet");
        Assert.False(streams.Has(source));
        Assert.True(Assert.Single(devices).disposed);
        // the worker finishes after its scene has gone; the next play has the figure at once
        held.pass!.Start();
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); streams.Tick(); return held.pass.IsCompleted; }, TimeSpan.FromMinutes(1)), "the pass never finished");
        Assert.True(clip.tune.LoudestKnown);
        Enter("WithTune");
        Assert.True(devices[^1].playing);

        // the game closes with a play still waiting for its tune's worker
        var waiting = Loop("closing");
        var late = new HeldPass();
        waiting.Warm(late.Start);
        var other = new GameObject("other").AddComponent<AudioSource>();
        other.clip = new AudioClip(waiting);
        other.Play();
        Assert.False(devices[^1].playing);
        AudioListener.Backend = null;
        streams.Dispose();
        Assert.All(devices, d => Assert.True(d.disposed));
        late.pass!.RunSynchronously();
        Assert.True(waiting.LoudestKnown);
    }
}
