/*
 * Assembles an archer from tinted primitive shapes: Build picks one ArcherLook row from Looks,
 * then places each part at fixed coordinates under a single root. The looks differ in colours,
 * cape, headwear and bow, while body proportions and pose are shared. The body comes first, then
 * the headwear chosen by a switch, then the quiver, and last the bow from
 * EquipmentModels.BuildBow. Neighbouring parts meet only because their literal positions agree, so
 * moving one usually means moving those that touch it. Build keeps nothing between calls.
 */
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

    /// <summary>Builds archer <paramref name="index"/> (limited to the catalogue).</summary>
    public static GameObject Build(int index, Transform? parent = null)
    {
        var look = Looks[Math.Clamp(index, 0, Looks.Count - 1)];
        // The name keeps the index as requested, not as clamped: Build(7) gives the look of archer
        // 4 under the name "Archer7".
        var root = Prims.Group(parent, "Archer" + index);
        var t = root.transform;
        // Legs and boots.
        for (int side = -1; side <= 1; side += 2)
        {
            Prims.Shape(t, "Leg", PrimitiveType.Capsule, new Vector3(side * 0.095f, 0.46f, 0f), new Vector3(0.13f, 0.46f, 0.13f), look.trousers);
            // Centred at half its 0.12 height, the boot rests on y = 0; the 0.03 forward shift
            // makes the toe stick out further than the heel.
            Prims.Shape(t, "Boot", PrimitiveType.Box, new Vector3(side * 0.095f, 0.06f, 0.03f), new Vector3(0.13f, 0.12f, 0.22f), look.boots);
        }
        // Body: tunic, belt and buckle.
        Prims.Shape(t, "Tunic", PrimitiveType.Capsule, new Vector3(0f, 1.12f, 0f), new Vector3(0.38f, 0.36f, 0.25f), look.tunic, TexturePattern.Noise, 4f);
        // The slightly darker shade sets the skirt off from the tunic above it.
        Prims.Shape(t, "Skirt", PrimitiveType.Cone, new Vector3(0f, 0.86f, 0f), new Vector3(0.42f, 0.3f, 0.3f), look.tunic.Scaled(0.9f));
        Prims.Shape(t, "Belt", PrimitiveType.Cylinder, new Vector3(0f, 0.95f, 0f), new Vector3(0.36f, 0.05f, 0.26f), look.boots);
        Prims.Shape(t, "Buckle", PrimitiveType.Box, new Vector3(0f, 0.95f, 0.13f), new Vector3(0.06f, 0.05f, 0.02f), Color.Hex("#E2C15A"));
        if (look.cape.a > 0f)
            Prims.Shape(t, "Cape", PrimitiveType.Box, new Vector3(0f, 1.0f, -0.15f), new Vector3(0.42f, 0.72f, 0.03f), look.cape, euler: new Vector3(-6f, 0f, 0f));
        // Arms: the left holds the bow out in front, the right hangs by the quiver.
        Prims.Shape(t, "ArmLeft", PrimitiveType.Capsule, new Vector3(-0.26f, 1.2f, 0.16f), new Vector3(0.1f, 0.3f, 0.1f), look.tunic, euler: new Vector3(70f, 0f, 8f));
        // Negative X is the figure's left. This hand, the arm above and the bow at the end of the
        // method share one pose and have to move together.
        Prims.Shape(t, "HandLeft", PrimitiveType.Sphere, new Vector3(-0.28f, 1.25f, 0.42f), new Vector3(0.09f, 0.09f, 0.09f), look.skin);
        Prims.Shape(t, "ArmRight", PrimitiveType.Capsule, new Vector3(0.26f, 1.08f, 0f), new Vector3(0.1f, 0.3f, 0.1f), look.tunic, euler: new Vector3(0f, 0f, 10f));
        Prims.Shape(t, "HandRight", PrimitiveType.Sphere, new Vector3(0.3f, 0.8f, 0.02f), new Vector3(0.09f, 0.09f, 0.09f), look.skin);
        // Head and hair.
        Prims.Shape(t, "Neck", PrimitiveType.Cylinder, new Vector3(0f, 1.45f, 0f), new Vector3(0.09f, 0.08f, 0.09f), look.skin);
        Prims.Shape(t, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.58f, 0f), new Vector3(0.23f, 0.25f, 0.23f), look.skin);
        // Wider than the head but set 0.025 back, so the face stays uncovered.
        Prims.Shape(t, "Hair", PrimitiveType.Sphere, new Vector3(0f, 1.63f, -0.025f), new Vector3(0.245f, 0.2f, 0.235f), look.hair);
        for (int side = -1; side <= 1; side += 2)
            Prims.Shape(t, "Eye", PrimitiveType.Sphere, new Vector3(side * 0.045f, 1.59f, 0.105f), new Vector3(0.03f, 0.035f, 0.02f), Color.Hex("#2A2320"));
        switch (look.head)
        {
            case Headwear.Hood:
                Prims.Shape(t, "Hood", PrimitiveType.Sphere, new Vector3(0f, 1.62f, -0.03f), new Vector3(0.27f, 0.26f, 0.26f), look.headColor);
                Prims.Shape(t, "HoodTip", PrimitiveType.Cone, new Vector3(0f, 1.64f, -0.16f), new Vector3(0.14f, 0.2f, 0.14f), look.headColor, euler: new Vector3(-70f, 0f, 0f));
                break;
            case Headwear.Cap:
                Prims.Shape(t, "Cap", PrimitiveType.Cone, new Vector3(0f, 1.74f, 0f), new Vector3(0.26f, 0.16f, 0.26f), look.headColor, euler: new Vector3(-12f, 0f, 0f));
                Prims.Shape(t, "Feather", PrimitiveType.Box, new Vector3(0.1f, 1.8f, -0.04f), new Vector3(0.015f, 0.2f, 0.05f), Color.Hex("#F4F1E8"), euler: new Vector3(-30f, 0f, -20f));
                break;
            case Headwear.Helmet:
                Prims.Shape(t, "Helmet", PrimitiveType.Sphere, new Vector3(0f, 1.65f, 0f), new Vector3(0.26f, 0.2f, 0.26f), look.headColor);
                Prims.Shape(t, "Rim", PrimitiveType.Cylinder, new Vector3(0f, 1.62f, 0f), new Vector3(0.3f, 0.02f, 0.3f), look.headColor.Scaled(0.8f));
                break;
            case Headwear.Crown:
                Prims.Shape(t, "Crown", PrimitiveType.Cylinder, new Vector3(0f, 1.73f, 0f), new Vector3(0.2f, 0.06f, 0.2f), look.headColor);
                for (int i = 0; i < 5; i++)
                {
                    // Five points at 72 degree steps on a circle of radius 0.09: i = 0 sits at the
                    // front (x 0, z 0.09), i = 1 at about x 0.086, z 0.028. The divisor must equal
                    // the loop count for even spacing.
                    float a = i * MathF.PI * 2f / 5f;
                    Prims.Shape(t, "Point", PrimitiveType.Cone, new Vector3(MathF.Sin(a) * 0.09f, 1.79f, MathF.Cos(a) * 0.09f), new Vector3(0.04f, 0.07f, 0.04f), look.headColor);
                }
                break;
        }
        // Quiver across the back with fletchings showing.
        var quiver = Prims.Shape(t, "Quiver", PrimitiveType.Cylinder, new Vector3(0.1f, 1.2f, -0.2f), new Vector3(0.11f, 0.42f, 0.11f), Color.Hex("#7A4A26"), TexturePattern.Noise, 3f, new Vector3(0f, 0f, -18f));
        // The fletchings share the quiver's -18 degree lean and step outwards, upwards and
        // forwards: x 0.17, 0.19, 0.21 and z -0.225, -0.2, -0.175. The middle one is red.
        for (int i = 0; i < 3; i++)
            Prims.Shape(t, "Fletch", PrimitiveType.Box, new Vector3(0.17f + i * 0.02f, 1.45f + i * 0.01f, -0.2f + (i - 1) * 0.025f), new Vector3(0.015f, 0.09f, 0.04f),
                i == 1 ? Color.Hex("#D93A2F") : Color.Hex("#F4F1E8"), euler: new Vector3(0f, 0f, -18f));
        _ = quiver;
        // The bow in the left hand, upright.
        var bow = EquipmentModels.BuildBow(look.bow, t);
        // Just 0.03 below and 0.02 ahead of the left hand's centre, so the grip falls inside the
        // fist.
        bow.transform.localPosition = new Vector3(-0.28f, 1.22f, 0.44f);
        bow.transform.localScale = new Vector3(0.85f, 0.85f, 0.85f);
        // This angle is in radians, unlike the euler arguments above. The quarter turn carries the
        // bow's local X axis to the figure's -Z and its local Z to +X, while Y stays upright.
        bow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        bow.Pose();
        return root;
    }
}
