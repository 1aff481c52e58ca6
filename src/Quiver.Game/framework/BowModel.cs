using System.Numerics;
using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>
/// Poses a bow built from parts: the limbs bend back and the string follows the nocking point as the
/// bow is drawn; after a release the string snaps forward and the bow kicks a little. The model's
/// forward is -Z (where the arrow points), up is +Y along the riser.
/// </summary>
public sealed class BowModel : Behaviour
{
    /// <summary>Limb joints from the riser outwards; each turns about its local X axis.</summary>
    public Transform[] upperLimb = Array.Empty<Transform>();
    public Transform[] lowerLimb = Array.Empty<Transform>();
    /// <summary>The joints' rest angles (degrees), e.g. the forward curl of a recurve's tips.</summary>
    public float[] restAngles = Array.Empty<float>();
    /// <summary>Extra bend of each joint at full draw (degrees).</summary>
    public float[] drawAngles = Array.Empty<float>();
    public Transform? upperTip;
    public Transform? lowerTip;
    /// <summary>String halves from each tip to the nocking point (unit cylinders along Y).</summary>
    public Transform? upperString;
    public Transform? lowerString;
    public float stringThickness = 0.006f;
    /// <summary>The nocking point; the nocked arrow hangs from it.</summary>
    public Transform? nock;
    /// <summary>Distance from the grip to the string at rest and the extra pull at full draw (model units, +Z).</summary>
    public float braceHeight = 0.18f;
    public float drawLength = 0.5f;
    /// <summary>Height of the nocking point on the string.</summary>
    public float nockHeight = 0.02f;

    /// <summary>
    /// Smooth limbs: one mesh per limb swept along a curve through the joints (riser end to tip), with
    /// the width across X and the thickness in the bending plane tapering towards the tip. Rebuilt as
    /// the bow bends.
    /// </summary>
    public Mesh? upperLimbMesh, lowerLimbMesh;
    public float limbWidth = 0.035f, limbThickness = 0.02f;

    /// <summary>How far the bow is drawn, 0..1 (set by the weapon).</summary>
    public float draw;
    private float kick;
    private float stringWobble;

    /// <summary>The string snaps forward: a short kick of the bow and a dying string wobble.</summary>
    public void Release()
    {
        kick = 1f;
        stringWobble = 1f;
        draw = 0f;
    }

