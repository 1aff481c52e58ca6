using System.Numerics;
using Quiver.Engine;
using Quiver.Play;

namespace Quiver.Art;

/// <summary>
/// A standard ten-ring target face: each ring an object with its own collider and points (1 outer to
/// 10 centre), in the usual colours, optionally on a wooden stand with a straw boss behind it.
/// The face lies in its root's local XY plane facing +Z, its centre at the root's origin.
/// </summary>
public static class TargetFace
{
    /// <summary>Ring colours by points: index 0 is the 1 ring (outer white) … index 9 the 10 ring (gold centre).</summary>
    public static readonly Color[] RingColors =
    {
        Color.Hex("#F3F1EA"), Color.Hex("#F3F1EA"),  // 1–2 white
        Color.Hex("#26282B"), Color.Hex("#26282B"),  // 3–4 black
        Color.Hex("#1F9BDE"), Color.Hex("#1F9BDE"),  // 5–6 blue
        Color.Hex("#E8352C"), Color.Hex("#E8352C"),  // 7–8 red
        Color.Hex("#FFD42E"), Color.Hex("#FFD42E"),  // 9–10 gold
    };

    /// <summary>Colour of the thin line drawn on each ring's outer edge (dark on light zones, light on the black one).</summary>
    public static Color LineColor(int points) => points is 3 or 4 ? Color.Hex("#9DA3AB") : RingColor(points).Scaled(0.55f);

    public static Color RingColor(int points) => RingColors[Math.Clamp(points, 1, 10) - 1];

    /// <summary>
    /// The line on a ring's outer edge on a face that must read without colour: black, or white where
    /// it meets a black ring (the 3 and 4 and the edge of the 5), so every boundary stands out.
    /// </summary>
    public static Color ReadableLineColor(int points) => points is 3 or 4 or 5 ? Color.white : Color.black;

    /// <summary>Colour of a ring's printed value: white on the black rings, black on every other (the red ones need pure black to read).</summary>
    public static Color ValueColor(int points) => points is 3 or 4 ? Color.white : Color.black;

    /// <summary>Outer radius of the ring worth <paramref name="points"/>, for a face of the given radius.</summary>
    public static float OuterRadius(float faceRadius, int points) => faceRadius * (11 - Math.Clamp(points, 1, 10)) / 10f;

    /// <summary>Inner radius of the ring worth <paramref name="points"/> (0 for the centre).</summary>
    public static float InnerRadius(float faceRadius, int points) => faceRadius * (10 - Math.Clamp(points, 1, 10)) / 10f;

    /// <summary>
    /// Builds a face of the given radius under <paramref name="parent"/> and calls <paramref name="onRing"/>
    /// for each ring (to attach scoring). A <paramref name="readable"/> face (by default: as the player's
    /// colour-blind setting says) prints each ring's value on it and outlines every ring boundary in a
    /// thick high-contrast line, so the rings read without telling their colours apart. With a stand, legs reach <paramref name="standHeight"/> below the
    /// centre (down to the ground) and a round straw boss sits behind the face; the stand and boss are on
    /// <paramref name="standLayer"/> and the boss has a collider so arrows that miss the rings stick in it.
    /// </summary>
    public static GameObject Build(Transform parent, float radius, Action<GameObject, int>? onRing = null, bool withStand = true,
        int standLayer = 0, float standHeight = 1.3f, string name = "TargetFace", bool? readable = null)
    {
        bool plain = readable ?? Settings.PlayerSettings.ColourBlindTargets;
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);

        // Ring edges computed once, so neighbours share the exact same boundary value.
        var edges = new float[11];
        for (int k = 0; k <= 10; k++) edges[k] = radius * k / 10f;
        float line = Math.Max(0.002f, radius * (plain ? 0.02f : 0.008f));

        for (int points = 10; points >= 1; points--)
        {
            float inner = edges[10 - points], outer = edges[11 - points];
            var ring = new GameObject("Ring" + points) { layer = 0 };
            ring.transform.SetParent(root.transform, false);
            var col = ring.AddComponent<DiscCollider>();
            col.innerRadius = inner;
            col.outerRadius = outer;
            ring.AddComponent<TargetRing>().points = points;

            // Visuals live on children so their scale never touches the collider's radii.
            var face = Visual(ring, "Face", outer, inner / outer, RingColor(points), 0.004f);
            face.segments = 64;
            if (points > 1)
            {
                var edge = Visual(ring, "Line", outer + line / 2f, (outer - line / 2f) / (outer + line / 2f), plain ? ReadableLineColor(points) : LineColor(points), 0.007f);
                edge.segments = 64;
            }
            onRing?.Invoke(ring, points);
        }

        // The X ring: a fine circle inside the 10 that decides ties.
        var x = Visual(root, "XRing", edges[1] / 2f + line / 2f, (edges[1] / 2f - line / 2f) / (edges[1] / 2f + line / 2f), LineColor(10), 0.007f);
        x.segments = 48;
        // Outer rim so the white ring reads against the straw.
        var rim = Visual(root, "Rim", radius + line * 1.5f, radius / (radius + line * 1.5f), Color.Hex("#B9B3A5"), 0.004f);
        rim.segments = 64;

