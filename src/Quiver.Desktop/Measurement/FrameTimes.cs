using System.Diagnostics;

namespace Quiver.Desktop.Measurement;

/// <summary>
/// The time between one presented frame and the next, over the steady frames. Its median says what a
/// frame costs when nothing else on the machine gets in the way: a busy neighbour slows some frames a
/// lot and the average with them, the middle frame much less.
/// </summary>
public sealed class FrameTimes
{
    private readonly float[] ms;
    private int count;
    private long last;

    /// <param name="capacity">Frames kept; later ones are not counted (a minute at 500 fps by default).</param>
    public FrameTimes(int capacity = 30_000) => ms = new float[capacity];

    /// <summary>Marks a presented frame; from the second mark on, the gap since the one before is kept.</summary>
    public void Mark() => Mark(Stopwatch.GetTimestamp());

    internal void Mark(long timestamp)
    {
        if (last != 0 && count < ms.Length) ms[count++] = (float)((timestamp - last) * 1000.0 / Stopwatch.Frequency);
        last = timestamp;
    }

    /// <summary>Forgets the marks so far (a new scene starts its steady frames again).</summary>
    public void Reset() { count = 0; last = 0; }

    public int Count => count;

    /// <summary>The middle gap in milliseconds (the mean of the two middle ones for an even count), or NaN with none.</summary>
    public double Median()
    {
        if (count == 0) return double.NaN;
        var sorted = ms.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return count % 2 == 1 ? sorted[count / 2] : (sorted[count / 2 - 1] + (double)sorted[count / 2]) / 2;
    }

    /// <summary>The line both reports print.</summary>
    public string Line()
    {
        double m = Median();
        return $"median steady frame: {m:F2} ms ({(m > 0 ? 1000 / m : 0):F1} fps)";
    }
}
