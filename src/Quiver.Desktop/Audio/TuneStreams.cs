using Quiver.Engine;

namespace Quiver.Desktop.Audio;

/// <summary>One stream of 16-bit mono samples on the sound device, fed a buffer at a time (two buffers deep).</summary>
public interface IPcmStream : IDisposable
{
    /// <summary>Whether the device has played a buffer and wants the next.</summary>
    bool WantsData { get; }
    /// <summary>Queues one buffer of exactly <see cref="TuneStreams.BufferFrames"/> samples.</summary>
    void Write(ReadOnlySpan<short> samples);
    void Play();
    /// <summary>Stops and drops what is queued: the next <see cref="Play"/> starts from what is written after.</summary>
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);
}

/// <summary>
/// Plays tunes (<see cref="AudioClip.tune"/>) as streams: each source playing one has its own stream and
/// cursor, and every frame renders a little of the tune ahead and hands the device a whole buffer when it
/// asks for one. A tune is never mixed whole. Every call comes from the frame loop's thread; the device
/// only reads the buffers it has been handed. A play that comes while a worker is still finding the tune's
/// loudest sample (<see cref="Tune.Warm()"/>) begins when it is done, from the tune's start: the music
/// comes in a moment late rather than the frame freezing until then.
/// </summary>
public sealed class TuneStreams : IAudioBackend, IDisposable
{
    /// <summary>
    /// Samples per buffer: 0.37 s at 44.1 kHz, so the tune goes on through a frame of up to that long
    /// (a stage loading). Longer than any device period, so the device never makes a buffer bigger.
    /// </summary>
    public const int BufferFrames = 16384;
    // rendered each frame ahead of need, so no single frame pays for a whole buffer
    private const int StepFrames = 2048;

    private sealed class Player
    {
        public required IPcmStream stream;
        // null until the tune's scale is known: a tune still being measured on a worker starts a few frames late
        public TuneCursor? cursor;
        public required AudioClip clip;
        public readonly short[] staged = new short[BufferFrames];
        public int stagedCount;
        public long left; // samples still to play once, or -1 while looping
        public bool playing;
    }

    private readonly Func<int, IPcmStream> open;
    private readonly Dictionary<AudioSource, Player> players = new();
    private readonly List<AudioSource> gone = new();
    private bool paused;

    /// <param name="open">Opens a stream at a sample rate.</param>
    public TuneStreams(Func<int, IPcmStream> open) => this.open = open;

