using System.Numerics;

namespace Quiver.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// Root of a user-interface tree. Overlay canvases are laid out on a 1280×720 reference canvas scaled
/// to the window; world-space canvases live in the 3D scene (their transform maps canvas units to world units).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    private static float user = 1f;

    /// <summary>The player's interface scale on top of fitting the window (1 = as laid out).</summary>
    public static float userScale
    {
        get => user;
        set => user = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : user;
    }

    /// <summary>Window pixels per reference unit: the reference canvas fits the window and grows along the longer side, times the player's scale.</summary>
    public static float ScreenScale => Math.Max(0.01f, Math.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight) * user);

    /// <summary>Size of an overlay canvas in reference units (at least 1280×720).</summary>
    public static Vector2 OverlaySize => new(Screen.width / ScreenScale, Screen.height / ScreenScale);
}
