namespace Quiver.Engine;

/// <summary>A sound made in code: 16-bit mono samples at a sample rate.</summary>
public sealed class AudioClip
{
    private static int nextId;
    public readonly int id = Interlocked.Increment(ref nextId);
    public readonly string name;
    public readonly short[] samples;
    public readonly int frequency;

    public AudioClip(string name, short[] samples, int frequency = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = Math.Max(1, frequency);
    }

    public float length => samples.Length / (float)frequency;
}

/// <summary>What the host does with sound. Without one (tests, no device) sources keep their state silently.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);
    void Stop(AudioSource source);
    void Update(AudioSource source, float volume, float pitch);
    void SetMaster(float volume, bool paused);
}

/// <summary>Master volume and pause for every sound.</summary>
public static class AudioListener
{
    private static float master = 1f;
    private static bool paused;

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

    internal static void Reset() { master = 1f; paused = false; Backend = null; }
}

/// <summary>Plays clips. Its playing state follows the clip length and pitch even with no sound device.</summary>
public sealed class AudioSource : Component, IFrameSystem, IActivationAware
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    private float vol = 1f;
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
        if (!mute) AudioListener.Backend?.Play(this, clip, loop, vol, pitchValue);
    }

    public void Stop()
    {
        position = -1f;
        AudioListener.Backend?.Stop(this);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        lastOneShot = oneShot;
        playCount++;
        oneShotLeft = Math.Max(oneShotLeft, oneShot.length / Math.Max(0.05f, MathF.Abs(pitchValue)));
        if (!mute) AudioListener.Backend?.PlayOneShot(this, oneShot, vol * volumeScale, pitchValue);
    }

    private void Push() { if (isPlaying) AudioListener.Backend?.Update(this, vol, pitchValue); }

    void IActivationAware.OnActivated()
    {
        if (playOnAwake && !awakePlayed) { awakePlayed = true; Play(); }
    }

    void IFrameSystem.FrameUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (AudioListener.effectivePause) return;
        if (oneShotLeft > 0f) oneShotLeft -= unscaledDeltaTime;
        if (position < 0f || clip == null) return;
        position += unscaledDeltaTime * MathF.Abs(pitchValue);
        if (position >= clip.length)
        {
            if (loop) position %= clip.length;
            else position = -1f;
        }
    }

    internal override void OnRemoved() => AudioListener.Backend?.Stop(this);

    protected internal override void OnCopied(Component source, Func<object?, object?> remap)
    {
        position = -1f; oneShotLeft = 0f; awakePlayed = false; playCount = 0; lastOneShot = null;
    }
}
