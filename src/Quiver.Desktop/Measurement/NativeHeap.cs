using System.Runtime.InteropServices;

namespace Quiver.Desktop.Measurement;

/// <summary>
/// The C heap under the window (the GL's textures and buffers, the pictures on their way to it) sees
/// blocks of several megabytes come and go. glibc raises its threshold for giving a block its own
/// mapping each time such a block is freed, after which the next ones are carved from the heap and leave
/// holes it keeps resident. Fixing the threshold keeps every large block in a mapping of its own,
/// returned to the system when freed (about 7 MB less over two minutes of play, the menu and a stage).
/// Fixing it also fixes the threshold for handing the heap's free top back, at 128 KB, which would make
/// the heap shrink and grow again with every frame's short-lived blocks: the top may keep up to 32 MB
/// free instead, and the explicit trim after a scene loads still hands back the loading's leftovers.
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

    /// <summary>Hands the free pages inside the C heap back to the system (glibc only).</summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library: its own policy */ }
    }

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallOpt(MmapThreshold, LargeBlock); _ = MallOpt(TrimThreshold, KeptTop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library: its own policy */ }
    }
}
