using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;

namespace Quiver.Art;

/// <summary>
/// Builds the bows and arrows of the catalogue from primitives. Each item has a look of its own (size,
/// colours, limb shape, fittings) so the one in hand is recognisable. Models are in metres: a bow stands
/// along +Y with its arrow pointing -Z; an arrow's origin is its tip and its shaft trails along +Z.
/// </summary>
public static class EquipmentModels
{
    public enum Limbs { Straight, Longbow, Recurve, Reflex, Compound }

    public sealed record BowLook(
        float height, Limbs limbs, Color limb, Color riser, Color grip, Color stringColor, Color accent,
        TexturePattern limbPattern, float limbWidth, bool stabilizer, bool tipCaps, bool stripes);

    public sealed record ArrowLook(
        float length, float thickness, Color shaft, TexturePattern shaftPattern, Color fletch, Color cockFeather,
        Color head, Color nock, Color cresting, bool broadhead, bool longVanes);

    /// <summary>Looks in catalogue order (one per bow).</summary>
    public static readonly IReadOnlyList<BowLook> BowLooks = new BowLook[]
    {
        // Training Bow: short, pale, plain straight limbs with a green grip.
        new(1.05f, Limbs.Straight, Color.Hex("#D9B37C"), Color.Hex("#B88A52"), Color.Hex("#3F8F4A"), Color.Hex("#F2EEDC"),
            Color.Hex("#3F8F4A"), TexturePattern.Wood, 0.034f, false, false, false),
        // Ash Longbow: tall and slender, honey wood, leather grip, horn nocks.
        new(1.45f, Limbs.Longbow, Color.Hex("#C98E4B"), Color.Hex("#A8713A"), Color.Hex("#5A3520"), Color.Hex("#EDE3C4"),
            Color.Hex("#EFE6D0"), TexturePattern.Wood, 0.03f, false, true, false),
        // Hunter Recurve: dark walnut with forward-curling tips and a red grip.
        new(1.25f, Limbs.Recurve, Color.Hex("#6B4326"), Color.Hex("#4A2C18"), Color.Hex("#A3262A"), Color.Hex("#222222"),
            Color.Hex("#D9A441"), TexturePattern.Wood, 0.04f, false, true, false),
        // Horn Composite: short, cream horn limbs with red bindings, strongly reflexed ears.
        new(1.08f, Limbs.Reflex, Color.Hex("#E8DCC0"), Color.Hex("#8C2F22"), Color.Hex("#2B1A12"), Color.Hex("#C8B48A"),
            Color.Hex("#B8352A"), TexturePattern.None, 0.038f, false, true, true),
        // Carbon Recurve: black limbs with red stripes, silver riser and a stabiliser.
        new(1.3f, Limbs.Recurve, Color.Hex("#1D1F24"), Color.Hex("#B9C2CC"), Color.Hex("#30343B"), Color.Hex("#E8E8E8"),
            Color.Hex("#E0322F"), TexturePattern.None, 0.042f, true, true, true),
        // Royal Compound: short blue limbs on a gold riser with cams and a long stabiliser.
        new(0.98f, Limbs.Compound, Color.Hex("#1F4FA8"), Color.Hex("#D8B24A"), Color.Hex("#1A1A1A"), Color.Hex("#F5F5F5"),
            Color.Hex("#F2D36B"), TexturePattern.None, 0.05f, true, false, true),
    };

