/*
 * Paints one card sprite per theme on first request and caches it under the theme's scene. The
 * painter works back to front with no depth test, so the order of the steps decides what covers
 * what: sky, sun, hills, ground, lane, plants, target, bottom shade. Corner rounding comes last
 * because it cuts the alpha of the finished pixels. Positions come from fixed arithmetic rather
 * than random numbers, so a theme gives the same picture each time.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Scenes.Stage;

namespace Quiver.Art;

/// <summary>
/// The picture on a stage card: the stage's own sky, hills, ground, plants and a target at the end of the
/// lane, painted from its theme once per process, with rounded corners.
/// </summary>
public static class StageCardArt
{
    /// <summary>
    /// Hill spacing, plant sizes and the target's radii are plain pixel counts chosen against this
    /// size, so changing it does not scale them.
    /// </summary>
    public const int Width = 640, Height = 320;
    [SurvivesReset("painted once from constants: the same picture in every run")]
    private static readonly ArtCache<Sprite> cache = new();

    public static Sprite For(StageTheme theme)
    {
        // The scene alone is the key: two themes sharing a Scene would share whichever picture was
        // painted first.
        return cache.Get(theme.Scene, () => Paint(theme));
    }

    private static Sprite Paint(StageTheme t)
    {
        const int W = Width, H = Height;
        float horizon = H * 0.58f;
        var p = new SpritePainter("stage-card-" + t.Scene, W, H);
        p.FillRoundedRect(0, 0, W, horizon + 4, 0, Brush.Sky(0, horizon, t.SkyTop, t.SkyHorizon));
        // Sun: a soft glow with a bright core, placed by the theme's sun direction.
        float sunX = W * (0.5f + t.SunAngles.Y / 120f), sunY = horizon * (1f - t.SunAngles.X / 100f);
        p.Shape(q => Sdf.Circle(q, new Vector2(sunX, sunY), 8), Brush.Radial(new Vector2(sunX, sunY), 90, t.SunColor.WithAlpha(0.7f), t.SunColor.WithAlpha(0f)), 80f);
        p.FillCircle(sunX, sunY, 26, Color.Lerp(t.SunColor, Color.white, 0.5f));
        // Three rows of hills, far to near.
        for (int row = 0; row < t.Hills.Length; row++)
        {
            // Y grows downwards. A hill's top sits 0.45 r above baseY, so row 0 (r 150) peaks near
            // y 128 and row 1 (r 125) near y 145, leaving the farther row visible behind.
            float baseY = horizon + 10 + row * 6, r = 150 - row * 25;
            for (int i = -1; i < 5; i++)
            {
                // Centres run from -170 to 680 in row 0, past both card edges, so no gap shows at
                // the sides.
                float cx = i * 170 + row * 60 + (row % 2) * 40, cy = baseY + r * 0.55f;
                // Colours are taken from the end of the array, so Hills[0] is the nearest row.
                p.FillCircle(cx, cy, r, t.Hills[t.Hills.Length - 1 - row]);
            }
        }
        // Ground with patches, and the lane running to the target.
        p.FillRoundedRect(0, horizon, W, H - horizon, 0, Brush.Vertical(horizon, H, t.Ground, Color.Lerp(t.Ground, Color.black, 0.25f)));
        for (int i = 0; i < 9; i++)
        {
            // GroundPatches must not be empty, or the remainder divides by zero; Leaves has the
            // same rule in Plant.
            var c = t.GroundPatches[i % t.GroundPatches.Length];
            float px = (i * 97) % W, py = horizon + 18 + (i * 37) % (int)(H - horizon - 24);
            p.Shape(q => Sdf.RoundedRect(q, px, py, 90, 14, 7), c.WithAlpha(0.8f), 1.5f, new RectangleF(px, py, 90, 14));
        }
        // Corners go round the outline: about 38 px wide near the horizon and 282 px at the
        // bottom, which gives the perspective.
        Span<Vector2> lane = stackalloc Vector2[] { new(W * 0.47f, horizon + 6), new(W * 0.53f, horizon + 6), new(W * 0.72f, H), new(W * 0.28f, H) };
        p.FillPolygon(lane, t.Lane);
        // Plants along both sides.
        for (int i = 0; i < 8; i++)
        {
            bool left = i % 2 == 0;
            // Integer division pairs the plants: 0 and 1 get depth 0, 6 and 7 get 0.75, where size
            // falls from 56 to 33.5 and both sides close in on the lane.
            float depth = (i / 2) / 4f;
            float x = left ? W * (0.06f + depth * 0.3f) : W * (0.94f - depth * 0.3f);
            float y = horizon + 60 - depth * 44, size = 56 - depth * 30;
            Plant(p, t, x, y, size, i);
        }
        // The target on its stand at the end of the lane.
        float tx = W * 0.5f, ty = horizon - 4;
        p.Line(new Vector2(tx - 14, ty + 30), new Vector2(tx - 6, ty), 4, t.Wood);
        p.Line(new Vector2(tx + 14, ty + 30), new Vector2(tx + 6, ty), 4, t.Wood);
        var rings = new[] { Color.Hex("#F3F1EA"), Color.Hex("#26282B"), Color.Hex("#1F9BDE"), Color.Hex("#E8352C"), Color.Hex("#FFD42E") };
        // Largest first, radii 22, 17.6, 13.2, 8.8 and 4.4, so each smaller disc leaves a band of
        // the last one showing.
        for (int i = 0; i < rings.Length; i++) p.FillCircle(tx, ty - 4, 22f * (1f - i / (float)rings.Length), rings[i]);
        // A light vignette at the bottom so the card's texts read well, then round the corners.
        p.Shape(q => Sdf.RoundedRect(q, 0, H * 0.7f, W, H * 0.3f, 0), Brush.Vertical(H * 0.7f, H, Color.black.WithAlpha(0f), Color.black.WithAlpha(0.35f)), 0f, new RectangleF(0, H * 0.7f, W, H * 0.3f));
        RoundCorners(p.sprite, 36);
        return p.sprite;
    }

    /// <summary>
    /// The point (x, y) is the plant's foot and s its scale.
    /// </summary>
    private static void Plant(SpritePainter p, StageTheme t, float x, float y, float s, int i)
    {
        var leaf = t.Leaves[i % t.Leaves.Length];
        switch (t.Foliage)
        {
            case FoliageKind.Conifers:
                Span<Vector2> tri = stackalloc Vector2[] { new(x, y - s * 1.6f), new(x + s * 0.5f, y), new(x - s * 0.5f, y) };
                p.Line(new Vector2(x, y), new Vector2(x, y + s * 0.25f), s * 0.14f, t.Trunk);
                p.FillPolygon(tri, leaf);
                break;
            case FoliageKind.Cacti:
                p.FillRoundedRect(x - s * 0.12f, y - s * 1.1f, s * 0.24f, s * 1.1f, s * 0.12f, leaf);
                p.FillRoundedRect(x - s * 0.42f, y - s * 0.8f, s * 0.18f, s * 0.45f, s * 0.09f, leaf);
                p.FillRoundedRect(x - s * 0.42f, y - s * 0.45f, s * 0.36f, s * 0.16f, s * 0.08f, leaf);
                p.FillRoundedRect(x + s * 0.24f, y - s * 0.95f, s * 0.18f, s * 0.5f, s * 0.09f, leaf);
                p.FillRoundedRect(x + s * 0.06f, y - s * 0.6f, s * 0.36f, s * 0.16f, s * 0.08f, leaf);
                break;
            default:
                // The trunk ends inside the crown, whose lower edge is at y - 0.45 s, so no gap
                // opens between them.
                p.Line(new Vector2(x, y), new Vector2(x, y - s * 0.7f), s * 0.16f, t.Trunk);
                p.FillCircle(x, y - s * 0.95f, s * 0.5f, leaf);
                p.FillCircle(x - s * 0.15f, y - s * 1.1f, s * 0.25f, Color.Lerp(leaf, Color.white, 0.15f));
                break;
        }
    }

    private static void RoundCorners(Sprite s, float r)
    {
        for (int y = 0; y < s.height; y++)
            for (int x = 0; x < s.width; x++)
            {
                float d = Sdf.RoundedRect(new Vector2(x + 0.5f, y + 0.5f), 0, 0, s.width, s.height, r);
                // Coverage fades over one pixel across the outline: d of -0.5 gives 1, 0 gives
                // 0.5, and 0.5 or more gives 0.
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov >= 1f) continue;
                var c = s.GetPixel(x, y);
                s.SetPixel(x, y, c.WithAlpha(c.a * cov));
            }
        s.version++;
    }
}
