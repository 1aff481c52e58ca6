using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>
/// The player's controls as the weapon sees them. The fire control is held while the left mouse button
/// (pressed outside the on-screen buttons), the Space key or the on-screen fire button is down.
/// </summary>
public sealed class InputControl : Behaviour
{
    /// <summary>True while the player holds the fire control (draws the bow).</summary>
    public bool fireHeld;
}