        if (plain) PrintValues(root, radius);
        if (withStand) BuildStand(root, radius, standLayer, standHeight);
        return root;
    }

    /// <summary>Each ring's value printed on it, left and right of the centre as on a tournament face (the 10 once, in the middle).</summary>
    private static void PrintValues(GameObject root, float radius)
    {
        // A canvas over the face, 200 units across; one ring is 10 units wide.
        var canvas = UIKit.CreateWorldCanvas("RingValues", Vector3.Zero, new Vector2(200, 200), radius / 100f, root.transform);
        canvas.transform.localPosition = new Vector3(0, 0, 0.01f);
        for (int points = 1; points <= 10; points++)
        {
            float mid = 100f - (points - 0.5f) * 10f;
            foreach (int side in points == 10 ? new[] { 0 } : new[] { -1, 1 })
            {
                var label = UIKit.Label(canvas.transform, points.ToString(System.Globalization.CultureInfo.InvariantCulture), 9,
                    UIKit.Center, new Vector2(12, 10), new Vector2(side * mid, 0), ValueColor(points), name: "Value" + points);
                label.shadowColor = Color.clear;
                label.wrap = false;
            }
        }
    }

    private static MeshRenderer Visual(GameObject parent, string name, float outerRadius, float innerFraction, Color color, float z)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0, 0, z);
        go.transform.localScale = new Vector3(outerRadius * 2f, outerRadius * 2f, 1f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = innerFraction <= 0f ? PrimitiveType.Disc : PrimitiveType.Annulus;
        mr.innerRadius = Math.Clamp(innerFraction, 0f, 0.999f);
        mr.material = new Material(color);
        return mr;
    }

    private static void BuildStand(GameObject root, float radius, int layer, float height)
    {
        var wood = new Material(Color.Hex("#9A6A3C"), TexturePattern.Wood, 2f);
        var darkWood = new Material(Color.Hex("#6E4A2A"), TexturePattern.Wood, 2f);
        float bossRadius = radius * 1.12f, bossDepth = Math.Max(0.12f, radius * 0.45f);

        var stand = new GameObject("Stand") { layer = layer };
        stand.transform.SetParent(root.transform, false);

        // Straw boss: a thick round bale whose front face is just behind the rings.
        var boss = new GameObject("Boss") { layer = layer };
        boss.transform.SetParent(stand.transform, false);
        boss.transform.localPosition = new Vector3(0, 0, -bossDepth / 2f);
        boss.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        boss.transform.localScale = new Vector3(bossRadius * 2f, bossDepth, bossRadius * 2f);
        var bossMr = boss.AddComponent<MeshRenderer>();
        bossMr.shape = PrimitiveType.Cylinder;
        bossMr.material = new Material(Color.Hex("#D9B865"), TexturePattern.Straw, 3f);
        bossMr.segments = 48;
        // What the rings do not cover catches arrows too: a disc just behind the face (the rings, nearer, win).
        var front = new GameObject("BossFront") { layer = layer };
        front.transform.SetParent(stand.transform, false);
        front.transform.localPosition = new Vector3(0, 0, -0.002f);
        front.AddComponent<DiscCollider>().outerRadius = bossRadius;

        // Binding bands around the bale.
        foreach (float y in new[] { -0.45f, 0.45f })
        {
            var band = Part(stand, "Band", layer, new Vector3(0, bossRadius * y * 1.7f, -bossDepth / 2f), new Vector3(bossRadius * 2f * MathF.Sqrt(1f - y * y * 0.72f) + 0.01f, 0.025f, bossDepth + 0.01f), darkWood);
            band.castShadow = false;
        }

        // A-frame: two front legs splayed outwards and one back strut, with a cross bar under the boss.
        float legTop = bossRadius * 0.7f, footSpread = bossRadius * 1.25f;
        float legThick = Math.Max(0.05f, radius * 0.09f);
        for (int side = -1; side <= 1; side += 2)
        {
            var top = new Vector3(side * bossRadius * 0.62f, legTop, -bossDepth - legThick * 0.6f);
            var foot = new Vector3(side * footSpread, -height, -bossDepth * 0.4f);
            Beam(stand, "Leg", layer, top, foot, legThick, wood);
        }
        Beam(stand, "BackLeg", layer, new Vector3(0, legTop * 0.9f, -bossDepth - legThick), new Vector3(0, -height, -bossDepth - height * 0.6f), legThick * 0.9f, darkWood);
        Beam(stand, "CrossBar", layer, new Vector3(-bossRadius * 0.95f, -bossRadius * 0.95f, -bossDepth * 0.6f), new Vector3(bossRadius * 0.95f, -bossRadius * 0.95f, -bossDepth * 0.6f), legThick * 0.9f, wood);
        // A shelf under the bale that it rests on.
        Part(stand, "Shelf", layer, new Vector3(0, -bossRadius - legThick * 0.4f, -bossDepth / 2f), new Vector3(bossRadius * 1.5f, legThick * 0.8f, bossDepth * 1.1f), wood);
    }

    private static MeshRenderer Part(GameObject parent, string name, int layer, Vector3 pos, Vector3 size, Material mat)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveType.Box;
        mr.material = mat.Clone();
        mr.castShadow = true;
        return mr;
    }

    /// <summary>A square wooden beam from a to b.</summary>
    private static void Beam(GameObject parent, string name, int layer, Vector3 a, Vector3 b, float thickness, Material mat)
    {
        var mr = Part(parent, name, layer, (a + b) / 2f, new Vector3(thickness, Vector3.Distance(a, b), thickness), mat);
        var dir = Vector3.Normalize(b - a);
        mr.transform.localRotation = FromTo(Vector3.UnitY, dir);
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