    /// <summary>Looks in catalogue order (one per arrow).</summary>
    public static readonly IReadOnlyList<ArrowLook> ArrowLooks = new ArrowLook[]
    {
        new(0.78f, 0.011f, Color.Hex("#D8BC8A"), TexturePattern.Wood, Color.Hex("#F4F1E8"), Color.Hex("#D93A2F"),
            Color.Hex("#8C9198"), Color.Hex("#3A3A3A"), Color.Hex("#D93A2F"), false, false),
        new(0.8f, 0.011f, Color.Hex("#B06A3B"), TexturePattern.Wood, Color.Hex("#2F6FD0"), Color.Hex("#F4F1E8"),
            Color.Hex("#7A7F86"), Color.Hex("#F4F1E8"), Color.Hex("#2F6FD0"), false, false),
        new(0.8f, 0.012f, Color.Hex("#C9C46A"), TexturePattern.Stripes, Color.Hex("#3FA34D"), Color.Hex("#F2C230"),
            Color.Hex("#5B5F66"), Color.Hex("#3FA34D"), Color.Hex("#2E6B35"), true, false),
        new(0.82f, 0.01f, Color.Hex("#A9B4C0"), TexturePattern.None, Color.Hex("#F07A1A"), Color.Hex("#1E1E1E"),
            Color.Hex("#C9CED4"), Color.Hex("#F07A1A"), Color.Hex("#1E1E1E"), false, true),
        new(0.84f, 0.009f, Color.Hex("#202226"), TexturePattern.None, Color.Hex("#E5E84A"), Color.Hex("#E0322F"),
            Color.Hex("#D0D4DA"), Color.Hex("#E5E84A"), Color.Hex("#E0322F"), false, true),
        new(0.84f, 0.011f, Color.Hex("#E2B63C"), TexturePattern.None, Color.Hex("#FFFFFF"), Color.Hex("#7A1FA2"),
            Color.Hex("#F5DA7A"), Color.Hex("#7A1FA2"), Color.Hex("#FFF3C4"), true, true),
    };

    // ----- bows ----------------------------------------------------------------------------

    /// <summary>Builds bow <paramref name="index"/> (clamped to the catalogue) as a posable model.</summary>
    public static BowModel BuildBow(int index, Transform? parent = null)
    {
        var look = BowLooks[Math.Clamp(index, 0, BowLooks.Count - 1)];
        var root = new GameObject("Bow" + index);
        if (parent != null) root.transform.SetParent(parent, false);
        var model = root.AddComponent<BowModel>();

        float riserHalf = look.limbs switch { Limbs.Compound => 0.26f, Limbs.Longbow => 0.07f, Limbs.Straight => 0.08f, _ => 0.17f } * (look.height / 1.2f);
        float limbLength = look.height / 2f - riserHalf;
        const int segments = 4;
        float seg = limbLength / segments;

        (float[] rest, float[] drawn) = look.limbs switch
        {
            // the drawn extra is what makes the bend read from the archer's eye: some 40-60 degrees over a limb
            Limbs.Straight => (new[] { 5f, 7f, 8f, 9f }, new[] { 10f, 13f, 15f, 16f }),
            Limbs.Longbow => (new[] { 3f, 4f, 5f, 6f }, new[] { 9f, 11f, 12f, 12f }),
            Limbs.Recurve => (new[] { 9f, 10f, 4f, -42f }, new[] { 9f, 12f, 15f, 18f }),
            Limbs.Reflex => (new[] { 14f, 10f, -22f, -48f }, new[] { 9f, 13f, 16f, 18f }),
            _ => (new[] { 38f, 6f, 0f, 0f }, new[] { 12f, 6f, 3f, 0f }),
        };
        model.restAngles = rest;
        model.drawAngles = drawn;

        var riserMat = new Material(look.riser, look.limbs == Limbs.Compound || look.limbs == Limbs.Straight ? TexturePattern.None : TexturePattern.Wood, 2f);
        if (look.riser.r > 0.6f && look.riser.b > 0.6f) riserMat.pattern = TexturePattern.None;
        // varnished wood, anodised metal: the riser and the limbs catch the sun
        riserMat.glossy = true;
        Piece(root, "Riser", PrimitiveType.Box, new Vector3(0.012f, 0f, 0f), new Vector3(0.03f, riserHalf * 2f + 0.02f, 0.045f), riserMat);
        Piece(root, "Grip", PrimitiveType.Box, new Vector3(0.012f, -0.045f, 0.006f), new Vector3(0.038f, 0.13f, 0.055f), new Material(look.grip, TexturePattern.Stripes, 2f));
        Piece(root, "Shelf", PrimitiveType.Box, new Vector3(0.0f, 0.025f, -0.004f), new Vector3(0.02f, 0.008f, 0.05f), new Material(look.accent));
        if (look.limbs is Limbs.Recurve or Limbs.Compound or Limbs.Reflex)
        {
            // Fittings where the limbs meet the riser.
            Piece(root, "PocketUp", PrimitiveType.Box, new Vector3(0.012f, riserHalf, 0.004f), new Vector3(0.036f, 0.04f, 0.05f), new Material(look.accent) { glossy = true });
            Piece(root, "PocketDown", PrimitiveType.Box, new Vector3(0.012f, -riserHalf, 0.004f), new Vector3(0.036f, 0.04f, 0.05f), new Material(look.accent) { glossy = true });
        }
        if (look.stabilizer)
        {
            float len = look.limbs == Limbs.Compound ? 0.42f : 0.3f;
            var rod = Piece(root, "Stabilizer", PrimitiveType.Cylinder, new Vector3(0.012f, -riserHalf * 0.55f, -len / 2f), new Vector3(0.014f, len, 0.014f), new Material(Color.Hex("#2A2D33")));
            rod.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            Piece(root, "StabilizerWeight", PrimitiveType.Cylinder, new Vector3(0.012f, -riserHalf * 0.55f, -len), new Vector3(0.03f, 0.04f, 0.03f), new Material(look.accent))
                .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }
        if (look.limbs == Limbs.Compound)
        {
            // A sight ring above the shelf.
            Piece(root, "Sight", PrimitiveType.Box, new Vector3(-0.03f, 0.09f, -0.02f), new Vector3(0.05f, 0.01f, 0.01f), new Material(Color.Hex("#2A2D33")));
            Piece(root, "SightPin", PrimitiveType.Sphere, new Vector3(-0.055f, 0.09f, -0.02f), new Vector3(0.012f, 0.012f, 0.012f), new Material(Color.Hex("#7CFF5A")) { emission = Color.Hex("#3CD02A") });
        }

        var limbMat = new Material(look.limb, look.limbPattern, 3f) { glossy = true };
        model.upperLimb = Limb(root, "Upper", +1, riserHalf, seg, segments, look, limbMat, out var upperTip);
        model.lowerLimb = Limb(root, "Lower", -1, riserHalf, seg, segments, look, limbMat, out var lowerTip);
        model.upperTip = upperTip;
        model.lowerTip = lowerTip;
        model.upperLimbMesh = FindMesh(root, "UpperLimb");
        model.lowerLimbMesh = FindMesh(root, "LowerLimb");
        model.limbWidth = look.limbWidth;
        model.limbThickness = look.limbs == Limbs.Longbow ? 0.028f : 0.02f;

        var stringMat = new Material(look.stringColor);
        model.upperString = Piece(root, "StringUpper", PrimitiveType.Cylinder, Vector3.Zero, Vector3.One, stringMat).transform;
        model.lowerString = Piece(root, "StringLower", PrimitiveType.Cylinder, Vector3.Zero, Vector3.One, stringMat).transform;
        model.stringThickness = look.limbs == Limbs.Compound ? 0.007f : 0.006f;
        var nock = new GameObject("Nock");
        nock.transform.SetParent(root.transform, false);
        model.nock = nock.transform;
        Piece(nock, "Serving", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.007f, 0.06f, 0.007f), new Material(look.accent));

