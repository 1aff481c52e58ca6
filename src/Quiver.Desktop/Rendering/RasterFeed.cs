namespace Quiver.Desktop.Rendering;

/// <summary>
/// On a software rasteriser the drawing thread transforms and bins every triangle of a frame, and the
/// rasteriser's threads only start shading when the frame is handed over, at the buffer swap: until
/// then they idle, and afterwards the drawing thread idles. Handing the frame over in pieces lets them
/// shade the first meshes while the rest are still being transformed. A GPU driver queues its work
/// anyway, so there this does nothing.
/// </summary>
internal static class RasterFeed
{
    /// <summary>
    /// Triangles per piece. Each piece costs the rasteriser a pass over its bins and a copy of the
    /// drawing state, and its threads meet at the end of each; a stage draws some 50–100 thousand
    /// triangles a frame, so this makes two or three pieces. On a quiet machine 16 and 32 thousand both
    /// gave frames 5–9 % shorter; smaller pieces lose more to the meetings when other work shares the cores.
    /// </summary>
    public const int TrianglesPerPiece = 32_000;

    private static int pending;

    /// <summary>What hands the frame over (GL's flush; a test counts the calls instead).</summary>
    internal static Action Flush = GlInfo.Flush;

    /// <summary>Whether pieces are handed over (set once the window's GL is known).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Counts a mesh just drawn, and hands the frame over once a piece's worth is waiting.</summary>
    public static void Drew(int triangles)
    {
        if (!Enabled) return;
        pending += triangles;
        if (pending >= TrianglesPerPiece) HandOver();
    }

    /// <summary>
    /// Hands over what is waiting: at the end of a pass, so the rasteriser shades it while this thread
    /// draws what goes on top (shadows, the interface).
    /// </summary>
    public static void HandOver()
    {
        if (pending > 0) HandOverNow();
    }

    /// <summary>Hands over whatever is queued, counted or not: a pass drawn outside the meshes (the sky).</summary>
    public static void HandOverNow()
    {
        if (!Enabled) return;
        pending = 0;
        Flush();
    }
}
