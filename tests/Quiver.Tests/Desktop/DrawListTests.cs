/*
 * Checks DrawList against a slower reference. Build fills the current world with one scene,
 * DrawList.Gather collects its draws from the world's kept lists, and Walk collects them again by
 * visiting the objects one by one with the same cull and eye. The results are compared element by
 * element, so a wrong order fails as surely as a missing renderer. A second test leaves the world
 * out and compares the packed sort key, DrawOrder, with a plain four-step comparison.
 */
using System.Numerics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Quiver.Tests.Support;

namespace Quiver.Tests.Desktop;

/// <summary>
/// What the world view draws, gathered from the engine's kept lists, must be what a walk of every object
/// finds, in the same order: the order decides which of two surfaces at one distance wins a pixel, and
/// which shadow lies over which. The walk below is the renderer's gather as it was written before the
/// lists were kept.
/// </summary>
public class DrawListTests
{
    public enum Scene { EqualDistances, BandsPatternsAndPlanes, SwitchesAndSecondRenderers, DestroyedNowAndBefore, Copies }

    [Theory]
    [InlineData(Scene.EqualDistances)]
    [InlineData(Scene.BandsPatternsAndPlanes)]
    [InlineData(Scene.SwitchesAndSecondRenderers)]
    [InlineData(Scene.DestroyedNowAndBefore)]
    [InlineData(Scene.Copies)]
    public void The_world_view_draws_what_a_walk_of_the_objects_would_in_the_same_order(Scene scene)
    {
        using var host = new TestHost();
        Build(scene, host);
        var eye = new Vector3(0, 1.5f, 0);
        var cull = new ViewCull();
        // The scenes are laid out for this view: eye at height 1.5, looking along -Z, with 300 as
        // the last argument. Changing it can cull objects the scenes rely on.
        cull.Set(eye, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 1.2f, 0.7f, 300f);

        var list = new DrawList();
        list.Gather(World.Current.Kept, cull, eye);
        var walk = Walk(cull, eye);

        // Without this, a scene culled away entirely would pass by comparing empty lists.
        Assert.NotEmpty(walk.Opaque);
        Assert.Equal(walk.Opaque, list.Opaque.Select(o => o.r));
        Assert.Equal(walk.Transparent, list.Transparent.Select(o => o.r));
        Assert.Equal(walk.Casters, list.ShadowCasters.Select(o => o.r));
        Assert.Equal(walk.Planes, list.Planes.Select(o => o.r));
        Assert.Equal(walk.Bursts, list.Bursts);
        // Where no light qualifies, Walk gives null and DrawList.Sun must too.
        Assert.Same(walk.Sun, DrawList.Sun(World.Current.Kept));
    }

