using Quiver.Engine;
using Quiver.Menu;
using Quiver.Shop;

namespace Quiver.Bench;

/// <summary>
/// `-- glide`: in the shop, pages a carousel back and forth and counts the managed bytes of the glide
/// frames (from the frame after a page change to arrival) apart from the page-change frames themselves.
/// </summary>
internal static class GlideBench
{
    public static void Run()
    {
        SceneTicks.Boot("Shop", null);
        for (int i = 0; i < 120; i++) GameApp.Tick(1f / 60f);
        foreach (int kind in new[] { 0, 1, 2 })
        {
            EngineObject.FindObjectOfType<InventoryMenu>()!.Panel(kind);
            for (int i = 0; i < 10; i++) GameApp.Tick(1f / 60f);
            ShopPage page = kind switch { 0 => GunSelection.Instance, 1 => ArrowSelection.Instance, _ => ArcherSelection.Instance };
            var carousel = page.gameObject.GetComponentInChildren<ScrollSnapRectBase>()!;
            var (perGlide, glideFrames, perChange, changes) = PageBackAndForth(carousel, 200);
            Console.WriteLine($"shop page {kind}: {perGlide:F1} bytes per glide frame over {glideFrames} frames; " +
                $"{perChange:F1} bytes per page-change frame over {changes} changes");
        }
    }

    /// <summary>Pages a carousel end to end and back; managed bytes per glide frame and per page-change frame.</summary>
    internal static (double perGlideFrame, int glideFrames, double perChange, int changes) PageBackAndForth(ScrollSnapRectBase carousel, int rounds)
    {
        long glideBytes = 0, changeBytes = 0;
        int glideFrames = 0, changes = 0;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if ((round / (carousel.PageCount - 1)) % 2 == 0) carousel.NextScreen(); else carousel.PreviousScreen();
            GameApp.Tick(1f / 60f);
            changeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            changes++;
            while (carousel.IsGliding)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                GameApp.Tick(1f / 60f);
                glideBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                glideFrames++;
            }
        }
        return (glideBytes / (double)Math.Max(1, glideFrames), glideFrames, changeBytes / (double)Math.Max(1, changes), changes);
    }
}
