using System.Numerics;
using Quiver.Engine;

namespace Quiver.Art;

/// <summary>
/// Builds the archers of the shop from primitives: a standing figure about 1.75 m tall with a quiver on
/// the back and a bow in the left hand, each archer in colours and headwear of its own. The origin is
/// between the feet; the figure faces +Z.
/// </summary>
public static class ArcherModels
{
    /// <summary>
    /// None has no case in Build's switch and leaves the hair bare; a new value without a case
    /// there would look the same.
    /// </summary>
    public enum Headwear { None, Hood, Cap, Helmet, Crown }

    /// <summary>
    /// Six colours in a row share one type, so swapping two compiles silently. A cape with zero
    /// alpha means no cape, and headColor is read only by the headwear cases, so Color.clear does
    /// no harm beside None. The bow number goes to BuildBow as it stands and is not the archer's
    /// index: archer 3 carries bow 4.
    /// </summary>
    public sealed record ArcherLook(Color tunic, Color trousers, Color boots, Color skin, Color hair, Color cape, Headwear head, Color headColor, int bow);

    /// <summary>Looks in catalogue order (one per archer).</summary>
    public static readonly IReadOnlyList<ArcherLook> Looks = new ArcherLook[]
    {
        new(Color.Hex("#6FAE4F"), Color.Hex("#7A5A3A"), Color.Hex("#4A3322"), Color.Hex("#F0C8A0"), Color.Hex("#6B4326"), Color.clear, Headwear.None, Color.clear, 0),
        new(Color.Hex("#3F6B3A"), Color.Hex("#5B4630"), Color.Hex("#3A2A1C"), Color.Hex("#E8B98E"), Color.Hex("#3A2A1C"), Color.Hex("#2E5230"), Headwear.Hood, Color.Hex("#2E5230"), 1),
        new(Color.Hex("#B8352A"), Color.Hex("#3B3B46"), Color.Hex("#2B1A12"), Color.Hex("#D9A67A"), Color.Hex("#C97A2B"), Color.Hex("#7E231C"), Headwear.Cap, Color.Hex("#7E231C"), 2),
        new(Color.Hex("#4F6F94"), Color.Hex("#3A4452"), Color.Hex("#22262C"), Color.Hex("#E2B48A"), Color.Hex("#2A2A2A"), Color.Hex("#8A929C"), Headwear.Helmet, Color.Hex("#B9C2CC"), 4),
        new(Color.Hex("#6A2C91"), Color.Hex("#2E2238"), Color.Hex("#1E1624"), Color.Hex("#EAC29A"), Color.Hex("#E8D070"), Color.Hex("#D8B24A"), Headwear.Crown, Color.Hex("#F2D36B"), 5),
    };

