using System.Numerics;

namespace Quiver.Engine;

/// <summary>Blends previous frames into the current one while enabled.</summary>
public sealed class MotionBlur : Component
{
    /// <summary>How much of the previous frame stays visible, 0..0.95.</summary>
    public float amount = 0.6f;
    /// <summary>
    /// Set by whoever cuts the camera to a new place: the next picture starts afresh instead of blending
    /// with the old view. The renderer clears it. (A change of drawing camera counts as a cut by itself.)
    /// </summary>
    public bool cut;

    /// <summary>False turns every blur off, whatever the scene asks (the player's reduced-motion setting).</summary>
    public static bool allowed = true;
}
