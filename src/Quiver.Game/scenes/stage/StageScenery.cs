using System.Numerics;
using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Scenes.Stage;

/// <summary>
/// The range around the targets: sky and light, ground, the lane with the shooting line, fences,
/// the hay-bale backstop, trees, rocks, hills and the moving decoration. The range runs along -Z from
/// the shooting line at the origin.
/// </summary>
public static class StageScenery
{
    /// <summary>Objects of the scenery that the stage builder wires further.</summary>
    public sealed class Parts
    {
        public required GameObject Root;
        public required GameObject Ground;
        /// <summary>The hay-bale wall with its netting behind the targets: its stretches (children with colliders) become miss zones once wired.</summary>
        public required GameObject Backstop;
        /// <summary>Invisible walls round the range, so an arrow that flies past everything still ends as a miss.</summary>
        public required GameObject CatchNet;
        /// <summary>
        /// The blade arms are children of this object, so turning it about its Z axis turns the
        /// whole wheel; it is handed over at rest.
        /// </summary>
        public required GameObject WindmillRotor;
        /// <summary>
        /// Only the board, not its post, so a rotation leaves the post standing still.
        /// </summary>
        public required GameObject SpinningSign;
    }

    /// <summary>
    /// Z of the bales' centre line. The net object and the two far flagpoles are placed from it,
    /// but the lane, the fences and the tree belt behind use plain numbers, so they must be moved
    /// by hand if this changes.
    /// </summary>
    public const float BackstopZ = -37f;

    public static Parts Build(StageTheme theme, int seed)
    {
        var rng = new Random(seed);
        theme.ApplyRenderSettings();
        var root = Prims.Group(null, "Environment");

        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform, false);
        sun.transform.localEulerAngles = new Vector3(-theme.SunAngles.X, theme.SunAngles.Y, 0f);
        var light = sun.AddComponent<Light>();
        light.color = theme.SunColor;
        light.intensity = theme.SunIntensity;

        var ground = Prims.Shape(root.transform, "Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(600f, 1f, 600f),
            theme.Ground, theme.GroundPattern, 150f);
        ground.AddComponent<PlaneCollider>();

        GroundPatches(root.transform, theme, rng);
        Lane(root.transform, theme);
        ShootingLine(root.transform, theme);
        Fences(root.transform, theme);
        var backstop = Backstop(root.transform, theme);
        SideNets(backstop.transform, theme);
        var net = CatchNet(root.transform);
        Hills(root.transform, theme, rng);
        Foliage(root.transform, theme, rng);
        Rocks(root.transform, theme, rng);
        Clouds(root.transform, theme, rng);
        Flags(root.transform, theme);
        var rotor = Windmill(root.transform, theme);
        var sign = Sign(root.transform, theme);

