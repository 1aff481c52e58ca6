/*
 * Paints the game's interface pictures from signed-distance shapes, where a distance is negative
 * inside a shape, y grows downwards, and later shapes cover earlier ones. A request passes through
 * Cached with a string key and a painting lambda; the lambda draws on a SpritePainter back to
 * front (shadow, rim, face, gloss, mark) and hands it to Finish, which sets the scale and the
 * nine-slice border. Vignette writes its pixels directly instead, and PageDot keeps its two
 * sprites in fields in front of the cache. Palette, PaintPanel, Badge, PaintStar, StarPoints and
 * Glyph hold the parts that several pictures share.
 */
using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>Colour families of buttons and bars.</summary>
public enum ButtonColor { Green, Orange, Blue, Red, Grey, Yellow }

/// <summary>Pictograms drawn on round icon buttons (and available alone as white glyphs).</summary>
/// <summary>Pictograms of the round buttons; Blank is the button alone, for a picture laid over it.</summary>
public enum IconKind { Pause, Play, Home, Retry, Next, Settings, SoundOn, SoundOff, MusicOn, MusicOff, Cart, Gift, Star, Close, Back, Forward, Blank }

/// <summary>Looks of a slot in the daily-reward row.</summary>
public enum DaySlotState { Normal, Claimed, Today }

/// <summary>
/// Every picture of the menus and the HUD, painted in code at twice their natural size (so they stay
/// sharp on a 1080p window) and cached: each sprite is painted once per process.
/// Natural sizes (canvas units) are half the pixel sizes; nine-slice borders are given in pixels.
/// </summary>
public static class GameSprites
{
    /// <summary>Sprite pixels per canvas unit.</summary>
    public const float Density = 2f;

    /// <summary>
    /// Maps a key to its painted sprite. The key must spell out each argument that changes the
    /// picture, as "button-" + color does; two pictures under one key would share whichever was
    /// painted first.
    /// </summary>
    [SurvivesReset("painted once from constants: the same picture in every run")]
    private static readonly ArtCache<Sprite> cache = new();

    /// <summary>Top, bottom and rim shade of each button colour.</summary>
    public static (Color top, Color bottom, Color rim) Palette(ButtonColor c) => c switch
    {
        ButtonColor.Green => (Color.Hex("#8BE04E"), Color.Hex("#3DAA2B"), Color.Hex("#27771A")),
        ButtonColor.Orange => (Color.Hex("#FFBE4D"), Color.Hex("#F57C12"), Color.Hex("#B4520A")),
        ButtonColor.Blue => (Color.Hex("#64C6FF"), Color.Hex("#2B7FE3"), Color.Hex("#1A54A3")),
        ButtonColor.Red => (Color.Hex("#FF7A6E"), Color.Hex("#DC3A32"), Color.Hex("#9C1F1C")),
        ButtonColor.Yellow => (Color.Hex("#FFE46B"), Color.Hex("#F5B50F"), Color.Hex("#B37F06")),
        _ => (Color.Hex("#D5DAE1"), Color.Hex("#98A2AF"), Color.Hex("#66707C")),
    };

    // ----- panels and buttons ------------------------------------------------------------------

    /// <summary>Light rounded panel with a soft shadow and a subtle border (nine-slice).</summary>
    public static Sprite Panel => Cached("panel", () => PaintPanel("panel", Color.Hex("#FFFFFF"), Color.Hex("#EDF1F6"), Color.Hex("#D3DAE4"), 0.28f));

    /// <summary>Dark translucent panel for HUD strips and overlays (nine-slice).</summary>
    public static Sprite PanelDark => Cached("panel-dark", () => PaintPanel("panel-dark", Color.Hex("#2A3647").WithAlpha(0.92f), Color.Hex("#1B2431").WithAlpha(0.92f), Color.Hex("#FFFFFF").WithAlpha(0.14f), 0.3f));

    /// <summary>Plain white rounded rectangle to tint (cards, chips); nine-slice.</summary>
    public static Sprite Rounded => Cached("rounded", () =>
    {
        // The fill reaches the canvas edge because there is no shadow to leave room for.
        var p = new SpritePainter("rounded", 96, 96);
        p.FillRoundedRect(0, 0, 96, 96, 28, Color.white);
        // A border of 36 is wider than the corner radius of 28, so the curves stay out of the
        // stretched middle, which is 96 - 72 = 24 pixels across.
        return Finish(p, new Vector4(36, 36, 36, 36));
    });

    /// <summary>Glossy pill button in a colour family (nine-slice).</summary>
    public static Sprite Button(ButtonColor color) => Cached("button-" + color, () =>
    {
        // Only the shades differ between colour families; the geometry below is shared, so one
        // border fits each of them.
        var (top, bottom, rim) = Palette(color);
        const int W = 256, H = 136;
        var p = new SpritePainter("button-" + color, W, H);
        // The body runs from y = 6 to 6 + 110 + 10 = 126 on a canvas 136 high, which leaves 10
        // pixels below it for the shadow.
        float x = 8, y = 6, w = W - 16, face = 110, depth = 10, r = 40;
        p.DropShadow(x, y, w, face + depth, r, 7, 0, 6, new Color(0, 0, 0, 0.30f));
        // The rim shape is 10 pixels taller than the face and must be painted before it. The strip
        // left showing under the face gives the button its thickness.
        p.FillRoundedRect(x, y, w, face + depth, r, rim);
        p.FillRoundedRect(x, y, w, face, r, Brush.Vertical(y, y + face, top, bottom));
        // Gloss: a lighter lens over the top half and a bright inner edge.
        p.Shape(q => Sdf.RoundedRect(q, x + 12, y + 7, w - 24, face * 0.44f, r * 0.7f), Brush.Vertical(y + 7, y + 7 + face * 0.44f, Color.white.WithAlpha(0.50f), Color.white.WithAlpha(0.06f)));
        // The term q.Y - 61 (6 + 110 * 0.5) is negative above the middle of the face, so
        // intersecting with it keeps just the upper half of the edge line.
        p.Shape(q => Sdf.Intersect(Sdf.Stroke(Sdf.RoundedRect(q, x + 1.5f, y + 1.5f, w - 3, face - 3, r - 1.5f), 2.5f), q.Y - (y + face * 0.5f)), Color.white.WithAlpha(0.45f));
        // The side borders of 52 hold the margin of 8 plus the radius of 40, so a wide button
        // stretches only its straight part.
        return Finish(p, new Vector4(52, 30, 52, 36));
    });

