namespace Quiver.Engine;

/// <summary>
/// A sound made in code: 16-bit mono samples at a sample rate, either held whole (short effects) or, for
/// a tune, rendered as it plays (<see cref="tune"/>; <see cref="samples"/> is null then). An effect may be
/// made later than its clip: its length is known at once, its samples once a worker (or the first reader)
/// has made them, so a scene can hold its sounds without making them on the frame thread.
/// </summary>
public sealed class AudioClip
{
    [SurvivesReset("ids stay unique for the whole process: the renderer and the sound device key their copies by them")]
    private static int nextId;
    public readonly int id = Interlocked.Increment(ref nextId);
    public readonly string name;
    private readonly Lazy<short[]>? made;
    private readonly int count;
    public readonly Tune? tune;
    public readonly int frequency;
    /// <summary>Where a looping play goes back to at the end (0: the start), so a sound may rise once and then hold.</summary>
    public readonly int loopStart;

    public AudioClip(string name, short[] samples, int frequency = 44100)
    {
        this.name = name;
        made = new Lazy<short[]>(samples);
        count = samples.Length;
        this.frequency = Math.Max(1, frequency);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples made by <paramref name="make"/> when first needed.</summary>
    public AudioClip(string name, int sampleCount, Func<short[]> make, int frequency = 44100, int loopStart = 0)
    {
        this.name = name;
        count = Math.Max(0, sampleCount);
        this.loopStart = Math.Clamp(loopStart, 0, Math.Max(0, count - 1));
        made = new Lazy<short[]>(() => Fit(make(), count), LazyThreadSafetyMode.ExecutionAndPublication);
        this.frequency = Math.Max(1, frequency);
    }

    public AudioClip(Tune tune)
    {
        name = tune.Name;
        this.tune = tune;
        count = tune.Length;
        frequency = tune.Rate;
    }

    /// <summary>The samples of an effect, made now if no one has yet; null for a tune.</summary>
    public short[]? samples => made?.Value;

    /// <summary>The samples if they are made, without waiting or making them (for the sound device's thread).</summary>
    public bool TryGetSamples(out short[]? samples)
    {
        samples = made is { IsValueCreated: true } m ? m.Value : null;
        return samples != null;
    }

    /// <summary>Samples in the clip (one pass of a tune).</summary>
    public int sampleCount => count;

    public float length => sampleCount / (float)frequency;

    /// <summary>Seconds from the start to the loop point.</summary>
    public float loopStartTime => loopStart / (float)frequency;

    private static short[] Fit(short[] s, int n) => s.Length == n ? s : s.AsSpan(0, Math.Min(n, s.Length)).ToArray().Concat(new short[Math.Max(0, n - s.Length)]).ToArray();
}

/// <summary>What the host does with sound. Without one (tests, no device) sources keep their state silently.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);
    void Stop(AudioSource source);
    void Update(AudioSource source, float volume, float pitch);
    void SetMaster(float volume, bool pause);
    /// <summary>The source is gone (destroyed with its scene): what it plays may end more gently than a stop.</summary>
    void Forget(AudioSource source) => Stop(source);
    /// <summary>A stop that fades over <paramref name="seconds"/> (a held sound let go).</summary>
    void FadeOut(AudioSource source, float seconds) => Stop(source);
    /// <summary>Gets a clip ready ahead of its first play (a tune's cursor), off the frame thread.</summary>
    void Prepare(AudioClip clip) { }
}

/// <summary>Which volume a source answers to under the master volume.</summary>
public enum AudioBus { Effects, Music }

/// <summary>Master volume and pause for every sound, and a volume per bus beneath the master.</summary>
public static class AudioListener
{
    private static float master = 1f;
    private static bool paused;
    private static readonly float[] buses = { 1f, 1f };

    /// <summary>A bus's volume, 0..1; it multiplies each of its sources' own volume.</summary>
    public static float BusVolume(AudioBus bus) => buses[(int)bus];

    public static void SetBusVolume(AudioBus bus, float value)
    {
        if (float.IsFinite(value)) buses[(int)bus] = Math.Clamp(value, 0f, 1f);
    }

