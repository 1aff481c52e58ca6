using Quiver.Art;
using Quiver.Engine;

namespace Quiver.Tests.Engine;

/// <summary>A tune played as a stream is the tune mixed whole, sample for sample, however it is read.</summary>
public class TuneTests
{
    private static readonly Adsr Env = new(0.002f, 0.003f, 0.7f, 0.004f);

    /// <summary>Reads <paramref name="count"/> samples in uneven pieces (from one sample to several mixing pieces).</summary>
    private static short[] ReadInPieces(TuneCursor cursor, int count, int seed)
    {
        var rng = new Random(seed);
        var got = new short[count];
        for (int at = 0; at < count;)
        {
            int m = Math.Min(count - at, rng.Next(3) == 0 ? rng.Next(1, 40) : rng.Next(1, 9000));
            cursor.Read(got.AsSpan(at, m));
            at += m;
        }
        return got;
    }

    private static void AssertLooped(short[] whole, int from, short[] got)
    {
        for (int i = 0; i < got.Length; i++)
            if (got[i] != whole[(from + i) % whole.Length])
                Assert.Fail($"sample {i} from {from}: streamed {got[i]}, whole {whole[(from + i) % whole.Length]}");
    }

    [Theory]
    [InlineData("Music")]
    [InlineData("StageMusic")]
    public void The_game_tunes_stream_as_mixed_whole_across_the_loop_and_after_seeks(string name)
    {
        var tune = ((AudioClip)typeof(GameSounds).GetProperty(name)!.GetValue(null)!).tune!;
        var whole = tune.RenderWhole();
        Assert.Equal(tune.Length, whole.Length);
        var cursor = tune.Open();
        // once and a third round: the tails of the last bar ring on into the first, the echo reads back over the seam
        AssertLooped(whole, 0, ReadInPieces(cursor, whole.Length + whole.Length / 3, 1));
        Assert.Equal(whole.Length / 3, cursor.Position);
        // places to start from: the very start again, inside the wrapped tails and the echo's reach of the
        // end, mid-tune, the last sample, and one past the end (the start)
        foreach (int at in new[] { 0, 777, 3 * tune.EchoDelay - 1, whole.Length / 2 + 12345, whole.Length - 1, whole.Length })
        {
            cursor.Seek(at);
            AssertLooped(whole, at % whole.Length, ReadInPieces(cursor, 30000, at));
        }
    }

    // Small loops where the edge cases are dense: echo taps reaching back over the seam more than once,
    // notes starting together, a note as long as the loop, noise bursts wrapping round, no echo at all.
    [Theory]
    [InlineData(3000, 1400, 0)]
    [InlineData(3000, 0, 1)]
    [InlineData(500, 7, 2)]
    [InlineData(4410, 1000, 3)]
    public void Small_loops_stream_as_mixed_whole(int samples, int echoDelay, int seed)
    {
        var rng = new Random(seed);
        var tune = new Tune("t", samples, 22050);
        for (int v = 0; v < 12; v++)
        {
            int start = v % 4 == 0 ? 0 : rng.Next(-samples, 2 * samples); // starts outside the loop wrap onto it
            int length = v == 5 ? samples : rng.Next(1, samples);
            float seconds = length / 22050f;
            var a = new Partial((Waveform)(v % 4), 200f + 50f * v, 150f + 90f * v, Env, 0.4f);
            if (v % 3 == 0)
                tune.Noise(start, 0.3f, seconds, 50 + v, 800f, s => 1f - s);
            else
                tune.Note(start, 0.8f, length, seconds, a, v % 2 == 0 ? a with { wave = Waveform.Sine, gain = 0.1f } : null,
                    lowPassHz: v % 4 == 1 ? 1200f : 0f, decaySeconds: v % 5 == 2 ? seconds / 2f : 0f);
        }
        tune.Finish(echoDelay, 0.3f, 1.4f, 0.7f);
        var whole = tune.RenderWhole();
        Assert.Contains(whole, s => s != 0);
        var cursor = tune.Open();
        AssertLooped(whole, 0, ReadInPieces(cursor, 3 * samples + 17, seed));
        cursor.Seek(samples - 3);
        AssertLooped(whole, samples - 3, ReadInPieces(cursor, 2 * samples, seed + 1));
    }

    [Fact]
    public void A_silent_tune_streams_silence_and_a_score_is_checked_as_it_is_written()
    {
        var silent = new Tune("s", 1000);
        silent.Note(10, 0f, 100, 0.01f, new Partial(Waveform.Sine, 440f, 440f, Env, 1f));
        var clip = silent.Finish(30, 0.5f, 1f, 0.8f);
        Assert.Same(silent, clip.tune);
        Assert.Equal(1000, clip.sampleCount);
        var got = new short[2500];
        silent.Open().Read(got);
        Assert.All(got, s => Assert.Equal(0, s));

        var tune = new Tune("t", 1000);
        Assert.Throws<ArgumentException>(() => tune.Note(0, 1f, 1001, 1f, new Partial(Waveform.Sine, 440f, 440f, Env, 1f)));
        tune.Finish(0, 0f, 1f, 0.5f);
        Assert.Throws<InvalidOperationException>(() => tune.Noise(0, 1f, 0.01f, 1, 100f, _ => 1f));
    }
}