    /// <summary>
    /// Builds archer <paramref name="index"/> (limited to the catalogue), posed at full draw: side on to a
    /// target at its left (+X), feet apart across the shooting line, the bow arm straight out, the drawing
    /// hand anchored under the chin with the elbow in line behind, the head turned along the arrow.
    /// Limbs are jointed (thigh, shin, upper arm, forearm) so the figure stands and holds rather than
    /// hanging from pegs.
    /// </summary>
    public static GameObject Build(int index, Transform? parent = null)
    {
        var look = Looks[Math.Clamp(index, 0, Looks.Count - 1)];
        var root = Prims.Group(parent, "Archer" + index);
        var t = root.transform;
        var skin = look.skin;
        var leather = Color.Hex("#6B4429");

        // Legs, knees a touch soft, in boots with a turned-down cuff.
        foreach (float side in new[] { 1f, -1f })
        {
            var hip = new Vector3(side * 0.085f, 0.92f, 0f);
            var knee = new Vector3(side * 0.15f, 0.5f, 0.02f);
            var ankle = new Vector3(side * 0.19f, 0.1f, 0f);
            Limb(t, "Thigh", hip, knee, 0.078f, look.trousers, TexturePattern.Noise);
            Limb(t, "Shin", knee, ankle, 0.06f, look.trousers, TexturePattern.Noise);
            Prims.Shape(t, "Knee", PrimitiveType.Sphere, knee, new Vector3(0.13f), look.trousers);
            Limb(t, "BootShaft", ankle + new Vector3(0f, -0.02f, 0f), Vector3.Lerp(knee, ankle, 0.55f), 0.068f, look.boots, capped: false);
            Limb(t, "BootCuff", Vector3.Lerp(knee, ankle, 0.58f), Vector3.Lerp(knee, ankle, 0.5f), 0.075f, look.boots.Scaled(1.25f), capped: false);
            Prims.Shape(t, "Foot", PrimitiveType.Capsule, new Vector3(side * 0.19f, 0.05f, 0.06f), new Vector3(0.11f, 0.27f, 0.1f), look.boots,
                euler: new Vector3(90f, side * 8f, 0f));
            Prims.Shape(t, "Sole", PrimitiveType.Box, new Vector3(side * 0.19f, 0.012f, 0.06f), new Vector3(0.11f, 0.024f, 0.27f), look.boots.Scaled(0.6f));
        }

        // Body: hips, a tunic over the chest with a skirt, belt and buckle, a collar.
        Prims.Shape(t, "Hips", PrimitiveType.Sphere, new Vector3(0f, 0.95f, 0f), new Vector3(0.3f, 0.2f, 0.21f), look.trousers);
        Prims.Shape(t, "Waist", PrimitiveType.Capsule, new Vector3(0f, 1.1f, 0f), new Vector3(0.27f, 0.34f, 0.2f), look.tunic, TexturePattern.Noise, 4f);
        Prims.Shape(t, "Chest", PrimitiveType.Sphere, new Vector3(0f, 1.3f, 0.005f), new Vector3(0.38f, 0.34f, 0.25f), look.tunic, TexturePattern.Noise, 4f);
        Prims.Shape(t, "Skirt", PrimitiveType.Cone, new Vector3(0f, 0.87f, 0f), new Vector3(0.4f, 0.3f, 0.29f), look.tunic.Scaled(0.88f), TexturePattern.Noise, 4f);
        Prims.Shape(t, "Belt", PrimitiveType.Cylinder, new Vector3(0f, 0.98f, 0f), new Vector3(0.31f, 0.055f, 0.23f), leather);
        Prims.Shape(t, "Buckle", PrimitiveType.Box, new Vector3(0f, 0.98f, 0.115f), new Vector3(0.06f, 0.05f, 0.02f), Color.Hex("#E2C15A")).GetComponent<MeshRenderer>()!.material.glossy = true;
        Prims.Shape(t, "Collar", PrimitiveType.Cylinder, new Vector3(0f, 1.455f, 0f), new Vector3(0.17f, 0.04f, 0.15f), look.tunic.Scaled(0.8f));
        if (look.cape.a > 0f)
            Prims.Shape(t, "Cape", PrimitiveType.Box, new Vector3(0f, 1.08f, -0.16f), new Vector3(0.4f, 0.72f, 0.025f), look.cape, TexturePattern.Noise, 3f, euler: new Vector3(-7f, 0f, 0f));

        // The bow at full draw in the left hand, straight out at shoulder height; its arrow points along +X.
        var bow = EquipmentModels.BuildBow(look.bow, t);
        var grip = new Vector3(0.76f, 1.42f, 0.02f);
        bow.transform.localPosition = grip - new Vector3(0f, -0.045f, 0f);
        bow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        bow.draw = 1f;
        bow.Pose();
        var nock = t.InverseTransformPoint(bow.nock!.position);
        var arrow = EquipmentModels.BuildArrow(Math.Min(index, EquipmentModels.ArrowLooks.Count - 1), bow.nock);
        arrow.transform.localPosition = new Vector3(0f, 0f, -EquipmentModels.ArrowLength(Math.Min(index, EquipmentModels.ArrowLooks.Count - 1)));

        // Bow arm: shoulder to a straight elbow to the grip, a bracer on the forearm, the gloved fist round the grip.
        var shoulderL = new Vector3(0.19f, 1.4f, 0f);
        var elbowL = Vector3.Lerp(shoulderL, grip, 0.48f) + new Vector3(0f, 0f, -0.015f);
        Prims.Shape(t, "ShoulderL", PrimitiveType.Sphere, shoulderL, new Vector3(0.14f), look.tunic);
        Limb(t, "UpperArmL", shoulderL, elbowL, 0.055f, look.tunic, TexturePattern.Noise);
        Limb(t, "ForearmL", elbowL, grip - new Vector3(0.05f, 0f, 0f), 0.045f, skin);
        Limb(t, "BracerL", Vector3.Lerp(elbowL, grip, 0.25f), Vector3.Lerp(elbowL, grip, 0.78f), 0.05f, leather, capped: false);
        Prims.Shape(t, "FistL", PrimitiveType.Sphere, grip + new Vector3(-0.005f, 0f, 0.02f), new Vector3(0.075f, 0.1f, 0.085f), leather);

        // Drawing arm: the elbow up and behind in line with the arrow, the hand hooked on the string under the chin.
        var shoulderR = new Vector3(-0.19f, 1.4f, 0f);
        var elbowR = new Vector3(-0.46f, 1.47f, -0.03f);
        var hand = nock + new Vector3(-0.035f, -0.01f, 0.01f);
        Prims.Shape(t, "ShoulderR", PrimitiveType.Sphere, shoulderR, new Vector3(0.14f), look.tunic);
        Limb(t, "UpperArmR", shoulderR, elbowR, 0.055f, look.tunic, TexturePattern.Noise);
        Prims.Shape(t, "ElbowR", PrimitiveType.Sphere, elbowR, new Vector3(0.1f), look.tunic);
        Limb(t, "ForearmR", elbowR, hand, 0.045f, look.tunic.Scaled(0.92f), TexturePattern.Noise);
        Prims.Shape(t, "HandR", PrimitiveType.Sphere, hand, new Vector3(0.085f, 0.09f, 0.07f), leather);
        foreach (float y in new[] { 0.02f, -0.015f, -0.04f })
            Limb(t, "FingerR", hand + new Vector3(0.01f, y, 0.02f), nock + new Vector3(0.012f, y, 0.012f), 0.013f, leather);

        // Head turned along the arrow: neck, face, eyes, nose, ears and hair.
        Prims.Shape(t, "Neck", PrimitiveType.Cylinder, new Vector3(0f, 1.49f, 0f), new Vector3(0.1f, 0.09f, 0.1f), skin);
        var head = Prims.Group(t, "HeadPivot", new Vector3(0f, 1.6f, 0f));
        head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var h = head.transform;
        Prims.Shape(h, "Head", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.21f, 0.25f, 0.23f), skin);
        Prims.Shape(h, "Jaw", PrimitiveType.Sphere, new Vector3(0f, -0.06f, 0.03f), new Vector3(0.16f, 0.13f, 0.16f), skin);
        Prims.Shape(h, "Nose", PrimitiveType.Sphere, new Vector3(0f, -0.005f, 0.115f), new Vector3(0.035f, 0.05f, 0.04f), skin.Scaled(0.95f));
        foreach (float side in new[] { -1f, 1f })
        {
            Prims.Shape(h, "Eye", PrimitiveType.Sphere, new Vector3(side * 0.042f, 0.02f, 0.1f), new Vector3(0.028f, 0.032f, 0.02f), Color.Hex("#2A2320"));
            Prims.Shape(h, "Brow", PrimitiveType.Box, new Vector3(side * 0.044f, 0.052f, 0.104f), new Vector3(0.05f, 0.012f, 0.015f), look.hair);
            Prims.Shape(h, "Ear", PrimitiveType.Sphere, new Vector3(side * 0.105f, 0f, 0f), new Vector3(0.03f, 0.06f, 0.04f), skin.Scaled(0.95f));
        }
        Prims.Shape(h, "Hair", PrimitiveType.Sphere, new Vector3(0f, 0.045f, -0.025f), new Vector3(0.225f, 0.2f, 0.24f), look.hair, TexturePattern.Noise, 3f);
        Prims.Shape(h, "HairBack", PrimitiveType.Sphere, new Vector3(0f, -0.02f, -0.06f), new Vector3(0.2f, 0.2f, 0.16f), look.hair, TexturePattern.Noise, 3f);
        switch (look.head)
        {
            case Headwear.Hood:
                Prims.Shape(h, "Hood", PrimitiveType.Sphere, new Vector3(0f, 0.03f, -0.03f), new Vector3(0.26f, 0.28f, 0.27f), look.headColor, TexturePattern.Noise, 3f);
                Prims.Shape(h, "HoodTip", PrimitiveType.Cone, new Vector3(0f, 0.02f, -0.17f), new Vector3(0.13f, 0.2f, 0.13f), look.headColor, euler: new Vector3(-70f, 0f, 0f));
                break;
            case Headwear.Cap:
                Prims.Shape(h, "Cap", PrimitiveType.Cone, new Vector3(0f, 0.14f, -0.01f), new Vector3(0.25f, 0.16f, 0.27f), look.headColor, euler: new Vector3(-12f, 0f, 0f));
                Prims.Shape(h, "Feather", PrimitiveType.Box, new Vector3(0.09f, 0.2f, -0.06f), new Vector3(0.012f, 0.22f, 0.045f), Color.Hex("#F4F1E8"), euler: new Vector3(-35f, 0f, -15f));
                break;
            case Headwear.Helmet:
                Prims.Shape(h, "Helmet", PrimitiveType.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.25f, 0.21f, 0.26f), look.headColor).GetComponent<MeshRenderer>()!.material.glossy = true;
                Prims.Shape(h, "Rim", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.29f, 0.02f, 0.3f), look.headColor.Scaled(0.8f)).GetComponent<MeshRenderer>()!.material.glossy = true;
                break;
            case Headwear.Crown:
                Prims.Shape(h, "Crown", PrimitiveType.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.19f, 0.06f, 0.2f), look.headColor).GetComponent<MeshRenderer>()!.material.glossy = true;
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.PI * 2f / 5f;
                    Prims.Shape(h, "Point", PrimitiveType.Cone, new Vector3(MathF.Sin(a) * 0.085f, 0.19f, MathF.Cos(a) * 0.09f), new Vector3(0.04f, 0.07f, 0.04f), look.headColor)
                        .GetComponent<MeshRenderer>()!.material.glossy = true;
                }
                break;
        }

        // Quiver slung across the back, its arrows showing over the right shoulder, on a strap across the chest.
        var quiver = Prims.Group(t, "QuiverSling", new Vector3(-0.04f, 1.24f, -0.17f));
        quiver.transform.localEulerAngles = new Vector3(-8f, 0f, 24f);
        var q = quiver.transform;
        Prims.Shape(q, "Quiver", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.11f, 0.46f, 0.11f), Color.Hex("#7A4A26"), TexturePattern.Noise, 3f);
        Prims.Shape(q, "QuiverRim", PrimitiveType.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.125f, 0.03f, 0.125f), leather.Scaled(0.7f));
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3((i - 1.5f) * 0.022f, 0.3f + (i % 2) * 0.02f, (i % 2 - 0.5f) * 0.03f);
            Prims.Shape(q, "ArrowShaft", PrimitiveType.Cylinder, at - new Vector3(0f, 0.04f, 0f), new Vector3(0.01f, 0.1f, 0.01f), Color.Hex("#D8BC8A"));
            Prims.Shape(q, "Fletch", PrimitiveType.Box, at + new Vector3(0f, 0.03f, 0f), new Vector3(0.012f, 0.08f, 0.035f), i == 1 ? Color.Hex("#D93A2F") : Color.Hex("#F4F1E8"));
        }
        Prims.Shape(t, "Strap", PrimitiveType.Box, new Vector3(0f, 1.25f, 0.125f), new Vector3(0.04f, 0.46f, 0.02f), leather, euler: new Vector3(0f, 0f, -38f));
        return root;
    }

    /// <summary>A limb from joint a to joint b: a capsule with rounded ends, or an open sleeve or boot.</summary>
    private static void Limb(Transform t, string name, Vector3 a, Vector3 b, float radius, Color color, TexturePattern pattern = TexturePattern.None, bool capped = true)
    {
        float len = Vector3.Distance(a, b);
        var go = Prims.Shape(t, name, capped ? PrimitiveType.Capsule : PrimitiveType.Cylinder, (a + b) * 0.5f,
            new Vector3(radius * 2f, capped ? len + radius * 2f : len, radius * 2f), color, pattern, 3f);
        if (len > 1e-6f) go.transform.localRotation = TargetFace.FromTo(Vector3.UnitY, (b - a) / len);
    }
}