    [field: SurvivesReset("the host's sound device: set before the first run and cleared at exit")]
    public static IAudioBackend? Backend { get; set; }

    public static float volume
    {
        get => master;
        set { master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : master; PushMaster(); }
    }

    public static bool pause
    {
        get => paused;
        set { paused = value; PushMaster(); }
    }

    /// <summary>Whether sound is stopped now: the game's own pause or a hold on the engine pause gate.</summary>
    public static bool effectivePause => paused || EnginePause.AudioHeld;

    internal static void PushMaster() => Backend?.SetMaster(master, effectivePause);

    internal static void Reset() { master = 1f; paused = false; Backend = null; buses[0] = buses[1] = 1f; }
}

/// <summary>Plays clips. Its playing state follows the clip length and pitch even with no sound device.</summary>
public sealed class AudioSource : Component, IFrameSystem, IActivationAware
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>The bus whose volume scales this source (background music goes on the music bus).</summary>
    public AudioBus bus = AudioBus.Effects;
    private float vol = 1f;
    private float busApplied = 1f; // the bus volume last handed to the backend
    private float pitchValue = 1f;
    private float position = -1f; // seconds into the clip, -1 when stopped
    private float oneShotLeft;    // longest one-shot still sounding
    private bool awakePlayed;

    public float volume { get => vol; set { vol = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : vol; Push(); } }
    public float pitch { get => pitchValue; set { pitchValue = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : pitchValue; Push(); } }
    public bool isPlaying => position >= 0f;
    public float time => Math.Max(0f, position);
    /// <summary>Clip of the last one-shot, for checks and for the host.</summary>
    public AudioClip? lastOneShot { get; private set; }
    public int playCount { get; private set; }

    public void Play()
    {
        if (clip == null) return;
        position = 0f;
        playCount++;
        busApplied = AudioListener.BusVolume(bus);
        if (!mute) AudioListener.Backend?.Play(this, clip, loop, effectiveVolume, pitchValue);
    }

    public void Stop()
    {
        position = -1f;
        AudioListener.Backend?.Stop(this);
    }

    /// <summary>Stops, letting the sound fade out over <paramref name="fadeSeconds"/> rather than the shortest ramp.</summary>
    public void Stop(float fadeSeconds)
    {
        position = -1f;
        AudioListener.Backend?.FadeOut(this, fadeSeconds);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        lastOneShot = oneShot;
        playCount++;
        oneShotLeft = Math.Max(oneShotLeft, oneShot.length / Math.Max(0.05f, MathF.Abs(pitchValue)));
        if (!mute) AudioListener.Backend?.PlayOneShot(this, oneShot, effectiveVolume * volumeScale, pitchValue);
    }

    /// <summary>The volume the source sounds at under its bus (the master volume comes on top).</summary>
    public float effectiveVolume => vol * AudioListener.BusVolume(bus);

    private void Push()
    {
        busApplied = AudioListener.BusVolume(bus);
        if (isPlaying) AudioListener.Backend?.Update(this, effectiveVolume, pitchValue);
    }

    void IActivationAware.OnActivated()
    {
        if (playOnAwake && !awakePlayed) { awakePlayed = true; Play(); }
    }

    void IFrameSystem.FrameUpdate(float deltaTime, float unscaledDeltaTime)
    {
        // A bus turned up or down while playing is heard at once.
        if (busApplied != AudioListener.BusVolume(bus)) Push();
        if (AudioListener.effectivePause) return;
        if (oneShotLeft > 0f) oneShotLeft -= unscaledDeltaTime;
        if (position < 0f || clip == null) return;
        position += unscaledDeltaTime * MathF.Abs(pitchValue);
        if (position >= clip.length)
        {
            if (loop)
            {
                float from = clip.loopStartTime, span = clip.length - from;
                position = span > 0f ? from + (position - clip.length) % span : 0f;
            }
            else position = -1f;
        }
    }

    internal override void OnRemoved() => AudioListener.Backend?.Forget(this);

    protected internal override void OnCopied(Component source, Func<object?, object?> remap)
    {
        position = -1f; oneShotLeft = 0f; awakePlayed = false; playCount = 0; lastOneShot = null;
    }
}
