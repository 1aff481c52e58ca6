namespace Quiver.Engine;

/// <summary>One oscillator of a note in a <see cref="Tune"/>: the arguments of <see cref="Synth.Tone(Span{float}, Waveform, float, float, float, Adsr, float, int)"/>.</summary>
public readonly record struct Partial(Waveform wave, float startHz, float endHz, Adsr env, float gain);

/// <summary>
/// A seamless music loop kept as its score (which note starts where) instead of its samples. Mixed whole,
/// a tune of half a minute is over a million samples, and a sound device holds it again in its own
/// format (stereo float: another ten megabytes); played through a <see cref="TuneCursor"/>, only a few
/// seconds of mix and the notes sounding at the moment are ever in memory. Both ways give the same
/// samples: the cursor renders each note in pieces with the same arithmetic, sums the notes in the order
/// they were added, and finishes with the same echo, saturation and normalisation as <see cref="LoopMix"/>.
/// </summary>
public sealed class Tune
{
    internal sealed class Voice
    {
        public int index, start, length;
        public float gain;
        // a note: one or two partials, then an optional low-pass and an optional ring-out
        public float seconds;
        public Partial a;
        public Partial? b;
        public float lowPassHz, decaySeconds;
        // a noise burst: seeded white noise, then a high-pass and a gain shape over time
        public bool noise;
        public int seed;
        public float highPassHz;
        public Func<float, float>? shape;
    }

    private readonly List<Voice> voices = new();
    private Voice[] byStart = Array.Empty<Voice>();
    private float? loudest;
    private bool finished;

    public string Name { get; }
    /// <summary>Samples in one pass of the loop.</summary>
    public int Length { get; }
    public int Rate { get; }
    public int EchoDelay { get; private set; }
    public float EchoGain { get; private set; }
    public float Drive { get; private set; }
    public float Peak { get; private set; }

    public Tune(string name, int samples, int rate = Synth.SampleRate)
    {
        Name = name;
        Length = Math.Max(1, samples);
        Rate = Math.Max(1, rate);
    }

    internal IReadOnlyList<Voice> Voices => voices;
    internal Voice[] ByStart => byStart;

    /// <summary>
    /// A note of <paramref name="length"/> samples from <paramref name="startSample"/>: partial
    /// <paramref name="a"/>, plus <paramref name="b"/> if given, then low-passed and rung out when those
    /// are above zero; its tail wraps round to the start of the loop.
    /// </summary>
    public void Note(int startSample, float gain, int length, float seconds, Partial a, Partial? b = null, float lowPassHz = 0f, float decaySeconds = 0f) =>
        Add(new Voice { start = startSample, gain = gain, length = length, seconds = seconds, a = a, b = b, lowPassHz = lowPassHz, decaySeconds = decaySeconds });

    /// <summary>A burst of seeded noise of <paramref name="seconds"/>, high-passed, then shaped by a gain over its time.</summary>
    public void Noise(int startSample, float gain, float seconds, int seed, float highPassHz, Func<float, float> shape) =>
        Add(new Voice { start = startSample, gain = gain, length = Synth.Samples(seconds, Rate), seconds = seconds, noise = true, seed = seed, highPassHz = highPassHz, shape = shape });

    private void Add(Voice v)
    {
        if (finished) throw new InvalidOperationException("the tune is finished");
        // A voice longer than the loop would overlap itself; no tune needs that.
        if (v.length > Length) throw new ArgumentException("a voice is longer than the loop");
        v.start = ((v.start % Length) + Length) % Length;
        v.index = voices.Count;
        voices.Add(v);
    }

    /// <summary>
    /// Ends the score: three echo taps <paramref name="echoDelay"/> samples apart (each half the one
    /// before), soft clipping with <paramref name="drive"/>, and the loudest sample scaled to <paramref name="peak"/>.
    /// </summary>
    public AudioClip Finish(int echoDelay, float echoGain, float drive, float peak)
    {
        EchoDelay = Math.Max(0, echoDelay);
        EchoGain = echoGain;
        Drive = drive;
        Peak = peak;
        finished = true;
        byStart = voices.OrderBy(v => v.start).ThenBy(v => v.index).ToArray();
        return new AudioClip(this);
    }

    /// <summary>
    /// The loudest finished sample before scaling, which sets the scale of every sample. It takes one
    /// pass over the whole loop, made once, when the tune's first cursor is opened (on a worker, ahead of
    /// the first play: <see cref="AudioMixer.Prepare"/>).
    /// </summary>
    internal float Loudest
    {
        get
        {
            lock (voices)
            {
                if (loudest is { } known) return known;
                var cursor = new TuneCursor(this, unscaled: true);
                float max = 0f;
                Span<float> piece = stackalloc float[TuneCursor.Piece];
                for (int done = 0; done < Length; done += piece.Length)
                {
                    var part = piece[..Math.Min(piece.Length, Length - done)];
                    cursor.ReadFinished(part);
                    foreach (var v in part) max = Math.Max(max, MathF.Abs(v));
                }
                loudest = max;
                return max;
            }
        }
    }

    /// <summary>Every sample of one pass at once, mixed whole the way a short clip is: for checks and exports, not for playing.</summary>
    public short[] RenderWhole()
    {
        using var mix = new LoopMix(Length);
        foreach (var v in voices)
        {
            if (v.noise)
            {
                var burst = Synth.HighPass(Synth.Noise(v.seconds, v.seed, 1f, Rate), v.highPassHz, Rate);
                Synth.Shape(burst, v.shape!, Rate);
                mix.Add(burst, v.start, v.gain);
                continue;
            }
            var n = mix.ScratchA(v.length);
            Synth.Tone(n, v.a.wave, v.a.startHz, v.a.endHz, v.seconds, v.a.env, v.a.gain, Rate);
            if (v.b is { } b)
            {
                var second = mix.ScratchB(n.Length);
                Synth.Tone(second, b.wave, b.startHz, b.endHz, v.seconds, b.env, b.gain, Rate);
                Synth.MixInto(n, second);
            }
            if (v.lowPassHz > 0f) Synth.LowPass(n, v.lowPassHz, Rate);
            if (v.decaySeconds > 0f) Synth.Decay(n, v.decaySeconds, Rate);
            mix.Add(n, v.start, v.gain);
        }
        return mix.Finish(Name, EchoDelay, EchoGain, Drive, Peak, Rate).samples!;
    }

    /// <summary>A player's place in the tune, from the start of the loop.</summary>
    public TuneCursor Open() => new(this, unscaled: false);
}
