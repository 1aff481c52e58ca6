using System.Numerics;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// How far down the window the sky can show. On a software rasteriser the sky is shaded first, under
/// everything, so every sky pixel the ground later covers is shading thrown away: about half of them on
/// a range seen from a standing eye. A row of pixels whose every line of sight meets an opaque ground
/// plane (inside its edges, before the far clip) cannot show the sky, and the rows from the bottom of
/// the window up to the first that can are kept out of the sky by the scissor.
/// </summary>
internal static class SkyCut
{
    // kept back from the plane's edges and the far clip, for the rounding of the rasteriser's own sums
    private const float EdgeMargin = 1e-3f;
    private const float FarMargin = 0.99f;
    // rows of sky kept below the last row that can show it
    private const int SpareRows = 2;

    /// <summary>
    /// Rows from the top of a window of <paramref name="height"/> pixels that the sky must cover (the
    /// whole height when no ground hides the bottom row). The camera looks along <paramref name="fwd"/>
    /// with <paramref name="right"/> and <paramref name="up"/> across it; tan* are the tangents of half the field of view.
    /// </summary>
    public static int Rows(Vector3 eye, Vector3 fwd, Vector3 right, Vector3 up, float tanX, float tanY,
        float near, float far, int width, int height, List<GroundCut.Ground> grounds)
    {
        int best = height;
        if (width <= 0 || height <= 0) return best;
        // the view's own axes, made square as the view matrix makes them
        up = Vector3.Cross(right, fwd);
        // pixel centres at the window's left and right edges
        float sxL = (0.5f / width) * 2f - 1f, sxR = ((width - 0.5f) / width) * 2f - 1f;
        var left = right * (sxL * tanX) + fwd;
        var rightEdge = right * (sxR * tanX) + fwd;
        foreach (var g in grounds)
        {
            float drop = eye.Y - g.At.Y;
            if (drop <= 0f) continue;
            int row = height - 1;
            for (; row >= 0; row--)
            {
                float sy = 1f - ((row + 0.5f) / height) * 2f;
                var lift = up * (sy * tanY);
                if (!Meets(eye, left + lift, drop, near, far, g) || !Meets(eye, rightEdge + lift, drop, near, far, g)) break;
            }
            // rows 0..row can show sky
            best = Math.Min(best, Math.Min(height, row + 1 + SpareRows));
        }
        return best;
    }

    // Whether a line of sight (its component along the view is 1, so the distance along it is the view
    // depth) meets the plane inside its edges, between the clips.
    private static bool Meets(Vector3 eye, Vector3 ray, float drop, float near, float far, in GroundCut.Ground g)
    {
        if (ray.Y >= 0f) return false;
        float t = drop / -ray.Y;
        if (t <= near || t >= far * FarMargin) return false;
        var hit = eye + ray * t;
        return MathF.Abs(hit.X - g.At.X) < g.HalfX * (1f - EdgeMargin) - EdgeMargin &&
               MathF.Abs(hit.Z - g.At.Z) < g.HalfZ * (1f - EdgeMargin) - EdgeMargin;
    }
}
