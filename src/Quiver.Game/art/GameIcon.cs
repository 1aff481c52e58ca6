using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>
/// The game's icon: a target face on a sky-blue rounded tile with an arrow struck into the gold, in the
/// colours of the range and the menus. It is painted from shapes at whatever size is asked (the window's
/// icon, the Windows and macOS icon files, the Linux desktop entry's), so every size is sharp, not a
/// scaled copy of one picture. The design is laid out on a 256-unit square and scaled to the size.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the release's icon files carry.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    public static Sprite Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon is at least 8 pixels");
        var p = new SpritePainter("icon-" + size, size, size);
        float k = size / 256f;
        Vector2 P(float x, float y) => new(x * k, y * k);

        // The tile: a rounded square, sky at the top fading into the range's dusk blue, with a soft
        // shadow under it and a thin light rim (the menus' panels have both). Small sizes leave out the
        // shadow, which would only blur their edge.
        float m = size >= 64 ? 10 * k : 0, r = 56 * k;
        if (size >= 64) p.DropShadow(m, m + 2 * k, size - 2 * m, size - 2 * m, r, 6 * k, 0, 4 * k, new Color(0, 0, 0, 0.35f));
        p.FillRoundedRect(m, m, size - 2 * m, size - 2 * m, r, Brush.Vertical(m, size - m, Color.Hex("#5FB4F0"), Color.Hex("#1D4E89")));
        if (size >= 32) p.StrokeRoundedRect(m, m, size - 2 * m, size - 2 * m, r, Math.Max(1f, 3 * k), Color.white.WithAlpha(0.28f));

        // A strip of grass along the bottom, clipped to the tile, where the target stands.
        float grassTop = 186 * k;
        p.Shape(q => Sdf.Intersect(Sdf.RoundedRect(q, m, m, size - 2 * m, size - 2 * m, r), grassTop - q.Y),
            Brush.Vertical(grassTop, size - m, Color.Hex("#7BC043"), Color.Hex("#3E7D24")));

        // The face: ten rings from the outer white to the gold, each pair in its colour, with the thin
        // lines between zones where the size leaves room for them.
        var c = P(122, 132);
        float face = 86 * k;
        p.CircleShadow(c.X, c.Y, face, 5 * k, 0, 5 * k, new Color(0, 0, 0, 0.35f));
        for (int points = 1; points <= 10; points++)
        {
            float outer = TargetFace.OuterRadius(face, points);
            p.FillCircle(c.X, c.Y, outer, TargetFace.RingColor(points));
            if (size >= 48 && points % 2 == 1 && points > 1)
                p.Ring(c.X, c.Y, outer, outer - Math.Max(0.6f, 1.2f * k), TargetFace.LineColor(points));
        }
        p.Ring(c.X, c.Y, face, face - Math.Max(1f, 2.5f * k), Color.Hex("#B9B4A6"));

        // The arrow, come in from the upper right and struck just off the centre: the shaft's shadow on
        // the face, the shaft, the fletching (red and white, as in the shop) and the nock.
        var hit = P(128, 126);
        var tail = P(226, 36);
        var dir = Vector2.Normalize(hit - tail);
        var nrm = new Vector2(-dir.Y, dir.X);
        float shaft = Math.Max(1.6f, 9 * k);
        p.Shape(q => Sdf.Segment(q, hit + P(4, 6), tail + P(4, 6), shaft), new Color(0, 0, 0, 0.28f), 2 * k);
        p.Line(hit, tail, shaft, Brush.Linear(tail, hit, Color.Hex("#E3B07A"), Color.Hex("#A8682E")));
        p.FillCircle(hit.X, hit.Y, Math.Max(1f, 6 * k), Color.Hex("#5A3A1C"));
        for (int side = -1; side <= 1; side += 2)
        {
            var a = tail + dir * (6 * k);
            var b = tail + dir * (58 * k);
            var col = side < 0 ? Color.Hex("#E5443A") : Color.Hex("#F4F1EA");
            // a vane: tall at the back, sweeping down to the shaft at the front
            p.FillPolygonRounded(new[] { a, a + nrm * side * (22 * k) + dir * (2 * k), b - dir * (16 * k) + nrm * side * (16 * k), b },
                Math.Max(0.5f, 2 * k), col);
        }
        p.Line(tail - dir * (4 * k), tail + dir * (5 * k), Math.Max(1.6f, 11 * k), Color.Hex("#3A3A3A"));
        return p.sprite;
    }
}
