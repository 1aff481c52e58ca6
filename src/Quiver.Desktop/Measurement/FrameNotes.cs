namespace Quiver.Desktop.Measurement;

/// <summary>
/// What the frame being drawn did beyond the usual, for the worst frames of a measured run: textures and
/// meshes sent to the GL, the motion blur, particles, states drawn for the first time. Counters only, so
/// keeping them costs a frame nothing.
/// </summary>
internal static class FrameNotes
{
    public static int Uploads, FirstStates;
    public static bool Blur, Particles;

    /// <summary>The frame's notes in one number (see <see cref="Describe"/>), then cleared for the next frame.</summary>
    public static int Take()
    {
        int packed = Math.Min(Uploads, 255) | Math.Min(FirstStates, 255) << 8 | (Blur ? 1 << 16 : 0) | (Particles ? 1 << 17 : 0);
        Uploads = FirstStates = 0;
        Blur = Particles = false;
        return packed;
    }

    public static string Describe(int packed)
    {
        var parts = new List<string>();
        if ((packed & 255) != 0) parts.Add($"{packed & 255} uploads");
        if ((packed >> 8 & 255) != 0) parts.Add($"{packed >> 8 & 255} states first drawn");
        if ((packed & 1 << 16) != 0) parts.Add("motion blur");
        if ((packed & 1 << 17) != 0) parts.Add("particles");
        return parts.Count == 0 ? "" : "; " + string.Join(", ", parts);
    }
}
