namespace Quiver.Engine;

/// <summary>
/// Loudness as broadcast meters read it (K-weighted, gated, in LUFS) for mono sample buffers, so sound
/// levels can be set and checked without outside tools. A sound shorter than one 400 ms block is read
/// as a single block over its whole length.
/// </summary>
public static class Loudness
{
    /// <summary>What silence reads as.</summary>
    public const double Floor = -70.0;

    /// <summary>Integrated loudness of mono samples in -1..1.</summary>
    public static double Integrated(ReadOnlySpan<float> mono, int rate)
    {
        if (mono.Length == 0) return Floor;
        var weighted = KWeighted(mono, rate);
        int block = (int)(0.4 * rate), hop = (int)(0.1 * rate);
        var powers = new List<double>();
        if (weighted.Length <= block) powers.Add(MeanSquare(weighted, 0, weighted.Length));
        else
            for (int at = 0; at + block <= weighted.Length; at += hop) powers.Add(MeanSquare(weighted, at, block));
        // absolute gate at -70 LUFS, then a relative gate 10 LU under what passed it
        var loud = powers.Where(p => Lufs(p) > Floor).ToList();
        if (loud.Count == 0) return Floor;
        double gate = Lufs(loud.Average()) - 10.0;
        var kept = loud.Where(p => Lufs(p) > gate).ToList();
        return kept.Count == 0 ? Floor : Math.Max(Floor, Lufs(kept.Average()));
    }

    /// <summary>Share of the sound's energy above a frequency (a one-pole split), 0..1: what a small speaker can still give.</summary>
    public static double ShareAbove(ReadOnlySpan<float> mono, float hz, int rate)
    {
        double all = 0, high = 0, low = 0;
        double a = 1.0 - Math.Exp(-2.0 * Math.PI * hz / rate);
        for (int i = 0; i < mono.Length; i++)
        {
            low += a * (mono[i] - low);
            double h = mono[i] - low;
            all += (double)mono[i] * mono[i];
            high += h * h;
        }
        return all <= 0 ? 0 : high / all;
    }

    private static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10.0 * Math.Log10(meanSquare);

    private static double MeanSquare(double[] x, int from, int count)
    {
        double s = 0;
        for (int i = from; i < from + count; i++) s += x[i] * x[i];
        return s / Math.Max(1, count);
    }

    /// <summary>The two-stage K filter: a high shelf for the head's effect, then a high-pass against rumble.</summary>
    private static double[] KWeighted(ReadOnlySpan<float> x, int rate)
    {
        // shelf: +4 dB above about 1.7 kHz
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
        double vh = Math.Pow(10.0, 3.999843853973347 / 20.0), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // high-pass at about 38 Hz
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var high = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = high.Step(shelf.Step(x[i]));
        return y;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public double Step(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
