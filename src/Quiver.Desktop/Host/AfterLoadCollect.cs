using Quiver.Engine;
using Quiver.Desktop.Measurement;

namespace Quiver.Desktop.Host;

/// <summary>
/// Collects the garbage of loading a scene once the scene has drawn its first frames, and hands the
/// emptied heap back to the system. Building a stage leaves megabytes behind (the scene it replaced,
/// the working buffers of its synthesised sounds, the pictures painted for it), and play itself makes
/// almost no garbage, so without this no collection would come for the rest of the stage and all of
/// it would stay resident. The collection is a background one: the frames go on while it marks, and it
/// does not compact (a blocking compacting collection stopped the game for 70-250 ms right after each
/// load); the free pages of the C heap are handed back too.
/// </summary>
internal sealed class AfterLoadCollect
{
    // the new scene's first frames upload and paint what it shows, which leaves garbage of its own
    private const int FramesAfterLoad = 3;
    private int framesLeft = -1;

    public void Watch() => SceneManager.activeSceneChanged += (_, _) => framesLeft = FramesAfterLoad;

    /// <summary>At the end of every frame.</summary>
    public void EndOfFrame()
    {
        if (framesLeft < 0 || framesLeft-- > 0) return;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        // the C heap too: loading leaves free pages inside it
        NativeHeap.GiveBackFreePages();
    }
}
