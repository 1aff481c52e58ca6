namespace Quiver.Engine;

/// <summary>
/// Plays a <see cref="Tune"/> as a stream of 16-bit samples, looping for ever: each read renders just the
/// samples asked for. It keeps the notes sounding now (each with its oscillator and filter state, so a
/// note rendered in pieces matches one rendered whole) and the last three echo delays of mix, which the
/// echo reads back; at the end of the loop the notes still ringing carry on into the start, as the
/// wrapped tails of a whole mix do.
/// </summary>
public sealed class TuneCursor
{
    /// <summary>Most samples mixed in one go.</summary>
    internal const int Piece = 2048;

    private sealed class Sounding
    {
        public Tune.Voice voice = null!;
        public int i;      // the voice's next sample
        public int wait;   // samples into the current piece before it begins
        public ToneSteps a, b;
        public float filter, alpha, decayK;
        public Random? rng;
    }

    private readonly Tune tune;
    private readonly int n;
    private readonly List<Sounding> sounding = new(); // in the order the voices were added to the score
    private readonly Stack<Sounding> spare = new();
    private readonly float[] history;                 // the mix, by sample made since the last seek
    private readonly float[] piece = new float[Piece];
    private readonly float[] taps = new float[3];
    private readonly float norm, scale;
    private readonly bool scaleOn;
    private int next;   // the next voice, by start, still to begin in this pass of the loop
    private int mixAt;  // where the mix has got to in the loop
    private long mixed; // samples of mix made since the last seek
    private long done;  // samples finished since the last seek

    /// <summary>The loop's sample that the next read starts at.</summary>
    public int Position { get; private set; }

    public Tune Tune => tune;

    internal TuneCursor(Tune tune, bool unscaled)
    {
        this.tune = tune;
        n = tune.Length;
        history = new float[3 * tune.EchoDelay + Piece];
        for (int pass = 0; pass < 3; pass++) taps[pass] = MathF.Pow(0.5f, pass);
        norm = MathF.Tanh(tune.Drive);
        if (!unscaled)
        {
            float max = tune.Loudest;
            scaleOn = max >= 1e-9f;
            scale = scaleOn ? Math.Clamp(tune.Peak, 0f, 0.99f) / max : 1f;
        }
        Seek(0);
    }

    /// <summary>Moves to a sample of the loop: the notes sounding there are wound forward to it and the echo's past is mixed again.</summary>
    public void Seek(int sample)
    {
        Position = (int)(((long)sample % n + n) % n);
        int back = 3 * tune.EchoDelay;
        StartMixAt((int)(((Position - (long)back) % n + n) % n));
        mixed = done = 0;
        while (mixed < back) MakeMix((int)Math.Min(Piece, back - mixed));
        done = mixed;
    }

