using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>The bow in the player's hands: draws while fire is held and looses an arrow on release.</summary>
public sealed class BowWeapon : Behaviour
{
    /// <summary>Release request (also reached by the message "Fire"): looses an arrow if the bow may fire.</summary>
    public void Fire()
    {
    }

    /// <summary>Ends the draw: draw state and draw sound stop; with the flag set the bow eases back to its rest pose.</summary>
    public void CancelDraw(bool returnToNeutral)
    {
    }
}
