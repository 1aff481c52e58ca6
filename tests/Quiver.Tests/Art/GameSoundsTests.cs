using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Tests.Art;

public class GameSoundsTests
{
    private const int Rate = Synth.SampleRate;

    public static TheoryData<string> Sounds()
    {
        var data = new TheoryData<string>();
        foreach (var s in GameSounds.Catalogue) data.Add(s.Name);
        return data;
    }

    private static GameSounds.Sound Find(string name) => GameSounds.Catalogue.Single(s => s.Name == name);

    private static double Rms(short[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count) / 32767.0;
    }

    private static int MaxStep(short[] s) { int m = 0; for (int i = 1; i < s.Length; i++) m = Math.Max(m, Math.Abs(s[i] - s[i - 1])); return m; }

    /// <summary>A sound as the device receives it: played by a source at its volume through the mixer (a loop held for one pass).</summary>
    private static float[] Heard(GameSounds.Sound sound)
    {
        World.Reset();
        var mixer = new AudioMixer(Rate);
        AudioListener.Backend = mixer;
        var source = new GameObject(sound.Name).AddComponent<AudioSource>();
        source.volume = sound.Volume;
        source.bus = sound.Bus;
        if (sound.Clip.tune != null) mixer.Prepare(sound.Clip).Wait(); else _ = sound.Clip.samples;
        if (sound.Loops) { source.clip = sound.Clip; source.loop = true; source.Play(); }
        else source.PlayOneShot(sound.Clip);
        var heard = new float[sound.Clip.sampleCount];
        for (int at = 0; at < heard.Length; at += 441) mixer.Render(heard.AsSpan(at, Math.Min(441, heard.Length - at)));
        World.Reset();
        return heard;
    }

    /// <summary>What a laptop's speakers leave of a sound: little below 200 Hz (two poles of high-pass).</summary>
    private static float[] SmallSpeaker(float[] s)
    {
        var y = (float[])s.Clone();
        float a = Synth.Alpha(200f, Rate);
        for (int pass = 0; pass < 2; pass++) { float low = 0f; for (int i = 0; i < y.Length; i++) { low += a * (y[i] - low); y[i] -= low; } }
        return y;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_heard_at_its_categorys_loudness_and_still_on_small_speakers(string name)
    {
        var sound = Find(name);
        var heard = Heard(sound);
        double lufs = Loudness.Integrated(heard, Rate);
        Assert.InRange(lufs, sound.Loudness - 2.0, sound.Loudness + 2.0);
        Assert.All(heard, v => Assert.True(MathF.Abs(v) < 1f));
        // the game's feedback and its interface must not vanish on a laptop
        if (sound.Category is SoundCategory.Feedback or SoundCategory.Interface)
        {
            double drop = lufs - Loudness.Integrated(SmallSpeaker(heard), Rate);
            Assert.True(drop < 6.0, $"{name} loses {drop:F1} dB on small speakers");
        }
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void An_effect_starts_and_ends_silent_and_a_loop_has_no_seam(string name)
    {
        var sound = Find(name);
        if (sound.Clip.tune != null) return; // the tunes' seams are the mixer's tests
        var s = sound.Clip.samples!;
        Assert.Equal(sound.Clip.sampleCount, s.Length);
        Assert.True(Rms(s, 0, s.Length) > 0.003, $"{name} is nearly silent");
        Assert.InRange(s.Max(v => Math.Abs((int)v)), 1, (int)(32767 * 0.9));
        // No click: a sound rises from silence over its first 4 ms and dies back to it (a loop from its start
        // has no start: its first sample follows its last).
        int peak = s.Max(v => Math.Abs((int)v)), fade = Synth.Samples(0.004f);
        if (!sound.Loops || sound.Clip.loopStart > 0)
            for (int i = 0; i < 32; i++) Assert.InRange(Math.Abs((int)s[i]), 0, peak * (i + 1) / fade + 1);
        if (!sound.Loops)
            for (int i = 0; i < 32; i++) Assert.InRange(Math.Abs((int)s[^(i + 1)]), 0, peak * (i + 1) / fade + 1);
        else
        {
            // the end leads back into the loop point no harder than the sound moves anyway
            int seam = Math.Abs(s[^1] - s[sound.Clip.loopStart]);
            Assert.True(seam <= MaxStep(s), $"{name}: seam {seam} against {MaxStep(s)}");
        }
    }

    [Fact]
    public void The_draw_rises_once_and_then_holds_its_tension_for_as_long_as_the_bow_is_held()
    {
        var draw = GameSounds.BowDraw;
        Assert.InRange(draw.loopStartTime, GameSounds.DrawRise - 0.01f, GameSounds.DrawRise + 0.01f);
        World.Reset();
        var mixer = new AudioMixer(Rate);
        AudioListener.Backend = mixer;
        _ = draw.samples;
        var source = new GameObject("bow").AddComponent<AudioSource>();
        source.clip = draw;
        source.loop = true;
        source.Play();
        var held = new float[Synth.Samples(3.35f)];
        for (int at = 0; at < held.Length; at += 441) mixer.Render(held.AsSpan(at, Math.Min(441, held.Length - at)));
        // level in 50 ms windows after the rise: it never sags back to a fresh draw's quiet start
        var windows = new List<double>();
        int w = Synth.Samples(0.05f);
        for (int at = Synth.Samples(GameSounds.DrawRise); at + w <= held.Length; at += w)
            windows.Add(Math.Sqrt(held.Skip(at).Take(w).Average(v => (double)v * v)));
        double mean = windows.Average();
        Assert.All(windows, r => Assert.InRange(r, mean * 0.5, mean * 2.0));
        // letting go fades it out briefly rather than cutting it
        source.Stop(Quiver.Framework.BowWeapon.DrawFade);
        var letGo = new float[Synth.Samples(0.2f)];
        for (int at = 0; at < letGo.Length; at += 441) mixer.Render(letGo.AsSpan(at, Math.Min(441, letGo.Length - at)));
        Assert.True(letGo.Take(Synth.Samples(0.03f)).Max(MathF.Abs) > 0.01f, "cut dead");
        Assert.Equal(0f, letGo[^1]);
        World.Reset();
    }

    [Fact]
    public void Better_rings_chime_higher()
    {
        // Zero crossings over the first 0.2 s follow the bell's fundamental.
        static int Crossings(AudioClip c)
        {
            int n = 0, len = c.frequency / 5;
            var s = c.samples!;
            for (int i = 1; i < len; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
            return n;
        }
        var counts = Enumerable.Range(1, 10).Select(p => Crossings(GameSounds.RingHit(p))).ToArray();
        for (int i = 1; i < counts.Length; i++) Assert.True(counts[i] > counts[i - 1], string.Join(",", counts));
        Assert.Same(GameSounds.RingHit(7), GameSounds.RingHit(7));
    }
}
