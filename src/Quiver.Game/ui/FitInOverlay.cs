using System.Numerics;
using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>
/// Keeps a centred card whole on screen at any interface scale: when the overlay canvas gets smaller
/// than the card needs (a large scale in a small window), the card shrinks back just enough to fit.
/// </summary>
public sealed class FitInOverlay : Behaviour
{
    /// <summary>The room the element needs, in canvas units (its size plus anything that sticks out of it).</summary>
    public Vector2 needs = new(1280, 720);
    public float margin = 10f;

    // Fitted when it shows, so its first frame is right too, and each frame after (the window may change).
    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var size = Canvas.OverlaySize;
        float fit = Math.Min(1f, Math.Min((size.Y - margin * 2f) / needs.Y, (size.X - margin * 2f) / needs.X));
        if (transform.localScale.X != fit) transform.localScale = new Vector3(fit, fit, 1f);
    }

    /// <summary>Adds the behaviour to an element; answers it.</summary>
    public static FitInOverlay On(GameObject element, Vector2 needs)
    {
        var f = element.AddComponent<FitInOverlay>();
        f.needs = needs;
        return f;
    }
}
