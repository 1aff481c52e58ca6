namespace Quiver.Desktop.Rendering;

/// <summary>
/// Sorts the world view's drawing order starting from the order of the frame before. From one frame to
/// the next only a few entries change places (something moved, the camera turned a little), so laying
/// this frame's entries out in last frame's order and sorting that by insertion takes one pass and a few
/// moves, where sorting from scratch compares every entry a dozen times. Every entry differs from every
/// other (each carries its own index), so any sort gives the one same result; when too much has
/// changed (a camera cut, renderers appearing), it falls back to the full sort.
/// </summary>
internal sealed class WarmSort
{
    private int[] lastOrder = Array.Empty<int>();
    private DrawList.DrawOrder[] laidOut = Array.Empty<DrawList.DrawOrder>();
    private int lastCount = -1;

    /// <summary>Whether the last <see cref="Sort"/> started from the frame before (and did not fall back).</summary>
    public bool Warm { get; private set; }

    /// <summary>Sorts entries whose <see cref="DrawList.DrawOrder.Index"/> is their place in <paramref name="items"/>.</summary>
    public void Sort(Span<DrawList.DrawOrder> items)
    {
        int n = items.Length;
        // only entries numbered by their place can be laid out in an order kept as those numbers
        bool numbered = true;
        for (int i = 0; i < n && numbered; i++) numbered = items[i].Index == i;
        Warm = numbered && n == lastCount && n > 1 && LayOut(items) && Insertion(laidOut.AsSpan(0, n), budget: 4 * n);
        if (Warm) laidOut.AsSpan(0, n).CopyTo(items);
        else items.Sort();
        if (!numbered) { lastCount = -1; return; }
        if (lastOrder.Length < n) lastOrder = new int[Math.Max(n, lastOrder.Length * 2)];
        for (int k = 0; k < n; k++) lastOrder[k] = items[k].Index;
        lastCount = n;
    }

    // this frame's entries in last frame's sorted order (a permutation of their places)
    private bool LayOut(Span<DrawList.DrawOrder> items)
    {
        int n = items.Length;
        if (laidOut.Length < n) laidOut = new DrawList.DrawOrder[lastOrder.Length];
        for (int k = 0; k < n; k++) laidOut[k] = items[lastOrder[k]];
        return true;
    }

    // sorts by insertion, giving up once more than `budget` entries have been moved
    private static bool Insertion(Span<DrawList.DrawOrder> a, int budget)
    {
        for (int i = 1; i < a.Length; i++)
        {
            var x = a[i];
            int j = i - 1;
            if (a[j].CompareTo(x) <= 0) continue;
            do { a[j + 1] = a[j]; j--; budget--; } while (j >= 0 && a[j].CompareTo(x) > 0);
            a[j + 1] = x;
            if (budget < 0) return false;
        }
        return true;
    }
}
