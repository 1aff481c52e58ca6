using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>
/// Gathers many small round and boxy pieces, each in a colour of its own, into one mesh with vertex
/// colours, so a model of dozens of parts (a gloved hand and its arm) is drawn in one call rather than
/// one call a part. Pieces are given in the model's own units; triangles face outwards.
/// </summary>
public sealed class MeshBake
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();
    private readonly Random grain = new(5);

    /// <summary>Share by which each vertex's colour is nudged lighter or darker, so large pieces are not flat.</summary>
    public float grainAmount = 0.05f;

    public int VertexCount => vertices.Count;

    /// <summary>A capsule (round ends) or an open tube from a to b.</summary>
    public void Segment(Vector3 a, Vector3 b, float radius, Color color, bool capped = true, int around = 10)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) { Ellipsoid(a, new Vector3(radius), Quaternion.Identity, color, around); return; }
        var dir = axis / len;
        var rot = TargetFace.FromTo(Vector3.UnitY, dir);
        int capRings = capped ? Math.Max(2, around / 4) : 0;
        // rings from the bottom cap's pole, up the side, to the top cap's pole
        var ringsY = new List<(float y, float r, float ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            if (!capped) break;
            float t = MathF.PI / 2f * (1f - i / (float)capRings); // from the pole to the equator
            ringsY.Add((-MathF.Sin(t) * radius, MathF.Cos(t) * radius, -MathF.Sin(t)));
        }
        if (!capped) ringsY.Add((0f, radius, 0f));
        int baseCount = ringsY.Count;
        for (int i = 0; i < baseCount; i++) ringsY.Add((ringsY[baseCount - 1 - i].y * -1f + len, ringsY[baseCount - 1 - i].r, -ringsY[baseCount - 1 - i].ny));
        Lathe(ringsY, around, p => a + Vector3.Transform(p, rot), n => Vector3.Transform(n, rot), color);
    }

    /// <summary>An ellipsoid with these radii, turned by <paramref name="rotation"/>.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, Quaternion rotation, Color color, int around = 12)
    {
        int rings = Math.Max(3, around / 2);
        var rs = new List<(float y, float r, float ny)>();
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * i / rings - MathF.PI / 2f;
            rs.Add((MathF.Sin(t), MathF.Cos(t), MathF.Sin(t)));
        }
        var inv = new Vector3(1f / MathF.Max(radii.X, 1e-6f), 1f / MathF.Max(radii.Y, 1e-6f), 1f / MathF.Max(radii.Z, 1e-6f));
        Lathe(rs, around, p => centre + Vector3.Transform(p * radii, rotation), n => Vector3.Transform(n * inv, rotation), color);
    }

    /// <summary>A box of this size about its centre, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int k = 0; k < 3; k++)
        for (int s = -1; s <= 1; s += 2)
        {
            var n = axes[k] * s;
            var u = axes[(k + 1) % 3];
            var v = axes[(k + 2) % 3];
            int first = vertices.Count;
            var c = Grained(color);
            foreach (var (du, dv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                var p = n * Vector3.Dot(h, axes[k]) + u * (du * Vector3.Dot(h, u)) + v * (dv * Vector3.Dot(h, v));
                vertices.Add(centre + Vector3.Transform(p, rotation));
                normals.Add(Vector3.Transform(n, rotation));
                colors.Add(c);
            }
            Quad(first, first + 1, first + 2, first + 3);
        }
    }

    /// <summary>Writes what was gathered into a mesh (its triangles all facing out, so only their front faces are drawn).</summary>
    public Mesh ToMesh() => new()
    {
        twoSided = false,
        vertices = vertices.ToArray(),
        normals = normals.ToArray(),
        colors = colors.ToArray(),
        triangles = triangles.ToArray(),
    };

    /// <summary>A surface of revolution about Y from (height, radius, normal's height) rings, placed by the two maps.</summary>
    private void Lathe(List<(float y, float r, float ny)> rings, int around, Func<Vector3, Vector3> place, Func<Vector3, Vector3> turnNormal, Color color)
    {
        int first = vertices.Count;
        for (int i = 0; i < rings.Count; i++)
        {
            var (y, r, ny) = rings[i];
            float nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            var c = Grained(color);
            for (int k = 0; k < around; k++)
            {
                float a = MathF.Tau * k / around;
                float cx = MathF.Cos(a), sz = MathF.Sin(a);
                vertices.Add(place(new Vector3(cx * r, y, sz * r)));
                var n = turnNormal(new Vector3(cx * nr, ny, sz * nr));
                normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                colors.Add(c);
            }
        }
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int k = 0; k < around; k++)
            {
                int k1 = (k + 1) % around;
                Quad(first + i * around + k, first + i * around + k1, first + (i + 1) * around + k1, first + (i + 1) * around + k);
            }
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds a triangle wound so that it faces the way its vertices' normals point.</summary>
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-20f) return;
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    private Color Grained(Color c)
    {
        float f = 1f + ((float)grain.NextDouble() * 2f - 1f) * grainAmount;
        return new Color(Math.Clamp(c.r * f, 0f, 1f), Math.Clamp(c.g * f, 0f, 1f), Math.Clamp(c.b * f, 0f, 1f), c.a);
    }
}
