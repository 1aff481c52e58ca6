using System.Numerics;
using Quiver.Engine;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Where an object's shadow lies on flat ground, cast along the sun: the object's box (three half axes
/// about its centre) is projected down the light onto the ground, and a quad covers that projection,
/// for an ellipse (round shapes) or a feathered rectangle (the rest) to be drawn in. A post's shadow
/// runs from its foot along the light; a tree's crown lands beside its trunk's. Higher objects cast
/// fainter, softer shadows. Positions are on the ground, as (x, z).
/// </summary>
internal readonly record struct ShadowQuad(Vector2 Centre, Vector2 Along, Vector2 Across, float Alpha, bool Round)
{
    /// <param name="world">The object's placement (a unit shape about its origin).</param>
    /// <param name="ground">Height of the ground under it.</param>
    /// <param name="reach">How far a shadow falls sideways for each metre of height.</param>
    public static bool Of(PrimitiveType shape, in Matrix4x4 world, float ground, Vector2 reach, out ShadowQuad quad)
    {
        quad = default;
        if (shape == PrimitiveType.Plane) return false;
        var m = world;
        var p = m.Translation;
        float height = p.Y - ground;
        if (height < -0.01f || height > 30f) return false;
        var a = Project(new Vector3(m.M11, m.M12, m.M13) * 0.5f, reach);
        var b = Project(new Vector3(m.M21, m.M22, m.M23) * 0.5f, reach);
        // a disc is flat along its own Z
        var c = shape is PrimitiveType.Disc or PrimitiveType.Annulus ? Vector2.Zero : Project(new Vector3(m.M31, m.M32, m.M33) * 0.5f, reach);
        // the longest projected axis sets the quad's direction
        var u = a;
        if (b.LengthSquared() > u.LengthSquared()) u = b;
        if (c.LengthSquared() > u.LengthSquared()) u = c;
        float ul = u.Length();
        if (ul < 1e-4f) return false;
        var along = u / ul;
        var across = new Vector2(-along.Y, along.X);
        bool round = shape is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cone;
        float len, wid;
        if (round)
        {
            // an ellipsoid's outline spans the root of the squares where a box's spans their sum
            len = MathF.Sqrt(Sq(Vector2.Dot(a, along)) + Sq(Vector2.Dot(b, along)) + Sq(Vector2.Dot(c, along)));
            wid = MathF.Sqrt(Sq(Vector2.Dot(a, across)) + Sq(Vector2.Dot(b, across)) + Sq(Vector2.Dot(c, across)));
        }
        else
        {
            len = MathF.Abs(Vector2.Dot(a, along)) + MathF.Abs(Vector2.Dot(b, along)) + MathF.Abs(Vector2.Dot(c, along));
            wid = MathF.Abs(Vector2.Dot(a, across)) + MathF.Abs(Vector2.Dot(b, across)) + MathF.Abs(Vector2.Dot(c, across));
        }
        // The feathered rim is part of the shape: grow it so the dark middle keeps the object's size, and a
        // little more with height, as a penumbra widens; a thin post still casts a readable line.
        float soft = 0.04f + 0.05f * height;
        len = len * 1.25f + soft;
        wid = MathF.Max(wid * 1.25f + soft, 0.06f);
        // fainter the higher the object floats above its shadow: a contact shadow is darkest
        float lowest = height - 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
        float alpha = 0.46f * Math.Clamp(1f - Math.Max(0f, lowest) / 9f, 0.3f, 1f);
        quad = new ShadowQuad(new Vector2(p.X + reach.X * height, p.Z + reach.Y * height), along * len, across * wid, alpha, round);
        return true;
    }

    /// <summary>A vector of the world laid flat on the ground along the light (its height becomes a fall sideways).</summary>
    private static Vector2 Project(Vector3 v, Vector2 reach) => new(v.X + reach.X * v.Y, v.Z + reach.Y * v.Y);

    private static float Sq(float v) => v * v;
}
