using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>Pictures of the shop: one background per page and the dark stage an item turns on.</summary>
public static class ShopArt
{
    [SurvivesReset("painted once from constants: the same picture in every run")]
    private static readonly ArtCache<Sprite> cache = new();

    /// <summary>Background of page 0 (bows), 1 (arrows) or 2 (archers).</summary>
    public static Sprite Background(int page) => Cached("shop-bg-" + page, () => page switch
    {
        0 => PaintBackground("shop-bg-0", Color.Hex("#F6B45A"), Color.Hex("#8A3A1E"), 0),
        1 => PaintBackground("shop-bg-1", Color.Hex("#4CC7C9"), Color.Hex("#174A6B"), 1),
        _ => PaintBackground("shop-bg-2", Color.Hex("#9C7BE0"), Color.Hex("#2A1C58"), 2),
    });

    /// <summary>The rounded dark stage behind an item's model, lit from above.</summary>
    public static Sprite Stage => Cached("shop-stage", () =>
    {
        const int W = 240, H = 160;
        var p = new SpritePainter("shop-stage", W, H);
        p.FillRoundedRect(0, 0, W, H, 18, Brush.Vertical(0, H, Color.Hex("#3B4A63"), Color.Hex("#141B27")));
        // The brush reaches zero alpha at 90, the circle's own radius, so the glow ends without a
        // visible rim.
        p.FillCircle(W / 2f, H * 0.38f, 90, Brush.Radial(new Vector2(W / 2f, H * 0.38f), 90, Color.white.WithAlpha(0.16f), Color.white.WithAlpha(0f)));
        // A floor disc the model stands on.
        p.Shape(v => (((v - new Vector2(W / 2f, H * 0.84f)) / new Vector2(78, 12)).Length() - 1f) * 12f, Color.black.WithAlpha(0.35f), 3f);
        p.StrokeRoundedRect(1, 1, W - 2, H - 2, 17, 2, Color.white.WithAlpha(0.12f));
        // The 24 border is wider than the 18 corner radius, which keeps the rounding inside the
        // unstretched nine-slice corners.
        p.sprite.border = new Vector4(24, 24, 24, 24);
        return p.sprite;
    });

    private static Sprite PaintBackground(string name, Color top, Color bottom, int motif)
    {
        const int W = 320, H = 180;
        var p = new SpritePainter(name, W, H);
        p.VerticalGradient(top, bottom);
        var faint = Color.white.WithAlpha(0.07f);
        switch (motif)
        {
            case 0: // bows: sweeping limbs
                // Centres run from x = -88 to 352, past both sides, and sit at y = 225, below the
                // 180-high picture.
                for (int i = -2; i < 9; i++)
                    p.Arc(i * 44f, H * 1.25f, 150f, 6f, -2.1f, -1.0f, faint);
                break;
            case 1: // arrows: rows of chevrons
                for (int row = 0; row < 5; row++)
                    for (int col = -1; col < 9; col++)
                    {
                        // Odd rows shift by half the 40 step: row 1, column 0 starts at x = 20, y
                        // = 56.
                        float x = col * 40f + (row % 2) * 20f, y = 18f + row * 38f;
                        p.Line(new Vector2(x, y - 9), new Vector2(x + 10, y), 4f, faint);
                        p.Line(new Vector2(x + 10, y), new Vector2(x, y + 9), 4f, faint);
                    }
                break;
            default: // archers: target rings
                for (int i = 0; i < 4; i++) p.Ring(W * 0.82f, H * 0.3f, 40f + i * 34f, 30f + i * 34f, faint);
                p.Ring(W * 0.12f, H * 0.9f, 70f, 56f, faint);
                break;
        }
        // Darker edges keep the eye on the middle.
        p.FillRoundedRect(-40, -40, W + 80, H + 80, 0, Brush.Radial(new Vector2(W / 2f, H / 2f), W * 0.75f, Color.black.WithAlpha(0f), Color.black.WithAlpha(0.28f)));
        return p.sprite;
    }

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        return cache.Get(key, make);
    }
}
