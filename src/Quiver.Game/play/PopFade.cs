using Quiver.Engine;

namespace Quiver.Play;

/// <summary>
/// On a rising score pop-up: fades the text out as it climbs towards the head-up display at the top of
/// the window, so it never passes under the score and arrow boxes, whatever camera shows it.
/// </summary>
public sealed class PopFade : Behaviour
{
    public Text text = null!;
    /// <summary>Share of the window's height (from the bottom) where the fade ends, and how long it takes.</summary>
    public float gone = 0.7f, band = 0.1f;

    private Color colour, outline, shadow;
    private bool started;

    protected override void LateUpdate()
    {
        if (!started) { colour = text.color; outline = text.outlineColor; shadow = text.shadowColor; started = true; }
        var cam = Camera.main;
        float f = 1f;
        if (cam != null)
        {
            var p = cam.WorldToScreenPoint(text.transform.position);
            float h = Math.Max(1, Screen.height);
            f = p.Z <= 0f ? 0f : MathUtil.Clamp01((gone * h - p.Y) / (band * h));
        }
        text.color = colour.WithAlpha(colour.a * f);
        text.outlineColor = outline.WithAlpha(outline.a * f);
        text.shadowColor = shadow.WithAlpha(shadow.a * f);
    }
}