    protected override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        kick = Math.Max(0f, kick - dt * 5f);
        stringWobble = Math.Max(0f, stringWobble - dt * 3.5f);
        Pose();
    }

    /// <summary>Applies the pose for the current draw (also called once when the model is built).</summary>
    public void Pose()
    {
        float bend = MathUtil.SmoothStep(draw) * 0.85f + draw * 0.15f;
        for (int i = 0; i < upperLimb.Length; i++)
        {
            float a = At(restAngles, i) + At(drawAngles, i) * bend - kick * At(drawAngles, i) * 0.25f;
            upperLimb[i].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathUtil.Deg2Rad);
        }
        for (int i = 0; i < lowerLimb.Length; i++)
        {
            float a = At(restAngles, i) + At(drawAngles, i) * bend - kick * At(drawAngles, i) * 0.25f;
            lowerLimb[i].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a * MathUtil.Deg2Rad);
        }

        // the limbs are swept again only when their bend changed (a bow at rest costs nothing)
        float shape = bend - kick * 0.25f;
        if (shape != sweptShape || upperLimbMesh?.vertices.Length == 0)
        {
            sweptShape = shape;
            if (upperLimbMesh != null) Sweep(upperLimbMesh, upperLimb, upperTip);
            if (lowerLimbMesh != null) Sweep(lowerLimbMesh, lowerLimb, lowerTip);
        }

        float wobble = stringWobble * stringWobble * 0.03f * MathF.Sin(Time.unscaledTime * 90f);
        var nockPoint = new Vector3(0f, nockHeight, braceHeight + draw * drawLength - wobble);
        if (nock != null) nock.localPosition = nockPoint;
        if (upperTip != null && upperString != null) Span(upperString, Local(upperTip), nockPoint);
        if (lowerTip != null && lowerString != null) Span(lowerString, Local(lowerTip), nockPoint);
    }

    private const int SamplesPerJoint = 4;
    private float sweptShape = float.NaN;
    private readonly List<Vector3> chain = new();

    /// <summary>Lays a limb mesh along a Catmull-Rom curve through the joints and the tip.</summary>
    private void Sweep(Mesh mesh, Transform[] joints, Transform? tip)
    {
        if (joints.Length == 0 || tip == null) return;
        chain.Clear();
        foreach (var j in joints) chain.Add(Local(j));
        chain.Add(Local(tip));
        int rings = (chain.Count - 1) * SamplesPerJoint + 1;
        int verts = rings * 8;
        if (mesh.vertices.Length != verts)
        {
            mesh.vertices = new Vector3[verts];
            mesh.normals = new Vector3[verts];
            mesh.triangles = new int[(rings - 1) * 24 + 12];
            int t = 0;
            for (int r = 0; r < rings - 1; r++)
                for (int f = 0; f < 4; f++)
                {
                    int a = r * 8 + f * 2, b = a + 1, c = a + 8, d = a + 9;
                    mesh.triangles[t++] = a; mesh.triangles[t++] = c; mesh.triangles[t++] = b;
                    mesh.triangles[t++] = b; mesh.triangles[t++] = c; mesh.triangles[t++] = d;
                }
            // caps at both ends (the riser hides one; the other is the tip)
            foreach (int r in new[] { 0, rings - 1 })
            {
                int o = r * 8;
                mesh.triangles[t++] = o; mesh.triangles[t++] = o + 2; mesh.triangles[t++] = o + 4;
                mesh.triangles[t++] = o; mesh.triangles[t++] = o + 4; mesh.triangles[t++] = o + 6;
            }
        }
        var across = Vector3.UnitX;
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector3> faceNormals = stackalloc Vector3[4];
        for (int r = 0; r < rings; r++)
        {
            float u = r / (float)SamplesPerJoint;
            int seg = Math.Min((int)u, chain.Count - 2);
            float s = u - seg;
            var p0 = chain[Math.Max(0, seg - 1)];
            var p1 = chain[seg];
            var p2 = chain[seg + 1];
            var p3 = chain[Math.Min(chain.Count - 1, seg + 2)];
            var p = CatmullRom(p0, p1, p2, p3, s);
            var tangent = CatmullRomTangent(p0, p1, p2, p3, s);
            tangent = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : Vector3.UnitY;
            var normal = Vector3.Normalize(Vector3.Cross(across, tangent));
            float f = r / (float)(rings - 1);
            float w = limbWidth * (1f - 0.5f * f) * 0.5f, th = limbThickness * (1f - 0.35f * f) * 0.5f;
            // four faces, two vertices each so the edges stay crisp: back, side, front, side
            corners[0] = -across * w - normal * th; corners[1] = across * w - normal * th;
            corners[2] = across * w + normal * th; corners[3] = -across * w + normal * th;
            faceNormals[0] = -normal; faceNormals[1] = across; faceNormals[2] = normal; faceNormals[3] = -across;
            for (int k = 0; k < 4; k++)
            {
                int i = r * 8 + k * 2;
                mesh.vertices[i] = p + corners[k];
                mesh.vertices[i + 1] = p + corners[(k + 1) % 4];
                mesh.normals[i] = mesh.normals[i + 1] = faceNormals[k];
            }
        }
        mesh.MarkChanged();
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }

    private static float At(float[] a, int i) => i < a.Length ? a[i] : 0f;

    private Vector3 Local(Transform t) => transform.InverseTransformPoint(t.position);

    /// <summary>Stretches a unit cylinder (along Y) between two points of the model's space.</summary>
    private void Span(Transform piece, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        var dir = d / len;
        piece.localPosition = (a + b) * 0.5f;
        piece.localRotation = FromTo(Vector3.UnitY, dir);
        piece.localScale = new Vector3(stringThickness, len, stringThickness);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