    /// <summary>Round glossy button with a white pictogram.</summary>
    public static Sprite IconButton(IconKind icon, ButtonColor color = ButtonColor.Blue) => Cached($"iconbutton-{icon}-{color}", () =>
    {
        // The key and the sprite name carry both the icon and the colour, since either one changes
        // the picture.
        var (top, bottom, rim) = Palette(color);
        const int S = 192;
        var p = new SpritePainter($"iconbutton-{icon}-{color}", S, S);
        // The face centre sits 6 above the middle, at y = 90, to make room for the rim disc 9
        // lower. The face starts at 90 - 82 = 8 and the rim ends at 99 + 82 = 181 of 192.
        float cx = S / 2f, r = 82, cy = S / 2f - 6, depth = 9;
        p.CircleShadow(cx, cy + depth, r, 7, 0, 5, new Color(0, 0, 0, 0.30f));
        p.FillCircle(cx, cy + depth, r, rim);
        // Kept in a variable because Glyph needs it again as its back brush. The gradient is fixed
        // to sprite coordinates, so a gap painted with it takes the face's shade at that height.
        var faceBrush = Brush.Vertical(cy - r, cy + r, top, bottom);
        p.FillCircle(cx, cy, r, faceBrush);
        // The gloss is the overlap of two circles: one 8 pixels inside the face, and a smaller one
        // centred about 51 pixels higher. Their overlap is a lens that follows the upper edge and
        // ends in a curve just below the middle.
        p.Shape(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(cx, cy), r - 8), Sdf.Circle(q, new Vector2(cx, cy - r * 0.62f), r * 0.78f)),
            Brush.Vertical(cy - r, cy, Color.white.WithAlpha(0.48f), Color.white.WithAlpha(0.05f)));
        // The half-plane q.Y - cy limits the bright edge line to the upper half of the disc.
        p.Shape(q => Sdf.Intersect(Sdf.Stroke(Sdf.Circle(q, new Vector2(cx, cy), r - 1.5f), 2.5f), q.Y - cy), Color.white.WithAlpha(0.4f));
        float gs = r * 1.05f;
        // The same glyph is painted twice. The copy in the rim shade, 5 pixels lower, has to come
        // first so that the white one covers it and leaves only a shaded lower edge.
        Glyph(p, icon, cx, cy + 5, gs, rim.WithAlpha(0.55f), faceBrush);
        Glyph(p, icon, cx, cy, gs, Color.white, faceBrush);
        return Finish(p, Vector4.Zero);
    });

    /// <summary>The pictogram alone, white on transparent (for labels inside other buttons).</summary>
    public static Sprite Icon(IconKind icon) => Cached("glyph-" + icon, () =>
    {
        const int S = 128;
        var p = new SpritePainter("glyph-" + icon, S, S);
        // There is no button face beneath, so the back brush is clear. The faint black copy 3
        // pixels lower keeps the white glyph readable on a light background.
        Glyph(p, icon, S / 2f, S / 2f + 3, S * 0.92f, new Color(0, 0, 0, 0.25f), Color.clear);
        Glyph(p, icon, S / 2f, S / 2f, S * 0.92f, Color.white, Color.clear);
        return Finish(p, Vector4.Zero);
    });

    // ----- small icons -------------------------------------------------------------------------

    /// <summary>Gold coin with a rim, an engraved ring and a star mark.</summary>
    public static Sprite Coin => Cached("coin", () =>
    {
        const int S = 128;
        var p = new SpritePainter("coin", S, S);
        float c = S / 2f;
        p.CircleShadow(c, c, 56, 4, 0, 4, new Color(0, 0, 0, 0.28f));
        // Rim and face are discs with different centres. The rim spans c - 58 to c + 58 and the
        // face c - 52 to c + 48, so 6 pixels of rim show at the top and 10 at the bottom, which
        // reads as thickness.
        p.FillCircle(c, c, 58, Brush.Vertical(c - 58, c + 58, Color.Hex("#F2A623"), Color.Hex("#B8680C")));
        p.FillCircle(c, c - 2, 50, Brush.Vertical(c - 52, c + 48, Color.Hex("#FFE886"), Color.Hex("#F7B52A")));
        p.Ring(c, c - 2, 43, 39, Color.Hex("#E39A1E").WithAlpha(0.75f));
        // The pale star lies 2 pixels below the dark one painted over it, so only a thin light
        // lower edge remains and the mark looks engraved.
        var star = StarPoints(c, c - 1, 27, 11.5f);
        p.FillPolygonRounded(star, 1.5f, Color.Hex("#FFF3C2"));
        p.FillPolygonRounded(StarPoints(c, c - 3, 27, 11.5f), 1.5f, Color.Hex("#E8951B"));
        // Shine: a thin crescent along the upper left of the face.
        p.Shape(q => Sdf.Subtract(Sdf.Circle(q, new Vector2(c, c - 2), 47), Sdf.Circle(q, new Vector2(c + 5, c + 4), 47)), Color.white.WithAlpha(0.45f));
        return Finish(p, Vector4.Zero);
    });

    /// <summary>Padlock: grey shackle, gold body, dark keyhole.</summary>
    public static Sprite Lock => Cached("lock", () =>
    {
        const int S = 128;
        var p = new SpritePainter("lock", S, S);
        float c = S / 2f;
        p.DropShadow(22, 56, 84, 64, 16, 5, 0, 4, new Color(0, 0, 0, 0.3f));
        // With y downwards, the angles from pi to 2 pi are the upper half of the circle. Two
        // straight legs carry the shackle on to y = 66, below the body's top edge at 56, so the
        // body painted next hides their ends.
        p.Shape(q => Sdf.Union(Sdf.Arc(q, new Vector2(c, 52), 26, 13, MathF.PI, 2f * MathF.PI),
                               Sdf.Union(Sdf.Segment(q, new Vector2(c - 26, 52), new Vector2(c - 26, 66), 13), Sdf.Segment(q, new Vector2(c + 26, 52), new Vector2(c + 26, 66), 13))),
            Brush.Vertical(18, 70, Color.Hex("#E4E8EE"), Color.Hex("#8D97A4")));
        // The darker body ends at y = 120 and the gold one over it at 114, which leaves a lip of 6
        // pixels along the bottom.
        p.FillRoundedRect(22, 58, 84, 62, 16, Color.Hex("#B8760E"));
        p.FillRoundedRect(22, 56, 84, 58, 16, Brush.Vertical(56, 114, Color.Hex("#FFD766"), Color.Hex("#F2A51F")));
        p.Shape(q => Sdf.RoundedRect(q, 28, 60, 72, 20, 10), Brush.Vertical(60, 80, Color.white.WithAlpha(0.45f), Color.white.WithAlpha(0.0f)));
        // The circle and the widening slot overlap between y = 84 and 91, so their union is one
        // keyhole without a seam.
        p.Shape(q => Sdf.Union(Sdf.Circle(q, new Vector2(c, 82), 9), Sdf.Polygon(q, new[] { new Vector2(c - 5, 84), new Vector2(c + 5, 84), new Vector2(c + 7, 102), new Vector2(c - 7, 102) })),
            Color.Hex("#6B3F05"));
        return Finish(p, Vector4.Zero);
    });

    /// <summary>Green disc with a white tick.</summary>
    public static Sprite Check => Cached("check", () => Badge("check", ButtonColor.Green, (p, c, r) =>
        p.Polyline(new[] { new Vector2(c - r * 0.42f, c + r * 0.02f), new Vector2(c - r * 0.12f, c + r * 0.32f), new Vector2(c + r * 0.45f, c - r * 0.3f) }, r * 0.2f, Color.white)));

    /// <summary>Red disc with a white cross.</summary>
    public static Sprite Uncheck => Cached("uncheck", () => Badge("uncheck", ButtonColor.Red, (p, c, r) =>
    {
        // Badge passes r = 54, so each arm of the cross reaches about 18 pixels from the centre
        // both ways and stays well inside the disc.
        float k = r * 0.33f;
        p.Line(new Vector2(c - k, c - k), new Vector2(c + k, c + k), r * 0.2f, Color.white);
        p.Line(new Vector2(c + k, c - k), new Vector2(c - k, c + k), r * 0.2f, Color.white);
    }));

    /// <summary>An objective not reached yet: an open grey ring on a pale disc, neither a pass nor a fail.</summary>
    public static Sprite ToDo => Cached("todo", () =>
    {
        const int S = 96;
        var p = new SpritePainter("todo", S, S);
        float c = S / 2f, r = S * 0.42f;
        p.Shape(q => Sdf.Circle(q, new Vector2(c, c), r), Color.Hex("#F4F6F9"));
        // The line follows a circle 4 pixels inside the disc's edge rather than the edge itself,
        // so the ring lies on the pale disc.
        p.Shape(q => Sdf.Stroke(Sdf.Circle(q, new Vector2(c, c), r - 4f), 6f), Color.Hex("#66728A"));
        return Finish(p, Vector4.Zero);
    });

    /// <summary>A slider's thumb: a white knob with a blue rim and a soft shadow.</summary>
    public static Sprite Thumb => Cached("thumb", () =>
    {
        const int S = 64;
        var p = new SpritePainter("thumb", S, S);
        // The centre is one pixel above the middle to balance the shadow, which is drawn 3 pixels
        // lower.
        var c = new Vector2(S / 2f, S / 2f - 1);
        p.Shape(q => Sdf.Circle(q, c + new Vector2(0, 3), 25f), new Color(0, 0, 0, 0.28f), 3f);
        // The blue disc of radius 25 goes under the white one of radius 20, so a rim 5 pixels wide
        // stays visible.
        p.Shape(q => Sdf.Circle(q, c, 25f), Color.Hex("#1A54A3"));
        p.Shape(q => Sdf.Circle(q, c, 20f), Brush.Vertical(c.Y - 20, c.Y + 20, Color.white, Color.Hex("#DCE6F2")));
        return Finish(p, Vector4.Zero);
    });

    /// <summary>Gold star with a darker edge and a shine.</summary>
    public static Sprite Star => Cached("star", () => PaintStar("star", Color.Hex("#FFE35C"), Color.Hex("#F7A813"), Color.Hex("#C9780A")));

    /// <summary>Unearned star (grey).</summary>
    public static Sprite StarEmpty => Cached("star-empty", () => PaintStar("star-empty", Color.Hex("#C9CFD8"), Color.Hex("#9AA3B0"), Color.Hex("#6E7783")));

    /// <summary>Aiming mark: a thin ring, four ticks and a dot, white with a dark edge so it reads on sky and grass.</summary>
    public static Sprite Crosshair => Cached("crosshair", () =>
    {
        const int S = 128;
        var p = new SpritePainter("crosshair", S, S);
        float c = S / 2f;
        // Distance to the whole mark, with the lines thickened by grow. Sharing it between the
        // dark edge and the white mark keeps the two aligned when a tick is moved.
        float Marks(Vector2 q, float grow)
        {
            float d = Sdf.Stroke(Sdf.Circle(q, new Vector2(c, c), 30), 4 + grow);
            // The dot is given by its radius while the ring and ticks are given by their width, so
            // it takes half of grow to thicken by the same amount on each side.
            d = Sdf.Union(d, Sdf.Circle(q, new Vector2(c, c), 4.5f + grow / 2f));
            float t = 5 + grow;
            // Each tick is 32 pixels long and crosses the ring, whose top is at 64 - 30 = 34. It
            // stops 24 pixels short of the centre, which keeps the dot clear.
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(c, 8), new Vector2(c, 40), t));
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(c, 88), new Vector2(c, 120), t));
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(8, c), new Vector2(40, c), t));
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(88, c), new Vector2(120, c), t));
            return d;
        }
        // The dark copy is wider by 5 and must be painted first, so that it shows only as an
        // outline around the white.
        p.Shape(q => Marks(q, 5), new Color(0, 0, 0, 0.45f), 1.5f);
        p.Shape(q => Marks(q, 0), Color.white);
        return Finish(p, Vector4.Zero);
    });

    /// <summary>Card of one day in the daily-reward row (nine-slice); the scene puts the day name and amount on it.</summary>
    public static Sprite DaySlot(DaySlotState state) => Cached("day-" + state, () =>
    {
        const int W = 192, H = 232;
        var p = new SpritePainter("day-" + state, W, H);
        // The card spans y = 8 to 216 of 232, leaving 16 pixels below for the shadow. The side
        // margin of 10 plus the radius of 30 makes 40, which fits in the 44 pixel border.
        float x = 10, y = 8, w = W - 20, h = H - 24, r = 30;
        p.DropShadow(x, y, w, h, r, 8, 0, 6, new Color(0, 0, 0, 0.25f));
        // The shadow above is common to the states; each case adds its own fill and outline over
        // it.
        switch (state)
        {
            case DaySlotState.Today:
                // The halo has the card's own outline with an edge softened by 8. The card then
                // covers its middle, so only the glow spilling outside remains; painted later, it
                // would tint the card.
                p.Shape(q => Sdf.RoundedRect(q, x, y, w, h, r), Color.Hex("#FFF3A0").WithAlpha(0.9f), 8f);
                p.FillRoundedRect(x, y, w, h, r, Brush.Vertical(y, y + h, Color.Hex("#FFD45C"), Color.Hex("#FF9A1F")));
                p.StrokeRoundedRect(x, y, w, h, r, 5, Color.Hex("#FFFBE0"));
                p.Shape(q => Sdf.RoundedRect(q, x + 10, y + 8, w - 20, h * 0.36f, r - 8), Brush.Vertical(y + 8, y + 8 + h * 0.36f, Color.white.WithAlpha(0.45f), Color.white.WithAlpha(0.0f)));
                break;
            case DaySlotState.Claimed:
                p.FillRoundedRect(x, y, w, h, r, Brush.Vertical(y, y + h, Color.Hex("#D9E1EA"), Color.Hex("#B9C4D1")));
                p.StrokeRoundedRect(x, y, w, h, r, 3, Color.Hex("#9EABBA"));
                break;
            // Normal lands here, and so would a state added to the enum without a case of its own.
            default:
                p.FillRoundedRect(x, y, w, h, r, Brush.Vertical(y, y + h, Color.Hex("#FFFFFF"), Color.Hex("#EAF0F7")));
                p.StrokeRoundedRect(x, y, w, h, r, 3, Color.Hex("#CBD5E1"));
                break;
        }
        return Finish(p, new Vector4(44, 48, 44, 44));
    });

    /// <summary>Sunken track of a progress or stat bar (nine-slice).</summary>
    public static Sprite BarTrack => Cached("bar-track", () =>
    {
        const int W = 128, H = 48;
        var p = new SpritePainter("bar-track", W, H);
        p.FillRoundedRect(2, 2, W - 4, H - 4, 22, Color.Hex("#1C2530").WithAlpha(0.55f));
        // A dark line on the upper half and, in the next step, a light line on the lower part make
        // the track look pressed in: light from above leaves the top edge in shade.
        p.Shape(q => Sdf.Intersect(Sdf.Stroke(Sdf.RoundedRect(q, 3, 3, W - 6, H - 6, 21), 3), q.Y - H * 0.5f), new Color(0, 0, 0, 0.35f));
        // The operands are swapped here: H * 0.6 - q.Y is negative below y = 28.8, so the lower
        // part is kept instead of the upper.
        p.Shape(q => Sdf.Intersect(Sdf.Stroke(Sdf.RoundedRect(q, 2, 2, W - 4, H - 4, 22), 2), H * 0.6f - q.Y), Color.white.WithAlpha(0.25f));
        // The borders of 22 leave only 48 - 44 = 4 pixel rows to stretch, and those of 24 leave
        // 128 - 48 = 80 columns.
        return Finish(p, new Vector4(24, 22, 24, 22));
    });

    /// <summary>Glossy fill of a bar, drawn with Filled type over the track; wide so its ends stretch little.</summary>
    public static Sprite BarFill(ButtonColor color = ButtonColor.Green) => Cached("bar-fill-" + color, () =>
    {
        var (top, bottom, rim) = Palette(color);
        const int W = 512, H = 48;
        var p = new SpritePainter("bar-fill-" + color, W, H);
        // The inset of 5 against the track's 2 leaves the track visible around the fill. The
        // height is 48 - 10 = 38, so a radius of 19 makes the ends full half circles.
        p.FillRoundedRect(5, 5, W - 10, H - 10, 19, Brush.Vertical(5, H - 5, top, bottom));
        // The rim shade is limited to the lower half, where H * 0.5 - q.Y is negative, to give the
        // fill a darker underside.
        p.Shape(q => Sdf.Intersect(Sdf.Stroke(Sdf.RoundedRect(q, 5, 5, W - 10, H - 10, 19), 2.5f), H * 0.5f - q.Y), rim.WithAlpha(0.6f));
        p.FillRoundedRect(14, 9, W - 28, 12, 6, Brush.Vertical(9, 21, Color.white.WithAlpha(0.55f), Color.white.WithAlpha(0.1f)));
        return Finish(p, new Vector4(24, 22, 24, 22));
    });

    /// <summary>Page mark under a carousel: the current page is bright and full size.</summary>
    /// <remarks>Asked for every frame by carousels, so both marks are kept in fields: no key or closure per call.</remarks>
    public static Sprite PageDot(bool on) => on ? (pageDotOn ??= PaintPageDot(true)) : (pageDotOff ??= PaintPageDot(false));

    /// <summary>
    /// Each field is null until PageDot first asks for that state. After that, a call only reads
    /// the field and does not reach the cache.
    /// </summary>
    [SurvivesReset("painted once from constants: the same picture in every run")]
    private static Sprite? pageDotOn, pageDotOff;

    /// <summary>
    /// The lambda captures the parameter, which costs a closure object on each call of this method.
    /// Keeping it apart from PageDot means that cost arises only when a field is still empty.
    /// </summary>
    private static Sprite PaintPageDot(bool on) => Cached(on ? "dot-True" : "dot-False", () =>
    {
        const int S = 48;
        // A bool converts to "True" or "False", so the sprite name equals the literal key used
        // above.
        var p = new SpritePainter("dot-" + on, S, S);
        // Both marks share one canvas of 48, so switching pages does not shift the row; the
        // smaller size of the other mark is painted (radius 11 against 16), not scaled.
        if (on)
        {
            p.CircleShadow(24, 24, 15, 3, 0, 2, new Color(0, 0, 0, 0.3f));
            p.FillCircle(24, 24, 16, Color.white);
        }
        else
        {
            p.FillCircle(24, 24, 11, Color.white.WithAlpha(0.45f));
        }
        return Finish(p, Vector4.Zero);
    });

    /// <summary>Round soft-edged white disc (glows, highlights, tinted dots).</summary>
    public static Sprite Glow => Cached("glow", () =>
    {
        const int S = 128;
        var p = new SpritePainter("glow", S, S);
        // The very soft edge of 100 lets the small circle spread far past its radius of 10. The
        // brush reaches zero alpha at 62 pixels, just inside the 64 to the canvas edge, so the
        // glow is not cut off square.
        p.Shape(q => Sdf.Circle(q, new Vector2(64, 64), 10), Brush.Radial(new Vector2(64, 64), 62, Color.white, Color.white.WithAlpha(0f)), 100f);
        return Finish(p, Vector4.Zero);
    });

    // ----- shop pictures -----------------------------------------------------------------------

    /// <summary>Recurve bow, upright, with its string.</summary>
    public static Sprite BowIcon => Cached("bow", () =>
    {
        const int S = 256;
        var p = new SpritePainter("bow", S, S);
        var wood = Brush.Linear(new Vector2(70, 0), new Vector2(150, 0), Color.Hex("#C9783A"), Color.Hex("#7A3F16"));
        // Limbs: a long arc bowed to the left, tips curling back (recurve).
        float cx = 212, cy = 128, R = 132;
        // Half the opening angle in radians. The arc is centred on pi, which points left, so the
        // limbs reach this far above and below the grip.
        float half = 0.92f;
        // Limb ends computed from the arc's own centre, radius and angle, so they follow when
        // those change. With these numbers they are about (132, 23) and (132, 233).
        var top = new Vector2(cx + MathF.Cos(MathF.PI + half) * R, cy + MathF.Sin(MathF.PI + half) * R);
        var bottom = new Vector2(cx + MathF.Cos(MathF.PI - half) * R, cy + MathF.Sin(MathF.PI - half) * R);
        // Distance to both limbs with their curled tips, thickened by grow, so the shadow and the
        // wood come from one outline. The offsets (18, -6) and (18, 6) are repeated in the
        // string's end points and must be changed together.
        float Limb(Vector2 q, float grow) => Sdf.Union(
            Sdf.Arc(q, new Vector2(cx, cy), R, 13 + grow, MathF.PI - half, MathF.PI + half),
            Sdf.Union(Sdf.Segment(q, top, top + new Vector2(18, -6), 9 + grow), Sdf.Segment(q, bottom, bottom + new Vector2(18, 6), 9 + grow)));
        p.Shape(q => Limb(q, 6), new Color(0, 0, 0, 0.25f), 3f);
        // String from tip to tip.
        p.Line(top + new Vector2(18, -6), bottom + new Vector2(18, 6), 3.5f, Color.Hex("#F4EEDD"));
        // The wood is painted after the string so that the limb tips cover the string's ends.
        p.Shape(q => Limb(q, 0), wood);
        // The highlight stops 0.05 radians, about 6 pixels, short of each limb end and runs 3
        // pixels nearer the arc's centre than the middle of the wood.
        p.Shape(q => Sdf.Arc(q, new Vector2(cx, cy), R - 3, 3, MathF.PI - half + 0.05f, MathF.PI + half - 0.05f), Color.white.WithAlpha(0.3f));
        // Grip wrapped in leather.
        p.FillRoundedRect(cx - R - 12, cy - 24, 24, 48, 9, Brush.Vertical(cy - 24, cy + 24, Color.Hex("#3E2A1E"), Color.Hex("#22160F")));
        // Four slanted wraps, 11 pixels apart, each rising 4 pixels from left to right. The first
        // runs from y = 112 to 108 and the last from 145 to 141, inside the grip's span of 104 to
        // 152.
        for (int i = 0; i < 4; i++) p.Line(new Vector2(cx - R - 11, cy - 16 + i * 11), new Vector2(cx - R + 11, cy - 20 + i * 11), 2, Color.Hex("#5A4030"));
        return Finish(p, Vector4.Zero);
    });

    /// <summary>Arrow lying diagonally: steel head, wooden shaft, red and white fletching.</summary>
    public static Sprite ArrowIcon => Cached("arrow", () =>
    {
        const int S = 256;
        var p = new SpritePainter("arrow", S, S);
        var tail = new Vector2(44, 212);
        var tip = new Vector2(214, 42);
        // The unit vector along the arrow, here about (0.71, -0.71). Together with its
        // perpendicular nrm it lets the parts below be placed by distance along and across the
        // shaft, so moving tail or tip moves the whole arrow.
        var dir = Vector2.Normalize(tip - tail);
        var nrm = new Vector2(-dir.Y, dir.X);
        p.Shape(q => Sdf.Segment(q, tail + new Vector2(3, 5), tip + new Vector2(3, 5), 12), new Color(0, 0, 0, 0.22f), 3f);
        // The shaft stops 26 pixels before the tip. The head's notch lies 38 - 8 = 30 pixels back,
        // so the head painted next covers the shaft's end and no gap opens.
        p.Line(tail, tip - dir * 26, 9, Brush.Linear(tail, tip, Color.Hex("#D9A066"), Color.Hex("#A8682E")));
        var headBase = tip - dir * 38;
        // The points run tip, barb, notch, barb; the notch is set 8 pixels forward from the barbs,
        // which gives the swept-back head.
        p.FillPolygonRounded(new[] { tip, headBase + nrm * 17, headBase + dir * 8, headBase - nrm * 17 }, 1.5f,
            Brush.Linear(headBase + nrm * 17, headBase - nrm * 17, Color.Hex("#E9EEF3"), Color.Hex("#7D8896")));
        for (int i = 0; i < 2; i++)
        {
            // The sign flips the perpendicular, so one set of points gives both vanes: red on the
            // lower right of the shaft and white on the upper left.
            float side = i == 0 ? 1f : -1f;
            var a = tail + dir * 8;
            var b = tail + dir * 58;
            var col = i == 0 ? Color.Hex("#E5443A") : Color.Hex("#F4F1EA");
            // A vane: tall at the back, sweeping down to the shaft at the front.
            p.FillPolygonRounded(new[] { a, a + nrm * side * 20 + dir * 2, b - dir * 16 + nrm * side * 16, b }, 2f, col);
        }
        // The dark nock is painted last, across the tail point, to cover the shaft's blunt end.
        p.Line(tail - dir * 4, tail + dir * 4, 11, Color.Hex("#3A3A3A"));
        return Finish(p, Vector4.Zero);
    });

    /// <summary>Dark silhouette of an archer at full draw, facing right.</summary>
    public static Sprite ArcherIcon => Cached("archer", () =>
    {
        const int S = 256;
        var p = new SpritePainter("archer", S, S);
        var ink = Brush.Vertical(20, 240, Color.Hex("#34465C"), Color.Hex("#1E2A38"));
        // Joins the body parts into one distance, so the figure is filled in a single pass and its
        // gradient runs unbroken from head to feet.
        float Body(Vector2 q)
        {
            float d = Sdf.Circle(q, new Vector2(110, 52), 19);                                     // head
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(106, 76), new Vector2(100, 150), 34));       // torso
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(100, 150), new Vector2(78, 236), 16));      // back leg
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(102, 150), new Vector2(132, 236), 16));     // front leg
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(112, 88), new Vector2(196, 92), 12));      // bow arm
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(104, 88), new Vector2(84, 104), 12));      // drawing arm: elbow
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(84, 104), new Vector2(118, 74), 11));      // hand at the chin
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(68, 236), new Vector2(84, 236), 10));      // feet
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(132, 236), new Vector2(148, 236), 10));
            d = Sdf.Union(d, Sdf.Segment(q, new Vector2(92, 70), new Vector2(76, 130), 12));       // quiver on the back
            return d;
        }
        p.Shape(Body, ink);
        // Bow and string.
        p.Arc(128, 92, 76, 7, -0.95f, 0.95f, ink);
        // The string's ends repeat the centre (128, 92), radius 76 and angles of 0.95 used for the
        // bow's arc, giving about (172, 30) and (172, 154). A change to the arc must be made here
        // too.
        var tipTop = new Vector2(128 + MathF.Cos(-0.95f) * 76, 92 + MathF.Sin(-0.95f) * 76);
        var tipBottom = new Vector2(128 + MathF.Cos(0.95f) * 76, 92 + MathF.Sin(0.95f) * 76);
        // The string bends at (118, 76), beside the end of the drawing hand at (118, 74), which
        // shows the bow at full draw.
        p.Polyline(new[] { tipTop, new Vector2(118, 76), tipBottom }, 2.5f, ink);
        p.Line(new Vector2(116, 76), new Vector2(224, 86), 3, ink);  // nocked arrow
        p.FillPolygon(new[] { new Vector2(232, 86.5f), new Vector2(220, 80), new Vector2(220, 92) }, ink);
        return Finish(p, Vector4.Zero);
    });

    /// <summary>Darkened corners laid over the whole screen.</summary>
    public static Sprite Vignette => Cached("vignette", () =>
    {
        const int S = 256;
        // Built without a painter, so it never goes through Finish and has to set its own density.
        var s = new Sprite("vignette", S, S) { pixelsPerUnit = Density };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Maps pixel centres to -1..1 across the canvas; the half pixel keeps it
                // symmetric, with x = 0 giving -0.996 and x = 255 giving 0.996.
                float u = (x + 0.5f) / S * 2f - 1f, v = (y + 0.5f) / S * 2f - 1f;
                // Dividing by the square root of 2 makes the distance about 1 in the corners and
                // about 0.7 at the middle of an edge.
                float d = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
                // The darkening sets in at a distance of 0.45 and rises to an alpha of 0.55 at
                // distance 1, so the corners are darkest and the middle of the screen stays clear.
                float a = MathUtil.SmoothStep((d - 0.45f) / 0.55f) * 0.55f;
                s.SetPixel(x, y, new Color(0.02f, 0.03f, 0.06f, a));
            }
        return s;
    });

    // ----- painting helpers --------------------------------------------------------------------

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        // The lambda should depend only on constants and on what the key names, because its result
        // is kept for later calls with that key.
        return cache.Get(key, make);
    }

    /// <summary>
    /// Last step for the sprites made with a painter. At a density of 2, the 256 by 136 button
    /// measures 128 by 68 canvas units; a zero border means the sprite is not sliced.
    /// </summary>
    private static Sprite Finish(SpritePainter p, Vector4 border)
    {
        p.sprite.pixelsPerUnit = Density;
        p.sprite.border = border;
        return p.sprite;
    }

    /// <summary>
    /// The shadow argument is the alpha of the black shadow, not its size.
    /// </summary>
    private static Sprite PaintPanel(string name, Color top, Color bottom, Color edge, float shadow)
    {
        const int S = 128;
        var p = new SpritePainter(name, S, S);
        // The panel ends at y = 110 of 128, leaving 18 pixels below for the shadow against 8
        // above. At the sides 12 + 30 = 42 pixels hold the margin and the corner, within the
        // border of 46.
        float x = 12, y = 8, w = S - 24, h = S - 26, r = 30;
        p.DropShadow(x, y, w, h, r, 9, 0, 6, new Color(0, 0, 0, shadow));
        p.FillRoundedRect(x, y, w, h, r, Brush.Vertical(y, y + h, top, bottom));
        p.StrokeRoundedRect(x, y, w, h, r, 2.5f, edge);
        return Finish(p, new Vector4(46, 50, 46, 44));
    }

    /// <summary>
    /// Paints the shaded disc and then calls mark with the painter, the centre (the same number for
    /// x and y) and the face radius, so the caller can size its sign in fractions of r.
    /// </summary>
    private static Sprite Badge(string name, ButtonColor color, Action<SpritePainter, float, float> mark)
    {
        var (top, bottom, rim) = Palette(color);
        const int S = 128;
        var p = new SpritePainter(name, S, S);
        float c = S / 2f, r = 54;
        p.CircleShadow(c, c, r, 4, 0, 4, new Color(0, 0, 0, 0.3f));
        // The rim is 3 pixels larger than the face, which sits one pixel higher, so 2 pixels of
        // rim show at the top and 4 at the bottom.
        p.FillCircle(c, c, r + 3, rim);
        p.FillCircle(c, c - 1, r, Brush.Vertical(c - r, c + r, top, bottom));
        p.Shape(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(c, c), r - 6), Sdf.Circle(q, new Vector2(c, c - r * 0.6f), r * 0.75f)),
            Brush.Vertical(c - r, c, Color.white.WithAlpha(0.45f), Color.white.WithAlpha(0.05f)));
        // Called after the gloss so that the sign stays fully white.
        mark(p, c, r);
        return Finish(p, Vector4.Zero);
    }

    private static Sprite PaintStar(string name, Color top, Color bottom, Color edge)
    {
        const int S = 128;
        var p = new SpritePainter(name, S, S);
        float c = S / 2f;
        var outer = StarPoints(c, c + 4, 58, 26);
        // Subtracting 4 from the distance pushes the outline out by 4 pixels and rounds its
        // points; the soft edge then turns it into a shadow.
        p.Shape(q => Sdf.Polygon(q, outer) - 4, new Color(0, 0, 0, 0.25f), 4f);
        // The edge star is slightly larger than the face and 2 pixels lower, so its border looks
        // thicker at the bottom.
        p.FillPolygonRounded(StarPoints(c, c + 2, 56, 25), 4f, edge);
        p.FillPolygonRounded(StarPoints(c, c, 53, 23.5f), 3f, Brush.Vertical(8, 116, top, bottom));
        var shine = StarPoints(c, c, 53, 23.5f);
        // Adding 6 shrinks the outline by 6 pixels, the opposite of the shadow's step, and the
        // half-plane keeps only what lies above c - 2. The shine therefore stays clear of the
        // star's edge.
        p.Shape(q => Sdf.Intersect(Sdf.Polygon(q, shine) + 6, q.Y - (c - 2)), Color.white.WithAlpha(0.38f));
        return Finish(p, Vector4.Zero);
    }

    /// <summary>Five-pointed star, first point straight up.</summary>
    internal static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        // Ten corners, outer and inner by turns, in order around the star so that they form a
        // closed outline.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps by 36
            // degrees. Point 0 is (cx, cy - outer), and point 2, at -18 degrees, is the outer
            // point on the upper right.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>
    /// Draws a pictogram centred at (cx, cy) in a square of side s. <paramref name="back"/> paints the gaps
    /// that separate overlapping strokes (the slash over a muted note), matching what lies beneath.
    /// </summary>
    private static void Glyph(SpritePainter p, IconKind icon, float cx, float cy, float s, Brush ink, Brush back)
    {
        // Converts glyph units to pixels: 0 is the centre and 0.5 the edge of the square. In
        // IconButton s is about 86, so P(0.32, 0) lies some 27.6 pixels right of the centre. L
        // scales a length alone and adds no offset.
        Vector2 P(float u, float v) => new(cx + u * s, cy + v * s);
        float L(float v) => v * s;
        // Blank has no case and paints nothing, which leaves the bare button. Only MusicOff uses
        // the back brush.
        switch (icon)
        {
            case IconKind.Pause:
                p.FillRoundedRect(cx - L(0.28f), cy - L(0.3f), L(0.19f), L(0.6f), L(0.06f), ink);
                p.FillRoundedRect(cx + L(0.09f), cy - L(0.3f), L(0.19f), L(0.6f), L(0.06f), ink);
                break;
            // The triangle reaches further right (0.32) than left (-0.2), because its weight lies
            // near the flat side; its centroid is then close to the centre at about -0.03.
            case IconKind.Play:
                p.FillPolygonRounded(new[] { P(-0.2f, -0.3f), P(0.32f, 0f), P(-0.2f, 0.3f) }, L(0.05f), ink);
                break;
            case IconKind.Next:
                // The triangle's point at 0.12 stops just before the bar, which starts at 0.16.
                p.FillPolygonRounded(new[] { P(-0.3f, -0.27f), P(0.12f, 0f), P(-0.3f, 0.27f) }, L(0.04f), ink);
                p.FillRoundedRect(cx + L(0.16f), cy - L(0.3f), L(0.13f), L(0.6f), L(0.04f), ink);
                break;
            case IconKind.Home:
            {
                var roof = new[] { P(-0.38f, -0.02f), P(0f, -0.36f), P(0.38f, -0.02f) };
                // Roof and walls are joined and the door is cut out. The door reaches down to 0.4
                // while the walls end at 0.34, so the opening runs through the bottom edge without
                // leaving a sill.
                p.Shape(q => Sdf.Subtract(
                    Sdf.Union(Sdf.Polygon(q, roof) - L(0.03f), Sdf.RoundedRect(q, cx - L(0.26f), cy - L(0.08f), L(0.52f), L(0.42f), L(0.04f))),
                    Sdf.RoundedRect(q, cx - L(0.075f), cy + L(0.1f), L(0.15f), L(0.3f), L(0.03f))), ink);
                break;
            }
            case IconKind.Retry:
            {
                float r = L(0.26f), t = L(0.1f);
                // The arc spans -63 to 243 degrees, leaving a gap of 54 degrees centred at the top
                // for the arrow head.
                float a0 = -MathF.PI * 0.35f, a1 = MathF.PI * 1.35f;
                var end = new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
                var tangent = new Vector2(-MathF.Sin(a0), MathF.Cos(a0)); // direction of growing angle
                var outward = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                // The head points against the growing angle, into the gap, so the arrow turns
                // anticlockwise on screen. The arc itself begins 0.25 radians after a0, so its
                // blunt end stays behind the point.
                var tip = end - tangent * L(0.2f);
                p.Shape(q => Sdf.Union(Sdf.Arc(q, new Vector2(cx, cy), r, t, a0 + 0.25f, a1),
                    Sdf.Polygon(q, new[] { tip, end + outward * L(0.16f) + tangent * L(0.05f), end - outward * L(0.16f) + tangent * L(0.05f) }) - L(0.015f)), ink);
                break;
            }
            case IconKind.Settings:
            {
                var gear = new Vector2[32];
                for (int i = 0; i < 32; i++)
                {
                    float a = i * MathF.PI * 2f / 32f;
                    // Corners go in pairs: 0 and 1 outside, 2 and 3 inside, 4 and 5 outside again.
                    // Thirty-two corners in groups of four make eight teeth.
                    float r = (i / 2) % 2 == 0 ? 0.4f : 0.29f;
                    // The added 0.1 radians turn the whole gear by nearly 6 degrees and do not
                    // change its shape.
                    gear[i] = P(MathF.Cos(a + 0.1f) * r, MathF.Sin(a + 0.1f) * r);
                }
                p.Shape(q => Sdf.Subtract(Sdf.Polygon(q, gear) - L(0.015f), Sdf.Circle(q, new Vector2(cx, cy), L(0.12f))), ink);
                break;
            }
            case IconKind.SoundOn:
            case IconKind.SoundOff:
            {
                // The muted speaker moves 0.04 further left to give the cross on its right more
                // room.
                float ox = icon == IconKind.SoundOn ? -0.08f : -0.12f;
                p.FillPolygonRounded(new[] { P(ox - 0.28f, -0.1f), P(ox - 0.12f, -0.1f), P(ox + 0.06f, -0.28f), P(ox + 0.06f, 0.28f), P(ox - 0.12f, 0.1f), P(ox - 0.28f, 0.1f) }, L(0.03f), ink);
                if (icon == IconKind.SoundOn)
                {
                    // Both waves are centred on the speaker's front edge at ox + 0.06 and open
                    // 0.85 radians, about 49 degrees, above and below the direction to the right.
                    p.Arc(cx + L(ox + 0.06f), cy, L(0.18f), L(0.075f), -0.85f, 0.85f, ink);
                    p.Arc(cx + L(ox + 0.06f), cy, L(0.32f), L(0.075f), -0.85f, 0.85f, ink);
                }
                else
                {
                    float k = 0.11f, x0 = 0.25f;
                    p.Line(P(x0 - k, -k), P(x0 + k, k), L(0.08f), ink);
                    p.Line(P(x0 + k, -k), P(x0 - k, k), L(0.08f), ink);
                }
                break;
            }
            case IconKind.MusicOn:
            case IconKind.MusicOff:
            {
                p.FillCircle(cx + L(-0.16f), cy + L(0.22f), L(0.11f), ink);
                p.FillCircle(cx + L(0.2f), cy + L(0.15f), L(0.11f), ink);
                // Each stem ends at the height of its note head's centre (-0.28 + 0.5 = 0.22) and
                // overlaps the head's right side, so the two join without a gap.
                p.FillRoundedRect(cx + L(-0.08f), cy - L(0.28f), L(0.06f), L(0.5f), L(0.02f), ink);
                p.FillRoundedRect(cx + L(0.28f), cy - L(0.35f), L(0.06f), L(0.5f), L(0.02f), ink);
                p.FillPolygonRounded(new[] { P(-0.07f, -0.28f), P(0.33f, -0.36f), P(0.33f, -0.24f), P(-0.07f, -0.16f) }, L(0.015f), ink);
                if (icon == IconKind.MusicOff)
                {
                    // The slash must follow the notes. The wide stroke in the back brush cuts
                    // through them first, then the narrower ink stroke runs down its middle,
                    // leaving a gap of (0.17 - 0.08) / 2 = 0.045 on each side.
                    p.Line(P(-0.33f, -0.33f), P(0.36f, 0.36f), L(0.17f), back);
                    p.Line(P(-0.33f, -0.33f), P(0.36f, 0.36f), L(0.08f), ink);
                }
                break;
            }
            case IconKind.Cart:
                // One line forms the handle, the slanted post and the bar under the basket; the
                // basket is a separate shape that ends above that bar.
                p.Polyline(new[] { P(-0.4f, -0.3f), P(-0.28f, -0.3f), P(-0.16f, 0.14f), P(0.27f, 0.14f) }, L(0.07f), ink);
                p.FillPolygonRounded(new[] { P(-0.22f, -0.17f), P(0.38f, -0.17f), P(0.29f, 0.07f), P(-0.16f, 0.07f) }, L(0.025f), ink);
                p.FillCircle(cx + L(-0.1f), cy + L(0.28f), L(0.065f), ink);
                p.FillCircle(cx + L(0.22f), cy + L(0.28f), L(0.065f), ink);
                break;
            case IconKind.Gift:
            {
                float gap = L(0.035f);
                // The ribbon is a cut, not a stroke: a vertical strip of half-width gap and a
                // horizontal band between lid and box are taken away, so what lies beneath shows
                // through as the ribbon.
                p.Shape(q => Sdf.Subtract(
                    Sdf.Union(Sdf.RoundedRect(q, cx - L(0.3f), cy - L(0.02f), L(0.6f), L(0.38f), L(0.04f)),
                              Sdf.RoundedRect(q, cx - L(0.37f), cy - L(0.19f), L(0.74f), L(0.14f), L(0.04f))),
                    Sdf.Union(MathF.Abs(q.X - cx) - gap, Sdf.Stroke(q.Y - (cy - L(0.035f)), L(0.035f)))), ink);
                // The two loops of the bow mirror each other. Mirroring turns an angle a into pi -
                // a, so -0.95 pi becomes 1.95 pi, and the ends are swapped to keep the range
                // rising.
                p.Arc(cx - L(0.11f), cy - L(0.27f), L(0.08f), L(0.05f), -MathF.PI * 0.95f, MathF.PI * 0.5f, ink);
                p.Arc(cx + L(0.11f), cy - L(0.27f), L(0.08f), L(0.05f), MathF.PI * 0.5f, MathF.PI * 1.95f, ink);
                break;
            }
            case IconKind.Star:
                // A star reaches further up (0.4) than down (about 0.32), so it is lowered by 0.02
                // to sit nearer the middle.
                p.FillPolygonRounded(StarPoints(cx, cy + L(0.02f), L(0.4f), L(0.18f)), L(0.03f), ink);
                break;
            case IconKind.Close:
            {
                float k = 0.22f;
                p.Line(P(-k, -k), P(k, k), L(0.13f), ink);
                p.Line(P(k, -k), P(-k, k), L(0.13f), ink);
                break;
            }
            case IconKind.Back:
                // The shaft starts at -0.12, inside the head that ends at -0.04, so the union has
                // no seam where they meet.
                p.Shape(q => Sdf.Union(
                    Sdf.Polygon(q, new[] { P(-0.34f, 0f), P(-0.04f, -0.29f), P(-0.04f, 0.29f) }) - L(0.03f),
                    Sdf.RoundedRect(q, cx - L(0.12f), cy - L(0.09f), L(0.46f), L(0.18f), L(0.05f))), ink);
                break;
            case IconKind.Forward:
                // Back turned by half a circle: each corner has both signs flipped, which keeps
                // the order of the points around the head the same.
                p.Shape(q => Sdf.Union(
                    Sdf.Polygon(q, new[] { P(0.34f, 0f), P(0.04f, 0.29f), P(0.04f, -0.29f) }) - L(0.03f),
                    Sdf.RoundedRect(q, cx - L(0.34f), cy - L(0.09f), L(0.46f), L(0.18f), L(0.05f))), ink);
                break;
        }
    }
}
