using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>Small helpers for building scenery out of the renderer's primitive shapes.</summary>
public static class Prims
{
    public const int SceneryLayer = 8;

    /// <summary>A shape at a local position, scale and Euler rotation (degrees), on the scenery layer.</summary>
    public static GameObject Shape(Transform? parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale,
        Color color, TexturePattern pattern = TexturePattern.None, float patternScale = 1f, Vector3 euler = default, bool shadow = false)
    {
        var go = new GameObject(name) { layer = SceneryLayer };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler != default) go.transform.localEulerAngles = euler;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = shape;
        mr.material = new Material(color, pattern, patternScale);
        mr.castShadow = shadow;
        return go;
    }

    /// <summary>An empty object to group others under.</summary>
    public static GameObject Group(Transform? parent, string name, Vector3 position = default, int layer = SceneryLayer)
    {
        var go = new GameObject(name) { layer = layer };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go;
    }

    /// <summary>A flat disc lying on the ground (discs face +Z, so it is tipped onto its back).</summary>
    public static GameObject GroundDisc(Transform? parent, string name, Vector3 position, float diameterX, float diameterZ, Color color,
        TexturePattern pattern = TexturePattern.None, float patternScale = 1f)
    {
        var go = Shape(parent, name, PrimitiveType.Disc, position, new Vector3(diameterX, diameterZ, 1f), color, pattern, patternScale,
            new Vector3(-90f, 0f, 0f));
        go.GetComponent<MeshRenderer>()!.segments = 40;
        return go;
    }

    public static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public static T Pick<T>(Random rng, T[] items) => items[rng.Next(items.Length)];

    /// <summary>A colour nudged lighter or darker, so repeated props do not look stamped.</summary>
    public static Color Vary(Random rng, Color c, float amount = 0.08f) => c.Scaled(1f + Range(rng, -amount, amount)).WithAlpha(c.a);
}
