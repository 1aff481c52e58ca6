using System.Numerics;

namespace Quiver.Engine;

/// <summary>
/// Shapes the renderer knows. Sizes come from the object's scale: Box is a unit cube, Sphere has
/// diameter 1, Cylinder and Cone are 1 tall along Y with diameter 1, Capsule likewise, Plane is 1×1 in XZ
/// facing +Y, Disc and Annulus have diameter 1 in XY facing +Z (towards a shooter in front of a target).
/// </summary>
public enum PrimitiveType { Box, Sphere, Cylinder, Cone, Capsule, Plane, Disc, Annulus, Custom }

/// <summary>Procedural textures a material can carry.</summary>
public enum TexturePattern { None, Noise, Grass, Wood, Straw, Sand, Stripes, Checker }

public sealed class Material
{
    public Color color = Color.white;
    public Color emission = Color.clear;
    public TexturePattern pattern = TexturePattern.None;
    /// <summary>Repeats of the pattern over the surface.</summary>
    public float patternScale = 1f;
    /// <summary>Ignores the sun (sky, glowing things).</summary>
    public bool unlit;

    public Material() { }
    public Material(Color c, TexturePattern p = TexturePattern.None, float scale = 1f) { color = c; pattern = p; patternScale = scale; }
    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>A small custom mesh: positions, normals, optional colours, triangles.</summary>
public sealed class Mesh
{
    [SurvivesReset("ids stay unique for the whole process: the renderer and the sound device key their copies by them")]
    private static int nextId;
    public readonly int id = Interlocked.Increment(ref nextId);
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[]? colors;
    public int[] triangles = Array.Empty<int>();
    /// <summary>Bumped by whoever reshapes the mesh (a bending bow), so the renderer uploads it again.</summary>
    public int version;
    public void MarkChanged() => version++;
}

/// <summary>Draws one shape with one material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveType shape = PrimitiveType.Box;
    public Material material = new();
    /// <summary>Annulus only: inner radius as a fraction of the outer (0..1).</summary>
    public float innerRadius = 0.5f;
    /// <summary>Round shapes: segments around.</summary>
    public int segments = 32;
    public Mesh? mesh;
    /// <summary>Draws a soft round shadow on the ground below.</summary>
    public bool castShadow;

    protected internal override void OnCopied(Component source, Func<object?, object?> remap) => material = ((MeshRenderer)source).material.Clone();
}
