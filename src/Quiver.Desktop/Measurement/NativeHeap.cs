using System.Runtime.InteropServices;

namespace Quiver.Desktop.Measurement;

/// <summary>The C heap under the window: what a scene load leaves free in it goes back to the system.</summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Hands the free pages inside the C heap back to the system (glibc only).</summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library: its own policy */ }
    }
}
