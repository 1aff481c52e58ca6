using System.Numerics;

namespace Quiver.Engine;

/// <summary>The sun: a directional light.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
}
