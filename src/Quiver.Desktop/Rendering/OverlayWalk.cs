using System.Numerics;
using Quiver.Engine;
using Raylib_cs;
using Image = Quiver.Engine.Image;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// The one walk of an overlay canvas's tree: which objects show, the tint each gets (groups, disabled,
/// pressed and hovered buttons), the clip of the scroll windows around it and whether a pressed
/// button's shrink moves it. Drawing the interface and planning what it hides (<see cref="OverlayPlan"/>)
/// both run it, so a rule added to how the interface is drawn is a rule the plan follows too.
/// </summary>
internal abstract class OverlayWalk
{
    /// <summary>What the pointer is over this frame (buttons under it are lit up), or null.</summary>
    protected GameObject? hovered;

    /// <summary>How a button's state tints it and everything on it: greyed while it ignores presses, lit under the pointer, darker while held.</summary>
    internal static Vector4 ButtonTint(Button button, bool hovered)
    {
        if (!button.IsInteractable()) return DisabledTint;
        if (button.isPressed) return new Vector4(0.86f, 0.86f, 0.86f, 1f);
        return hovered ? new Vector4(1.1f, 1.1f, 1.1f, 1f) : Vector4.One;
    }

    // greyed but opaque: a faded button let its panel through and its label with it, which made the label unreadable
    internal static readonly Vector4 DisabledTint = new(0.7f, 0.7f, 0.7f, 1f);
    protected int screenH;

    /// <summary>One object that shows, with a rectangle, before its children.</summary>
    /// <param name="r">Its rectangle in canvas units; <paramref name="scale"/> its own scale.</param>
    /// <param name="underButton">Whether it or one of its parents is an enabled button.</param>
    /// <param name="shrunk">Whether a pressed button above it (or itself) draws it shrunk about the button's centre.</param>
    protected abstract void Visit(GameObject go, Rect r, float scale, Vector4 tint, Rectangle clip, bool clipped, bool underButton, bool shrunk);

    /// <summary>A pressed button's subtree is drawn shrunk about <paramref name="centre"/> (window pixels) from here to <see cref="EndShrink"/>.</summary>
    protected virtual void BeginShrink(Vector2 centre) { }
    protected virtual void EndShrink() { }
    /// <summary>A scroll window's children are clipped to <paramref name="clip"/> from here to <see cref="EndMask"/>.</summary>
    protected virtual void BeginMask(Rectangle clip) { }
    /// <summary>Back to the clip around the scroll window (<paramref name="clipped"/>: there is one).</summary>
    protected virtual void EndMask(Rectangle outer, bool clipped) { }

    protected void Walk(GameObject go, Vector4 tint, Rectangle clip, bool clipped, bool underButton, bool shrunk)
    {
        if (!Shows(go, ref tint)) return;
        var rt = go.GetComponent<RectTransform>();
        var button = go.GetComponent<Button>();
        Rect r = default;
        float scale = 1f;
        if (rt != null) r = UILayout.CanvasRect(rt, out scale);
        bool shrinks = false;
        if (button != null && button.enabled && rt != null)
        {
            underButton = true;
            tint *= ButtonTint(button, IsUnder(hovered, go));
            if (button.IsInteractable() && button.isPressed)
            {
                var sr = ToScreen(r);
                BeginShrink(new Vector2(sr.X + sr.Width / 2, sr.Y + sr.Height / 2));
                shrinks = shrunk = true;
            }
        }

        if (rt != null) Visit(go, r, scale, tint, clip, clipped, underButton, shrunk);

        var mask = go.GetComponent<RectMask>();
        bool masking = mask != null && mask.enabled && rt != null;
        var childClip = clip;
        if (masking)
        {
            childClip = UiRenderer.Intersect(clip, ToScreen(r));
            BeginMask(childClip);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, tint, childClip, clipped || masking, underButton, shrunk);
        if (masking) EndMask(clip, clipped);
        if (shrinks) EndShrink();
    }

    /// <summary>
    /// Whether an interface object is drawn at all: it must be active and not faded out by its group,
    /// whose alpha then multiplies the tint of everything under it.
    /// </summary>
    internal static bool Shows(GameObject go, ref Vector4 tint)
    {
        if (!go.activeSelf || go.IsDestroyed) return false;
        if (go.GetComponent<CanvasGroup>() is { } group)
        {
            if (group.alpha <= 0.004f) return false;
            tint *= new Vector4(1f, 1f, 1f, Math.Min(1f, group.alpha));
        }
        return true;
    }

    private static bool IsUnder(GameObject? hit, GameObject button)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject == button) return true;
        return false;
    }

    /// <summary>Canvas units (y up) to window pixels (top left origin).</summary>
    protected Rectangle ToScreen(Rect r)
    {
        float s = Canvas.ScreenScale;
        return new Rectangle(r.x * s, screenH - (r.y + r.height) * s, r.width * s, r.height * s);
    }
}
