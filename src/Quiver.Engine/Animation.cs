/*
 * Poses a game object from code, by calling a clip's delegate with a time between 0 and 1. A clip
 * holds the motion and its defaults, while a state holds one component's speed, time and wrap mode
 * for it. Play rewinds a state and poses at once; after that FrameUpdate advances the enabled
 * states and poses again through Sample. Time is stored unwrapped in seconds and wrapped only when
 * read.
 */
namespace Quiver.Engine;

public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>A named motion: code that poses an object at a normalised time 0..1.</summary>
public sealed class AnimationClip
{
    public string name;
    public float length;
    public WrapMode wrapMode;
    /// <summary>Poses the object; the float is normalised time within the clip (0..1).</summary>
    public Action<GameObject, float> sample;

    public AnimationClip(string name, float length, WrapMode wrapMode, Action<GameObject, float> sample)
    {
        this.name = name;
        // Time is divided by this length, so a zero or negative one is raised to 0.0001.
        this.length = Math.Max(1e-4f, length);
        this.wrapMode = wrapMode;
        this.sample = sample;
    }
}

/// <summary>Playback state of one clip on one Animation component.</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public float speed = 1f;
    public float time;
    public bool enabled;
    public WrapMode wrapMode;

    internal AnimationState(AnimationClip clip) { this.clip = clip; wrapMode = clip.wrapMode; }

    public string name => clip.name;
    public float length => clip.length;

    /// <summary>Time within the clip as a fraction of its length, after wrapping.</summary>
    public float normalizedTime
    {
        // The setter stores the value unwrapped and does not pose: with a 2 s looping clip,
        // setting 1.5 stores 3 s and reads back as 0.5.
        get => Wrapped(time / clip.length);
        set => time = value * clip.length;
    }

    /// <summary>
    /// Negative input from reverse play is folded into range too: at -0.25 Loop gives 0.75 and
    /// PingPong 0.25. PingPong turns 1.25 into 0.75, on its way back.
    /// </summary>
    internal float Wrapped(float n) => wrapMode switch
    {
        WrapMode.Loop => n - MathF.Floor(n),
        WrapMode.PingPong => 1f - MathF.Abs((n % 2f + 2f) % 2f - 1f),
        _ => MathUtil.Clamp01(n),
    };

    internal AnimationState Copy() => new(clip) { speed = speed, time = time, enabled = enabled, wrapMode = wrapMode };
}

/// <summary>Plays named clips on its object. Each clip keeps its own speed.</summary>
public sealed class Animation : Component, IFrameSystem
{
    private Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    public bool playAutomatically = true;
    /// <summary>Clip played when the object starts, if <see cref="playAutomatically"/>.</summary>
    public string? defaultClip;
    private bool autoPlayed;

    public void AddClip(AnimationClip clip)
    {
        // Adding a name again replaces its state, so its time and speed start afresh; the default
        // clip stays as it was.
        states[clip.name] = new AnimationState(clip);
        defaultClip ??= clip.name;
    }

    public AnimationState? this[string clipName] => states.GetValueOrDefault(clipName);

    public int GetClipCount() => states.Count;

    /// <summary>Starts the clip from its beginning; other clips stop.</summary>
    public bool Play(string clipName)
    {
        // An unknown name returns before the loop below, so whatever is playing goes on.
        if (!states.TryGetValue(clipName, out var s)) return false;
        foreach (var other in states.Values) other.enabled = false;
        s.enabled = true;
        // With negative speed the beginning is the clip's end.
        s.time = s.speed < 0 ? s.clip.length : 0f;
        autoPlayed = true;
        Sample(s);
        return true;
    }

    public bool Play() => defaultClip != null && Play(defaultClip);

    public void Stop() { foreach (var s in states.Values) s.enabled = false; }

    public void Stop(string clipName) { if (states.TryGetValue(clipName, out var s)) s.enabled = false; }

    public bool IsPlaying(string clipName) => states.TryGetValue(clipName, out var s) && s.enabled;

    public bool isPlaying
    {
        get { foreach (var s in states.Values) if (s.enabled) return true; return false; }
    }

    void IFrameSystem.FrameUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (!autoPlayed && playAutomatically && defaultClip != null) Play(defaultClip);
        foreach (var s in states.Values)
        {
            if (!s.enabled) continue;
            s.time += deltaTime * s.speed;
            float n = s.time / s.clip.length;
            if (s.wrapMode == WrapMode.Once && (n >= 1f || n < 0f))
            {
                // Clamping before the last pose makes it land exactly on the end: 2.1 s in a 2 s
                // clip poses at 1, and reverse play at 0.
                s.time = Math.Clamp(s.time, 0f, s.clip.length);
                Sample(s);
                s.enabled = false;
                continue;
            }
            Sample(s);
        }
    }

    private void Sample(AnimationState s)
    {
        // An exception in a pose is logged here, so the remaining states still advance this frame.
        try { s.clip.sample(gameObject, s.normalizedTime); }
        catch (Exception e) { Debug.LogException(e); }
    }

    protected internal override void OnCopied(Component source, Func<object?, object?> remap)
    {
        var src = (Animation)source;
        // The copy needs its own states, or playing one object would move the other's time; the
        // clips themselves are shared.
        states = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (var kv in src.states) states[kv.Key] = kv.Value.Copy();
    }
}
