/*
 * Checks that a sorter starting from its last frame's order gives the same array as Array.Sort,
 * and that it does so only for the expected kinds of change. One WarmSort first sorts a fixed
 * frame, then a variant of it, so both calls must go to the same instance. Warm is checked as well
 * as the order, since a right order alone would not tell which way it was reached.
 */
using Quiver.Desktop.Rendering;

namespace Quiver.Tests.Desktop;

public class WarmSortTests
{
    public enum Next { Same, OneMoved, TwoSwappedBands, Reversed, OneMore, NotNumbered, ThenSameAgain }

    // a frame's entries: (band, pattern, distance) by place, numbered by their place
    private static List<DrawList.DrawOrder> Frame(IEnumerable<(int band, int pattern, float key)> e) =>
        e.Select((x, i) => DrawList.DrawOrder.Of(x.band, x.pattern, x.key, i)).ToList();

    /// <summary>
    /// Distances repeat after 50 places, but bands then differ: places 0 and 50 both have distance
    /// 0, in bands 0 and 2.
    /// </summary>
    private static readonly (int band, int pattern, float key)[] First =
        Enumerable.Range(0, 60).Select(i => (i % 4, (i * 7) % 3, (float)((i * 37) % 50))).ToArray();

    [Theory]
    [InlineData(Next.Same, true)]
    [InlineData(Next.OneMoved, true)]
    [InlineData(Next.TwoSwappedBands, true)]
    [InlineData(Next.Reversed, false)]       // too much changed: sorted afresh
    [InlineData(Next.OneMore, false)]
    [InlineData(Next.NotNumbered, false)]
    [InlineData(Next.ThenSameAgain, true)]   // after a frame sorted afresh, the one after starts from it
    public void Sorting_from_last_frame_gives_what_a_fresh_sort_gives(Next next, bool warm)
    {
        var sorter = new WarmSort();
        sorter.Sort(Frame(First).ToArray());
        var entries = next switch
        {
            Next.Same => Frame(First),
            Next.OneMoved => Frame(First.Select((x, i) => i == 17 ? (x.band, x.pattern, 0.5f) : x)),
            Next.TwoSwappedBands => Frame(First.Select((x, i) => i == 3 ? (0, x.pattern, x.key) : i == 4 ? (3, x.pattern, x.key) : x)),
            Next.Reversed => Frame(First.Select(x => (3 - x.band, 2 - x.pattern, 100f - x.key))),
            Next.OneMore => Frame(First.Append((1, 1, 1f))),
            Next.NotNumbered => First.Select((x, i) => DrawList.DrawOrder.Of(x.band, x.pattern, x.key, i + 1)).ToList(),
            _ => Frame(First.Select(x => (3 - x.band, 2 - x.pattern, 100f - x.key))),
        };
        // This case shares the reversed entries of the default arm; sorting a copy here makes them
        // the last frame, and leaves entries in place order for the sort under test.
        if (next == Next.ThenSameAgain) sorter.Sort(entries.ToArray());
        var expected = entries.ToArray();
        Array.Sort(expected);
        var got = entries.ToArray();
        sorter.Sort(got);
        Assert.Equal(expected, got);
        Assert.Equal(warm, sorter.Warm);
    }
}