    /// <summary>Whether this source has a tune's stream (stopped or not).</summary>
    public bool Has(AudioSource source) => players.ContainsKey(source);

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        var tune = clip.tune ?? throw new ArgumentException("not a tune", nameof(clip));
        if (players.TryGetValue(source, out var p) && p.clip != clip)
        {
            p.stream.Dispose();
            players.Remove(source);
            p = null;
        }
        if (p == null)
        {
            p = new Player { stream = open(tune.Rate), clip = clip };
            players[source] = p;
        }
        else if (p.cursor != null)
        {
            p.stream.Stop();
            p.cursor.Seek(0);
        }
        p.stagedCount = 0;
        p.left = loop ? -1 : tune.Length;
        p.stream.SetVolume(Math.Clamp(volume, 0f, 1f));
        p.stream.SetPitch(PitchOf(pitch));
        p.playing = true;
        if (p.cursor != null || !tune.Warming) Start(p);
    }

    /// <summary>Hands the device its first buffers and sets it playing (paused if the game is).</summary>
    private void Start(Player p)
    {
        p.cursor ??= p.clip.tune!.Open();
        Refill(p);
        p.stream.Play();
        if (paused) p.stream.Pause();
    }

    // a tune has no one-shots: they go to the whole-clip player
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { }

    public void Stop(AudioSource source)
    {
        if (!players.TryGetValue(source, out var p) || !p.playing) return;
        p.playing = false;
        p.stream.Stop();
    }

    public void Update(AudioSource source, float volume, float pitch)
    {
        if (!players.TryGetValue(source, out var p)) return;
        p.stream.SetVolume(Math.Clamp(volume, 0f, 1f));
        p.stream.SetPitch(PitchOf(pitch));
    }

    /// <summary>The master volume is the device's; only the pause matters here.</summary>
    public void SetMaster(float volume, bool pause)
    {
        if (pause == paused) return;
        paused = pause;
        foreach (var p in players.Values)
        {
            if (!p.playing || p.cursor == null) continue;
            if (pause) p.stream.Pause(); else p.stream.Resume();
        }
    }

    /// <summary>Once a frame: feeds the streams, stops those whose source has stopped, forgets destroyed sources.</summary>
    public void Tick()
    {
        foreach (var (source, p) in players)
        {
            if (source.IsDestroyed) { gone.Add(source); continue; }
            if (!p.playing || paused) continue;
            // the source keeps the time: a tune played once ends when it says so
            if (!source.isPlaying) { p.playing = false; p.stream.Stop(); continue; }
            if (p.cursor == null)
            {
                if (!p.clip.tune!.Warming) Start(p);
                continue;
            }
            Stage(p, StepFrames);
            Refill(p);
        }
        foreach (var source in gone)
        {
            players[source].stream.Dispose();
            players.Remove(source);
        }
        gone.Clear();
    }

    /// <summary>Hands the device every buffer it wants (both, after a start or a stall).</summary>
    private static void Refill(Player p)
    {
        for (int k = 0; k < 2 && p.stream.WantsData; k++)
        {
            Stage(p, BufferFrames);
            p.stream.Write(p.staged);
            p.stagedCount = 0;
        }
    }

    /// <summary>Renders up to <paramref name="frames"/> more samples into the buffer being made; silence after a single play's end.</summary>
    private static void Stage(Player p, int frames)
    {
        int m = Math.Min(frames, BufferFrames - p.stagedCount);
        if (m <= 0) return;
        var dst = p.staged.AsSpan(p.stagedCount, m);
        int sound = p.left < 0 ? m : (int)Math.Min(m, p.left);
        p.cursor!.Read(dst[..sound]);
        dst[sound..].Clear();
        if (p.left >= 0) p.left -= sound;
        p.stagedCount += m;
    }

    private static float PitchOf(float pitch) => Math.Clamp(MathF.Abs(pitch), 0.05f, 3f);

    public void Dispose()
    {
        foreach (var p in players.Values) p.stream.Dispose();
        players.Clear();
    }
}

/// <summary>A raylib audio stream. Raylib mixes it on its own thread from the two buffers it was handed.</summary>
public sealed unsafe class RaylibPcmStream : IPcmStream
{
    private Raylib_cs.AudioStream stream;

    public RaylibPcmStream(int rate)
    {
        // The buffer size is taken when the stream is made; other streams keep raylib's own default.
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(TuneStreams.BufferFrames);
        stream = Raylib_cs.Raylib.LoadAudioStream((uint)rate, 16, 1);
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(0);
    }

    public bool WantsData => Raylib_cs.Raylib.IsAudioStreamProcessed(stream);

    public void Write(ReadOnlySpan<short> samples)
    {
        fixed (short* data = samples) Raylib_cs.Raylib.UpdateAudioStream(stream, data, samples.Length);
    }

    public void Play() => Raylib_cs.Raylib.PlayAudioStream(stream);
    public void Stop() => Raylib_cs.Raylib.StopAudioStream(stream);
    public void Pause() => Raylib_cs.Raylib.PauseAudioStream(stream);
    public void Resume() => Raylib_cs.Raylib.ResumeAudioStream(stream);
    public void SetVolume(float volume) => Raylib_cs.Raylib.SetAudioStreamVolume(stream, volume);
    public void SetPitch(float pitch) => Raylib_cs.Raylib.SetAudioStreamPitch(stream, pitch);

    public void Dispose()
    {
        if (stream.Buffer == IntPtr.Zero) return;
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        stream = default;
    }
}
