using System.Numerics;
using Quiver.Art;
using Quiver.Engine;

namespace Quiver.Record;

/// <summary>
/// The record's pictures, painted once: the flat target face a shot group is drawn on (with each ring's
/// value printed and every boundary outlined for colour-blind players), the strike marks, the group's
/// centre and spread, and the achievement medal (earned, or greyed).
/// </summary>
public static class RecordArt
{
    [SurvivesReset("painted once from constants: the same picture in every run")]
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>Face sprite size in pixels.</summary>
    public const int FacePixels = 512;
    /// <summary>The face's edge as a share of the sprite's half width: room around it for strikes on the backboard (up to 1.6 radii).</summary>
    public const float FaceShare = 1f / ShotGroup.Reach;
    /// <summary>A small face (a result card) gives the rings more room and shows less backboard.</summary>
    public const float TightFaceShare = 1f / 1.2f;

    public static float Share(bool tight) => tight ? TightFaceShare : FaceShare;

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
            return s;
        }
    }

    private static Sprite Done(SpritePainter p)
    {
        p.sprite.pixelsPerUnit = GameSprites.Density;
        return p.sprite;
    }

    /// <summary>A ten-ring face on a square of backboard; readable: values on the rings and high-contrast boundaries.</summary>
    public static Sprite Face(bool readable, bool tight = false) => Cached($"group-face-{readable}-{tight}", () =>
    {
        var p = new SpritePainter($"group-face-{readable}-{tight}", FacePixels, FacePixels);
        float c = FacePixels / 2f, r = c * Share(tight);
        p.FillRoundedRect(4, 4, FacePixels - 8, FacePixels - 8, 36, Color.Hex("#C9A36B"));
        p.StrokeRoundedRect(4, 4, FacePixels - 8, FacePixels - 8, 36, 4, Color.Hex("#8A6A3A"));
        for (int points = 1; points <= 10; points++)
        {
            float outer = r * (11 - points) / 10f;
            p.FillCircle(c, c, outer, Art.TargetFace.RingColor(points));
            var line = readable ? Art.TargetFace.ReadableLineColor(points) : Art.TargetFace.LineColor(points);
            p.Ring(c, c, outer + (readable ? 2.5f : 1f), outer - (readable ? 2.5f : 1f), line);
        }
        // The cross at the middle, faint: the centre mark reads against it.
        p.Line(new Vector2(c - 10, c), new Vector2(c + 10, c), 1.5f, Color.black.WithAlpha(0.35f));
        p.Line(new Vector2(c, c - 10), new Vector2(c, c + 10), 1.5f, Color.black.WithAlpha(0.35f));
        return Done(p);
    });

    /// <summary>A strike: a dark hole with a light rim, readable on every ring.</summary>
    public static Sprite Strike => Cached("strike", () =>
    {
        var p = new SpritePainter("strike", 32, 32);
        p.FillCircle(16, 16, 14, Color.white);
        p.FillCircle(16, 16, 10, Color.Hex("#14161A"));
        return Done(p);
    });

    /// <summary>The group's centre: a bright cross with a dark edge.</summary>
    public static Sprite Centre => Cached("group-centre", () =>
    {
        var p = new SpritePainter("group-centre", 64, 64);
        p.Line(new Vector2(8, 32), new Vector2(56, 32), 12, Color.Hex("#14161A"));
        p.Line(new Vector2(32, 8), new Vector2(32, 56), 12, Color.Hex("#14161A"));
        p.Line(new Vector2(11, 32), new Vector2(53, 32), 6, Color.Hex("#FF3DA8"));
        p.Line(new Vector2(32, 11), new Vector2(32, 53), 6, Color.Hex("#FF3DA8"));
        return Done(p);
    });

    /// <summary>The group's spread: a circle outline, dark-edged, sized to the spread.</summary>
    public static Sprite Spread => Cached("group-spread", () =>
    {
        var p = new SpritePainter("group-spread", 256, 256);
        p.Ring(128, 128, 126, 116, Color.Hex("#14161A").WithAlpha(0.8f));
        p.Ring(128, 128, 123, 119, Color.Hex("#FF3DA8"));
        return Done(p);
    });

    /// <summary>An achievement medal: gold with a star when earned, grey when not.</summary>
    public static Sprite MedalFor(bool earned) => earned ? Medal : MedalGrey;

    public static Sprite Medal => Cached("medal", () => PaintMedal("medal", Color.Hex("#FFE35C"), Color.Hex("#E89B12"), Color.Hex("#2B7FE3")));

    public static Sprite MedalGrey => Cached("medal-grey", () => PaintMedal("medal-grey", Color.Hex("#D5DAE1"), Color.Hex("#98A2AF"), Color.Hex("#8790A0")));

    private static Sprite PaintMedal(string name, Color light, Color dark, Color ribbon)
    {
        var p = new SpritePainter(name, 128, 128);
        p.FillPolygon(new[] { new Vector2(36, 4), new Vector2(58, 4), new Vector2(70, 60), new Vector2(48, 60) }, ribbon);
        p.FillPolygon(new[] { new Vector2(70, 4), new Vector2(92, 4), new Vector2(80, 60), new Vector2(58, 60) }, ribbon.Scaled(0.8f));
        p.CircleShadow(64, 80, 40, 4, 0, 3, new Color(0, 0, 0, 0.3f));
        p.FillCircle(64, 80, 42, dark);
        p.FillCircle(64, 78, 36, Brush.Vertical(42, 114, light, dark));
        p.FillPolygonRounded(GameSprites.StarPoints(64, 79, 24, 10), 1.5f, Color.white.WithAlpha(0.9f));
        return Done(p);
    }
}
