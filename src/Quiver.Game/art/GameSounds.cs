using Quiver.Engine;
using static Quiver.Engine.Synth;

namespace Quiver.Art;

/// <summary>
/// Every sound of the game, synthesised on first use and cached for the process. Each clip peaks
/// below full scale and fades in and out, so it never clicks; the music loops without a seam.
/// </summary>
public static class GameSounds
{
    [SurvivesReset("made once from constants: the same sound in every run")]
    private static readonly ArtCache<AudioClip> cache = new();

    /// <summary>Loudest sample of the one-shot effects, as a fraction of full scale.</summary>
    public const float EffectPeak = 0.85f;
    /// <summary>Loudest sample of the music: it sits under the effects.</summary>
    public const float MusicPeak = 0.6f;

    /// <summary>Wood creaking and the string tightening while the bow is drawn (about a second).</summary>
    public static AudioClip BowDraw => Cached("bow-draw", () =>
    {
        const float len = 1.1f;
        var mix = Silence(len);
        // Creak: tiny grains of filtered noise whose rate and pitch rise with the tension.
        var rng = new Random(11);
        float t = 0.05f;
        while (t < len - 0.08f)
        {
            float u = t / len;
            var grain = BandPass(Noise(0.012f, rng.Next()), 500 + 900 * u, 2600 + 1800 * u);
            Decay(grain, 0.012f);
            MixInto(mix, grain, Samples(t), 0.35f + 0.5f * u);
            t += 1f / (22f + 40f * u) * (0.7f + 0.6f * (float)rng.NextDouble());
        }
        // Tension: a low hum rising in pitch.
        var hum = Tone(Waveform.Triangle, 70f, 130f, len, new Adsr(0.35f, 0.1f, 1f, 0.15f), 0.35f);
        LowPass(hum, 600f);
        MixInto(mix, hum);
        Shape(mix, s => MathUtil.SmoothStep(s / 0.25f));
        return Finish("bow-draw", mix, EffectPeak * 0.8f);
    });

    /// <summary>The string's twang and the arrow's whoosh as it leaves.</summary>
    public static AudioClip Release => Cached("release", () =>
    {
        const float len = 0.75f;
        var twang = Pluck(98f, len, 0.985f, 0.7f, 3);
        MixInto(twang, Pluck(196.5f, len, 0.97f, 0.5f, 4), 0, 0.4f);
        Decay(twang, 0.5f);
        // Thump of the limbs snapping forward.
        var thump = Tone(Waveform.Sine, 150f, 60f, 0.12f, new Adsr(0.002f, 0.03f, 0.4f, 0.08f), 0.8f);
        var whoosh = Noise(len, 5);
        LowPass(whoosh, s => 3500f * MathF.Exp(-s * 5f) + 400f);
        HighPass(whoosh, 250f);
        Shape(whoosh, s => s < 0.04f ? s / 0.04f : MathF.Exp(-(s - 0.04f) * 7f));
        var mix = Mix(twang, thump);
        MixInto(mix, whoosh, 0, 0.9f);
        return Finish("release", mix, EffectPeak);
    });

    /// <summary>An arrow striking the wooden frame or the straw boss: a short, dense thunk.</summary>
    public static AudioClip ImpactWood => Cached("impact-wood", () =>
    {
        const float len = 0.4f;
        var body = Tone(Waveform.Sine, 210f, 95f, len, new Adsr(0.001f, 0.05f, 0.25f, 0.3f), 1f);
        Decay(body, 0.3f);
        var knock = Tone(Waveform.Triangle, 620f, 380f, 0.08f, new Adsr(0.001f, 0.02f, 0.2f, 0.05f), 0.5f);
        var crack = LowPass(Noise(0.05f, 7), 2500f);
        Decay(crack, 0.05f);
        var straw = HighPass(Noise(0.25f, 8), 1800f);
        Decay(straw, 0.2f);
        var mix = Mix(body, knock);
        MixInto(mix, crack, 0, 0.9f);
        MixInto(mix, straw, Samples(0.005f), 0.25f);
        return Finish("impact-wood", mix, EffectPeak);
    });

    /// <summary>An arrow burying itself in the ground: a dull, soft thud.</summary>
    public static AudioClip ImpactGround => Cached("impact-ground", () =>
    {
        const float len = 0.35f;
        var body = Tone(Waveform.Sine, 110f, 48f, len, new Adsr(0.002f, 0.06f, 0.3f, 0.25f), 1f);
        Decay(body, 0.3f);
        var dirt = LowPass(Noise(len, 9), 450f);
        Decay(dirt, 0.18f);
        var mix = Mix(body);
        MixInto(mix, dirt, 0, 1.6f);
        return Finish("impact-ground", mix, EffectPeak * 0.85f);
    });

    /// <summary>Bright bell for a ring hit, at its middle pitch.</summary>
    public static AudioClip Chime => RingHit(8);

    /// <summary>Ring-hit bell pitched by the points scored: better rings ring higher.</summary>
    public static AudioClip RingHit(int points) => Cached("chime-" + Math.Clamp(points, 1, 10), () =>
    {
        int p = Math.Clamp(points, 1, 10);
        // A major pentatonic climb from A5: each ring a step higher.
        int[] steps = { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21 };
        float f = NoteHz(81 + steps[p - 1] - 7);
        const float len = 1.3f;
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
        return Finish("chime-" + p, mix, EffectPeak * 0.8f);
    });

