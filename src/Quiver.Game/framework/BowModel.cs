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

        float wobble = stringWobble * stringWobble * 0.03f * MathF.Sin(Time.unscaledTime * 90f);
        var nockPoint = new Vector3(0f, nockHeight, braceHeight + draw * drawLength - wobble);
        if (nock != null) nock.localPosition = nockPoint;
        if (upperTip != null && upperString != null) Span(upperString, Local(upperTip), nockPoint);
        if (lowerTip != null && lowerString != null) Span(lowerString, Local(lowerTip), nockPoint);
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
