namespace Quiver.Engine;

/// <summary>
/// Mixes every sound of the game into one mono stream for the sound device, on the device's own thread.
/// The frame thread only posts what the sources do (play, one-shot, stop, volume, master, pause), which
/// costs a lock and a list entry; samples are read, resampled for pitch, ramped, summed and limited in
/// <see cref="Render"/>. Every change of level is a ramp, never a step: a start rises over 10 ms (a tune
/// over 30 ms), a stop, a pause, a resume or a volume change moves over at most 20 ms, so nothing
/// clicks. A tune plays through a cursor opened on a worker ahead of time; stopped, the cursor keeps its
/// place, so a tune played again (the next level's scene, the music switch) carries on from there, and
/// a tune whose source goes away with its scene fades out slowly under the next scene's tune.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    /// <summary>Seconds an effect takes to rise at its start.</summary>
    public const float EffectRise = 0.010f;
    /// <summary>Seconds a tune takes to rise at its start.</summary>
    public const float TuneRise = 0.030f;
    /// <summary>Seconds for a stop, a pause, a resume and a full swing of volume.</summary>
    public const float Fade = 0.020f;
    /// <summary>Seconds a tune fades over when its source goes away with its scene (under the next one's).</summary>
    public const float Handover = 0.8f;
    /// <summary>Most voices at once; a new one past this ends the oldest effect.</summary>
    public const int MaxVoices = 48;

    private enum Kind { Play, OneShot, Stop, Forget, Update, Master }

    private struct Command
    {
        public Kind kind;
        public AudioSource? source;
        public AudioClip? clip;
        public bool loop, pause;
        public float volume, pitch;
    }

    private sealed class Voice
    {
        public AudioSource? source;   // null for a one-shot
        public AudioClip clip = null!;
        public short[]? samples;      // an effect's, once made
        public TuneCursor? cursor;    // a tune's
        public double position;       // in the clip's samples
        public float pitch = 1f;
        public bool loop;
        public long left = -1;        // a tune played once: samples still to play
        public float gain, target, rate; // rate: gain change per sample
        public bool ending;           // removed once the gain is down to 0
    }

    private readonly int rate;
    private readonly object gate = new();
    private List<Command> posted = new();
    private List<Command> taking = new();
    private readonly List<Voice> voices = new();
    private readonly Dictionary<Tune, Task<TuneCursor>> cursors = new();
    private readonly HashSet<TuneCursor> inUse = new();
    private readonly SoftLimiter limiter;
    private float[] tuneScratch = new float[1024];
    private short[] tunePcm = new short[1024];
    private float master = 1f, masterGain = 1f;
    private bool paused;

    public AudioMixer(int rate = Synth.SampleRate)
    {
        this.rate = rate;
        limiter = new SoftLimiter(rate);
    }

    public int Rate => rate;

    /// <summary>Voices sounding or waiting to start, as the last render left them (device thread's view).</summary>
    public int VoiceCount { get { lock (voices) return voices.Count; } }

    /// <summary>Where a tune's cursor is in its loop (null before it is opened), for checks.</summary>
    public int? PlaceOf(Tune tune)
    {
        Task<TuneCursor>? task;
        lock (cursors) cursors.TryGetValue(tune, out task);
        if (task is not { IsCompletedSuccessfully: true }) return null;
        lock (voices) return task.Result.Position;
    }

    /// <summary>The last fault of the device thread, taken by the frame thread to log it.</summary>
    public Exception? TakeFault() => Interlocked.Exchange(ref fault, null);
    private Exception? fault;

    // ----- the frame thread's side -------------------------------------------------------

    /// <summary>Opens a tune's cursor on a worker now, so its first play finds it ready. Returns when it is.</summary>
    public Task Prepare(AudioClip clip) => clip.tune is { } tune ? CursorOf(tune) : Task.CompletedTask;

    void IAudioBackend.Prepare(AudioClip clip) => Prepare(clip);

    private Task<TuneCursor> CursorOf(Tune tune)
    {
        lock (cursors)
        {
            if (!cursors.TryGetValue(tune, out var task))
                cursors[tune] = task = Task.Factory.StartNew(tune.Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return task;
        }
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (clip.tune != null) CursorOf(clip.tune);
        Post(new Command { kind = Kind.Play, source = source, clip = clip, loop = loop, volume = volume, pitch = pitch });
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) =>
        Post(new Command { kind = Kind.OneShot, clip = clip, volume = volume, pitch = pitch });

    public void Stop(AudioSource source) => Post(new Command { kind = Kind.Stop, source = source });

    public void Forget(AudioSource source) => Post(new Command { kind = Kind.Forget, source = source });

    public void FadeOut(AudioSource source, float seconds) => Post(new Command { kind = Kind.Stop, source = source, volume = seconds });

    public void Update(AudioSource source, float volume, float pitch) =>
        Post(new Command { kind = Kind.Update, source = source, volume = volume, pitch = pitch });

    public void SetMaster(float volume, bool pause) => Post(new Command { kind = Kind.Master, volume = volume, pause = pause });

    private void Post(Command c)
    {
        lock (gate) posted.Add(c);
    }

    // ----- the device thread's side ------------------------------------------------------

    /// <summary>Fills <paramref name="dst"/> with the next samples of the mix (mono, -1..1).</summary>
    public void Render(Span<float> dst)
    {
        try { RenderMix(dst); }
        catch (Exception e)
        {
            // the device thread must not die: it goes silent and the frame thread logs why
            dst.Clear();
            fault = e;
        }
    }

    private void RenderMix(Span<float> dst)
    {
        lock (gate) (posted, taking) = (taking, posted);
        foreach (var c in taking) Apply(c);
        taking.Clear();
        dst.Clear();
        lock (voices)
        {
            float masterTarget = paused ? 0f : master;
            float masterStep = 1f / (Fade * rate);
            // paused and faded out: every voice holds its place until the resume
            if (paused && masterGain <= 0f) return;
            for (int v = voices.Count - 1; v >= 0; v--)
            {
                var voice = voices[v];
                if (!Ready(voice)) continue;
                if (!Mix(voice, dst)) { Drop(v); }
            }
            for (int i = 0; i < dst.Length; i++)
            {
                masterGain = Toward(masterGain, masterTarget, masterStep);
                dst[i] *= masterGain;
            }
        }
        limiter.Process(dst);
    }

    private void Apply(Command c)
    {
        lock (voices)
        {
            switch (c.kind)
            {
                case Kind.Master:
                    master = Math.Clamp(c.volume, 0f, 1f);
                    paused = c.pause;
                    break;
                case Kind.OneShot:
                    if (paused) break;
                    Add(new Voice { clip = c.clip!, pitch = PitchOf(c.pitch), target = Math.Clamp(c.volume, 0f, 1f), rate = 1f / (EffectRise * rate) });
                    break;
                case Kind.Play:
                    StartPlay(c);
                    break;
                case Kind.Stop:
                case Kind.Forget:
                    foreach (var v in voices)
                    {
                        if (v.source != c.source) continue;
                        // a tune leaving with its scene fades out slowly, and the next scene may pick it up again
                        bool handover = c.kind == Kind.Forget && v.cursor != null;
                        float fade = handover ? Handover : Math.Max(Fade, c.volume);
                        v.ending = true;
                        v.target = 0f;
                        v.rate = 1f / (fade * rate);
                        v.source = null;
                    }
                    break;
                case Kind.Update:
                    foreach (var v in voices)
                    {
                        if (v.source != c.source || v.ending) continue;
                        v.target = Math.Clamp(c.volume, 0f, 1f);
                        v.rate = 1f / (Fade * rate);
                        v.pitch = PitchOf(c.pitch);
                    }
                    break;
            }
        }
    }

    private void StartPlay(Command c)
    {
        var clip = c.clip!;
        float volume = Math.Clamp(c.volume, 0f, 1f);
        // whatever this source played before stops (quickly), as a restart does
        Voice? carried = null;
        foreach (var v in voices)
        {
            if (clip.tune != null && v.cursor != null && v.clip == clip && (v.source == c.source || v.source == null))
            {
                carried ??= v; // the same tune still sounding (its old scene's, fading): it simply carries on
                continue;
            }
            if (v.source != c.source) continue;
            v.ending = true;
            v.target = 0f;
            v.rate = 1f / (Fade * rate);
            v.source = null;
        }
        if (carried != null)
        {
            carried.source = c.source;
            carried.ending = false;
            carried.loop = c.loop;
            carried.left = c.loop ? -1 : clip.tune!.Length;
            carried.target = volume;
            carried.rate = 1f / (TuneRise * rate);
            return;
        }
        // a new tune coming in while the last scene's fades out comes in as slowly: the two cross
        bool crossing = clip.tune != null && voices.Exists(v => v.cursor != null && v.source == null && v.ending && v.rate <= 1f / (Handover * rate) + 1e-9f);
        Add(new Voice
        {
            source = c.source, clip = clip, loop = c.loop, pitch = PitchOf(c.pitch), target = volume,
            left = clip.tune != null && !c.loop ? clip.tune.Length : -1,
            rate = 1f / ((crossing ? Handover : clip.tune != null ? TuneRise : EffectRise) * rate),
        });
    }

    private void Add(Voice v)
    {
        if (voices.Count >= MaxVoices)
        {
            // the oldest one-shot makes room, fading out quickly rather than stopping dead
            int oldest = voices.FindIndex(x => x.source == null && x.cursor == null && !x.ending);
            if (oldest >= 0)
            {
                var o = voices[oldest];
                o.ending = true;
                o.target = 0f;
                o.rate = 1f / (Fade * rate);
            }
        }
        voices.Add(v);
    }

    private void Drop(int index)
    {
        var v = voices[index];
        if (v.cursor != null) inUse.Remove(v.cursor);
        voices.RemoveAt(index);
    }

    /// <summary>Whether the voice's sound is there to play: an effect made on its worker, a tune's cursor opened and free.</summary>
    private bool Ready(Voice v)
    {
        if (v.clip.tune is { } tune)
        {
            if (v.cursor != null) return true;
            Task<TuneCursor>? task;
            lock (cursors) cursors.TryGetValue(tune, out task);
            if (task == null || !task.IsCompleted) return false;
            var cursor = task.Result;
            // two sources on one tune at once share nothing: the later one waits
            if (!inUse.Add(cursor)) return false;
            v.cursor = cursor;
            return true;
        }
        if (v.samples != null) return true;
        return v.clip.TryGetSamples(out v.samples);
    }

    /// <summary>Adds the voice into the mix; false once it has ended.</summary>
    private bool Mix(Voice v, Span<float> dst)
    {
        if (v.ending && v.gain <= 0f) return false;
        if (v.cursor != null) return MixTune(v, dst);
        var s = v.samples!;
        double step = v.pitch * v.clip.frequency / rate;
        for (int i = 0; i < dst.Length; i++)
        {
            if (v.position >= s.Length)
            {
                if (!v.loop || s.Length - v.clip.loopStart <= 0) return false;
                v.position -= s.Length - v.clip.loopStart;
            }
            int k = (int)v.position;
            float frac = (float)(v.position - k);
            float a = s[k];
            float b = k + 1 < s.Length ? s[k + 1] : v.loop ? s[v.clip.loopStart] : 0f;
            v.gain = Toward(v.gain, v.target, v.rate);
            dst[i] += (a + (b - a) * frac) * (1f / 32767f) * v.gain;
            v.position += step;
            if (v.ending && v.gain <= 0f) return false;
        }
        return true;
    }

    private bool MixTune(Voice v, Span<float> dst)
    {
        int n = dst.Length;
        if (v.left >= 0) n = (int)Math.Min(n, v.left);
        if (tunePcm.Length < n) { tunePcm = new short[n]; tuneScratch = new float[n]; }
        var pcm = tunePcm.AsSpan(0, n);
        v.cursor!.Read(pcm);
        for (int i = 0; i < n; i++)
        {
            v.gain = Toward(v.gain, v.target, v.rate);
            dst[i] += pcm[i] * (1f / 32767f) * v.gain;
        }
        if (v.left >= 0)
        {
            v.left -= n;
            if (v.left <= 0) return false;
        }
        return !(v.ending && v.gain <= 0f);
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : value > target ? Math.Max(target, value - step) : value;

    private static float PitchOf(float pitch) => Math.Clamp(MathF.Abs(pitch), 0.05f, 3f);
}