    /// <summary>A crowd clapping: many hands at their own pace, swelling and dying away (about two seconds).</summary>
    public static AudioClip Applause => Cached("applause", () =>
    {
        const float len = 2.3f;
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
        return Finish("applause", mix, EffectPeak * 0.8f);
    });

    /// <summary>Rising arpeggio resolving on a bright chord: a level won.</summary>
    public static AudioClip Win => Cached("win", () =>
    {
        const float len = 1.9f;
        var mix = Silence(len);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) MixInto(mix, Note(notes[i], 0.35f, 0.9f), Samples(i * 0.11f));
        foreach (int n in new[] { 72, 76, 79, 84, 88 }) MixInto(mix, Note(n, 1.4f, 0.45f, 0.9f), Samples(0.46f));
        var shimmer = Tone(Waveform.Sine, NoteHz(96), NoteHz(96), 1.0f, new Adsr(0.01f, 0.1f, 0.5f, 0.8f), 0.08f);
        MixInto(mix, shimmer, Samples(0.46f));
        Echo(mix, 0.13f, 0.25f);
        return Finish("win", mix, EffectPeak);
    });

    /// <summary>Falling, wobbling phrase: a level lost.</summary>
    public static AudioClip Lose => Cached("lose", () =>
    {
        const float len = 1.7f;
        var mix = Silence(len);
        int[] notes = { 67, 66, 65 };
        for (int i = 0; i < notes.Length; i++) MixInto(mix, Brass(notes[i], 0.3f), Samples(i * 0.3f));
        float baseHz = NoteHz(64);
        var last = Tone(Waveform.Saw, s => baseHz * (1f + 0.012f * MathF.Sin(s * 2f * MathF.PI * 5.5f)) * (1f - 0.03f * s), 0.75f, new Adsr(0.02f, 0.1f, 0.8f, 0.35f), 0.5f);
        LowPass(last, 1400f);
        MixInto(mix, last, Samples(0.9f));
        return Finish("lose", mix, EffectPeak * 0.6f);
    });

    /// <summary>Soft, short tick for buttons.</summary>
    public static AudioClip Click => Cached("click", () =>
    {
        var pop = Tone(Waveform.Sine, 1700f, 900f, 0.07f, new Adsr(0.001f, 0.015f, 0.3f, 0.045f), 1f);
        var tick = HighPass(Noise(0.01f, 31), 3000f);
        Decay(tick, 0.01f);
        MixInto(pop, tick, 0, 0.35f);
        return Finish("click", pop, EffectPeak * 0.7f);
    });

    /// <summary>Airy swish for sliding carousels and panels.</summary>
    public static AudioClip Swipe => Cached("swipe", () =>
    {
        const float len = 0.3f;
        var air = Noise(len, 41);
        LowPass(air, s => 600f + 5000f * MathF.Sin(MathF.PI * Math.Clamp(s / len, 0f, 1f)));
        HighPass(air, 400f);
        Shape(air, s => MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(s / len, 0f, 1f)), 1.5f));
        return Finish("swipe", air, EffectPeak * 0.6f);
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
        int[] roots = { 33, 29, 36, 31 };
        int[] line = { 76, -1, 72, -1, 74, -1, -1, -1,  72, -1, 69, -1, 72, -1, -1, -1,  67, -1, 72, -1, 76, -1, -1, -1,  74, -1, 71, -1, 67, -1, -1, -1 };
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            float t0 = bar * 4 * beat;
            foreach (int n in chords[c])
                tune.Note(Samples(t0), 1f, Samples(4 * beat + 0.8f), 4 * beat + 0.8f,
                    new Partial(Waveform.Triangle, NoteHz(n), NoteHz(n), new Adsr(0.9f, 0.6f, 0.7f, 0.9f), 0.1f), lowPassHz: 1100f);
            tune.Note(Samples(t0), 1f, Samples(3.6f * beat), 3.6f * beat,
                new Partial(Waveform.Sine, NoteHz(roots[c]), NoteHz(roots[c]), new Adsr(0.05f, 0.6f, 0.6f, 0.6f), 0.4f));
            for (int h = 0; h < 8; h++)
            {
                int m = line[(bar * 8 + h) % line.Length];
                if (m > 0 && bar >= 2) Note(tune, Samples(t0 + h * beat / 2f), m, 1.6f, 0.22f, 0.9f);
            }
        }
        return tune.Finish(Samples(beat), 0.25f, 1.1f, MusicPeak * 0.8f);
    });

    /// <summary>
    /// Sets a worker finding both tunes' loudest samples (<see cref="Tune.Warm()"/>), the menu's first, for a
    /// run with a sound device: started with the game, it is done long before either tune first plays.
    /// </summary>
    public static void WarmTunes() => Tune.WarmInTurn(Music.tune!, StageMusic.tune!);

    /// <summary>All the clips, for checks and for warming the cache at start-up.</summary>
    public static IReadOnlyList<AudioClip> All => new[] { BowDraw, Release, ImpactWood, ImpactGround, Chime, Applause, Win, Lose, Click, Swipe, Music, StageMusic };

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

    private static AudioClip Finish(string name, float[] buf, float peak)
    {
        HighPass(buf, 25f); // no offset or sub-audible rumble
        FadeEdges(buf, 0.004f, 0.02f);
        return ToClip(name, Normalize(buf, peak));
    }
}