    /// <summary>The next samples of the tune, looping at its end.</summary>
    public void Read(Span<short> dst)
    {
        Span<float> finished = stackalloc float[Piece];
        while (dst.Length > 0)
        {
            int m = Math.Min(Piece, dst.Length);
            var part = finished[..m];
            ReadFinished(part);
            for (int k = 0; k < m; k++)
            {
                float v = part[k];
                if (scaleOn) v *= scale;
                dst[k] = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767);
            }
            dst = dst[m..];
        }
    }

    /// <summary>The next samples echoed and saturated, before the tune's scale; at most <see cref="Piece"/>.</summary>
    internal void ReadFinished(Span<float> dst)
    {
        int m = dst.Length;
        MakeMix(m);
        int d = tune.EchoDelay;
        float echoGain = tune.EchoGain, drive = tune.Drive;
        for (int k = 0; k < m; k++)
        {
            long x = done + k;
            float wet = 0f;
            for (int pass = 0; pass < 3; pass++) wet += history[Slot(x - (long)d * (pass + 1))] * echoGain * taps[pass];
            dst[k] = MathF.Tanh((history[Slot(x)] + wet) * drive) / norm;
        }
        done += m;
        Position = (int)((Position + (long)m) % n);
    }

    private int Slot(long x) => (int)(x % history.Length);

    // ----- the mix ---------------------------------------------------------------------------

    private void StartMixAt(int at)
    {
        foreach (var s in sounding) spare.Push(s);
        sounding.Clear();
        foreach (var v in tune.Voices)
        {
            // sounding here from this pass of the loop, or as a tail wrapped round from the pass before
            int i = -1;
            if (v.start <= at && at < v.start + v.length) i = at - v.start;
            else if (v.start + v.length > n && at < v.start + v.length - n) i = at + n - v.start;
            if (i < 0) continue;
            var s = Begin(v);
            for (int k = 0; k < i; k++) Step(s);
            sounding.Add(s);
        }
        var order = tune.ByStart;
        next = 0;
        while (next < order.Length && order[next].start <= at) next++;
        mixAt = at;
    }

    /// <summary>Mixes the next <paramref name="m"/> samples (at most a piece) into the history.</summary>
    private void MakeMix(int m)
    {
        var dst = piece.AsSpan(0, m);
        dst.Clear();
        int filled = 0;
        while (filled < m)
        {
            int part = Math.Min(m - filled, n - mixAt);
            MixSegment(dst.Slice(filled, part));
            filled += part;
            mixAt += part;
            if (mixAt == n) { mixAt = 0; next = 0; }
        }
        for (int k = 0; k < m; k++) history[Slot(mixed + k)] = dst[k];
        mixed += m;
    }

    private void MixSegment(Span<float> dst)
    {
        var order = tune.ByStart;
        while (next < order.Length && order[next].start < mixAt + dst.Length)
        {
            var s = Begin(order[next]);
            s.wait = order[next].start - mixAt;
            Insert(s);
            next++;
        }
        int kept = 0;
        for (int j = 0; j < sounding.Count; j++)
        {
            var s = sounding[j];
            var v = s.voice;
            int from = s.wait;
            s.wait = 0;
            int count = Math.Min(dst.Length - from, v.length - s.i);
            for (int k = 0; k < count; k++) dst[from + k] += Step(s) * v.gain;
            if (s.i < v.length) sounding[kept++] = s;
            else { s.rng = null; spare.Push(s); }
        }
        sounding.RemoveRange(kept, sounding.Count - kept);
    }

    // keeps the sum in score order: floating-point addition is not associative
    private void Insert(Sounding s)
    {
        int at = sounding.Count;
        while (at > 0 && sounding[at - 1].voice.index > s.voice.index) at--;
        sounding.Insert(at, s);
    }

    private Sounding Begin(Tune.Voice v)
    {
        var s = spare.Count > 0 ? spare.Pop() : new Sounding();
        s.voice = v;
        s.i = 0;
        s.wait = 0;
        s.filter = 0f;
        int rate = tune.Rate;
        if (v.noise)
        {
            s.rng = new Random(v.seed);
            s.alpha = Synth.Alpha(v.highPassHz, rate);
            return s;
        }
        s.a = new ToneSteps(v.a.wave, v.a.startHz, v.a.endHz, v.seconds, v.length, v.a.env, v.a.gain, rate);
        if (v.b is { } b) s.b = new ToneSteps(b.wave, b.startHz, b.endHz, v.seconds, v.length, b.env, b.gain, rate);
        s.alpha = v.lowPassHz > 0f ? Synth.Alpha(v.lowPassHz, rate) : 0f;
        s.decayK = 6.9f / Math.Max(1e-4f, v.decaySeconds);
        return s;
    }

    /// <summary>The voice's next sample, each stage as the whole-buffer functions of <see cref="Synth"/> compute it.</summary>
    private float Step(Sounding s)
    {
        var v = s.voice;
        int i = s.i++;
        int rate = tune.Rate;
        float x;
        if (v.noise)
        {
            x = (float)s.rng!.NextDouble() * 2f - 1f;
            s.filter += s.alpha * (x - s.filter);
            x -= s.filter;
            return x * v.shape!(i / (float)rate);
        }
        x = s.a.Next(i);
        if (v.b.HasValue) x += s.b.Next(i);
        if (v.lowPassHz > 0f)
        {
            s.filter += s.alpha * (x - s.filter);
            x = s.filter;
        }
        if (v.decaySeconds > 0f)
        {
            float k = s.decayK;
            x *= MathF.Exp(-k * i / rate);
        }
        return x;
    }
}