        return new Parts { Root = root, Ground = ground, Backstop = backstop, CatchNet = net, WindmillRotor = rotor, SpinningSign = sign };
    }

    private static void GroundPatches(Transform parent, StageTheme theme, Random rng)
    {
        var g = Prims.Group(parent, "GroundPatches");
        for (int i = 0; i < 70; i++)
        {
            float x = Prims.Range(rng, -70f, 70f), z = Prims.Range(rng, -110f, 12f);
            // A centre less than 5 m from the middle and nearer than z -40 moves 6 m outwards on
            // its own side: x 2 becomes 8, x -3 becomes -9. An x of exactly 0 counts as positive,
            // since a sign of 0 would leave it on the lane.
            if (MathF.Abs(x) < 5f && z > -40f) x += MathF.Sign(x == 0 ? 1 : x) * 6f; // keep the lane clean
            float w = Prims.Range(rng, 3f, 12f);
            // Each patch lies 0.1 mm above the one before, so overlapping patches never share a
            // plane and flicker. The last (i = 69) is at 0.0109, still under the lane strip at
            // 0.012 and the bands at 0.014; many more patches would rise through the lane.
            Prims.GroundDisc(g.transform, "Patch", new Vector3(x, 0.004f + i * 0.0001f, z), w, w * Prims.Range(rng, 0.5f, 1f),
                Prims.Vary(rng, Prims.Pick(rng, theme.GroundPatches)), theme.GroundPattern, w / 2f);
        }
    }

    private static void Lane(Transform parent, StageTheme theme)
    {
        var g = Prims.Group(parent, "Lane");
        // Centred at -18 and 42 long, the strip runs from z 3, behind the archer, to z -39, just
        // past the backstop's centre line.
        Prims.Shape(g.transform, "Strip", PrimitiveType.Plane, new Vector3(0f, 0.012f, -18f), new Vector3(9f, 1f, 42f),
            theme.Lane, theme.GroundPattern, 20f);
        // Mown bands across the lane, every 2 m.
        for (int i = 0; i < 20; i++)
            Prims.Shape(g.transform, "Band", PrimitiveType.Plane, new Vector3(0f, 0.014f, 1f - i * 2f - 0.5f), new Vector3(9f, 1f, 1f),
                theme.Lane.Scaled(0.93f), theme.GroundPattern, 4f);
        // Distance markers at 10, 20 and 30 m on both sides.
        foreach (int d in new[] { 10, 20, 30 })
            foreach (float side in new[] { -4.7f, 4.7f })
            {
                Prims.Shape(g.transform, $"Marker{d}", PrimitiveType.Box, new Vector3(side, 0.3f, -d), new Vector3(0.18f, 0.6f, 0.18f), Color.white, shadow: true);
                Prims.Shape(g.transform, "MarkerCap", PrimitiveType.Box, new Vector3(side, 0.66f, -d), new Vector3(0.2f, 0.12f, 0.2f), Color.Hex("#E63946"));
            }
    }

    private static void ShootingLine(Transform parent, StageTheme theme)
    {
        var g = Prims.Group(parent, "ShootingLine");
        Prims.Shape(g.transform, "Line", PrimitiveType.Box, new Vector3(0f, 0.02f, -0.8f), new Vector3(9f, 0.02f, 0.1f), Color.white);
        // The deck covers z -0.7 to 1.5, so the origin lies on it and its front edge stops just
        // short of the white line, which starts at -0.75.
        Prims.Shape(g.transform, "Deck", PrimitiveType.Box, new Vector3(0f, 0.05f, 0.4f), new Vector3(3.2f, 0.1f, 2.2f), theme.Wood, TexturePattern.Wood, 3f);
        // A quiver stand and a little table at the right of the line.
        Prims.Shape(g.transform, "StandPost", PrimitiveType.Cylinder, new Vector3(2.4f, 0.5f, -0.3f), new Vector3(0.08f, 1f, 0.08f), theme.Wood.Scaled(0.8f), shadow: true);
        Prims.Shape(g.transform, "Quiver", PrimitiveType.Cylinder, new Vector3(2.4f, 0.85f, -0.3f), new Vector3(0.22f, 0.55f, 0.22f), Color.Hex("#7A3B1E"), TexturePattern.Noise);
        for (int i = 0; i < 5; i++)
        {
            // 1.256 is about a fifth of a full turn in radians, which spaces the five fletchings
            // evenly round the quiver's mouth.
            float a = i * 1.256f;
            // Each colour comes from a throwaway generator seeded with the index, so the picks do
            // not vary with the stage seed and take nothing from the shared sequence.
            Prims.Shape(g.transform, "Fletching", PrimitiveType.Cone, new Vector3(2.4f + MathF.Cos(a) * 0.05f, 1.2f, -0.3f + MathF.Sin(a) * 0.05f),
                new Vector3(0.05f, 0.14f, 0.02f), Prims.Pick(new Random(i), theme.Flags));
        }
    }

    private static void Fences(Transform parent, StageTheme theme)
    {
        var g = Prims.Group(parent, "Fences");
        foreach (float side in new[] { -6.5f, 6.5f })
        {
            for (int i = 0; i <= 12; i++)
                Prims.Shape(g.transform, "Post", PrimitiveType.Box, new Vector3(side, 0.55f, -1f - i * 3f), new Vector3(0.14f, 1.1f, 0.14f),
                    theme.Wood, TexturePattern.Wood, 1f, shadow: true);
            foreach (float h in new[] { 0.45f, 0.9f })
                Prims.Shape(g.transform, "Rail", PrimitiveType.Box, new Vector3(side, h, -19f), new Vector3(0.06f, 0.1f, 36f),
                    theme.Wood.Scaled(1.1f), TexturePattern.Wood, 12f, shadow: true);
        }
    }

    /// <summary>Width of one stretch of the backstop: each is a miss zone of its own, so a miss shows its "MISSED" near where the arrow went in.</summary>
    public const float BackstopStretch = 5.5f;
    /// <summary>Height of the netting above the bales: what flies over the target stops here, not in the fields.</summary>
    public const float NetTop = 12.5f;
    /// <summary>Side nets: outside the fences from a few metres beyond the shooting line to the backstop, so a wide shot is caught too.</summary>
    public const float SideNetX = 9f, SideNetFrom = -12f, SideNetTop = 7f;

    private static GameObject Backstop(Transform parent, StageTheme theme)
    {
        var wall = Prims.Group(parent, "Backstop", new Vector3(0f, 1.8f, BackstopZ));
        // Hay bales, three high, staggered like brickwork.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 18; i++)
            {
                float x = -21f + i * 2.45f + (row % 2) * 1.2f;
                if (x > 22f) continue;
                var c = theme.Backstop.Scaled(1f - row * 0.04f + (i % 3) * 0.03f);
                Prims.Shape(wall.transform, "Bale", PrimitiveType.Box, new Vector3(x, -1.2f + row * 1.2f, 0f), new Vector3(2.35f, 1.15f, 1.3f),
                    c, TexturePattern.Straw, 2f, shadow: row == 0);
            }
        // Netting on tall posts above the bales, dark so the sky shows through it.
        float netHeight = NetTop - 3.6f, netMid = 1.8f + netHeight / 2f;
        for (int i = 0; i <= 8; i++)
        {
            float x = -22f + i * BackstopStretch;
            Prims.Shape(wall.transform, "NetPost", PrimitiveType.Box, new Vector3(x, (NetTop - 1.8f) / 2f - 1.8f + 0.3f, -0.5f), new Vector3(0.16f, NetTop + 0.6f, 0.16f),
                theme.Wood.Scaled(0.7f), TexturePattern.Wood, 2f, shadow: true);
        }
        var netColour = Color.Hex("#1E2A22").WithAlpha(0.42f);
        Unlit(Prims.Shape(wall.transform, "Net", PrimitiveType.Box, new Vector3(0f, netMid, -0.5f), new Vector3(44f, netHeight, 0.02f), netColour));
        Prims.Shape(wall.transform, "NetTopRope", PrimitiveType.Box, new Vector3(0f, NetTop - 1.8f, -0.5f), new Vector3(44f, 0.05f, 0.05f), Color.Hex("#2B2B2B"));
        // The colliders, one per stretch of bales and one per stretch of net, each where it is drawn: an
        // arrow sticks in the straw's face or hangs in the net, never in the air in front of them.
        for (int i = 0; i < 8; i++)
        {
            float x = -22f + (i + 0.5f) * BackstopStretch;
            var bales = new GameObject("BackstopStretch" + (i + 1));
            bales.transform.SetParent(wall.transform, false);
            bales.transform.localPosition = new Vector3(x, 0f, 0f);
            bales.AddComponent<BoxCollider>().size = new Vector3(BackstopStretch, 3.6f, 1.3f);
            var net = new GameObject("BackstopNet" + (i + 1));
            net.transform.SetParent(wall.transform, false);
            // the zone's own place (where its "MISSED" shows) is low on the net, where most arrows that clear the bales go in
            net.transform.localPosition = new Vector3(x, 3.2f, -0.5f);
            var box = net.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, netMid - 3.2f, 0f);
            box.size = new Vector3(BackstopStretch, netHeight, 0.1f);
        }
        return wall;
    }

    /// <summary>
    /// Netting is a dark veil that needs no light: drawn unlit it costs a plain blend per pixel, which
    /// matters on the large areas of net in view.
    /// </summary>
    private static void Unlit(GameObject net) => net.GetComponent<MeshRenderer>()!.material.unlit = true;

    /// <summary>Netting on posts along both sides, in stretches (children of the backstop, miss zones like its own).</summary>
    private static void SideNets(Transform backstop, StageTheme theme)
    {
        var netColour = Color.Hex("#1E2A22").WithAlpha(0.3f);
        float from = SideNetFrom, to = BackstopZ + 1.2f;
        int stretches = 4;
        float len = (from - to) / stretches;
        foreach (float side in new[] { -SideNetX, SideNetX })
        {
            var g = new GameObject(side < 0 ? "SideNetLeft" : "SideNetRight");
            g.transform.SetParent(backstop, false);
            // the backstop group sits at its wall; the side nets are placed in the range's own frame
            g.transform.localPosition = new Vector3(side, -1.8f, -BackstopZ);
            for (int i = 0; i <= stretches; i++)
                Prims.Shape(g.transform, "NetPost", PrimitiveType.Box, new Vector3(0f, SideNetTop / 2f, from - i * len), new Vector3(0.14f, SideNetTop, 0.14f),
                    theme.Wood.Scaled(0.7f), TexturePattern.Wood, 2f, shadow: true);
            Unlit(Prims.Shape(g.transform, "Net", PrimitiveType.Box, new Vector3(0f, SideNetTop / 2f + 0.3f, (from + to) / 2f), new Vector3(0.02f, SideNetTop - 0.6f, from - to), netColour));
            Prims.Shape(g.transform, "NetTopRope", PrimitiveType.Box, new Vector3(0f, SideNetTop, (from + to) / 2f), new Vector3(0.05f, 0.05f, from - to), Color.Hex("#2B2B2B"));
            for (int i = 0; i < stretches; i++)
            {
                var stretch = new GameObject("SideNetStretch" + (i + 1));
                stretch.transform.SetParent(g.transform, false);
                stretch.transform.localPosition = new Vector3(0f, SideNetTop / 2f, from - (i + 0.5f) * len);
                stretch.AddComponent<BoxCollider>().size = new Vector3(0.1f, SideNetTop, len);
            }
        }
    }

    private static GameObject CatchNet(Transform parent)
    {
        // No renderer: the arrow vanishes on a miss zone anyway, and the "MISSED" pop-up shows at the
        // object's own position, so the object sits in view in front of the backstop.
        var net = Prims.Group(parent, "CatchNet", new Vector3(0f, 4f, BackstopZ + 2f));
        // Takes a centre in the coordinates of the scenery root. A collider's centre is relative
        // to its own object, so the net's position is subtracted: the far wall's (0, 40, -75)
        // becomes (0, 36, -40) on a net at (0, 4, -35). The net can therefore be moved for the
        // pop-up without shifting the walls.
        void Wall(Vector3 center, Vector3 size)
        {
            var c = net.AddComponent<BoxCollider>();
            c.center = center - net.transform.localPosition;
            c.size = size;
        }
        // The side walls run from z 40 to -80, past the far wall at -75, and the roof's underside
        // at 80 rests on the tops of the walls, so these four leave no gap where they meet.
        Wall(new Vector3(0f, 40f, -75f), new Vector3(400f, 80f, 2f));     // far wall
        Wall(new Vector3(-70f, 40f, -20f), new Vector3(2f, 80f, 120f));    // left
        Wall(new Vector3(70f, 40f, -20f), new Vector3(2f, 80f, 120f));     // right
        Wall(new Vector3(0f, 81f, -20f), new Vector3(400f, 2f, 120f));     // roof
        return net;
    }

    private static void Hills(Transform parent, StageTheme theme, Random rng)
    {
        var g = Prims.Group(parent, "Hills");
        for (int i = 0; i < 14; i++)
        {
            float x = -220f + i * 34f + Prims.Range(rng, -10f, 10f);
            float z = Prims.Range(rng, -190f, -140f);
            var color = Prims.Vary(rng, theme.Hills[i % theme.Hills.Length]);
            // In the desert every third hill, starting with the second (i = 1, 4, 7, 10, 13), is a
            // mesa; the others stay rounded.
            if (theme.Foliage == FoliageKind.Cacti && i % 3 == 1)
            {
                // Desert mesas: flat-topped table rocks.
                float h = Prims.Range(rng, 18f, 30f);
                // The centre at h / 2 - 1 sinks the foot 1 m into the ground and puts the top at h
                // - 1. The cap is centred at h - 0.5 and 1.6 thick, so it overlaps that top and no
                // gap shows.
                Prims.Shape(g.transform, "Mesa", PrimitiveType.Cylinder, new Vector3(x, h / 2f - 1f, z), new Vector3(Prims.Range(rng, 30f, 45f), h, 22f), color, TexturePattern.Noise, 4f);
                Prims.Shape(g.transform, "MesaTop", PrimitiveType.Cylinder, new Vector3(x, h - 0.5f, z), new Vector3(Prims.Range(rng, 32f, 46f), 1.6f, 23f), color.Scaled(1.12f));
            }
            else
            {
                float w = Prims.Range(rng, 50f, 90f);
                // The centre lies below the ground, so only a low dome shows. With w = 50 and a
                // height factor of 0.6 the sphere is 30 high, centred at -9, and rises 6 m.
                Prims.Shape(g.transform, "Hill", PrimitiveType.Sphere, new Vector3(x, -w * 0.18f, z), new Vector3(w, w * Prims.Range(rng, 0.55f, 0.8f), 40f),
                    color, theme.GroundPattern, 6f);
            }
        }
        // A nearer, lower ridge in front of the far hills gives depth.
        for (int i = 0; i < 10; i++)
        {
            float x = -150f + i * 33f + Prims.Range(rng, -6f, 6f);
            float w = Prims.Range(rng, 35f, 55f);
            // Sunk deeper than the far hills: with w = 40 the centre is at -12 and the half height
            // is 15, so 3 m shows. The colour index is one ahead of the hills' to vary the two
            // rows.
            Prims.Shape(g.transform, "Ridge", PrimitiveType.Sphere, new Vector3(x, -w * 0.3f, Prims.Range(rng, -115f, -95f)),
                new Vector3(w, w * 0.75f, 26f), Prims.Vary(rng, theme.Hills[(i + 1) % theme.Hills.Length].Scaled(0.92f)), theme.GroundPattern, 5f);
        }
    }

    private static void Foliage(Transform parent, StageTheme theme, Random rng)
    {
        var g = Prims.Group(parent, "Foliage");
        // All 46 positions are drawn before any plant is built, so a change to how a tree looks
        // cannot move the trees. It still shifts the bushes, rocks and clouds if it changes the
        // number of draws.
        var spots = new List<Vector3>();
        // Two loose rows along the sides of the range and a belt behind the backstop.
        for (int i = 0; i < 26; i++)
            spots.Add(new Vector3((i % 2 == 0 ? -1 : 1) * Prims.Range(rng, 9f, 24f), 0f, Prims.Range(rng, -75f, 4f)));
        for (int i = 0; i < 20; i++)
            spots.Add(new Vector3(Prims.Range(rng, -45f, 45f), 0f, Prims.Range(rng, -80f, -42f)));
        foreach (var p in spots)
        {
            float s = Prims.Range(rng, 0.8f, 1.4f);
            // There is no default case: a new kind of foliage needs its own branch here, or its
            // spots stay empty.
            switch (theme.Foliage)
            {
                case FoliageKind.RoundTrees: RoundTree(g.transform, theme, rng, p, s); break;
                case FoliageKind.Conifers:
                    // About six spots in ten become conifers and the rest round trees, which keeps
                    // the wood mixed.
                    if (rng.NextDouble() < 0.6) Conifer(g.transform, theme, rng, p, s); else RoundTree(g.transform, theme, rng, p, s);
                    break;
                case FoliageKind.Cacti: Cactus(g.transform, theme, rng, p, s * 0.9f); break;
            }
        }
        // Bushes along the fences.
        if (theme.Foliage != FoliageKind.Cacti)
            for (int i = 0; i < 16; i++)
            {
                // Sides alternate, so bushes on one side stand 4.6 m apart. The sideways jitter of
                // -0.4 to 0.6 keeps their centres outside the fence at 6.5: the nearest is at 7.0,
                // on the left.
                float side = i % 2 == 0 ? -7.6f : 7.6f;
                float s = Prims.Range(rng, 0.8f, 1.5f);
                Prims.Shape(g.transform, "Bush", PrimitiveType.Sphere, new Vector3(side + Prims.Range(rng, -0.4f, 0.6f), s * 0.35f, -2f - i * 2.3f),
                    new Vector3(s * 1.4f, s * 0.9f, s * 1.2f), Prims.Vary(rng, Prims.Pick(rng, theme.Leaves), 0.12f), TexturePattern.Noise, 2f, shadow: true);
            }
    }

    private static void RoundTree(Transform parent, StageTheme theme, Random rng, Vector3 p, float s)
    {
        // All sizes and offsets scale with s, so proportions hold. The trunk ends at 3 s while the
        // main crown starts at 2.2 s, which hides the trunk's top inside the leaves.
        var t = Prims.Group(parent, "Tree", p);
        Prims.Shape(t.transform, "Trunk", PrimitiveType.Cylinder, new Vector3(0f, 1.5f * s, 0f), new Vector3(0.35f * s, 3f * s, 0.35f * s), theme.Trunk, TexturePattern.Wood, 1f, shadow: true);
        // Picked once for the whole tree; the smaller crowns only lighten or darken this colour by
        // 8%, so they read as one plant.
        var leaf = Prims.Vary(rng, Prims.Pick(rng, theme.Leaves), 0.1f);
        Prims.Shape(t.transform, "Crown", PrimitiveType.Sphere, new Vector3(0f, 3.6f * s, 0f), new Vector3(3.2f * s, 2.8f * s, 3.2f * s), leaf, TexturePattern.Noise, 3f, shadow: true);
        Prims.Shape(t.transform, "Crown2", PrimitiveType.Sphere, new Vector3(0.8f * s, 4.4f * s, 0.3f * s), new Vector3(2.2f * s, 2f * s, 2.2f * s), leaf.Scaled(1.08f), TexturePattern.Noise, 3f);
        Prims.Shape(t.transform, "Crown3", PrimitiveType.Sphere, new Vector3(-0.7f * s, 4.1f * s, -0.4f * s), new Vector3(2f * s, 1.8f * s, 2f * s), leaf.Scaled(0.92f), TexturePattern.Noise, 3f);
    }

    private static void Conifer(Transform parent, StageTheme theme, Random rng, Vector3 p, float s)
    {
        var t = Prims.Group(parent, "Conifer", p);
        Prims.Shape(t.transform, "Trunk", PrimitiveType.Cylinder, new Vector3(0f, 0.8f * s, 0f), new Vector3(0.3f * s, 1.6f * s, 0.3f * s), theme.Trunk, TexturePattern.Wood, 1f, shadow: true);
        var leaf = Prims.Vary(rng, Prims.Pick(rng, theme.Leaves), 0.1f);
        // Tiers sit 1.3 s apart but are 2.4 s high, so each overlaps the next. Widths shrink from
        // 3.2 s through 2.4 s to 1.6 s, and only the lowest tier casts a shadow.
        for (int k = 0; k < 3; k++)
            Prims.Shape(t.transform, "Tier", PrimitiveType.Cone, new Vector3(0f, (1.6f + k * 1.3f) * s, 0f),
                new Vector3((3.2f - k * 0.8f) * s, 2.4f * s, (3.2f - k * 0.8f) * s), leaf.Scaled(1f + k * 0.06f), TexturePattern.Noise, 2f, shadow: k == 0);
    }

    private static void Cactus(Transform parent, StageTheme theme, Random rng, Vector3 p, float s)
    {
        var t = Prims.Group(parent, "Cactus", p);
        var c = Prims.Vary(rng, Prims.Pick(rng, theme.Leaves), 0.1f);
        Prims.Shape(t.transform, "Body", PrimitiveType.Capsule, new Vector3(0f, 1.6f * s, 0f), new Vector3(0.6f * s, 3.2f * s, 0.6f * s), c, TexturePattern.Stripes, 6f, shadow: true);
        float side = rng.NextDouble() < 0.5 ? -1f : 1f;
        // The quarter turn about Z lays the capsule along X. Being 0.9 s long and centred 0.45 s
        // out, it runs from the trunk's middle to the elbow where the upright arm stands.
        Prims.Shape(t.transform, "ArmOut", PrimitiveType.Capsule, new Vector3(0.45f * s * side, 1.6f * s, 0f), new Vector3(0.35f * s, 0.9f * s, 0.35f * s), c, euler: new Vector3(0f, 0f, 90f));
        Prims.Shape(t.transform, "ArmUp", PrimitiveType.Capsule, new Vector3(0.85f * s * side, 2.1f * s, 0f), new Vector3(0.35f * s, 1.2f * s, 0.35f * s), c, TexturePattern.Stripes, 3f);
        // The optional second arm negates side, so it grows opposite the first one, and it is set
        // higher and made thinner.
        if (rng.NextDouble() < 0.6)
        {
            Prims.Shape(t.transform, "ArmOut2", PrimitiveType.Capsule, new Vector3(-0.4f * s * side, 2.2f * s, 0f), new Vector3(0.3f * s, 0.8f * s, 0.3f * s), c, euler: new Vector3(0f, 0f, 90f));
            Prims.Shape(t.transform, "ArmUp2", PrimitiveType.Capsule, new Vector3(-0.75f * s * side, 2.6f * s, 0f), new Vector3(0.3f * s, 0.9f * s, 0.3f * s), c, TexturePattern.Stripes, 3f);
        }
    }

    private static void Rocks(Transform parent, StageTheme theme, Random rng)
    {
        var g = Prims.Group(parent, "Rocks");
        int n = theme.Foliage == FoliageKind.Cacti ? 40 : 22;
        for (int i = 0; i < n; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * Prims.Range(rng, 7.5f, 40f);
            float z = Prims.Range(rng, -70f, 6f);
            float s = Prims.Range(rng, 0.4f, theme.Foliage == FoliageKind.Cacti ? 2.6f : 1.4f);
            // The centre is at 0.2 s, while half the height is at least 0.25 s, so even the
            // flattest rock is partly buried and none hovers.
            Prims.Shape(g.transform, "Rock", PrimitiveType.Sphere, new Vector3(x, s * 0.2f, z),
                new Vector3(s * Prims.Range(rng, 1f, 1.6f), s * Prims.Range(rng, 0.5f, 0.9f), s), Prims.Vary(rng, theme.Rock, 0.15f), TexturePattern.Noise, 2f, shadow: true);
        }
    }

    private static void Clouds(Transform parent, StageTheme theme, Random rng)
    {
        var g = Prims.Group(parent, "Clouds");
        var tint = Color.Lerp(Color.white, theme.SkyHorizon, 0.35f);
        for (int i = 0; i < 9; i++)
        {
            var c = Prims.Group(g.transform, "Cloud", new Vector3(Prims.Range(rng, -200f, 200f), Prims.Range(rng, 55f, 85f), Prims.Range(rng, -260f, -180f)));
            for (int k = 0; k < 4; k++)
            {
                float w = Prims.Range(rng, 14f, 26f);
                // Puffs stand 9 m apart and are at least 14 m wide, so neighbours overlap and
                // merge into one cloud.
                var puff = Prims.Shape(c.transform, "Puff", PrimitiveType.Sphere, new Vector3(k * 9f - 13f, Prims.Range(rng, -2f, 3f), 0f), new Vector3(w, w * 0.45f, 8f), tint);
                // Unlit keeps the soft tint on all sides, whatever the sun's angle. The
                // null-forgiving access relies on Shape giving each puff a MeshRenderer.
                puff.GetComponent<MeshRenderer>()!.material.unlit = true;
            }
        }
    }

    private static void Flags(Transform parent, StageTheme theme)
    {
        var g = Prims.Group(parent, "Flags");
        // Order matters: the first two are the 7 m poles at the ends of the backstop, the last two
        // the 4 m poles beside the shooting line, and the height below is chosen by index.
        var positions = new[] { new Vector3(-22.5f, 0f, BackstopZ + 0.5f), new Vector3(22.5f, 0f, BackstopZ + 0.5f), new Vector3(-6.5f, 0f, -0.5f), new Vector3(6.5f, 0f, -0.5f) };
        for (int i = 0; i < positions.Length; i++)
        {
            var pole = Prims.Group(g.transform, "FlagPole", positions[i]);
            float h = i < 2 ? 7f : 4f;
            Prims.Shape(pole.transform, "Pole", PrimitiveType.Cylinder, new Vector3(0f, h / 2f, 0f), new Vector3(0.1f, h, 0.1f), Color.Hex("#E8E8E8"), shadow: true);
            Prims.Shape(pole.transform, "Knob", PrimitiveType.Sphere, new Vector3(0f, h + 0.08f, 0f), new Vector3(0.2f, 0.2f, 0.2f), Color.Hex("#FFD23F"));
            var hinge = Prims.Group(pole.transform, "Flag", new Vector3(0f, h - 0.5f, 0f));
            // Offset by half its width, so the cloth's edge lies on the hinge and a turn of the
            // hinge swings it about the pole. The theme needs at least one flag colour, as a
            // modulo by zero throws.
            Prims.Shape(hinge.transform, "Cloth", PrimitiveType.Box, new Vector3(0.75f, 0f, 0f), new Vector3(1.5f, 0.9f, 0.03f), theme.Flags[i % theme.Flags.Length]);
            Prims.Shape(hinge.transform, "Stripe", PrimitiveType.Box, new Vector3(0.75f, 0f, 0f), new Vector3(1.5f, 0.25f, 0.035f), Color.white);
            // The flag swings about its pole in the breeze; each one a little out of step.
            var anim = hinge.AddComponent<Animation>();
            // Declared inside the loop so each clip's function captures its own value. Using i
            // there instead would make all the flags read the loop's final count.
            float phase = i * 0.23f;
            // Yaw swings between 7 and 43 degrees, with a 4 degree roll at twice the rate. Both
            // sines make whole turns per unit of t; a fractional factor would break that common
            // period.
            anim.AddClip(new AnimationClip("Wave", 2.4f + i * 0.3f, WrapMode.Loop, (go, t) =>
                go.transform.localEulerAngles = new Vector3(0f, 25f + 18f * MathF.Sin((t + phase) * MathF.Tau), 4f * MathF.Sin((t + phase) * MathF.Tau * 2f))));
        }
        // Bunting strung above the shooting line, between the two near poles.
        for (int i = 0; i < 13; i++)
        {
            float x = -6f + i * 1f;
            // A parabola hanging from 3.75 at the poles (x = 6.5 either way) to 3.25 in the
            // middle; at x = 6 it gives about 3.68.
            float sag = 3.75f - 0.5f * (1f - MathF.Pow((x / 6.5f), 2f));
            Prims.Shape(g.transform, "Pennant", PrimitiveType.Cone, new Vector3(x, sag - 0.2f, -0.5f), new Vector3(0.4f, 0.45f, 0.03f),
                theme.Flags[i % theme.Flags.Length], euler: new Vector3(0f, 0f, 180f));
        }
        Prims.Shape(g.transform, "BuntingLine", PrimitiveType.Box, new Vector3(0f, 3.55f, -0.5f), new Vector3(13f, 0.02f, 0.02f), Color.Hex("#F4F4F4"));
    }

    /// <summary>A windmill out on the left; answers its rotor so the builder can set it turning.</summary>
    private static GameObject Windmill(Transform parent, StageTheme theme)
    {
        var m = Prims.Group(parent, "Windmill", new Vector3(-26f, 0f, -58f));
        bool desert = theme.Foliage == FoliageKind.Cacti;
        var body = desert ? Color.Hex("#8C8C8C") : Color.Hex("#F1E9DA");
        if (desert)
        {
            // A wind pump: a steel lattice tower with a many-bladed wheel.
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                Prims.Shape(m.transform, "Leg", PrimitiveType.Box, new Vector3(x * 0.7f, 5f, z * 0.7f), new Vector3(0.15f, 10.2f, 0.15f), body,
                    euler: new Vector3(z * 4f, 0f, -x * 4f), shadow: true);
            for (int k = 1; k < 5; k++)
                Prims.Shape(m.transform, "Brace", PrimitiveType.Box, new Vector3(0f, k * 2.2f, 0f), new Vector3(1.6f - k * 0.15f, 0.08f, 1.6f - k * 0.15f), body);
            Prims.Shape(m.transform, "Vane", PrimitiveType.Box, new Vector3(0f, 10.4f, -1.6f), new Vector3(0.05f, 1f, 2.4f), theme.Flags[0]);
        }
        else
        {
            Prims.Shape(m.transform, "Tower", PrimitiveType.Cone, new Vector3(0f, 5f, 0f), new Vector3(5.5f, 13f, 5.5f), body, TexturePattern.Noise, 3f, shadow: true);
            Prims.Shape(m.transform, "Base", PrimitiveType.Cylinder, new Vector3(0f, 2.5f, 0f), new Vector3(4.6f, 5f, 4.6f), body, TexturePattern.Noise, 3f, shadow: true);
            Prims.Shape(m.transform, "Cap", PrimitiveType.Sphere, new Vector3(0f, 10.2f, 0f), new Vector3(2.8f, 2.2f, 2.8f), Color.Hex("#B5452F"));
            // The base has a radius of 2.3, so a door centred at 2.32 stands slightly proud of it,
            // on the side facing the archer.
            Prims.Shape(m.transform, "Door", PrimitiveType.Box, new Vector3(0f, 1f, 2.32f), new Vector3(1f, 2f, 0.1f), theme.Wood.Scaled(0.7f), TexturePattern.Wood);
        }
        // The hub is at the cap's height but 1.7 m in front of the tower's axis. The blades reach
        // at most 6 m from it, so their tips stay 4.2 m above the ground.
        var rotor = Prims.Group(m.transform, "Rotor", new Vector3(0f, 10.2f, 1.7f));
        Prims.Shape(rotor.transform, "Hub", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), Color.Hex("#5A4632"));
        int blades = desert ? 12 : 4;
        for (int k = 0; k < blades; k++)
        {
            var arm = Prims.Group(rotor.transform, "Arm");
            // Turning the arm's group rather than the parts lets each blade be placed straight up
            // along the arm's own Y. Four sails come out 90 degrees apart, twelve blades 30.
            arm.transform.localEulerAngles = new Vector3(0f, 0f, k * 360f / blades);
            if (desert)
                Prims.Shape(arm.transform, "Blade", PrimitiveType.Box, new Vector3(0f, 1.2f, 0f), new Vector3(0.35f, 1.8f, 0.04f), Color.Hex("#D8D8D8"));
            else
            {
                Prims.Shape(arm.transform, "Spar", PrimitiveType.Box, new Vector3(0f, 3f, 0f), new Vector3(0.15f, 6f, 0.1f), theme.Wood, TexturePattern.Wood);
                Prims.Shape(arm.transform, "Sail", PrimitiveType.Box, new Vector3(0.45f, 3.4f, 0.02f), new Vector3(0.8f, 4.8f, 0.04f), Color.Hex("#F7F3EA"), TexturePattern.Checker, 4f);
            }
        }
        return rotor;
    }

    /// <summary>
    /// A range sign on a post at the right of the lane: a square-cut plank board with a painted arrow on
    /// either face, nothing round or ringed about it, so it never passes for a target. Answers the turning board.
    /// </summary>
    private static GameObject Sign(Transform parent, StageTheme theme)
    {
        var post = Prims.Group(parent, "RangeSign", new Vector3(8f, 0f, -17f));
        Prims.Shape(post.transform, "Post", PrimitiveType.Box, new Vector3(0f, 1.4f, 0f), new Vector3(0.14f, 2.8f, 0.14f), theme.Wood.Scaled(0.85f), TexturePattern.Wood, shadow: true);
        // A separate group at the board's centre, so the board turns on the spot. Its lower edge,
        // at 2.64, overlaps the post's top at 2.8.
        var board = Prims.Group(post.transform, "Board", new Vector3(0f, 3.0f, 0f));
        var paint = Color.Hex("#F2E6C8");
        Prims.Shape(board.transform, "Frame", PrimitiveType.Box, Vector3.Zero, new Vector3(1.7f, 0.72f, 0.08f), theme.Wood.Scaled(0.7f), TexturePattern.Wood, 2f);
        // Smaller than the frame but 0.02 thicker, so it stands out on both faces and leaves a
        // dark rim of 0.07 all round.
        Prims.Shape(board.transform, "Plank", PrimitiveType.Box, Vector3.Zero, new Vector3(1.56f, 0.58f, 0.1f), paint, TexturePattern.Wood, 2f);
        var ink = theme.Flags[0];
        foreach (float side in new[] { 1f, -1f })
        {
            // The plank's face is at 0.05 and the paint is 0.01 thick, so this offset lays it
            // exactly on the surface; a smaller one would sink it into the wood.
            float z = side * 0.055f;
            // A painted arrow pointing down the range's side: shaft, head and two fletches.
            Prims.Shape(board.transform, "ArrowShaft", PrimitiveType.Box, new Vector3(-0.08f, 0f, z), new Vector3(0.9f, 0.07f, 0.01f), ink);
            // The turn by -90 degrees about Z brings the cone's tip from up to +X, in line with
            // the shaft.
            Prims.Shape(board.transform, "ArrowHead", PrimitiveType.Cone, new Vector3(0.5f, 0f, z), new Vector3(0.26f, 0.22f, 0.01f), ink, euler: new Vector3(0f, 0f, -90f));
            foreach (float f in new[] { 1f, -1f })
                Prims.Shape(board.transform, "Fletch", PrimitiveType.Box, new Vector3(-0.47f, f * 0.07f, z), new Vector3(0.2f, 0.06f, 0.01f), ink, euler: new Vector3(0f, 0f, f * 35f));
        }
        return board;
    }
}
