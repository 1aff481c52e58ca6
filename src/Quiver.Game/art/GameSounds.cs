using Quiver.Engine;
using Quiver.Framework;
using static Quiver.Engine.Synth;

namespace Quiver.Art;

/// <summary>
/// Every sound of the game, synthesised on first use and cached for the process. Each clip peaks
/// below full scale and fades in and out, so it never clicks; the music loops without a seam.
/// </summary>
/// <summary>What a sound is for, which sets how loud it is (<see cref="GameSounds.Target"/>).</summary>
public enum SoundCategory { Feedback, Interface, Music, Ambience }

public static class GameSounds
{
    [SurvivesReset("made once from constants: the same sound in every run")]
    private static readonly ArtCache<AudioClip> cache = new();

    /// <summary>Loudest sample of the music before it is set to its loudness.</summary>
    public const float MusicPeak = 0.6f;

    /// <summary>Seconds of the draw's rise, the bow's full-draw time; the sustain follows it.</summary>
    public const float DrawRise = 0.85f;
    private const float DrawHz = 130f;
    // a whole number of the hum's cycles, so the sustain loops without a seam
    private static readonly float DrawSustain = MathF.Round(1.2f * DrawHz) / DrawHz;

    /// <summary>
    /// The bow drawn: wood creaking and the string tightening as the tension rises over the full-draw time,
    /// then a held, trembling tension that loops seamlessly from <see cref="AudioClip.loopStart"/> for as
    /// long as the draw is held.
    /// </summary>
    public static AudioClip BowDraw => Cached("bow-draw", () => new AudioClip("bow-draw", Samples(DrawRise + DrawSustain), () =>
    {
        float len = DrawRise + DrawSustain;
        int rise = Samples(DrawRise), total = Samples(len), loop = total - rise;
        var mix = Silence(len);
        var sustain = new float[loop];
        // Creak: tiny grains of filtered noise whose rate and pitch rise with the tension, then hold.
        var rng = new Random(11);
        float t = 0.05f;
        while (t < len)
        {
            float u = Math.Min(1f, t / DrawRise);
            var grain = BandPass(Noise(0.012f, rng.Next()), 500 + 900 * u, 2600 + 1800 * u);
            Decay(grain, 0.012f);
            float g = (0.35f + 0.5f * u) * (t < DrawRise ? 1f : 0.6f);
            if (t < DrawRise) MixInto(mix, grain, Samples(t), g);
            else MixIntoLoop(sustain, grain, Samples(t) - rise, g);
            t += 1f / (22f + 40f * u) * (0.7f + 0.6f * (float)rng.NextDouble());
        }
        // Tension: a hum rising to its pitch over the rise and holding it, with a slow tremble; a whole
        // number of its cycles and of the tremble's fit in the sustain.
        double phase = 0;
        float trembleHz = 2f / DrawSustain;
        for (int i = 0; i < total; i++)
        {
            float s = i / (float)SampleRate;
            float u = Math.Min(1f, s / DrawRise);
            float hz = i < rise ? 80f * MathF.Pow(DrawHz / 80f, u) : DrawHz;
            phase += hz / SampleRate;
            float level = MathUtil.SmoothStep(s / 0.3f) * (i < rise ? 0.6f + 0.4f * u : 1f);
            if (i >= rise) level *= 1f + 0.12f * MathF.Sin(2f * MathF.PI * trembleHz * (i - rise) / SampleRate);
            float ph = (float)(phase - Math.Floor(phase));
            // the string's buzz: the hum with its second and third harmonics, for small speakers
            float v = 0.2f * Oscillator(Waveform.Triangle, ph) + 0.16f * MathF.Sin(4f * MathF.PI * ph) + 0.12f * MathF.Sin(6f * MathF.PI * ph) + 0.06f * MathF.Sin(10f * MathF.PI * ph);
            if (i < rise) mix[i] += v * level; else sustain[i - rise] += v * level;
        }
        sustain.AsSpan().CopyTo(mix.AsSpan(rise));
        // only the start fades in: the end joins the loop point
        for (int i = 0, fin = Samples(0.004f); i < fin; i++) mix[i] *= i / (float)fin;
        return ToPcm16(Level(mix, SoundCategory.Feedback, DrawRise));
    }, loopStart: Samples(DrawRise)));

