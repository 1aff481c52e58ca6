using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>Shared look of the splash, loading and menu screens and of the ad layer's own screens: the backdrop, the emblem and the logo.</summary>
public static class FlowLook
{
    /// <summary>A full-screen backdrop: a smooth vertical blend of two colours, with a soft glow in the middle.</summary>
    public static void Backdrop(Transform canvas, Color top, Color bottom)
    {
        var bg = UIKit.Fill(canvas, "Backdrop");
        var img = bg.gameObject.AddComponent<Image>();
        img.sprite = Gradient(top, bottom);
        img.raycastTarget = false;
        UIKit.Image(bg.transform, GameSprites.Glow, UIKit.Center, new Vector2(1100, 760), new Vector2(0, 40), Color.white.WithAlpha(0.25f), "Glow");
    }

    /// <summary>
    /// A vertical gradient, one texel a step, with half a level of noise added before the colours are cut
    /// to 8 bits, so a slow blend over the whole window shows no bands.
    /// </summary>
    public static Sprite Gradient(Color top, Color bottom)
    {
        const int W = 64, H = 512;
        var s = new Sprite("backdrop", W, H);
        var rng = new Random(7);
        for (int y = 0; y < H; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(H - 1));
            for (int x = 0; x < W; x++)
            {
                float n = ((float)rng.NextDouble() - 0.5f) / 255f;
                s.SetPixel(x, y, new Color(c.r + n, c.g + n, c.b + n, 1f));
            }
        }
        return s;
    }

    /// <summary>The game's logo as every title and loading screen shows it: the emblem over the name.</summary>
    public static void Logo(Transform canvas, float y, float scale = 1f)
    {
        TargetBadge(canvas, new Vector2(0, y + 150f * scale), 160f * scale);
        var title = UIKit.Label(canvas, "Quiver", Math.Max(1, (int)(100 * scale)), UIKit.Center, new Vector2(800 * scale, 130 * scale), new Vector2(0, y), Color.white, name: "Title");
        title.shadowColor = new Color(0, 0, 0, 0.5f);
    }

    /// <summary>What both loading screens (before the menu and between levels) show: the backdrop, the logo and a gold "LOADING".</summary>
    public static void LoadingHead(Transform canvas)
    {
        Backdrop(canvas, Color.Hex("#24406E"), Color.Hex("#101A30"));
        Logo(canvas, 20f);
        UIKit.Label(canvas, "LOADING", 26, UIKit.Center, new Vector2(400, 36), new Vector2(0, -62), UIKit.Gold, name: "Caption");
    }

    [SurvivesReset("painted once from constants: the same picture in every run")]
    private static Sprite? emblem;
    private static readonly object emblemGate = new();

    /// <summary>The game's emblem: a target face with an arrow in the gold, painted once (from any thread).</summary>
    public static Sprite Emblem
    {
        get { lock (emblemGate) return emblem ??= PaintEmblem(); }
    }

    private static Sprite PaintEmblem()
    {
        const int S = 256;
        var p = new SpritePainter("emblem", S, S);
        var c = new Vector2(S / 2f, S / 2f);
        var colors = new[] { Color.Hex("#F3F1EA"), Color.Hex("#26282B"), Color.Hex("#1F9BDE"), Color.Hex("#E8352C"), Color.Hex("#FFD42E") };
        p.FillCircle(c.X, c.Y + 4, 124, new Color(0, 0, 0, 0.25f));
        for (int i = 0; i < colors.Length; i++)
            p.FillCircle(c.X, c.Y, 120f * (1f - i / (float)colors.Length), colors[i]);
        // The arrow: a shaft from the upper right into the centre, with fletching.
        var tail = new Vector2(226, 30);
        p.Shape(q => Sdf.Segment(q, c, tail, 7f), Color.Hex("#7A4A22"), 1f);
        p.Shape(q => Sdf.Polygon(q, new[] { tail, new Vector2(tail.X - 34, tail.Y - 6), new Vector2(tail.X - 14, tail.Y + 14) }), Color.Hex("#E8352C"), 1f);
        p.Shape(q => Sdf.Polygon(q, new[] { tail, new Vector2(tail.X + 6, tail.Y + 34), new Vector2(tail.X - 14, tail.Y + 14) }), Color.Hex("#C22A22"), 1f);
        return p.sprite;
    }

    public static void TargetBadge(Transform canvas, Vector2 offset, float size) =>
        UIKit.Image(canvas, Emblem, UIKit.Center, new Vector2(size, size), offset, null, "Emblem");
}
