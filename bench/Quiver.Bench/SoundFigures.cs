using System.Globalization;
using Quiver.Art;

using Quiver.Engine;

namespace Quiver.Bench;

/// <summary>
/// Renders every sound of the game as the sound device receives it, writes each to a WAV file and prints
/// one line of figures per sound: its bus, peak, loudness, and the largest step between two samples at
/// its start, its end and (for a loop) its seam.
/// </summary>
public static class SoundFigures
{
    private const int Rate = Synth.SampleRate;

    private sealed record Entry(string Name, AudioBus Bus, float[] Heard, int Seam);

    public static void Run(string[] args)
    {
        string dir = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "quiver-sounds");
        Directory.CreateDirectory(dir);
        foreach (var e in Render())
        {
            Wav.Write(Path.Combine(dir, e.Name + ".wav"), e.Heard, Rate);
            Console.WriteLine(Line(e));
        }
    }

    /// <summary>
    /// Each sound of the game's catalogue played by a source as the game plays it (its bus, its volume, a
    /// loop held for two passes and then stopped) through the game's own mixer, whose output is what the
    /// sound device is handed.
    /// </summary>
    private static IEnumerable<Entry> Render()
    {
        World.Reset();
        var mixer = new AudioMixer(Rate);
        AudioListener.Backend = mixer;
        foreach (var sound in GameSounds.Catalogue)
        {
            var clip = sound.Clip;
            if (clip.tune == null) _ = clip.samples; // made ahead, as the game's worker does
            else mixer.Prepare(clip).Wait();
            var host = new GameObject(sound.Name);
            var source = host.AddComponent<AudioSource>();
            source.bus = sound.Bus;
            source.volume = sound.Volume;
            var heard = new List<float>();
            var chunk = new float[Rate / 100]; // the device asks for 10 ms at a time
            void Take(int samples)
            {
                for (int done = 0; done < samples; done += chunk.Length) { mixer.Render(chunk); heard.AddRange(chunk); }
            }
            int seam = -1;
            if (sound.Loops)
            {
                source.clip = clip;
                source.loop = true;
                source.Play();
                seam = clip.sampleCount;
                Take(clip.tune != null ? clip.sampleCount + Rate : 2 * clip.sampleCount - clip.loopStart);
                if (clip == GameSounds.BowDraw) source.Stop(Quiver.Framework.BowWeapon.DrawFade); else source.Stop();
                Take(Rate / 5);
            }
            else
            {
                source.PlayOneShot(clip);
                Take(clip.sampleCount);
                while (mixer.VoiceCount > 0) Take(chunk.Length);
            }
            // a one-shot is measured over its whole length, as it was set to its level; a loop to its stop's end
            yield return new Entry(sound.Name, sound.Bus, Trim(heard, Math.Max(seam, sound.Loops ? 0 : clip.sampleCount)), seam);
        }
        AudioListener.Backend = null;
    }

    /// <summary>The render without the silence after the sound's end.</summary>
    private static float[] Trim(List<float> heard, int keepAtLeast)
    {
        int end = heard.Count;
        while (end > Math.Max(1, keepAtLeast) && heard[end - 1] == 0f) end--;
        return heard.GetRange(0, end).ToArray();
    }

    private static string Line(Entry e)
    {
        var s = e.Heard;
        int window = Rate / 1000; // a millisecond
        float peak = 0f; int clipped = 0;
        foreach (var v in s) { peak = Math.Max(peak, MathF.Abs(v)); if (MathF.Abs(v) >= 32767f / 32768f) clipped++; }
        float start = MaxStep(s, 0, window, edgeBefore: true);
        float end = MaxStep(s, s.Length - window, window, edgeAfter: true);
        string seam = e.Seam < 0 ? "-" : Db(MaxStep(s, e.Seam - window, 2 * window));
        double lufs = Loudness.Integrated(s, Rate);
        return string.Create(CultureInfo.InvariantCulture,
            $"sound {e.Name} bus={e.Bus} peak={Db(peak)} loudness={lufs:F1}LUFS start={Db(start)} end={Db(end)} seam={seam} clipped={clipped}");
    }

    /// <summary>The largest step between neighbouring samples in a stretch, counting silence before the start or after the end.</summary>
    private static float MaxStep(float[] s, int from, int count, bool edgeBefore = false, bool edgeAfter = false)
    {
        from = Math.Clamp(from, 0, s.Length);
        int to = Math.Min(s.Length, from + count);
        float max = 0f;
        if (edgeBefore && s.Length > 0) max = MathF.Abs(s[0]);
        for (int i = Math.Max(1, from); i < to; i++) max = Math.Max(max, MathF.Abs(s[i] - s[i - 1]));
        if (edgeAfter && s.Length > 0) max = Math.Max(max, MathF.Abs(s[^1]));
        return max;
    }

    private static string Db(float v) => v <= 1e-6f ? "-120dBFS" : string.Create(CultureInfo.InvariantCulture, $"{20 * MathF.Log10(v):F1}dBFS");
}

/// <summary>A mono 16-bit WAV file.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var v in samples) w.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767));
    }
}
