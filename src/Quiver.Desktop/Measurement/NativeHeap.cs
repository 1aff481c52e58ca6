using System.Runtime.InteropServices;

namespace Quiver.Desktop.Measurement;

/// <summary>
/// The C heap under the window (the software rasteriser's textures and bins, the atlases on their way
/// to it) sees blocks of several megabytes come and go. glibc raises its threshold for giving a block
/// its own mapping each time such a block is freed, after which the next ones are carved from the heap
/// and leave holes it keeps resident. Fixing the threshold keeps every large block in a mapping of its
/// own, returned to the system when freed (about 6 MB less at the peak of a stage).
/// Fixing it also fixes the threshold for handing the heap's free top back, at 128 KB: the rasteriser
/// takes and frees several megabytes of small blocks every frame (its triangle bins: 10-20 MB in a full
/// view of a stage), so the heap would shrink and grow again many times a frame, each time faulting its
/// pages back in on the drawing thread. The top may keep up to 32 MB free instead; those pages are in
/// use at every frame's peak anyway, and the explicit trim after a scene loads still hands back the
/// loading's leftovers.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int LargeBlock = 128 * 1024; // glibc's own starting value
    private const int KeptTop = 32 << 20;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Hands the free pages inside the C heap back to the system.</summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallOpt(MmapThreshold, LargeBlock); _ = MallOpt(TrimThreshold, KeptTop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library: its own policy */ }
    }
}
