using Quiver.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// The visible keyboard focus: a bright rounded ring with a dark edge around the focused button, so it
/// shows on light and dark panels alike, breathing gently so the eye finds it.
/// </summary>
internal static class FocusRing
{
    /// <summary>Whether a ring is drawn this frame (it breathes, so every frame differs).</summary>
    public static bool Showing
    {
        get
        {
            var focus = EventSystem.current.focus;
            var b = focus.focused;
            return focus.visible && b != null && !b.IsDestroyed && b.gameObject.activeInHierarchy;
        }
    }

    public static void Draw(int screenHeight)
    {
        var focus = EventSystem.current.focus;
        var b = focus.focused;
        if (!focus.visible || b == null || b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        var rt = b.gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = UILayout.ScreenRect(rt);
        float s = Canvas.ScreenScale;
        float pad = 6f * s, thick = Math.Max(2f, 4f * s);
        var rect = new Rectangle(r.x - pad, screenHeight - (r.y + r.height) - pad, r.width + pad * 2f, r.height + pad * 2f);
        float roundness = Math.Clamp(24f * s / Math.Max(1f, Math.Min(rect.Width, rect.Height)), 0.1f, 1f);
        float pulse = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 5f);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X - thick, rect.Y - thick, rect.Width + thick * 2f, rect.Height + thick * 2f),
            roundness, 16, thick * 0.6f, new RColor(20, 24, 40, 200));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 16, thick, new RColor(255, 214, 64, (int)(255 * pulse)));
    }
}
