using Quiver.Engine;

namespace Quiver.Play;

/// <summary>Marks one scoring ring of a target face with what it is worth.</summary>
public sealed class TargetRing : Component
{
    /// <summary>1 for the outer white ring up to 10 for the centre.</summary>
    public int points;
}