        // The braced string runs straight from tip to tip: its distance from the grip is where the tips rest.
        model.draw = 0f;
        model.Pose();
        model.braceHeight = root.transform.InverseTransformPoint(upperTip.position).Z;
        model.drawLength = look.limbs == Limbs.Compound ? 0.42f : 0.48f;
        model.Pose();
        return model;
    }

    private static Mesh? FindMesh(GameObject root, string name)
    {
        foreach (var c in root.transform.Children)
            if (c.gameObject.name == name) return c.gameObject.GetComponent<MeshRenderer>()?.mesh;
        return null;
    }

    private static Transform[] Limb(GameObject root, string name, int side, float riserHalf, float seg, int segments,
        BowLook look, Material mat, out Transform tip)
    {
        var joints = new Transform[segments];
        Transform parent = root.transform;
        var start = new Vector3(0f, side * riserHalf, 0.004f);
        for (int i = 0; i < segments; i++)
        {
            var j = new GameObject(name + "Joint" + i);
            j.transform.SetParent(parent, false);
            j.transform.localPosition = i == 0 ? start : new Vector3(0f, side * seg, 0f);
            joints[i] = j.transform;
            parent = j.transform;
        }
        var t = new GameObject(name + "Tip");
        t.transform.SetParent(parent, false);
        t.transform.localPosition = new Vector3(0f, side * seg, 0f);
        tip = t.transform;
        if (look.limbs == Limbs.Compound)
        {
            var cam = Piece(t, name + "Cam", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.07f, 0.014f, 0.07f), new Material(look.accent));
            cam.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            Piece(t, name + "Axle", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.012f, 0.03f, 0.012f), new Material(Color.Hex("#222222")))
                .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
        else if (look.tipCaps)
        {
            Piece(t, name + "Cap", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.022f, 0.035f, 0.022f), new Material(look.accent) { glossy = true });
        }
        // The limb itself: one smooth mesh swept along the joints by the model as it bends.
        var limb = Piece(root, name + "Limb", PrimitiveType.Custom, Vector3.Zero, Vector3.One, mat);
        limb.GetComponent<MeshRenderer>()!.mesh = new Mesh();
        // Limb wraps near the riser.
        if (look.limbs is Limbs.Longbow or Limbs.Straight)
            Piece(joints[0].gameObject, name + "Wrap", PrimitiveType.Box, new Vector3(0f, side * seg * 0.15f, 0f), new Vector3(look.limbWidth * 1.08f, seg * 0.25f, 0.03f), new Material(look.grip));
        return joints;
    }

    // ----- hands ---------------------------------------------------------------------------

    private static readonly Color Glove = Color.Hex("#7A4E2D"), GloveDark = Color.Hex("#4A2E1B"), Stitch = Color.Hex("#C9A36B"),
        Sleeve = Color.Hex("#3D4E3A"), SleeveDark = Color.Hex("#2E3B2C"), Bracer = Color.Hex("#5C3A22"), Strap = Color.Hex("#2A1C12"), Buckle = Color.Hex("#C8B27A");

    /// <summary>Forearm length in model units: long enough that the arm always runs out of the picture.</summary>
    private const float ForearmLength = 0.9f;

    /// <summary>
    /// The left hand round the grip (every bow's grip sits in the same place): a gloved hand whose fingers,
    /// two joints each, wrap the front of the grip, the thumb over them, a stitched cuff, and the forearm in
    /// its sleeve with a strapped leather arm guard, running back and down out of the picture. It is on
    /// screen in every frame of play, so its parts are baked into two meshes (oiled leather, and cloth)
    /// drawn in two calls.
    /// </summary>
    public static GameObject BuildBowHand(Transform parent)
    {
        var hand = new GameObject("BowHand");
        hand.transform.SetParent(parent, false);
        hand.transform.localPosition = new Vector3(0.012f, -0.045f, 0.006f); // the grip
        var glove = new MeshBake();
        // the back of the hand behind the grip, and the heel of the palm below it
        glove.Ellipsoid(new Vector3(-0.024f, 0.004f, 0.03f), new Vector3(0.023f, 0.046f, 0.029f), Quaternion.Identity, Glove);
        glove.Ellipsoid(new Vector3(-0.008f, -0.04f, 0.036f), new Vector3(0.025f), Quaternion.Identity, Glove);
        for (int i = 0; i < 4; i++)
        {
            // knuckle behind the grip's left side, round its front, tips back on its right
            float y = 0.03f - i * 0.021f, r = 0.0095f - i * 0.0008f;
            var knuckle = new Vector3(-0.034f, y, 0.006f);
            var mid = new Vector3(-0.02f, y - 0.002f, -0.03f);
            var tip = new Vector3(0.016f, y - 0.004f, -0.027f);
            glove.Segment(knuckle, mid, r, Glove, around: 8);
            glove.Segment(mid, tip, r * 0.92f, i == 0 ? GloveDark : Glove, around: 8);
        }
        glove.Segment(new Vector3(-0.006f, 0.018f, 0.04f), new Vector3(0.022f, 0.03f, 0.018f), 0.011f, Glove, around: 8);
        glove.Segment(new Vector3(0.022f, 0.03f, 0.018f), new Vector3(0.026f, 0.036f, -0.008f), 0.0095f, Glove, around: 8);
        Arm(hand, glove, new Vector3(-0.022f, -0.05f, 0.052f), Vector3.Normalize(new Vector3(-0.16f, -0.5f, 0.85f)), guard: true);
        return hand;
    }

    /// <summary>
    /// The right hand hooking the string round the nock: one finger above the arrow, two below, each bent at
    /// two joints with a darker leather tip where the string bears, the thumb tucked under, and the forearm
    /// running back past the cheek and out of the picture (baked like the bow hand).
    /// </summary>
    public static GameObject BuildStringHand(Transform parent)
    {
        var hand = new GameObject("StringHand");
        hand.transform.SetParent(parent, false);
        var glove = new MeshBake();
        // side by side, as a hook: only the arrow parts the first finger from the second
        foreach (var (y, len) in new[] { (0.016f, 1f), (-0.013f, 1.06f), (-0.035f, 0.94f) })
        {
            var knuckle = new Vector3(-0.042f, y * 0.8f - 0.008f, 0.028f);
            var mid = new Vector3(-0.017f * len, y, 0.01f);
            var tip = new Vector3(0.006f * len, y, -0.002f);
            var curl = new Vector3(0.01f * len, y - 0.002f, 0.013f);
            glove.Segment(knuckle, mid, 0.0108f, Glove, around: 8);
            glove.Segment(mid, tip, 0.0099f, GloveDark, around: 8);
            glove.Segment(tip, curl, 0.009f, GloveDark, around: 8);
        }
        glove.Ellipsoid(new Vector3(-0.046f, -0.012f, 0.044f), new Vector3(0.025f, 0.044f, 0.028f), Quaternion.Identity, Glove);
        glove.Segment(new Vector3(-0.04f, -0.048f, 0.046f), new Vector3(-0.018f, -0.062f, 0.03f), 0.0105f, Glove, around: 8);
        Arm(hand, glove, new Vector3(-0.056f, -0.03f, 0.074f), Vector3.Normalize(new Vector3(-0.28f, -0.22f, 0.93f)), guard: false);
        return hand;
    }

    /// <summary>
    /// Glove cuff with its seam, then the sleeved forearm along <paramref name="dir"/> from the wrist (the
    /// bow arm wears an arm guard); the leather goes into <paramref name="glove"/>, and both meshes onto the hand.
    /// </summary>
    private static void Arm(GameObject hand, MeshBake glove, Vector3 wrist, Vector3 dir, bool guard)
    {
        var cuffEnd = wrist + dir * 0.05f;
        glove.Segment(wrist, cuffEnd, 0.029f, Glove, capped: false, around: 12);
        glove.Segment(wrist + dir * 0.044f, cuffEnd + dir * 0.004f, 0.0305f, Stitch, capped: false, around: 12);
        var cloth = new MeshBake { grainAmount = 0.08f };
        cloth.Segment(cuffEnd, cuffEnd + dir * ForearmLength, 0.034f, Sleeve, capped: false, around: 12);
        // the sleeve's folds: slightly wider rings, a shade darker
        for (int k = 0; k < 3; k++)
        {
            var at = cuffEnd + dir * (0.25f + k * 0.17f);
            cloth.Segment(at, at + dir * 0.03f, 0.0355f, SleeveDark, capped: false, around: 12);
        }
        if (guard)
        {
            var g0 = cuffEnd + dir * 0.02f;
            glove.Segment(g0, g0 + dir * 0.2f, 0.037f, Bracer, capped: false, around: 12);
            foreach (float t in new[] { 0.045f, 0.155f })
            {
                var at = g0 + dir * t;
                glove.Segment(at, at + dir * 0.014f, 0.0385f, Strap, capped: false, around: 12);
            }
            glove.Box(g0 + dir * 0.052f + new Vector3(-0.038f, 0f, 0f), new Vector3(0.006f, 0.018f, 0.018f), Quaternion.Identity, Buckle);
        }
        Baked(hand, "Glove", glove, glossy: true);
        Baked(hand, "Sleeve", cloth, glossy: false);
    }

    private static void Baked(GameObject parent, string name, MeshBake bake, bool glossy)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Custom;
        r.mesh = bake.ToMesh();
        r.material = new Material(Color.white) { glossy = glossy };
    }

    // ----- arrows --------------------------------------------------------------------------

    /// <summary>Builds arrow <paramref name="index"/> (clamped to the catalogue); its origin is the tip.</summary>
    public static GameObject BuildArrow(int index, Transform? parent = null)
    {
        var look = ArrowLooks[Math.Clamp(index, 0, ArrowLooks.Count - 1)];
        var root = new GameObject("Arrow" + index);
        if (parent != null) root.transform.SetParent(parent, false);
        float d = look.thickness;
        float headLen = look.broadhead ? 0.055f : 0.035f;
        float shaftLen = look.length - headLen;
        var toZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);    // +Y onto +Z
        var toMinusZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f); // +Y onto -Z

        var head = Piece(root, "Head", PrimitiveType.Cone, new Vector3(0f, 0f, headLen * 0.5f),
            look.broadhead ? new Vector3(d * 3.2f, headLen, d * 0.9f) : new Vector3(d * 1.6f, headLen, d * 1.6f), new Material(look.head));
        head.transform.localRotation = toMinusZ;

        Piece(root, "Shaft", PrimitiveType.Cylinder, new Vector3(0f, 0f, headLen + shaftLen * 0.5f), new Vector3(d, shaftLen, d),
            new Material(look.shaft, look.shaftPattern, 6f)).transform.localRotation = toZ;
        float vaneLen = look.longVanes ? 0.11f : 0.085f;
        float vaneH = look.longVanes ? 0.012f : 0.016f;
        float vaneZ = look.length - 0.03f - vaneLen * 0.5f;
        Piece(root, "Cresting", PrimitiveType.Cylinder, new Vector3(0f, 0f, vaneZ - vaneLen * 0.5f - 0.03f), new Vector3(d * 1.15f, 0.03f, d * 1.15f),
            new Material(look.cresting)).transform.localRotation = toZ;
        for (int i = 0; i < 3; i++)
        {
            var pivot = new GameObject("Fletch" + i);
            pivot.transform.SetParent(root.transform, false);
            pivot.transform.localPosition = new Vector3(0f, 0f, vaneZ);
            pivot.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI * 2f / 3f);
            var vane = Piece(pivot, "Vane", PrimitiveType.Custom, new Vector3(0f, d * 0.5f, -vaneLen * 0.5f), new Vector3(1f, vaneH, vaneLen),
                // a little glow of their own: the vanes catch the light in flight
                new Material(i == 0 ? look.cockFeather : look.fletch) { emission = (i == 0 ? look.cockFeather : look.fletch).WithAlpha(0.22f) });
            vane.GetComponent<MeshRenderer>()!.mesh = look.longVanes ? LowVane : ShieldVane;
        }
        Piece(root, "NockEnd", PrimitiveType.Cylinder, new Vector3(0f, 0f, look.length - 0.008f), new Vector3(d * 1.25f, 0.018f, d * 1.25f),
            new Material(look.nock)).transform.localRotation = toZ;
        return root;
    }

    // Vane outlines (unit height and length, leading edge at z = 0): a low swept vane and a shield-cut feather.
    private static readonly Mesh LowVane = VaneMesh(z => MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, z * 0.62f + 0.08f)), 0.8f) * MathUtil.SmoothStep(z * 3f));
    private static readonly Mesh ShieldVane = VaneMesh(z => MathF.Sqrt(MathUtil.Clamp01(z * 1.6f)) * (z > 0.82f ? 1f - (z - 0.82f) * 2.2f : 1f));

    /// <summary>A flat vane in the local YZ plane, seen from both sides: y = height(z) over z in 0..1.</summary>
    private static Mesh VaneMesh(Func<float, float> height)
    {
        const int n = 10;
        var v = new List<Vector3>();
        var nrm = new List<Vector3>();
        var tri = new List<int>();
        foreach (float side in new[] { 1f, -1f })
        {
            int start = v.Count;
            for (int i = 0; i <= n; i++)
            {
                float z = i / (float)n;
                v.Add(new Vector3(0f, 0f, z));
                v.Add(new Vector3(0f, Math.Max(0.02f, height(z)), z));
                nrm.Add(new Vector3(side, 0f, 0f));
                nrm.Add(new Vector3(side, 0f, 0f));
            }
            for (int i = 0; i < n; i++)
            {
                int a = start + i * 2, b = a + 1, c = a + 2, e = a + 3;
                // Counter-clockwise seen from the side the normal points to.
                if (side > 0) tri.AddRange(new[] { a, b, c, b, e, c });
                else tri.AddRange(new[] { a, c, b, b, c, e });
            }
        }
        return new Mesh { vertices = v.ToArray(), normals = nrm.ToArray(), triangles = tri.ToArray() };
    }

    /// <summary>Arrow length of a catalogue arrow (tip to nock).</summary>
    public static float ArrowLength(int index) => ArrowLooks[Math.Clamp(index, 0, ArrowLooks.Count - 1)].length;

    private static GameObject Piece(GameObject parent, string name, PrimitiveType shape, Vector3 localPosition, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.layer = parent.layer;
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.material = material;
        r.segments = shape is PrimitiveType.Cylinder or PrimitiveType.Cone or PrimitiveType.Sphere ? 12 : r.segments;
        return go;
    }
}
