using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>Shared look of the splash, loading and menu screens and of the ad layer's own screens: the banded backdrop and the emblem.</summary>
public static class FlowLook
{
    /// <summary>A full-screen backdrop: a vertical blend of two colours in bands, with a soft glow in the middle.</summary>
    public static void Backdrop(Transform canvas, Color top, Color bottom)
    {
        var bg = UIKit.Fill(canvas, "Backdrop");
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            var band = UIKit.Fill(bg.transform, "Band");
            band.anchorMin = new Vector2(0f, i / (float)bands);
            band.anchorMax = new Vector2(1f, (i + 1) / (float)bands);
            band.sizeDelta = new Vector2(0f, 1f); // overlap by a hair so no seams show
            var img = band.gameObject.AddComponent<Image>();
            img.color = Color.Lerp(bottom, top, i / (float)(bands - 1));
            img.raycastTarget = false;
        }
        UIKit.Image(bg.transform, GameSprites.Glow, UIKit.Center, new Vector2(1100, 760), new Vector2(0, 40), Color.white.WithAlpha(0.25f), "Glow");
    }

    private static Sprite? emblem;

    /// <summary>The game's emblem: a target face with an arrow in the gold, painted once.</summary>
    public static Sprite Emblem => emblem ??= PaintEmblem();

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
