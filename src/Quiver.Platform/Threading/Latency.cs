namespace Quiver.Platform.Threading;

/// <summary>A range of seconds a stand-in takes to answer; a value is drawn uniformly from it each time.</summary>
public readonly record struct Latency(double Min, double Max)
{
    public static Latency Fixed(double seconds) => new(seconds, seconds);

    /// <summary>Parses "0.2-0.8" or a single number (seconds). Answers false for anything else or a negative range.</summary>
    public static bool TryParse(string? text, out Latency latency)
    {
        latency = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var style = System.Globalization.NumberStyles.Float;
        int dash = text.IndexOf('-', 1);
        double a, b;
        if (dash < 0)
        {
            if (!double.TryParse(text, style, ci, out a)) return false;
            b = a;
        }
        else if (!double.TryParse(text.AsSpan(0, dash), style, ci, out a) || !double.TryParse(text.AsSpan(dash + 1), style, ci, out b)) return false;
        if (!double.IsFinite(a) || !double.IsFinite(b) || a < 0 || b < a) return false;
        latency = new Latency(a, b);
        return true;
    }

    internal double Draw(Random random)
    {
        double lo = Math.Max(0, Min), hi = Math.Max(lo, Max);
        lock (random) return lo + (hi - lo) * random.NextDouble();
    }
}
