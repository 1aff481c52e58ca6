using System.Numerics;
using Quiver.Engine;

namespace Quiver.Desktop.Rendering;

/// <summary>Where a renderer is this frame, worked out once: culling, the sort, mesh detail, drawing and its shadow all need it, and each would walk the transform's parents again.</summary>
internal readonly record struct Placed(Matrix4x4 World, Vector3 Scale, Vector3 At)
{
    public static Placed Of(Quiver.Engine.Transform tr)
    {
        var world = tr.localToWorldMatrix;
        return new Placed(world, tr.lossyScale, world.Translation);
    }
}

/// <summary>
/// What the world view draws in a frame and in which order, gathered from the engine's kept lists of
/// components. It draws nothing itself, so what a frame would draw can be checked without a window.
/// </summary>
internal sealed class DrawList
{
    /// <summary>Opaque renderers in drawing order (see <see cref="Gather"/>).</summary>
    public readonly List<(MeshRenderer r, Placed p)> Opaque = new();
    /// <summary>Translucent renderers, far to near, with their squared distance from the eye.</summary>
    public readonly List<(MeshRenderer r, float d, Placed p)> Transparent = new();
    public readonly List<(MeshRenderer r, Placed p)> ShadowCasters = new();
    /// <summary>Ground planes with their place: every shadow looks through them for the ground under it.</summary>
    public readonly List<(MeshRenderer r, Vector3 at, Vector3 scale)> Planes = new();
    public readonly List<ParticleBurst> Bursts = new();

    // opaque ones in the order they were met, and their places in the drawing order
    private readonly List<(MeshRenderer r, float key, Placed p)> met = new();
    private DrawOrder[] order = new DrawOrder[256];
    private readonly WarmSort sorter = new();

    private static readonly Comparison<(MeshRenderer r, float d, Placed p)> FarFirst = static (a, b) => b.d.CompareTo(a.d);

    /// <summary>Key of a ground plane: after everything else, nearest in height first.</summary>
    private const float PlaneKey = 1e9f;

    /// <summary>Surfaces drawn with one texture and one program go together: the pattern, within the lit shader's program.</summary>
    internal static int MaterialGroup(Material m) => (int)Shaders.VariantOf(m) * 64 + (int)m.pattern;

    /// <summary>Band of a squared distance: each band reaches twice as far as the one before.</summary>
    internal static int DistanceBand(float squaredDistance) => squaredDistance >= PlaneKey ? int.MaxValue : MathF.ILogB(MathF.Max(squaredDistance, 1f)) >> 1;

