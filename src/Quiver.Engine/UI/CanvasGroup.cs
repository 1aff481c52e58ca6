namespace Quiver.Engine;

/// <summary>Fades a whole branch of the interface: every graphic below it is drawn with this alpha.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>0 (invisible) to 1 (as drawn).</summary>
    public float alpha = 1f;
}
