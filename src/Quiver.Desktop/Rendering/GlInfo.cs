using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// A few facts about the OpenGL context raylib opened, read through the entry points raylib itself
/// loaded (its exported glad pointers). Where the native library does not export them, the answers
/// are "unknown" and callers keep their defaults.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private static delegate* unmanaged<uint, byte*> getString;
    private static delegate* unmanaged<uint> getError;
    private static delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<void> flush;
    private static bool resolved;

    private static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
            if (NativeLibrary.TryGetExport(lib, "glad_glGetString", out var gs) && gs != 0)
                getString = (delegate* unmanaged<uint, byte*>)*(nint*)gs;
            if (NativeLibrary.TryGetExport(lib, "glad_glGetError", out var ge) && ge != 0)
                getError = (delegate* unmanaged<uint>)*(nint*)ge;
            if (NativeLibrary.TryGetExport(lib, "glad_glBindFramebuffer", out var bf) && bf != 0)
                bindFramebuffer = (delegate* unmanaged<uint, uint, void>)*(nint*)bf;
            if (NativeLibrary.TryGetExport(lib, "glad_glFlush", out var fl) && fl != 0)
                flush = (delegate* unmanaged<void>)*(nint*)fl;
            if (NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var bl) && bl != 0)
                blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)*(nint*)bl;
        }
        catch (Exception) { /* no exports: unknown */ }
    }

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        Resolve();
        if (getString == null) return null;
        var p = getString(GlRenderer);
        return p == null ? null : Marshal.PtrToStringUTF8((nint)p);
    }

    /// <summary>Whether the renderer is a CPU rasteriser (Mesa's llvmpipe/softpipe, Windows' GDI, Apple's software one).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "GDI Generic", "Apple Software Renderer", "lavapipe", "SwiftShader" };

    /// <summary>
    /// Before any window exists: whether OpenGL will most likely run in software. True when Mesa is told
    /// to (LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER), or on Linux when no GPU device node is there at all.
    /// </summary>
    public static bool SoftwareExpected()
    {
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        var gallium = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe" or "swr") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any()) return false;
            return !File.Exists("/dev/nvidia0");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Copies the window's colour (framebuffer 0) into a framebuffer object of the same size, without
    /// shading. False when the entry points are missing or GL reported an error.
    /// </summary>
    public static bool CopyWindowTo(uint framebuffer, int width, int height)
    {
        Resolve();
        if (bindFramebuffer == null || blitFramebuffer == null) return false;
        TakeError();
        bindFramebuffer(0x8CA8, 0);           // read: the window
        bindFramebuffer(0x8CA9, framebuffer); // draw: the texture's framebuffer
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, 0x4000 /* colour */, 0x2600 /* nearest */);
        bindFramebuffer(0x8D40, 0);
        return TakeError() == 0;
    }

    /// <summary>Sends the commands queued so far on to be carried out, without waiting for them.</summary>
    public static void Flush()
    {
        Resolve();
        if (flush != null) flush();
    }

    /// <summary>Clears and returns the oldest pending GL error (0 when none, or when it cannot be read).</summary>
    public static uint TakeError()
    {
        Resolve();
        if (getError == null) return 0;
        uint first = getError();
        for (int i = 0; i < 16 && getError() != 0; i++) { }
        return first;
    }
}
