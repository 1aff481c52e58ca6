using System.Numerics;
using System.Runtime.InteropServices;
using Quiver.Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// GPU meshes for the engine's shapes, uploaded once and kept. Each entry carries a local offset that
/// brings raylib's generated shape to the engine's convention (centred, 1 tall, diameter 1).
/// Custom meshes are uploaded per mesh and re-sent when their version changes; one not drawn for a while
/// (its object destroyed or long hidden) is let go, and made again should it ever be drawn.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    public readonly struct Entry
    {
        public readonly RMesh mesh;
        public readonly Matrix4x4 offset;
        public readonly bool twoSided;
        /// <summary>For a sphere, each triangle's highest corner, its triangles being listed from the top down (see <see cref="GroundCut"/>).</summary>
        public readonly float[]? tops;
        public Entry(RMesh mesh, Matrix4x4 offset, bool twoSided, float[]? tops = null) { this.mesh = mesh; this.offset = offset; this.twoSided = twoSided; this.tops = tops; }
    }

    // keyed by shape, segments and detail packed into one number: every renderer looks its mesh up here
    // every frame, and a tuple key is hashed and compared through the general comparer
    private readonly Dictionary<long, Entry> shapes = new();

    private static long ShapeKey(PrimitiveType shape, int segments, int detail) =>
        ((long)(uint)shape << 48) | ((long)(ushort)segments << 32) | (uint)detail;
    private struct CustomMesh
    {
        public Entry entry;
        public int version, vertexCount, lastUsed;
    }

    private readonly Dictionary<int, CustomMesh> custom = new();
    private readonly List<int> unused = new();
    private int frame, mostCustom;

    /// <summary>Frames a custom mesh may go undrawn before its buffers are freed (about ten seconds of play).</summary>
    public const int KeepUnusedFrames = 600;

    /// <summary>Custom meshes on the GPU now.</summary>
    public int CustomCount => custom.Count;

    private static readonly int[] LodSteps = { 8, 12, 16, 24, 32, 48, 64, 96 };
    // Spheres (tree crowns, clouds, hills) are most of a stage's triangles, so they step by two: each gets
    // nearly the fewest segments the bound allows, where the coarse steps give up to half as many again.
    // Their meshes are indexed and small; other shapes keep the coarse steps, whose meshes are many.
    private static readonly int[] CloseSteps = { 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 56, 64, 72, 80, 88, 96 };

    /// <summary>
    /// Segments a round shape needs at a size on screen: enough that its outline strays from the true
    /// circle by under half a pixel (r·(1 − cos(π/n)) ≈ r·π²/2n²), in steps so the meshes are shared
    /// (close steps for spheres). Never more than the shape asked for. Without multisampling every edge
    /// already lands on the pixel grid within half a pixel, so a finer outline is not seen; the software
    /// rasteriser keeps every triangle of a frame in memory until it is drawn (a few hundred bytes each),
    /// and a tighter bound cost the stages some 8 MB at their peak.
    /// </summary>
    public static int SegmentsFor(int asked, float radiusPixels, bool closeSteps = false)
    {
        asked = Math.Clamp(asked, 6, 96);
        if (!(radiusPixels < 1e6f)) return asked;
        float need = MathF.PI * MathF.Sqrt(MathF.Max(0f, radiusPixels));
        foreach (var step in closeSteps ? CloseSteps : LodSteps)
            if (step >= need) return Math.Min(asked, step);
        return asked;
    }

    /// <summary>
    /// The mesh of a renderer; round shapes use fewer segments when their radius on screen is small, and a
    /// sphere leaves out its triangles wholly below `hiddenBelow` (its own units, see <see cref="GroundCut"/>).
    /// </summary>
    public Entry Get(MeshRenderer r, Vector3 lossyScale, float radiusPixels = float.PositiveInfinity, float hiddenBelow = float.NegativeInfinity)
    {
        var e = EntryFor(r, lossyScale, SegmentsFor(r.segments, radiusPixels, r.shape == PrimitiveType.Sphere));
        if (e.tops == null || !(hiddenBelow > -0.5f)) return e;
        var m = e.mesh;
        m.TriangleCount = GroundCut.Kept(e.tops, hiddenBelow);
        return new Entry(m, e.offset, e.twoSided, e.tops);
    }

    /// <summary>
    /// Builds every mesh a renderer can ask for at any distance (each level of detail of its shape), so
    /// that none is made during play. Called when a scene is loaded; what is already built is kept.
    /// </summary>
    public void Prepare(MeshRenderer r, Vector3 lossyScale)
    {
        int asked = Math.Clamp(r.segments, 6, 96);
        EntryFor(r, lossyScale, asked);
        if (!IsRound(r.shape)) return;
        foreach (var step in r.shape == PrimitiveType.Sphere ? CloseSteps : LodSteps)
        {
            if (step >= asked) break;
            EntryFor(r, lossyScale, step);
        }
    }

    private static bool IsRound(PrimitiveType shape) => shape is PrimitiveType.Sphere or PrimitiveType.Cylinder or PrimitiveType.Cone
        or PrimitiveType.Disc or PrimitiveType.Annulus or PrimitiveType.Capsule;

    private Entry EntryFor(MeshRenderer r, Vector3 lossyScale, int seg)
    {
        switch (r.shape)
        {
            case PrimitiveType.Box: return Shape(PrimitiveType.Box, 0, 0);
            case PrimitiveType.Plane: return Shape(PrimitiveType.Plane, 0, 0);
            case PrimitiveType.Sphere: return Shape(PrimitiveType.Sphere, seg, 0);
            case PrimitiveType.Cylinder: return Shape(PrimitiveType.Cylinder, seg, 0);
            case PrimitiveType.Cone: return Shape(PrimitiveType.Cone, seg, 0);
            case PrimitiveType.Disc: return Shape(PrimitiveType.Disc, seg, 0);
            case PrimitiveType.Annulus:
                return Shape(PrimitiveType.Annulus, seg, (int)MathF.Round(Math.Clamp(r.innerRadius, 0f, 0.999f) * 1000f));
            case PrimitiveType.Capsule:
            {
                // Caps stay round under the object's scale: their height in local units is radius * sx / sy.
                float sx = MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Z));
                float sy = MathF.Max(1e-4f, MathF.Abs(lossyScale.Y));
                int detail = (int)MathF.Round(Math.Clamp(0.5f * sx / sy, 0.02f, 0.5f) * 100f);
                return Shape(PrimitiveType.Capsule, seg, detail);
            }
            case PrimitiveType.Custom when r.mesh != null: return Custom(r.mesh);
            default: return Shape(PrimitiveType.Box, 0, 0);
        }
    }

    private Entry Shape(PrimitiveType shape, int seg, int detail)
    {
        var key = ShapeKey(shape, seg, detail);
        if (shapes.TryGetValue(key, out var e)) return e;
        e = shape switch
        {
            PrimitiveType.Box => new Entry(Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity, false),
            PrimitiveType.Plane => new Entry(Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity, false),
            PrimitiveType.Sphere => BuildSphere(Math.Max(6, seg / 2), seg),
            PrimitiveType.Cylinder => new Entry(BuildCylinder(seg), Matrix4x4.Identity, false),
            PrimitiveType.Cone => new Entry(BuildCone(seg), Matrix4x4.Identity, false),
            PrimitiveType.Disc => new Entry(BuildRing(0f, seg), Matrix4x4.Identity, true),
            PrimitiveType.Annulus => new Entry(BuildRing(detail / 1000f, seg), Matrix4x4.Identity, true),
            PrimitiveType.Capsule => new Entry(BuildCapsule(detail / 100f, seg), Matrix4x4.Identity, false),
            _ => new Entry(Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity, false),
        };
        var mesh = e.mesh;
        DropCpuCopy(ref mesh);
        e = new Entry(mesh, e.offset, e.twoSided, e.tops);
        shapes[key] = e;
        return e;
    }

    /// <summary>
    /// A shape never changes once uploaded, so its vertex arrays are freed on the CPU side (the GL keeps
    /// its own copy). The indices stay: their presence is what tells the draw to use them.
    /// </summary>
    private static void DropCpuCopy(ref RMesh m)
    {
        if (m.Vertices != null) { Raylib.MemFree(m.Vertices); m.Vertices = null; }
        if (m.Normals != null) { Raylib.MemFree(m.Normals); m.Normals = null; }
        if (m.TexCoords != null) { Raylib.MemFree(m.TexCoords); m.TexCoords = null; }
        if (m.TexCoords2 != null) { Raylib.MemFree(m.TexCoords2); m.TexCoords2 = null; }
        if (m.Tangents != null) { Raylib.MemFree(m.Tangents); m.Tangents = null; }
        if (m.Colors != null) { Raylib.MemFree(m.Colors); m.Colors = null; }
    }

    /// <summary>A flat ring (or disc) of diameter 1 in the XY plane facing +Z, UVs planar over the square.</summary>
    private static RMesh BuildRing(float inner, int seg)
    {
        float ro = 0.5f, ri = 0.5f * inner;
        var m = NewMesh(seg * (inner <= 0f ? 3 : 6));
        var w = new MeshWriter(m);
        for (int i = 0; i < seg; i++)
        {
            var (c0, s0) = CosSin(i, seg);
            var (c1, s1) = CosSin(i + 1, seg);
            var o0 = new Vector3(c0 * ro, s0 * ro, 0);
            var o1 = new Vector3(c1 * ro, s1 * ro, 0);
            if (inner <= 0f)
            {
                w.Flat(Vector3.Zero); w.Flat(o0); w.Flat(o1);
            }
            else
            {
                var i0 = new Vector3(c0 * ri, s0 * ri, 0);
                var i1 = new Vector3(c1 * ri, s1 * ri, 0);
                w.Flat(i0); w.Flat(o0); w.Flat(o1);
                w.Flat(i0); w.Flat(o1); w.Flat(i1);
            }
        }
        return Welded(m);
    }

    /// <summary>
    /// Uploads a mesh of plain triangles as an indexed one, each vertex kept once however many triangles
    /// share it (only vertices equal to the bit are joined, and every triangle keeps its corners in order,
    /// so it is drawn exactly as before). The GL holds a shape's buffers for the whole run, and a ring or
    /// capsule shares each corner between up to six triangles.
    /// </summary>
    internal static RMesh Welded(RMesh m)
    {
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        int count = m.VertexCount / 3 * 3;
        // kept between builds (main thread only): a mesh made during play leaves no garbage
        if (weldOrder.Length < count) weldOrder = new ushort[count];
        if (!Weld(v[..count], n[..count], t[..count], weldOrder, weldFirsts)) { Measurement.FrameNotes.Uploads++; Raylib.UploadMesh(ref m, false); return m; }
        var w = new RMesh(weldFirsts.Count, count / 3);
        w.AllocVertices(); w.AllocNormals(); w.AllocTexCoords(); w.AllocIndices();
        var wv = w.VerticesAs<Vector3>();
        var wn = w.NormalsAs<Vector3>();
        var wt = w.TexCoordsAs<Vector2>();
        for (int k = 0; k < weldFirsts.Count; k++) { wv[k] = v[weldFirsts[k]]; wn[k] = n[weldFirsts[k]]; wt[k] = t[weldFirsts[k]]; }
        weldOrder.AsSpan(0, count).CopyTo(w.IndicesAs<ushort>());
        DropCpuCopy(ref m);
        Measurement.FrameNotes.Uploads++; Raylib.UploadMesh(ref w, false);
        return w;
    }

    /// <summary>
    /// For each corner, the index of the first corner with the same bits (position, normal, UV), counting
    /// only first corners; `firsts` gets where each of those is. False when they would not fit 16-bit indices.
    /// </summary>
    internal static bool Weld(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector2> t, Span<ushort> indices, List<int> firsts)
    {
        weldIndex.Clear();
        firsts.Clear();
        for (int i = 0; i < v.Length; i++)
        {
            var key = new Corner(v[i], n[i], t[i]);
            if (!weldIndex.TryGetValue(key, out var k))
            {
                if (firsts.Count > ushort.MaxValue) return false;
                k = (ushort)firsts.Count;
                weldIndex[key] = k;
                firsts.Add(i);
            }
            indices[i] = k;
        }
        return true;
    }

    private static readonly Dictionary<Corner, ushort> weldIndex = new();
    private static readonly List<int> weldFirsts = new();
    private static ushort[] weldOrder = Array.Empty<ushort>();

    /// <summary>A vertex by the bits of its position, normal and UV.</summary>
    private readonly record struct Corner(int Px, int Py, int Pz, int Nx, int Ny, int Nz, int U, int V)
    {
        public Corner(Vector3 p, Vector3 n, Vector2 t) : this(Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(n.X), Bits(n.Y), Bits(n.Z), Bits(t.X), Bits(t.Y)) { }
        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    /// <summary>A mesh of unindexed triangles with room for positions, normals and UVs (native memory).</summary>
    private static RMesh NewMesh(int vertexCount)
    {
        var m = new RMesh(vertexCount, vertexCount / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords();
        return m;
    }

    /// <summary>Writes vertices straight into a mesh's buffers, one after another.</summary>
    private ref struct MeshWriter
    {
        private readonly Span<Vector3> v, n;
        private readonly Span<Vector2> t;
        private int k;

        public MeshWriter(RMesh m) { v = m.VerticesAs<Vector3>(); n = m.NormalsAs<Vector3>(); t = m.TexCoordsAs<Vector2>(); k = 0; }

        public void Put(Vector3 p, Vector3 normal, Vector2 uv) { v[k] = p; n[k] = normal; t[k] = uv; k++; }

        /// <summary>A vertex of a flat face towards +Z, UV planar over the unit square.</summary>
        public void Flat(Vector3 p) => Put(p, Vector3.UnitZ, new Vector2(p.X + 0.5f, 0.5f - p.Y));
    }

    // raylib's own cylinder and cone slice their straight sides into 8 stacks, which a CPU
    // rasteriser pays for vertex by vertex; these carry the same shading with one or two.

    /// <summary>A cylinder 1 tall with diameter 1, centred, with smooth sides and flat caps.</summary>
    private static RMesh BuildCylinder(int seg)
    {
        var m = NewMesh(seg * 12);
        var w = new MeshWriter(m);
        for (int s = 0; s < seg; s++)
        {
            var (c0, s0) = CosSin(s, seg);
            var (c1, s1) = CosSin(s + 1, seg);
            var b0 = new Vector3(c0 * 0.5f, -0.5f, s0 * 0.5f);
            var b1 = new Vector3(c1 * 0.5f, -0.5f, s1 * 0.5f);
            var t0 = b0 with { Y = 0.5f };
            var t1 = b1 with { Y = 0.5f };
            var n0 = new Vector3(c0, 0, s0);
            var n1 = new Vector3(c1, 0, s1);
            float u0 = s / (float)seg, u1 = (s + 1) / (float)seg;
            // side, counter-clockwise seen from outside
            w.Put(b0, n0, new Vector2(u0, 0)); w.Put(t1, n1, new Vector2(u1, 1)); w.Put(b1, n1, new Vector2(u1, 0));
            w.Put(b0, n0, new Vector2(u0, 0)); w.Put(t0, n0, new Vector2(u0, 1)); w.Put(t1, n1, new Vector2(u1, 1));
            // caps
            w.Put(new Vector3(0, 0.5f, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f)); w.Put(t1, Vector3.UnitY, Planar(t1)); w.Put(t0, Vector3.UnitY, Planar(t0));
            w.Put(new Vector3(0, -0.5f, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f)); w.Put(b0, -Vector3.UnitY, Planar(b0)); w.Put(b1, -Vector3.UnitY, Planar(b1));
        }
        return Welded(m);
    }

    /// <summary>
    /// A cone 1 tall with base diameter 1, centred, base closed. The slant keeps its true normal up to
    /// seven eighths of the height; the tip blends to straight up like a welded smooth cone's.
    /// </summary>
    private static RMesh BuildCone(int seg)
    {
        const float Shoulder = 7f / 8f;
        var m = NewMesh(seg * 12);
        var w = new MeshWriter(m);
        var apex = new Vector3(0, 0.5f, 0);
        for (int s = 0; s < seg; s++)
        {
            var (c0, s0) = CosSin(s, seg);
            var (c1, s1) = CosSin(s + 1, seg);
            var b0 = new Vector3(c0 * 0.5f, -0.5f, s0 * 0.5f);
            var b1 = new Vector3(c1 * 0.5f, -0.5f, s1 * 0.5f);
            float rs = 0.5f * (1 - Shoulder), ys = -0.5f + Shoulder;
            var m0 = new Vector3(c0 * rs, ys, s0 * rs);
            var m1 = new Vector3(c1 * rs, ys, s1 * rs);
            // slant normal of a cone of radius 0.5 and height 1
            var n0 = Vector3.Normalize(new Vector3(c0, 0.5f, s0));
            var n1 = Vector3.Normalize(new Vector3(c1, 0.5f, s1));
            float u0 = s / (float)seg, u1 = (s + 1) / (float)seg;
            w.Put(b0, n0, new Vector2(u0, 0)); w.Put(m1, n1, new Vector2(u1, Shoulder)); w.Put(b1, n1, new Vector2(u1, 0));
            w.Put(b0, n0, new Vector2(u0, 0)); w.Put(m0, n0, new Vector2(u0, Shoulder)); w.Put(m1, n1, new Vector2(u1, Shoulder));
            w.Put(m0, n0, new Vector2(u0, Shoulder)); w.Put(apex, Vector3.UnitY, new Vector2((u0 + u1) / 2, 1)); w.Put(m1, n1, new Vector2(u1, Shoulder));
            w.Put(new Vector3(0, -0.5f, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f)); w.Put(b0, -Vector3.UnitY, Planar(b0)); w.Put(b1, -Vector3.UnitY, Planar(b1));
        }
        return Welded(m);
    }

    /// <summary>
    /// A sphere of diameter 1 laid out like raylib's (poles on ±Z, u around the poles' axis, v from
    /// pole to pole) but indexed: each grid point is shaded once instead of up to six times. Its
    /// triangles are listed from the top down, so the part under the ground can be left out.
    /// </summary>
    private static Entry BuildSphere(int rings, int slices)
    {
        int cols = slices + 1, count = (rings + 1) * cols;
        var m = new RMesh(count, rings * slices * 2);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int c = 0; c <= slices; c++)
            {
                float theta = MathF.Tau * c / slices;
                var dir = new Vector3(MathF.Cos(theta) * MathF.Sin(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(phi));
                int i = r * cols + c;
                v[i] = dir * 0.5f;
                n[i] = dir;
                t[i] = new Vector2(r / (float)rings, c / (float)slices);
            }
        }
        int k = 0;
        for (int r = 0; r < rings; r++)
        for (int c = 0; c < slices; c++)
        {
            int a = r * cols + c, b = a + cols;
            Tri(idx, ref k, v, a, b + 1, a + 1);
            Tri(idx, ref k, v, a, b, b + 1);
        }
        var tops = new float[rings * slices * 2];
        GroundCut.SortByTop(v, idx, tops);
        Measurement.FrameNotes.Uploads++; Raylib.UploadMesh(ref m, false);
        return new Entry(m, Matrix4x4.Identity, false, tops);
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from outside (the centre is inside).</summary>
    private static void Tri(Span<ushort> idx, ref int k, Span<Vector3> v, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        var mid = v[a] + v[b] + v[c];
        // a pole's degenerate sliver has no face of its own: keep its order, it covers no pixel
        if (Vector3.Dot(face, mid) < 0) (b, c) = (c, b);
        idx[k++] = (ushort)a; idx[k++] = (ushort)b; idx[k++] = (ushort)c;
    }

    private static (float c, float s) CosSin(int i, int seg)
    {
        float a = MathF.Tau * i / seg;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    private static Vector2 Planar(Vector3 p) => new(p.X + 0.5f, p.Z + 0.5f);

    /// <summary>A capsule 1 tall with diameter 1: a cylinder whose hemispherical caps are capH high.</summary>
    private static RMesh BuildCapsule(float capH, int seg)
    {
        int rings = Math.Max(3, seg / 4);
        // Profile from bottom pole to top pole: radius, y, and the normal's radial and vertical parts
        int count = 2 * (rings + 1);
        Span<Vector4> profile = stackalloc Vector4[count];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / rings;
            profile[i] = new Vector4(0.5f * MathF.Cos(a), -0.5f + capH + capH * MathF.Sin(a), MathF.Cos(a) * capH, MathF.Sin(a) * 0.5f);
        }
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings;
            profile[rings + 1 + i] = new Vector4(0.5f * MathF.Cos(a), 0.5f - capH + capH * MathF.Sin(a), MathF.Cos(a) * capH, MathF.Sin(a) * 0.5f);
        }
        int rows = count - 1;
        var m = NewMesh(rows * seg * 6);
        var w = new MeshWriter(m);
        for (int row = 0; row < rows; row++)
        for (int s = 0; s < seg; s++)
        {
            // Counter-clockwise seen from outside.
            Ring(ref w, profile[row], s, seg); Ring(ref w, profile[row + 1], s + 1, seg); Ring(ref w, profile[row], s + 1, seg);
            Ring(ref w, profile[row], s, seg); Ring(ref w, profile[row + 1], s, seg); Ring(ref w, profile[row + 1], s + 1, seg);
        }
        return Welded(m);
    }

    /// <summary>A vertex of a surface of revolution: profile point p (radius, y, normal radial, normal y) at slice s.</summary>
    private static void Ring(ref MeshWriter w, Vector4 p, int s, int seg)
    {
        var (c, sn) = CosSin(s, seg);
        w.Put(new Vector3(c * p.X, p.Y, sn * p.X),
            Vector3.Normalize(new Vector3(c * p.Z, p.W, sn * p.Z) + new Vector3(0, 1e-6f, 0)),
            new Vector2(s / (float)seg, p.Y + 0.5f));
    }

    private Entry Custom(Quiver.Engine.Mesh src)
    {
        int count = src.triangles.Length - src.triangles.Length % 3;
        // kept in place in the dictionary: drawing a custom mesh allocates nothing
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(custom, src.id, out bool known);
        c.lastUsed = frame;
        if (known)
        {
            if (c.version == src.version) return c.entry;
            if (c.vertexCount == count && count > 0)
            {
                var m = c.entry.mesh;
                Fill(ref m, src, count);
                Raylib.UpdateMeshBuffer(m, 0, m.Vertices, count * 12, 0);
                Raylib.UpdateMeshBuffer(m, 2, m.Normals, count * 12, 0);
                if (m.Colors != null) Raylib.UpdateMeshBuffer(m, 3, m.Colors, count * 4, 0);
                c.version = src.version;
                return c.entry;
            }
            Raylib.UnloadMesh(c.entry.mesh);
        }
        else mostCustom = Math.Max(mostCustom, custom.Count);
        var mesh = new RMesh(Math.Max(3, count), Math.Max(1, count / 3));
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords();
        if (src.colors != null) mesh.AllocColors();
        Fill(ref mesh, src, count);
        Measurement.FrameNotes.Uploads++; Raylib.UploadMesh(ref mesh, true);
        c.entry = new Entry(mesh, Matrix4x4.Identity, src.twoSided);
        c.version = src.version;
        c.vertexCount = count;
        return c.entry;
    }

    /// <summary>Call once a frame: now and then frees the custom meshes nothing has drawn for a while.</summary>
    public void Prune()
    {
        frame++;
        if ((frame & 255) != 0) return;
        foreach (var (id, c) in custom)
            if (frame - c.lastUsed > KeepUnusedFrames) unused.Add(id);
        foreach (var id in unused)
        {
            Raylib.UnloadMesh(custom[id].entry.mesh);
            custom.Remove(id);
        }
        unused.Clear();
    }

    /// <summary>Unrolls the indexed triangles into plain vertices (no 16-bit index limit), computing missing normals.</summary>
    private static void Fill(ref RMesh m, Quiver.Engine.Mesh src, int count)
    {
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        var col = m.Colors != null ? m.ColorsAs<byte>() : default;
        bool haveNormals = src.normals.Length == src.vertices.Length;
        for (int i = 0; i < count; i += 3)
        {
            int a = src.triangles[i], b = src.triangles[i + 1], c = src.triangles[i + 2];
            if ((uint)a >= src.vertices.Length || (uint)b >= src.vertices.Length || (uint)c >= src.vertices.Length) { a = b = c = 0; }
            var face = src.vertices.Length == 0 ? Vector3.UnitY : Vector3.Cross(src.vertices[b] - src.vertices[a], src.vertices[c] - src.vertices[a]);
            face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
            for (int j = 0; j < 3; j++)
            {
                int idx = j == 0 ? a : j == 1 ? b : c;
                var p = src.vertices.Length > 0 ? src.vertices[idx] : Vector3.Zero;
                v[i + j] = p;
                n[i + j] = haveNormals ? src.normals[idx] : face;
                t[i + j] = new Vector2(p.X + p.Z, p.Y);
                if (col.Length > 0)
                {
                    var cc = src.colors != null && idx < src.colors.Length ? src.colors[idx] : Quiver.Engine.Color.white;
                    int o = (i + j) * 4;
                    col[o] = B(cc.r); col[o + 1] = B(cc.g); col[o + 2] = B(cc.b); col[o + 3] = B(cc.a);
                }
            }
        }
        if (count == 0) { v[0] = v[1] = v[2] = Vector3.Zero; }
    }

    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var e in shapes.Values) Raylib.UnloadMesh(e.mesh);
        if (custom.Count > 0 || mostCustom > 0) Quiver.Engine.Debug.Log($"Meshes: {custom.Count} custom meshes on the GPU at the end, at most {mostCustom} at once");
        foreach (var c in custom.Values) Raylib.UnloadMesh(c.entry.mesh);
        shapes.Clear();
        custom.Clear();
    }
}