    [Fact]
    public void The_packed_opaque_order_is_the_order_of_band_pattern_distance_and_arrival()
    {
        // Awkward keys on purpose: 0 and -0 compare equal, NaN sorts below everything, 1e-45 is
        // the smallest positive float, and 1e9 + 2 rounds back to 1e9 because floats there are 64
        // apart. Equal keys must fall through to the index.
        float[] keys = { 4f, 4f, 0f, -0f, float.NaN, 1f, 0.5f, 1e-45f, 3.9f, 4.1f, 17f, 1e9f, 1e9f + 2f, float.PositiveInfinity, 16f, 15.99f, -3f };
        int[] patterns = { 2, 0, 1, -1, 7 };
        var entries = new List<(int band, int pattern, float key, int index)>();
        // Three passes over 17 keys give 51 entries, and the stride of 7 pairs a key with another
        // pattern on each pass: key 4 at i = 0, 17 and 34 meets patterns 2, 7 and -1.
        for (int i = 0; i < keys.Length * 3; i++)
            entries.Add((DrawList.DistanceBand(keys[i % keys.Length]), patterns[i * 7 % patterns.Length], keys[i % keys.Length], i));

        var expected = entries.ToList();
        // Neither List.Sort nor Array.Sort is stable, so the unique index has to settle ties for
        // the two orders to be comparable.
        expected.Sort(static (a, b) =>
        {
            int c = a.band.CompareTo(b.band);
            if (c == 0) c = a.pattern.CompareTo(b.pattern);
            if (c == 0) c = a.key.CompareTo(b.key);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        var packed = entries.Select(e => DrawList.DrawOrder.Of(e.band, e.pattern, e.key, e.index)).ToArray();
        Array.Sort(packed);
        Assert.Equal(expected.Select(e => e.index), packed.Select(p => p.Index));
    }

    private static MeshRenderer Box(string name, Vector3 at, TexturePattern pattern = TexturePattern.None, float alpha = 1f,
        PrimitiveType shape = PrimitiveType.Box, bool shadow = false, Vector3? scale = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parenting comes first, so the position and scale set next are relative to the parent.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale ?? Vector3.One;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = shape;
        mr.material = new Material(new Color(0.5f, 0.6f, 0.7f, alpha), pattern);
        mr.castShadow = shadow;
        return mr;
    }

    private static void Build(Scene scene, TestHost host)
    {
        switch (scene)
        {
            case Scene.EqualDistances:
            {
                // a ring at one distance, one pattern: only the order the objects were made tells them apart
                var late = new GameObject("Late");
                for (int i = 0; i < 12; i++)
                {
                    // Angles run from -0.6 to 0.5 radians, and height 1.5 matches the eye, so each
                    // centre lies 10 from it.
                    float a = -0.6f + i * 0.1f;
                    Box($"Ring{i}", new Vector3(10 * MathF.Sin(a), 1.5f, -10 * MathF.Cos(a)), TexturePattern.Wood);
                }
                // its renderer comes last but the object came first
                late.transform.localPosition = new Vector3(0, 1.5f, -10);
                late.AddComponent<MeshRenderer>().material = new Material(Color.white, TexturePattern.Wood);
                break;
            }
            case Scene.BandsPatternsAndPlanes:
            {
                var patterns = new[] { TexturePattern.None, TexturePattern.Grass, TexturePattern.Noise, TexturePattern.Stripes };
                // Depth grows with the square of i, from z = -2 to -213.6, to spread the boxes
                // over near and far distances. As i * 5 % 4 equals i % 4, the four patterns simply
                // take turns.
                for (int i = 0; i < 24; i++)
                    Box($"Box{i}", new Vector3((i % 5) - 2, 1 + i % 3, -2 - i * i * 0.4f), patterns[i * 5 % patterns.Length], shadow: i % 3 == 0);
                Box("Ground", new Vector3(0, 0, -50), TexturePattern.Grass, shape: PrimitiveType.Plane, scale: new Vector3(200, 1, 200));
                // Step and Deck are both 1 from the eye's height, one below it and one above.
                Box("Step", new Vector3(0, 0.5f, -20), TexturePattern.Sand, shape: PrimitiveType.Plane, scale: new Vector3(4, 1, 4));
                Box("Deck", new Vector3(0, 2.5f, -30), TexturePattern.Wood, shape: PrimitiveType.Plane, scale: new Vector3(4, 1, 4));
                // Glass and Mist tie at a squared distance of 65.25; Haze, at 900.25, sorts ahead
                // of them and casts a shadow though transparent.
                Box("Glass", new Vector3(1, 1, -8), alpha: 0.5f);
                Box("Mist", new Vector3(-1, 1, -8), alpha: 0.3f);
                Box("Haze", new Vector3(0, 1, -30), alpha: 0.2f, shadow: true);
                // Behind is at the viewer's back and TooFar is 400 away. Walk adds casters only
                // after the visibility test, so a culled object gives no shadow either.
                Box("Behind", new Vector3(0, 1, 12), shadow: true);
                Box("TooFar", new Vector3(0, 1, -400));
                var sun = new GameObject("Sun").AddComponent<Light>();
                sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.9f, 0);
                break;
            }
            case Scene.SwitchesAndSecondRenderers:
            {
                var off = Box("FirstOff", new Vector3(0, 1, -5));
                off.enabled = false;
                off.gameObject.AddComponent<MeshRenderer>(); // a second renderer is not drawn in the first's place
                var two = Box("Two", new Vector3(1, 1, -5), TexturePattern.Checker);
                two.gameObject.AddComponent<MeshRenderer>().material = new Material(Color.red);
                var parent = new GameObject("Parent");
                // The child stays switched on itself; only activeInHierarchy shows that its parent
                // is off.
                Box("UnderOff", new Vector3(2, 1, -5), parent: parent.transform);
                parent.SetActive(false);
                Box("Shown", new Vector3(-1, 1, -5));
                var burst = new GameObject("Burst").AddComponent<ParticleBurst>();
                burst.Emit(4);
                var quiet = new GameObject("Quiet").AddComponent<ParticleBurst>();
                var offBurst = new GameObject("OffBurst").AddComponent<ParticleBurst>();
                offBurst.Emit(2);
                offBurst.enabled = false;
                // One object with both a renderer and a burst, which can enter two lists.
                var hidden = Box("WithBurst", new Vector3(-2, 1, -6)).gameObject.AddComponent<ParticleBurst>();
                hidden.Emit(3);
                // lights: the first object's light is off and another's object is off, so the third is the sun
                var l1 = new GameObject("L1").AddComponent<Light>();
                l1.enabled = false;
                // This second light does not stand in for the disabled one, since Walk asks each
                // object for one light only.
                l1.gameObject.AddComponent<Light>();
                var l2 = new GameObject("L2").AddComponent<Light>();
                l2.gameObject.SetActive(false);
                new GameObject("L3").AddComponent<Light>();
                Assert.True(quiet.aliveCount == 0);
                break;
            }
            case Scene.DestroyedNowAndBefore:
            {
                for (int i = 0; i < 6; i++) Box($"B{i}", new Vector3(i - 3, 1, -6), TexturePattern.Noise, shadow: true);
                EngineObject.Destroy(GameObject.Find("B1"));
                // Only the renderer goes; the object stays in the world with nothing to draw.
                EngineObject.Destroy(GameObject.Find("B2")!.GetComponent<MeshRenderer>());
                host.Step(); // gone at the end of that frame
                EngineObject.Destroy(GameObject.Find("B4")); // asked for now: still drawn this frame
                // Same place and pattern as B3, so the two tie on distance and After must follow
                // by arrival.
                Box("After", new Vector3(0, 1, -6), TexturePattern.Noise);
                break;
            }
            case Scene.Copies:
            {
                var tree = Box("Tree", new Vector3(0, 1, -9), TexturePattern.Wood, shadow: true);
                // The position is local to Tree, which puts the crown at height 3.
                Box("Crown", new Vector3(0, 2, 0), TexturePattern.Grass, parent: tree.transform);
                for (int i = 0; i < 4; i++) EngineObject.Instantiate(tree.gameObject, new Vector3(i * 1.5f - 2, 1, -9), Quaternion.Identity);
                break;
            }
        }
    }

    private sealed record Walked(List<MeshRenderer> Opaque, List<MeshRenderer> Transparent, List<MeshRenderer> Casters, List<MeshRenderer> Planes, List<ParticleBurst> Bursts, Light? Sun);

    /// <summary>Every object in turn, its first renderer and first burst, as the renderer gathered them before.</summary>
    private static Walked Walk(ViewCull cull, Vector3 eye)
    {
        var opaque = new List<(MeshRenderer r, float key, int order)>();
        var transparent = new List<(MeshRenderer r, float d)>();
        var casters = new List<MeshRenderer>();
        var planes = new List<MeshRenderer>();
        var bursts = new List<ParticleBurst>();
        Light? sun = null;
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed) continue;
            var l = go.GetComponent<Light>();
            // Must stay above the skip for objects with neither renderer nor burst, or an object
            // holding just a light could never be the sun.
            if (sun == null && l != null && l.enabled && go.activeInHierarchy) sun = l;
            var mr = go.GetComponent<MeshRenderer>();
            var pb = go.GetComponent<ParticleBurst>();
            if (mr == null && pb == null) continue;
            if (!go.activeInHierarchy) continue;
            if (mr != null && mr.enabled)
            {
                var world = go.transform.localToWorldMatrix;
                var at = world.Translation;
                if (cull.Visible(mr.shape, at, go.transform.lossyScale))
                {
                    // Planes get a key from 1e9 up instead of a squared distance. The count is
                    // read before the add, so it numbers arrivals from 0.
                    if (mr.material.color.a < 0.999f) transparent.Add((mr, Vector3.DistanceSquared(at, eye)));
                    else opaque.Add((mr, mr.shape == PrimitiveType.Plane ? 1e9f + MathF.Abs(eye.Y - at.Y) : Vector3.DistanceSquared(at, eye), opaque.Count));
                    if (mr.castShadow) casters.Add(mr);
                    if (mr.shape == PrimitiveType.Plane) planes.Add(mr);
                }
            }
            // Bursts are not tested against the view, so one outside it is still listed.
            if (pb != null && pb.enabled && pb.aliveCount > 0) bursts.Add(pb);
        }
        // Band and group come from DrawList itself, so this checks gathering and order, not where
        // the bands lie.
        opaque.Sort(static (a, b) =>
        {
            int c = DrawList.DistanceBand(a.key).CompareTo(DrawList.DistanceBand(b.key));
            if (c == 0) c = DrawList.MaterialGroup(a.r.material).CompareTo(DrawList.MaterialGroup(b.r.material));
            if (c == 0) c = a.key.CompareTo(b.key);
            return c != 0 ? c : a.order.CompareTo(b.order);
        });
        // Operands are swapped to put the farthest first, so nearer surfaces blend over it.
        transparent.Sort(static (a, b) => b.d.CompareTo(a.d));
        return new Walked(opaque.Select(o => o.r).ToList(), transparent.Select(t => t.r).ToList(), casters, planes, bursts, sun);
    }
}
