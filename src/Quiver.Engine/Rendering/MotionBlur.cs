using System.Numerics;

namespace Quiver.Engine;

/// <summary>Blends previous frames into the current one while enabled.</summary>
public sealed class MotionBlur : Component
{
    /// <summary>How much of the previous frame stays visible, 0..0.95.</summary>
    public float amount = 0.6f;
    /// <summary>
    /// How much larger the kept picture is laid back over the new one, per sixtieth of a second (0 for a
    /// plain blend). A camera flying forwards then streaks the world outwards from the focus, where
    /// what it follows stays sharp, instead of showing the whole scene twice.
    /// </summary>
    public float zoom;
    /// <summary>The point the zoom grows from, as shares of the picture's width and height from its top left: what the camera follows stays sharp there.</summary>
    public Vector2 focus = new(0.5f, 0.5f);
    /// <summary>
    /// Set by whoever cuts the camera to a new place: the next picture starts afresh instead of blending
    /// with the old view. The renderer clears it. (A change of drawing camera counts as a cut by itself.)
    /// </summary>
    public bool cut;

    /// <summary>False turns every blur off, whatever the scene asks (the player's reduced-motion setting).</summary>
    public static bool allowed = true;
}
