using System.Runtime.InteropServices;

namespace Quiver.Desktop;

/// <summary>
/// The C heap under the window (the software rasteriser's textures and bins, the atlases on their way
/// to it) sees blocks of several megabytes come and go. glibc raises its threshold for giving a block
/// its own mapping each time such a block is freed, after which the next ones are carved from the heap
/// and leave holes it keeps resident. Fixing the threshold keeps every large block in a mapping of its
/// own, returned to the system when freed (about 6 MB less at the peak of a stage).
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int LargeBlock = 128 * 1024; // glibc's own starting value

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Hands the free pages inside the C heap back to the system.</summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library: its own policy */ }
    }
}