    /// <summary>The first object's light, if that light is on (the sun), as a walk of the objects would find it.</summary>
    public static Quiver.Engine.Light? Sun(KeptComponents kept)
    {
        var lights = kept.Lights.Live;
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (!KeptList<Quiver.Engine.Light>.IsFirstOnObject(lights, i)) continue;
            if (l.enabled && l.gameObject.activeInHierarchy) return l;
        }
        return null;
    }

    /// <summary>
    /// Gathers the enabled renderers of active objects that the view can see (the first renderer of an
    /// object draws, as GetComponent would give it) and the live particle bursts.
    /// Opaque geometry goes near to far, ground planes last: a software rasteriser then skips the shading
    /// of what is hidden, and the picture is the same (the order the objects were made breaks ties).
    /// Within each band of distance (doubling outwards) surfaces of one pattern and program go together,
    /// so the texture and program change a few dozen times a frame instead of hundreds (each change costs
    /// a copy of the fragment state).
    /// </summary>
    /// <param name="shadowReach">How far a shadow falls sideways for each metre of height (the sun's
    /// direction over its fall): a caster out of view whose shadow reaches into it still casts.</param>
    public void Gather(KeptComponents kept, in ViewCull cull, Vector3 eye, Vector2 shadowReach = default)
    {
        Opaque.Clear(); Transparent.Clear(); ShadowCasters.Clear(); Planes.Clear(); Bursts.Clear(); met.Clear();
        var renderers = kept.MeshRenderers.Live;
        for (int i = 0; i < renderers.Length; i++)
        {
            var mr = renderers[i];
            if (!mr.enabled || !KeptList<MeshRenderer>.IsFirstOnObject(renderers, i)) continue;
            var go = mr.gameObject;
            if (!go.activeInHierarchy) continue;
            var tr = go.transform;
            var placed = Placed.Of(tr);
            bool visible = cull.Visible(mr.shape, placed.At, placed.Scale);
            if (mr.castShadow && (visible || ShadowInView(cull, placed, shadowReach))) ShadowCasters.Add((mr, placed));
            if (!visible) continue;
            var at = placed.At;
            if (mr.material.color.a < 0.999f) Transparent.Add((mr, Vector3.DistanceSquared(at, eye), placed));
            else met.Add((mr, mr.shape == PrimitiveType.Plane ? PlaneKey + MathF.Abs(eye.Y - at.Y) : Vector3.DistanceSquared(at, eye), placed));
            if (mr.shape == PrimitiveType.Plane) Planes.Add((mr, tr.position, placed.Scale));
        }

        // The sort moves and compares two integers per renderer rather than the whole entry through a comparison.
        if (order.Length < met.Count) order = new DrawOrder[Math.Max(met.Count, order.Length * 2)];
        for (int i = 0; i < met.Count; i++) order[i] = DrawOrder.Of(DistanceBand(met[i].key), MaterialGroup(met[i].r.material), met[i].key, i);
        sorter.Sort(order.AsSpan(0, met.Count));
        for (int i = 0; i < met.Count; i++)
        {
            var (r, _, p) = met[order[i].Index];
            Opaque.Add((r, p));
        }

        Transparent.Sort(FarFirst);

        var sprays = kept.ParticleBursts.Live;
        for (int i = 0; i < sprays.Length; i++)
        {
            var pb = sprays[i];
            if (pb.enabled && pb.aliveCount > 0 && KeptList<ParticleBurst>.IsFirstOnObject(sprays, i) && pb.gameObject.activeInHierarchy) Bursts.Add(pb);
        }
    }

    /// <summary>Whether the ground the shadow of a caster out of view covers can be in view: a sphere round the object and its shadow's far end.</summary>
    private static bool ShadowInView(in ViewCull cull, in Placed placed, Vector2 reach)
    {
        if (reach == Vector2.Zero) return false;
        float r = ViewCull.BoundingRadius(placed.Scale);
        var at = placed.At;
        var end = new Vector3(at.X + reach.X * (at.Y + r), 0f, at.Z + reach.Y * (at.Y + r));
        float half = 0.5f * Vector3.Distance(at, end) + r;
        return cull.Visible(PrimitiveType.Sphere, (at + end) * 0.5f, new Vector3(2f * half));
    }

    /// <summary>
    /// An opaque renderer's place in the drawing order: band, then pattern, then distance, then the order
    /// it was met in, packed into two integers that compare as those would one after the other.
    /// </summary>
    internal readonly record struct DrawOrder(ulong High, ulong Low) : IComparable<DrawOrder>
    {
        public int Index => (int)(uint)Low;

        public static DrawOrder Of(int band, int pattern, float key, int index) =>
            new(((ulong)Signless(band) << 32) | Signless(pattern), ((ulong)FloatOrder(key) << 32) | (uint)index);

        public int CompareTo(DrawOrder other) => High != other.High ? High.CompareTo(other.High) : Low.CompareTo(other.Low);

        // an int's order as an unsigned one
        private static uint Signless(int v) => (uint)v ^ 0x8000_0000u;

        // A float's order as an unsigned one, as float.CompareTo has it: NaN before everything, and both zeros equal.
        private static uint FloatOrder(float f)
        {
            if (float.IsNaN(f)) return 0;
            if (f == 0f) f = 0f;
            uint u = BitConverter.SingleToUInt32Bits(f);
            return (u & 0x8000_0000u) != 0 ? ~u : u | 0x8000_0000u;
        }
    }
}
