using System.Numerics;
using Quiver.Engine;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Merges geometry that stays put into a few big world-space meshes, so a scene of hundreds of props
/// costs a handful of draw calls. Nothing has to be marked: a renderer whose transform, material and
/// shape have not changed for <see cref="SettleFrames"/> frames joins the batch of its surface kind
/// (pattern, emission, lighting, sidedness) in its distance band and direction from the camera; its
/// colour and pattern scale are baked into the vertices, and round shapes keep the detail the view asked
/// for when they were baked. Every frame each member is checked against what was baked; one that moved,
/// changed or went away is taken out (its batch rebuilt in the same frame) and stays individual from then
/// on, so something that only pauses does not churn. Moving things never settle and are never batched.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    public const int SettleFrames = 20;
    /// <summary>
    /// Batches are split by distance from the camera when they are baked (bands doubling from this many
    /// metres) and by direction (eighths of the compass round it): each can still be culled, and drawing
    /// them near to far keeps the depth test saving the shading of what is hidden.
    /// </summary>
    private const float NearBand = 6f;
    private const int Sectors = 8;
    private Vector3 camera;
    private const int MaxVertices = 65535;

    internal readonly record struct Key(TexturePattern pattern, bool unlit, bool twoSided, Quiver.Engine.Color emission, int band, int sector);

    internal sealed class Track
    {
        public required MeshRenderer mr;
        public Matrix4x4 world;
        public Quiver.Engine.Material? material;
        public Quiver.Engine.Color color, emission;
        public TexturePattern pattern;
        public float patternScale, innerRadius;
        public bool unlit;
        public PrimitiveType shape;
        public int segments, meshVersion;
        public Quiver.Engine.Mesh? mesh;
        public int stable, seen;
        public bool ejected;
        public Batch? batch;
        public float sortKey;

        public bool Matches(in Matrix4x4 w, MeshRenderer r)
        {
            var m = r.material;
            return w == world && ReferenceEquals(m, material) && m.color == color && m.emission == emission &&
                   m.pattern == pattern && m.patternScale == patternScale && m.unlit == unlit && r.shape == shape &&
                   r.segments == segments && r.innerRadius == innerRadius && ReferenceEquals(r.mesh, mesh) &&
                   (r.mesh == null || r.mesh.version == meshVersion);
        }

        public void Capture(in Matrix4x4 w, MeshRenderer r)
        {
            var m = r.material;
            world = w; material = m; color = m.color; emission = m.emission; pattern = m.pattern;
            patternScale = m.patternScale; unlit = m.unlit; shape = r.shape; segments = r.segments;
            innerRadius = r.innerRadius; mesh = r.mesh; meshVersion = r.mesh?.version ?? 0;
        }
    }

    public sealed class Batch
    {
        internal Key key;
        internal readonly List<Track> members = new();
        internal readonly List<RMesh> meshes = new();
        internal bool dirty;
        public Vector3 center;
        public float radius;
        public TexturePattern Pattern => key.pattern;
        public bool Unlit => key.unlit;
        public bool TwoSided => key.twoSided;
        public Quiver.Engine.Color Emission => key.emission;
        public IReadOnlyList<RMesh> Meshes => meshes;
    }

    private readonly Dictionary<MeshRenderer, Track> tracks = new();
    private readonly List<Track> trackList = new();
    private readonly List<Batch> batches = new();
    private readonly Dictionary<Key, Batch> byKey = new();
    private readonly MeshCache shapes;
    private int frame;
    private bool anyPending;

    public StaticBatches(MeshCache shapes) { this.shapes = shapes; }

    public IReadOnlyList<Batch> Batches => batches;
    public int BatchedCount { get; private set; }

    public void BeginFrame(Vector3 cameraPosition) { frame++; anyPending = false; camera = cameraPosition; }

    /// <summary>
    /// Called for every active, enabled, opaque renderer this frame. True when a batch draws it (after
    /// <see cref="EndFrame"/>); false when the caller must draw it itself.
    /// </summary>
    public bool Observe(MeshRenderer mr, float sortKey)
    {
        var world = mr.transform.localToWorldMatrix;
        if (!tracks.TryGetValue(mr, out var t))
        {
            t = new Track { mr = mr };
            t.Capture(world, mr);
            tracks.Add(mr, t);
            trackList.Add(t);
        }
        t.seen = frame;
        t.sortKey = sortKey;
        if (t.ejected) return false;
        if (!t.Matches(world, mr))
        {
            t.Capture(world, mr);
            t.stable = 0;
            if (t.batch != null) Eject(t);
            return false;
        }
        if (t.batch != null) return true;
        if (++t.stable < SettleFrames) return false;
        anyPending = true;
        return true;
    }

    /// <summary>Takes a member out for good (it moved or changed after it was baked).</summary>
    private void Eject(Track t)
    {
        t.ejected = true;
        if (t.batch != null)
        {
            t.batch.members.Remove(t);
            t.batch.dirty = true;
            t.batch = null;
        }
    }

    /// <summary>Drops members that were not seen this frame, adds the newly settled, rebuilds what changed.</summary>
    public void EndFrame(Func<MeshRenderer, Vector3, MeshCache.Entry> meshFor)
    {
        for (int i = trackList.Count - 1; i >= 0; i--)
        {
            var t = trackList[i];
            if (t.seen == frame) continue;
            // hidden, disabled, turned translucent or destroyed
            if (t.batch != null) Eject(t);
            if (t.mr.IsDestroyed || t.mr.gameObject.IsDestroyed || t.seen < frame - 600)
            {
                tracks.Remove(t.mr);
                trackList[i] = trackList[^1];
                trackList.RemoveAt(trackList.Count - 1);
            }
            else t.stable = 0;
        }

        if (anyPending)
        {
            for (int i = 0; i < trackList.Count; i++)
            {
                var t = trackList[i];
                if (t.batch != null || t.ejected || t.seen != frame || t.stable < SettleFrames) continue;
                var key = KeyOf(t);
                if (!byKey.TryGetValue(key, out var b))
                {
                    b = new Batch { key = key };
                    byKey.Add(key, b);
                    batches.Add(b);
                }
                b.members.Add(t);
                t.batch = b;
                b.dirty = true;
            }
        }

        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (!b.dirty) continue;
            Build(b, meshFor);
            b.dirty = false;
            if (b.members.Count == 0)
            {
                byKey.Remove(b.key);
                batches.RemoveAt(i);
            }
        }
    }

    private Key KeyOf(Track t)
    {
        var c = new Vector3(t.world.M41, t.world.M42, t.world.M43);
        var m = t.mr.material;
        bool twoSided = t.shape is PrimitiveType.Disc or PrimitiveType.Annulus or PrimitiveType.Custom && (t.shape != PrimitiveType.Custom || t.mesh != null);
        var emission = m.emission.a > 0f ? m.emission : Quiver.Engine.Color.clear;
        var d = new Vector2(c.X - camera.X, c.Z - camera.Z);
        float dist = d.Length();
        int band = dist < NearBand ? 0 : 1 + (int)MathF.Log2(dist / NearBand);
        int sector = (int)MathF.Floor((MathF.Atan2(d.X, d.Y) / MathF.Tau + 0.5f) * Sectors) % Sectors;
        return new Key(m.pattern, m.unlit, twoSided, emission, band, sector);
    }

    private static void Free(Batch b)
    {
        foreach (var m in b.meshes) Raylib.UnloadMesh(m);
        b.meshes.Clear();
    }

    private void Build(Batch b, Func<MeshRenderer, Vector3, MeshCache.Entry> meshFor)
    {
        Free(b);
        if (b.members.Count == 0) return;
        // near to far at the time of baking, as individual drawing would order them
        b.members.Sort(static (x, y) => x.sortKey.CompareTo(y.sortKey));

        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<uint>();
        var idx = new List<ushort>();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);

        foreach (var t in b.members)
        {
            var e = meshFor(t.mr, t.mr.transform.lossyScale);
            var src = e.mesh;
            int vc = src.VertexCount;
            int ic = src.Indices != null ? src.TriangleCount * 3 : vc;
            if (vc == 0 || vc > MaxVertices) continue;
            if (pos.Count + vc > MaxVertices) { Flush(b, pos, nrm, uv, col, idx); }

            var world = e.offset * t.world;
            if (!Matrix4x4.Invert(world, out var inv)) inv = Matrix4x4.Identity;
            var normalM = Matrix4x4.Transpose(inv);
            var m = t.mr.material;
            float scale = m.pattern == TexturePattern.None ? 1f : Math.Max(0.001f, m.patternScale);
            byte cr = B(m.color.r), cg = B(m.color.g), cb = B(m.color.b), ca = B(m.color.a);

            var v = new ReadOnlySpan<Vector3>(src.Vertices, vc);
            var n = src.Normals != null ? new ReadOnlySpan<Vector3>(src.Normals, vc) : default;
            var tc = src.TexCoords != null ? new ReadOnlySpan<Vector2>(src.TexCoords, vc) : default;
            var sc = src.Colors != null ? new ReadOnlySpan<byte>(src.Colors, vc * 4) : default;
            int baseIndex = pos.Count;
            for (int i = 0; i < vc; i++)
            {
                var p = Vector3.Transform(v[i], world);
                pos.Add(p);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                nrm.Add(n.Length > 0 ? Vector3.TransformNormal(n[i], normalM) : Vector3.UnitY);
                uv.Add(tc.Length > 0 ? tc[i] * scale : Vector2.Zero);
                byte r = cr, g = cg, bl = cb, a = ca;
                if (sc.Length > 0)
                {
                    r = Mul(r, sc[i * 4]); g = Mul(g, sc[i * 4 + 1]); bl = Mul(bl, sc[i * 4 + 2]); a = Mul(a, sc[i * 4 + 3]);
                }
                col.Add((uint)(r | g << 8 | bl << 16 | a << 24));
            }
            if (src.Indices != null)
            {
                var si = new ReadOnlySpan<ushort>(src.Indices, ic);
                for (int i = 0; i < ic; i++) idx.Add((ushort)(baseIndex + si[i]));
            }
            else
                for (int i = 0; i < vc; i++) idx.Add((ushort)(baseIndex + i));
        }
        Flush(b, pos, nrm, uv, col, idx);
        b.center = (min + max) * 0.5f;
        b.radius = min.X <= max.X ? Vector3.Distance(min, max) * 0.5f + 0.05f : 0f;
        BatchedCount = 0;
        foreach (var x in batches) BatchedCount += x.members.Count;
    }

    private static void Flush(Batch b, List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<uint> col, List<ushort> idx)
    {
        if (pos.Count == 0) return;
        var m = new RMesh(pos.Count, idx.Count / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pos).CopyTo(m.VerticesAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(nrm).CopyTo(m.NormalsAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uv).CopyTo(m.TexCoordsAs<Vector2>());
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(col)).CopyTo(m.ColorsAs<byte>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx).CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        b.meshes.Add(m);
        pos.Clear(); nrm.Clear(); uv.Clear(); col.Clear(); idx.Clear();
    }

    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
    private static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    /// <summary>Forgets everything (a new world).</summary>
    public void Clear()
    {
        foreach (var b in batches) Free(b);
        batches.Clear();
        byKey.Clear();
        tracks.Clear();
        trackList.Clear();
        BatchedCount = 0;
    }

    public void Dispose() => Clear();
}