    /// <summary>The string's twang, the limbs' thump, and the fletching's "fwip" as the arrow leaves.</summary>
    public static AudioClip Release => Effect("release", 0.75f, SoundCategory.Feedback, len =>
    {
        var twang = Pluck(98f, len, 0.985f, 0.7f, 3);
        MixInto(twang, Pluck(196.5f, len, 0.97f, 0.5f, 4), 0, 0.4f);
        Decay(twang, 0.5f);
        var thump = Tone(Waveform.Sine, 150f, 60f, 0.12f, new Adsr(0.002f, 0.03f, 0.4f, 0.08f), 0.8f);
        // fwip: the vanes brushing past the bow, a quick bright sweep just after the string lets go
        var fwip = BandPass(Noise(0.09f, 6), 1800f, 7000f);
        LowPass(fwip, s => 9000f - 60000f * s);
        Shape(fwip, s => MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(s / 0.09f, 0f, 1f)), 2f));
        var whoosh = Noise(len, 5);
        LowPass(whoosh, s => 3500f * MathF.Exp(-s * 5f) + 400f);
        HighPass(whoosh, 250f);
        Shape(whoosh, s => s < 0.04f ? s / 0.04f : MathF.Exp(-(s - 0.04f) * 7f));
        var mix = Mix(twang, thump);
        MixInto(mix, whoosh, 0, 0.6f);
        MixInto(mix, fwip, Samples(0.015f), 1.4f);
        return mix;
    });

    /// <summary>
    /// The arrow in flight: a soft, fluttering whirr of air over the shaft, a seamless loop. Played at the
    /// game's time scale, it stretches and drops in the slow-motion chase.
    /// </summary>
    public static AudioClip Flight => Cached("flight", () => new AudioClip("flight", Samples(0.5f), () =>
    {
        const float len = 0.5f;
        int n = Samples(len), x = Samples(0.05f);
        var noise = Noise(len + 0.2f, 51);
        BandPass(noise, 500f, 2600f);
        // a stretch past the filter's start, its ends cross-faded into each other: no seam
        var b = noise.AsSpan(Samples(0.1f), n + x).ToArray();
        var air = new float[n];
        for (int i = 0; i < n; i++) air[i] = i < x ? b[i] * (i / (float)x) + b[i + n] * (1f - i / (float)x) : b[i];
        // flutter: a whole number of beats in the loop
        Shape(air, s => 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 16f * s));
        return ToPcm16(Level(air, SoundCategory.Feedback, 0f, Under("flight"), loop: true));
    }, loopStart: 0));

    /// <summary>The strike sounds of a surface: three of each, for the arrow and for miss zones.</summary>
    public static AudioClip[] Impacts(Surface surface) => new[] { Impact(surface, 0), Impact(surface, 1), Impact(surface, 2) };

    /// <summary>The arrow's strike sounds, every surface.</summary>
    public static ImpactSounds ArrowImpacts => new(Impacts);

    /// <summary>
    /// One strike: straw (a target's boss: a dense, papery thwack), wood (a board or a stand: a knock
    /// with a hollow ring), hay (a bale: a loose crunch), earth (the ground: a gritty thud). The variants
    /// differ in pitch, grain and length.
    /// </summary>
    public static AudioClip Impact(Surface surface, int variant)
    {
        int v = Math.Clamp(variant, 0, 2);
        string key = "impact-" + surface.ToString().ToLowerInvariant() + "-" + (v + 1);
        float detune = 1f + 0.07f * (v - 1);
        int seed = 100 * (int)surface + v;
        return surface switch
        {
            Surface.Straw => Effect(key, 0.35f, SoundCategory.Feedback, len =>
            {
                var body = Tone(Waveform.Sine, 190f * detune, 110f, 0.2f, new Adsr(0.001f, 0.03f, 0.3f, 0.15f), 0.45f);
                var thwack = BandPass(Noise(0.06f, seed), 700f * detune, 4200f);
                Decay(thwack, 0.045f + 0.01f * v);
                var rustle = HighPass(Noise(len, seed + 7), 2500f);
                Decay(rustle, 0.18f);
                var mix = Mix(body, Silence(len));
                MixInto(mix, thwack, 0, 1.9f);
                MixInto(mix, rustle, Samples(0.004f), 0.25f);
                return mix;
            }),
            Surface.Wood => Effect(key, 0.4f, SoundCategory.Feedback, len =>
            {
                var body = Tone(Waveform.Sine, 210f * detune, 95f, len, new Adsr(0.001f, 0.05f, 0.25f, 0.3f), 1f);
                Decay(body, 0.3f);
                var knock = Tone(Waveform.Triangle, 620f * detune, 380f * detune, 0.09f, new Adsr(0.001f, 0.02f, 0.25f, 0.06f), 0.7f);
                var ring = Tone(Waveform.Sine, 910f * detune, 900f * detune, 0.25f, new Adsr(0.001f, 0.01f, 1f, 0.2f), 0.12f);
                Decay(ring, 0.12f);
                var crack = LowPass(Noise(0.05f, seed), 3000f);
                Decay(crack, 0.04f);
                var mix = Mix(body, knock, ring);
                MixInto(mix, crack, 0, 0.9f);
                return mix;
            }),
            Surface.Hay => Effect(key, 0.45f, SoundCategory.Feedback, len =>
            {
                var body = Tone(Waveform.Sine, 160f * detune, 90f, 0.25f, new Adsr(0.002f, 0.05f, 0.3f, 0.18f), 0.35f);
                var mix = Mix(body, Silence(len));
                // crunch: a burst of stalks snapping, thinning out
                var rng = new Random(seed);
                for (float t = 0f; t < 0.3f; t += 0.004f + 0.02f * t * (float)rng.NextDouble())
                {
                    var stalk = BandPass(Noise(0.008f, rng.Next()), 900f, 5000f);
                    Decay(stalk, 0.006f);
                    MixInto(mix, stalk, Samples(t), 0.9f * MathF.Exp(-t * 9f));
                }
                var puff = BandPass(Noise(0.12f, seed + 3), 300f, 1500f);
                Decay(puff, 0.08f);
                MixInto(mix, puff, 0, 1.0f);
                return mix;
            }),
            _ => Effect(key, 0.35f, SoundCategory.Feedback, len =>
            {
                var body = Tone(Waveform.Sine, 140f * detune, 70f, len, new Adsr(0.002f, 0.05f, 0.3f, 0.25f), 0.4f);
                Decay(body, 0.25f);
                // the thud's upper body and the grit of soil, so it is heard on small speakers too
                var thud = BandPass(Noise(0.1f, seed), 250f, 1200f);
                Decay(thud, 0.07f);
                var grit = BandPass(Noise(0.2f, seed + 5), 1500f, 4500f);
                Decay(grit, 0.09f + 0.02f * v);
                var mix = Mix(body, Silence(len));
                MixInto(mix, thud, 0, 2.4f);
                MixInto(mix, grit, Samples(0.003f), 0.35f);
                return mix;
            }),
        };
    }

    /// <summary>Bright bell for a ring hit, at its middle pitch.</summary>
    public static AudioClip Chime => RingHit(8);

    /// <summary>Ring-hit bell pitched by the points scored: better rings ring higher.</summary>
    public static AudioClip RingHit(int points) => Effect("chime-" + Math.Clamp(points, 1, 10), 1.3f, SoundCategory.Feedback, len =>
    {
        int p = Math.Clamp(points, 1, 10);
        // A major pentatonic climb from A5: each ring a step higher.
        int[] steps = { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21 };
        float f = NoteHz(81 + steps[p - 1] - 7);
        var mix = Silence(len);
        (float ratio, float gain, float ring)[] partials = { (1f, 1f, 1.2f), (2f, 0.45f, 0.7f), (3.01f, 0.25f, 0.45f), (4.2f, 0.12f, 0.25f) };
        foreach (var (ratio, gain, ring) in partials)
        {
            var tone = Tone(Waveform.Sine, f * ratio, f * ratio, len, new Adsr(0.003f, 0.01f, 1f, 0.05f), gain);
            Decay(tone, ring);
            MixInto(mix, tone);
        }
        var sparkle = HighPass(Noise(0.03f, 12), 6000f);
        Decay(sparkle, 0.03f);
        MixInto(mix, sparkle, 0, 0.3f);
        return mix;
    });

    /// <summary>A bullseye: a bright rising fanfare of three notes over the ring's bell, beside the applause.</summary>
    public static AudioClip Bullseye => Effect("bullseye", 1.2f, SoundCategory.Feedback, len =>
    {
        var mix = Silence(len);
        int[] notes = { 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++) MixInto(mix, Note(notes[i], 0.5f + 0.25f * i, 0.6f, 0.5f), Samples(0.06f * i));
        foreach (int n in new[] { 96, 100 }) MixInto(mix, Note(n, 0.7f, 0.2f, 0.5f), Samples(0.18f));
        var sparkle = HighPass(Noise(0.4f, 61), 7000f);
        Decay(sparkle, 0.35f);
        MixInto(mix, sparkle, Samples(0.12f), 0.15f);
        Echo(mix, 0.09f, 0.2f);
        return mix;
    });

    /// <summary>A crowd clapping: many hands at their own pace, swelling and dying away (about two seconds).</summary>
    public static AudioClip Applause => Effect("applause", 2.3f, SoundCategory.Feedback, len =>
    {
        var mix = Silence(len);
        var rng = new Random(21);
        for (int hand = 0; hand < 40; hand++)
        {
            float rate = 3.5f + 2.5f * (float)rng.NextDouble();
            float tone = 900f + 1600f * (float)rng.NextDouble();
            float gain = 0.5f + 0.5f * (float)rng.NextDouble();
            float t = 0.02f + 0.2f * (float)rng.NextDouble();
            float stop = len - 0.15f - 0.45f * (float)rng.NextDouble();
            while (t < stop)
            {
                var clap = BandPass(Noise(0.03f, rng.Next()), tone * 0.5f, tone * 2.2f);
                Decay(clap, 0.025f + 0.015f * (float)rng.NextDouble());
                MixInto(mix, clap, Samples(t), gain);
                t += 1f / rate * (0.85f + 0.3f * (float)rng.NextDouble());
            }
        }
        Shape(mix, s => MathUtil.SmoothStep(s / 0.15f) * (s < len - 1.0f ? 1f : MathUtil.SmoothStep((len - s) / 1.0f)));
        return mix;
    });

    /// <summary>Rising arpeggio resolving on a bright chord: a level won.</summary>
    public static AudioClip Win => Effect("win", 1.9f, SoundCategory.Feedback, len =>
    {
        var mix = Silence(len);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) MixInto(mix, Note(notes[i], 0.35f, 0.9f), Samples(i * 0.11f));
        foreach (int n in new[] { 72, 76, 79, 84, 88 }) MixInto(mix, Note(n, 1.4f, 0.45f, 0.9f), Samples(0.46f));
        var shimmer = Tone(Waveform.Sine, NoteHz(96), NoteHz(96), 1.0f, new Adsr(0.01f, 0.1f, 0.5f, 0.8f), 0.08f);
        MixInto(mix, shimmer, Samples(0.46f));
        Echo(mix, 0.13f, 0.25f);
        return mix;
    });

    /// <summary>Falling, wobbling phrase: a level lost.</summary>
    public static AudioClip Lose => Effect("lose", 1.7f, SoundCategory.Feedback, len =>
    {
        var mix = Silence(len);
        int[] notes = { 67, 66, 65 };
        for (int i = 0; i < notes.Length; i++) MixInto(mix, Brass(notes[i], 0.3f), Samples(i * 0.3f));
        float baseHz = NoteHz(64);
        var last = Tone(Waveform.Saw, s => baseHz * (1f + 0.012f * MathF.Sin(s * 2f * MathF.PI * 5.5f)) * (1f - 0.03f * s), 0.75f, new Adsr(0.02f, 0.1f, 0.8f, 0.35f), 0.5f);
        LowPass(last, 1400f);
        MixInto(mix, last, Samples(0.9f));
        return mix;
    });

    /// <summary>Coins counted onto the result card: a quick run of bright metal ticks.</summary>
    public static AudioClip Coins => Effect("coins", 0.7f, SoundCategory.Feedback, len =>
    {
        var mix = Silence(len);
        for (int i = 0; i < 6; i++) MixInto(mix, Coin(2400f + 180f * (i % 3), 71 + i, 0.25f), Samples(0.07f * i), 1f - 0.08f * i);
        return mix;
    });

    /// <summary>A purchase: coins dropping into the till and a bright two-note chime.</summary>
    public static AudioClip Purchase => Effect("purchase", 0.9f, SoundCategory.Interface, len =>
    {
        var mix = Silence(len);
        for (int i = 0; i < 3; i++) MixInto(mix, Coin(2200f + 300f * i, 81 + i, 0.2f), Samples(0.04f * i), 0.7f);
        MixInto(mix, Note(84, 0.6f, 0.6f, 0.4f), Samples(0.14f));
        MixInto(mix, Note(91, 0.6f, 0.6f, 0.4f), Samples(0.26f));
        return mix;
    });

    /// <summary>The daily reward claimed: a sparkling rising arpeggio with a shower of coins.</summary>
    public static AudioClip DailyReward => Effect("daily-reward", 1.4f, SoundCategory.Interface, len =>
    {
        var mix = Silence(len);
        int[] notes = { 79, 83, 86, 91, 95 };
        for (int i = 0; i < notes.Length; i++) MixInto(mix, Note(notes[i], 0.8f, 0.5f, 0.5f), Samples(0.07f * i));
        for (int i = 0; i < 8; i++) MixInto(mix, Coin(2600f + 150f * (i % 4), 91 + i, 0.2f), Samples(0.3f + 0.06f * i), 0.35f);
        return mix;
    });

    /// <summary>Not enough coins: a soft, low double bump, a "no" that does not scold.</summary>
    public static AudioClip NotEnough => Effect("not-enough", 0.4f, SoundCategory.Interface, len =>
    {
        var mix = Silence(len);
        foreach (var (at, midi) in new[] { (0f, 69), (0.14f, 65) })
        {
            var n = Tone(Waveform.Triangle, NoteHz(midi), NoteHz(midi) * 0.97f, 0.18f, new Adsr(0.005f, 0.05f, 0.5f, 0.1f), 0.8f);
            LowPass(n, 1800f);
            MixInto(mix, n, Samples(at));
        }
        return mix;
    });

    /// <summary>Soft, short tick for buttons.</summary>
    public static AudioClip Click => Effect("click", 0.07f, SoundCategory.Interface, len =>
        PopWithTick(len, 1700f, 900f, 0.015f, 0.045f, 31, 3000f, 0.35f));

    /// <summary>The faintest tick when the pointer or the focus comes onto a button.</summary>
    public static AudioClip Hover => Effect("hover", 0.04f, SoundCategory.Interface, len =>
    {
        var pop = Tone(Waveform.Sine, 2600f, 2200f, len, new Adsr(0.001f, 0.01f, 0.2f, 0.025f), 1f);
        return pop;
    });

    /// <summary>Back: the click's falling twin, a panel closing.</summary>
    public static AudioClip Back => Effect("back", 0.1f, SoundCategory.Interface, len =>
        PopWithTick(len, 1100f, 600f, 0.02f, 0.06f, 33, 2500f, 0.3f));

    // a falling sine pop with a short burst of high noise on its front: a button's click and its twin
    private static float[] PopWithTick(float len, float fromHz, float toHz, float decay, float release, int seed, float tickHz, float tickLevel)
    {
        var pop = Tone(Waveform.Sine, fromHz, toHz, len, new Adsr(0.001f, decay, 0.3f, release), 1f);
        var tick = HighPass(Noise(0.01f, seed), tickHz);
        Decay(tick, 0.01f);
        MixInto(pop, tick, 0, tickLevel);
        return pop;
    }

    /// <summary>Airy swish for sliding carousels and panels.</summary>
    public static AudioClip Swipe => Effect("swipe", 0.3f, SoundCategory.Interface, len =>
    {
        var air = Noise(len, 41);
        LowPass(air, s => 600f + 5000f * MathF.Sin(MathF.PI * Math.Clamp(s / len, 0f, 1f)));
        HighPass(air, 400f);
        Shape(air, s => MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(s / len, 0f, 1f)), 1.5f));
        return air;
    });

    /// <summary>
    /// Gentle background tune: eight bars at 80 beats a minute (24 s) over a warm chord progression,
    /// with a soft bass, a plucked melody and a light shaker. Every tail wraps round to the start,
    /// so the loop is seamless. It is kept as its score and rendered as it plays.
    /// </summary>
    public static AudioClip Music => Cached("music", () =>
    {
        const float beat = 0.75f;
        const int bars = 8;
        var tune = new Tune("music", Samples(bars * 4 * beat));
        // C – G – Am – F, twice; chords as MIDI notes (pad voicing) and bass roots.
        int[][] chords = { new[] { 60, 64, 67, 72 }, new[] { 59, 62, 67, 71 }, new[] { 60, 64, 69, 72 }, new[] { 60, 65, 69, 72 } };
        int[] roots = { 36, 43, 45, 41 };
        // Melody: one note per half beat (-1 rests), two phrases.
        int[] melody =
        {
            76, -1, 79, 76, 74, -1, 72, -1,   74, -1, 79, -1, 74, 72, 71, -1,
            72, -1, 76, 72, 69, -1, 72, 74,   72, -1, 69, -1, 65, -1, 67, -1,
            76, -1, 79, 81, 79, -1, 76, -1,   74, -1, 71, 74, 79, -1, 74, -1,
            72, -1, 76, 79, 81, -1, 79, 76,   77, -1, 76, -1, 72, -1, -1, -1,
        };
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            float t0 = bar * 4 * beat;
            foreach (int n in chords[c])
                tune.Note(Samples(t0), 1f, Samples(4 * beat + 0.6f), 4 * beat + 0.6f,
                    new Partial(Waveform.Triangle, NoteHz(n), NoteHz(n), new Adsr(0.4f, 0.5f, 0.75f, 0.7f), 0.12f), lowPassHz: 1500f);
            for (int b = 0; b < 4; b += 2)
                tune.Note(Samples(t0 + b * beat), 1f, Samples(1.6f * beat), 1.6f * beat,
                    new Partial(Waveform.Sine, NoteHz(roots[c]), NoteHz(roots[c]), new Adsr(0.01f, 0.3f, 0.6f, 0.4f), 0.5f),
                    new Partial(Waveform.Sine, NoteHz(roots[c] + 12), NoteHz(roots[c] + 12), new Adsr(0.01f, 0.2f, 0.3f, 0.4f), 0.12f));
            for (int h = 0; h < 8; h++)
            {
                float th = t0 + h * beat / 2f;
                int m = melody[(bar * 8 + h) % melody.Length];
                if (m > 0) Note(tune, Samples(th), m, 1.1f, 0.3f);
                // Shaker on the off-beats, a little louder on the "and" of each beat.
                tune.Noise(Samples(th + beat / 4f), h % 2 == 1 ? 0.05f : 0.025f, 0.06f, bar * 8 + h + 100, 5000f,
                    s => MathF.Sin(MathF.PI * Math.Clamp(s / 0.06f, 0f, 1f)));
            }
        }
        // Gentle echo that wraps round as well, for space.
        return tune.Finish(Samples(beat * 0.75f), 0.22f, 1.2f, MusicPeak);
    });

    /// <summary>
    /// Calm tune under the stages: eight slow bars (66 beats a minute) of soft pads over a low root and a
    /// sparse plucked line, so it sits behind the bow and the targets. Tails wrap round for a seamless loop.
    /// </summary>
    public static AudioClip StageMusic => Cached("stage-music", () =>
    {
        const float beat = 60f / 66f;
        const int bars = 8;
        var tune = new Tune("stage-music", Samples(bars * 4 * beat));
        // Am – F – C – G.
        int[][] chords = { new[] { 57, 60, 64, 69 }, new[] { 57, 60, 65, 69 }, new[] { 55, 60, 64, 67 }, new[] { 55, 59, 62, 67 } };
        // the roots an octave above the lowest bass, with an octave partial: heard on a laptop too
        int[] roots = { 45, 41, 48, 43 };
        int[] line = { 76, -1, 72, -1, 74, -1, -1, -1,  72, -1, 69, -1, 72, -1, -1, -1,  67, -1, 72, -1, 76, -1, -1, -1,  74, -1, 71, -1, 67, -1, -1, -1 };
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            float t0 = bar * 4 * beat;
            foreach (int n in chords[c])
                tune.Note(Samples(t0), 1f, Samples(4 * beat + 0.8f), 4 * beat + 0.8f,
                    new Partial(Waveform.Triangle, NoteHz(n), NoteHz(n), new Adsr(0.9f, 0.6f, 0.7f, 0.9f), 0.1f), lowPassHz: 1600f);
            tune.Note(Samples(t0), 1f, Samples(3.6f * beat), 3.6f * beat,
                new Partial(Waveform.Sine, NoteHz(roots[c]), NoteHz(roots[c]), new Adsr(0.05f, 0.6f, 0.6f, 0.6f), 0.3f),
                new Partial(Waveform.Triangle, NoteHz(roots[c] + 12), NoteHz(roots[c] + 12), new Adsr(0.05f, 0.4f, 0.4f, 0.6f), 0.08f));
            for (int h = 0; h < 8; h++)
            {
                int m = line[(bar * 8 + h) % line.Length];
                if (m > 0) Note(tune, Samples(t0 + h * beat / 2f), m, 1.6f, bar >= 2 ? 0.26f : 0.18f, 0.9f);
            }
        }
        return tune.Finish(Samples(beat), 0.25f, 1.1f, MusicPeak * 0.8f);
    });

    /// <summary>Seconds of each stage's ambience loop.</summary>
    private const float AmbienceSeconds = 8f;

    /// <summary>
    /// The quiet bed under a stage, a seamless loop: birds and wind on the meadow (stage 1), wind and
    /// insects in the autumn wood (stage 2), wind and the windmill's creak in the desert (stage 3).
    /// </summary>
    public static AudioClip Ambience(int stage) => Cached("ambience-" + Math.Clamp(stage, 1, 3), () =>
    {
        int st = Math.Clamp(stage, 1, 3);
        string key = "ambience-" + st;
        return new AudioClip(key, Samples(AmbienceSeconds), () =>
        {
            int n = Samples(AmbienceSeconds);
            var bed = Wind(n, 200 + st, st == 3 ? 0.9f : 0.6f);
            var rng = new Random(300 + st);
            if (st == 1)
                for (int i = 0; i < 9; i++) MixIntoLoop(bed, Chirp(rng), Samples(AmbienceSeconds * (i + (float)rng.NextDouble() * 0.6f) / 9f), 0.5f);
            else if (st == 2)
                for (int i = 0; i < 16; i++) MixIntoLoop(bed, Chirr(rng), Samples(AmbienceSeconds * i / 16f), 0.25f);
            else
                for (int i = 0; i < 4; i++) MixIntoLoop(bed, Creak(rng), Samples(AmbienceSeconds * i / 4f + 0.3f), 0.6f);
            return ToPcm16(Level(bed, SoundCategory.Ambience, loop: true));
        }, loopStart: 0);
    });

    /// <summary>Wind: noise low-passed and slowly swelling, its ends cross-faded into each other.</summary>
    private static float[] Wind(int n, int seed, float gust)
    {
        int x = Samples(0.5f);
        var raw = Noise((n + x) / (float)SampleRate + 0.5f, seed);
        LowPass(raw, 700f);
        LowPass(raw, 900f);
        HighPass(raw, 120f);
        var b = raw.AsSpan(Samples(0.5f), n + x).ToArray();
        var w = new float[n];
        for (int i = 0; i < n; i++) w[i] = i < x ? b[i] * (i / (float)x) + b[i + n] * (1f - i / (float)x) : b[i];
        // two gusts a loop, a whole number of swells
        float secs = n / (float)SampleRate;
        Shape(w, s => 0.6f + gust * 0.4f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 2f * s / secs)));
        return w;
    }

    /// <summary>A bird: two or three quick rising whistles.</summary>
    private static float[] Chirp(Random rng)
    {
        var call = Silence(0.5f);
        float f = 2600f + 1400f * (float)rng.NextDouble();
        int notes = 2 + rng.Next(2);
        for (int i = 0; i < notes; i++)
        {
            var note = Tone(Waveform.Sine, s => f * (1f + 0.25f * s / 0.08f) * (1f + 0.03f * MathF.Sin(s * 2f * MathF.PI * 40f)), 0.08f, new Adsr(0.01f, 0.02f, 0.7f, 0.04f), 0.6f);
            MixInto(call, note, Samples(0.12f * i));
        }
        return call;
    }

    /// <summary>An insect's chirr: a high buzz pulsing on and off.</summary>
    private static float[] Chirr(Random rng)
    {
        float f = 4200f + 800f * (float)rng.NextDouble();
        var buzz = Tone(Waveform.Triangle, f, f, 0.35f, new Adsr(0.02f, 0.05f, 1f, 0.1f), 0.5f);
        Shape(buzz, s => 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 30f * s));
        return buzz;
    }

    /// <summary>The windmill's creak: a slow, rough grind of wood on wood, gliding in pitch.</summary>
    private static float[] Creak(Random rng)
    {
        float f = 180f + 60f * (float)rng.NextDouble();
        var grind = Tone(Waveform.Saw, s => f * (1f + 0.4f * s), 0.6f, new Adsr(0.08f, 0.1f, 0.8f, 0.25f), 0.5f);
        Shape(grind, s => 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 23f * s));
        return BandPass(grind, 200f, 1800f);
    }

    /// <summary>Source volume of the menu's tune: it plays at the music's loudness.</summary>
    public const float MenuTuneVolume = 0.4f;
    /// <summary>Source volume of the stages' tune.</summary>
    public const float StageTuneVolume = 0.47f;

    /// <summary>A sound as the game plays it: what for, how loud its source plays it, and whether it loops.</summary>
    public sealed record Sound(string Name, AudioClip Clip, SoundCategory Category, float Volume = 1f, bool Loops = false)
    {
        /// <summary>The bus it plays on: the music's for tunes, the effects' for everything else.</summary>
        public AudioBus Bus => Category == SoundCategory.Music ? AudioBus.Music : AudioBus.Effects;
        /// <summary>The loudness it is meant to have as heard, in LUFS.</summary>
        public double Loudness => Target(Category) - Under(Name);
    }

    /// <summary>Every sound of the game, with what it is for.</summary>
    public static IReadOnlyList<Sound> Catalogue
    {
        get
        {
            var list = new List<Sound>
            {
                new("bow-draw", BowDraw, SoundCategory.Feedback, Loops: true),
                new("release", Release, SoundCategory.Feedback),
                new("flight", Flight, SoundCategory.Feedback, Loops: true),
            };
            foreach (var surface in Enum.GetValues<Surface>())
                foreach (var clip in Impacts(surface)) list.Add(new(clip.name, clip, SoundCategory.Feedback));
            for (int p = 1; p <= 10; p++) list.Add(new("chime-" + p, RingHit(p), SoundCategory.Feedback));
            list.Add(new("bullseye", Bullseye, SoundCategory.Feedback));
            list.Add(new("applause", Applause, SoundCategory.Feedback));
            list.Add(new("win", Win, SoundCategory.Feedback));
            list.Add(new("lose", Lose, SoundCategory.Feedback));
            list.Add(new("coins", Coins, SoundCategory.Feedback));
            list.Add(new("purchase", Purchase, SoundCategory.Interface));
            list.Add(new("daily-reward", DailyReward, SoundCategory.Interface));
            list.Add(new("not-enough", NotEnough, SoundCategory.Interface));
            list.Add(new("click", Click, SoundCategory.Interface));
            list.Add(new("hover", Hover, SoundCategory.Interface));
            list.Add(new("back", Back, SoundCategory.Interface));
            list.Add(new("swipe", Swipe, SoundCategory.Interface));
            for (int st = 1; st <= 3; st++) list.Add(new("ambience-" + st, Ambience(st), SoundCategory.Ambience, Loops: true));
            list.Add(new("tune-menu", Music, SoundCategory.Music, MenuTuneVolume, true));
            list.Add(new("tune-stage", StageMusic, SoundCategory.Music, StageTuneVolume, true));
            return list;
        }
    }

    /// <summary>
    /// Makes every effect on a worker, the menu's first, for a run with a sound device: a stage's first
    /// load then finds its sounds made instead of making them inside its frame. Without a device no
    /// effect is ever made: only the clips' lengths are used.
    /// </summary>
    public static void MakeAhead()
    {
        var effects = Catalogue.Where(c => c.Clip.tune == null).OrderBy(c => c.Category == SoundCategory.Interface ? 0 : 1).Select(c => c.Clip).ToArray();
        new Thread(() => { foreach (var c in effects) _ = c.samples; }) { IsBackground = true, Name = "sound making", Priority = ThreadPriority.BelowNormal }.Start();
    }


    // ----- voices ----------------------------------------------------------------------------

    /// <summary>A bell-like plucked note (sine with a touch of its octave), ringing out naturally.</summary>
    private static float[] Note(int midi, float seconds, float gain, float ring = 0.6f)
    {
        float f = NoteHz(midi);
        var n = Tone(Waveform.Sine, f, f, seconds, new Adsr(0.004f, 0.02f, 1f, 0.08f), gain);
        MixInto(n, Tone(Waveform.Triangle, 2 * f, 2 * f, seconds, new Adsr(0.004f, 0.02f, 1f, 0.08f), gain * 0.18f));
        return Decay(n, ring * 1.6f);
    }

    /// <summary>The same note in a tune's score.</summary>
    private static void Note(Tune tune, int at, int midi, float seconds, float gain, float ring = 0.6f)
    {
        float f = NoteHz(midi);
        tune.Note(at, 1f, Samples(seconds), seconds,
            new Partial(Waveform.Sine, f, f, new Adsr(0.004f, 0.02f, 1f, 0.08f), gain),
            new Partial(Waveform.Triangle, 2 * f, 2 * f, new Adsr(0.004f, 0.02f, 1f, 0.08f), gain * 0.18f),
            decaySeconds: ring * 1.6f);
    }

    /// <summary>A muted brass-like note (filtered saw).</summary>
    private static float[] Brass(int midi, float seconds)
    {
        float f = NoteHz(midi);
        var n = Tone(Waveform.Saw, f * 0.99f, f, seconds, new Adsr(0.03f, 0.08f, 0.7f, 0.1f), 0.5f);
        return LowPass(n, 1200f);
    }

    private static AudioClip Cached(string key, Func<AudioClip> make)
    {
        return cache.Get(key, make);
    }

    /// <summary>
    /// An effect of a known length, made on the worker of <see cref="MakeAhead"/> or by its first reader:
    /// rumble and offset removed, faded in and out, and set to its category's loudness
    /// (<paramref name="quieter"/> decibels under it for the faintest sounds of a category).
    /// </summary>
    private static AudioClip Effect(string key, float seconds, SoundCategory category, Func<float, float[]> make) =>
        Cached(key, () => new AudioClip(key, Samples(seconds), () =>
        {
            var buf = make(seconds);
            FadeEdges(buf, 0.004f, 0.02f);
            Level(buf, category, 0f, Under(key));
            // again after the levelling, whose rounding of the peaks leaves the edges relatively louder
            return ToPcm16(FadeEdges(buf, 0.004f, 0.02f));
        }));

    /// <summary>
    /// Sets a sound to its category's loudness less <paramref name="quieter"/> decibels, as it is heard:
    /// measured from <paramref name="from"/> seconds on (a held sound after its rise) and with the
    /// mixer's rise at its start. Any peak above -1 dBFS is rounded off rather than clipped, and the level
    /// is found again after that. A loop is filtered as a loop, so its seam stays whole.
    /// </summary>
    private static float[] Level(float[] buf, SoundCategory category, float from = 0f, float quieter = 0f, bool loop = false)
    {
        if (loop) HighPassLoop(buf, 25f); else HighPass(buf, 25f); // no offset or sub-audible rumble
        double target = Target(category) - quieter;
        for (int pass = 0; pass < 6; pass++)
        {
            double now = HeardLoudness(buf, from);
            if (now <= Loudness.Floor || Math.Abs(now - target) < 0.2) break;
            Gain(buf, MathF.Pow(10f, (float)(target - now) / 20f));
            // a quick release only rounds off the transient's tip, so the body keeps its level
            if (PeakOf(buf) > SoftLimiter.Threshold) new SoftLimiter(SampleRate, 0.01f).Process(buf);
        }
        // still over after the rounding: a plain cut, which cannot overshoot
        double left = HeardLoudness(buf, from);
        if (left > target + 0.2) Gain(buf, MathF.Pow(10f, (float)(target - left) / 20f));
        return buf;
    }

    private static double HeardLoudness(float[] buf, float from)
    {
        int at = Math.Min(buf.Length, Samples(from));
        var heard = buf.AsSpan(at).ToArray();
        if (at == 0)
            for (int i = 0, rise = Math.Min(heard.Length, Samples(AudioMixer.EffectRise)); i < rise; i++) heard[i] *= i / (float)rise;
        return Loudness.Integrated(heard, SampleRate);
    }

    private static float PeakOf(float[] buf)
    {
        float max = 0f;
        foreach (var v in buf) max = Math.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>The high-pass run round the loop once to settle, then for real: the end leads into the start as it will when played.</summary>
    private static void HighPassLoop(float[] buf, float hz)
    {
        float a = Alpha(hz, SampleRate), low = 0f;
        foreach (var v in buf) low += a * (v - low);
        for (int i = 0; i < buf.Length; i++)
        {
            low += a * (buf[i] - low);
            buf[i] -= low;
        }
    }

    /// <summary>Loudness of each category, in LUFS: the game's feedback on top, the interface under it, the music under that, the ambience well under the music.</summary>
    public static double Target(SoundCategory category) => category switch
    {
        SoundCategory.Feedback => -18.0,
        SoundCategory.Interface => -24.0,
        SoundCategory.Music => -25.0,
        _ => -36.0,
    };

    /// <summary>
    /// Decibels a sound sits under its category: the faintest of them (a hover, a swipe, the arrow's
    /// whirr under its own release and strike).
    /// </summary>
    public static float Under(string name) => name switch { "hover" => 8f, "swipe" => 4f, "flight" => 8f, _ => 0f };

    /// <summary>A single coin: two inharmonic metal partials ringing briefly.</summary>
    private static float[] Coin(float hz, int seed, float seconds)
    {
        var a = Tone(Waveform.Sine, hz, hz, seconds, new Adsr(0.001f, 0.01f, 1f, 0.05f), 0.6f);
        MixInto(a, Tone(Waveform.Sine, hz * 2.76f, hz * 2.76f, seconds, new Adsr(0.001f, 0.01f, 1f, 0.05f), 0.3f));
        Decay(a, seconds * 0.8f);
        var tick = HighPass(Noise(0.006f, seed), 4000f);
        MixInto(a, tick, 0, 0.4f);
        return a;
    }
}
