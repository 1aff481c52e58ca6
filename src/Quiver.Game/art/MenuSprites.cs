using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>Pictures of the menu built on the shared ones.</summary>
public static class MenuSprites
{
    [SurvivesReset("painted once from constants: the same picture in every run")]
    private static Sprite? claimedDay;

    /// <summary>A claimed day of the daily-reward row: the claimed card with a green tick in its top right corner (inside the nine-slice corner, so it never stretches).</summary>
    public static Sprite ClaimedDay => claimedDay ??= PaintClaimedDay();

    private static Sprite PaintClaimedDay()
    {
        var card = GameSprites.DaySlot(DaySlotState.Claimed);
        var s = new Sprite("day-claimed-tick", card.width, card.height) { pixelsPerUnit = card.pixelsPerUnit, border = card.border };
        Array.Copy(card.pixels, s.pixels, card.pixels.Length);
        var p = new SpritePainter(s);
        float cx = card.width - 28, cy = 30, r = 13;
        p.CircleShadow(cx, cy + 1, r, 2, 0, 1, new Color(0, 0, 0, 0.3f));
        p.FillCircle(cx, cy, r, Brush.Vertical(cy - r, cy + r, Color.Hex("#8BE04E"), Color.Hex("#3DAA2B")));
        p.Polyline(new[] { new Vector2(cx - r * 0.45f, cy), new Vector2(cx - r * 0.12f, cy + r * 0.32f), new Vector2(cx + r * 0.45f, cy - r * 0.32f) }, r * 0.24f, Color.white);
        return s;
    }
}
