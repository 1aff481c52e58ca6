using System.Numerics;

namespace Quiver.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. The world is right-handed with +Y up;
/// an object's forward is its local -Z, right is +X.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPositionField;
    private Quaternion localRotationField = Quaternion.Identity;
    private Vector3 localScaleField = Vector3.One;
    private Transform? parentLink;
    internal readonly List<Transform> children = new();

    public Vector3 localPosition { get => localPositionField; set { localPositionField = value; Moved(); } }
    public Quaternion localRotation { get => localRotationField; set { localRotationField = value; Moved(); } }
    public Vector3 localScale { get => localScaleField; set { localScaleField = value; Moved(); } }

    internal Transform? parentField => parentLink;

    // World placement, worked out when first asked for and kept until this transform or one above it
    // changes: the renderer reads every object's place each frame, and almost all scenery never moves.
    // A set bit says its value is current. Whenever a transform has any bit set, so has every transform
    // above it, so a change clears its own subtree and stops at what holds nothing.
    private const byte KnownMatrix = 1, KnownPosition = 2, KnownRotation = 4, KnownScale = 8, Watched = 16;
    private byte known;
    private Matrix4x4 keptMatrix;
    private Vector3 keptPosition;
    private Quaternion keptRotation;
    private Vector3 keptScale;

    /// <summary>Forgets the world placement kept here and below: a local value or the parent changed.</summary>
    private void Moved()
    {
        if (known == 0) return;
        known = 0;
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].Moved();
    }

    /// <summary>
    /// Moves this transform under another (or to the top) without keeping its world placement, keeping
    /// both parents' child lists. Every change of parent goes through here, so the kept placement follows.
    /// </summary>
    internal void Relink(Transform? newParent)
    {
        parentLink?.children.Remove(this);
        parentLink = newParent;
        newParent?.children.Add(this);
        Moved();
    }

    public Transform? parent => parentLink;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentLink != null) t = t.parentLink;
            return t;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentLink) return;
        for (var p = newParent; p != null; p = p.parentLink)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        Relink(newParent);
        World.Current.OnReparented(gameObject);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) World.Current.OnHierarchyActiveChanged(gameObject, isActive);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if ((known & KnownMatrix) != 0) return keptMatrix;
            var m = Matrix4x4.CreateScale(localScaleField) * Matrix4x4.CreateFromQuaternion(localRotationField) * Matrix4x4.CreateTranslation(localPositionField);
            if (parentLink != null) m *= parentLink.localToWorldMatrix;
            keptMatrix = m;
            known |= KnownMatrix;
            return m;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get
        {
            if ((known & KnownPosition) != 0) return keptPosition;
            var p = parentLink == null ? localPositionField : Vector3.Transform(localPositionField, parentLink.localToWorldMatrix);
            keptPosition = p;
            known |= KnownPosition;
            return p;
        }
        set => localPosition = parentLink == null ? value : Vector3.Transform(value, parentLink.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            if ((known & KnownRotation) != 0) return keptRotation;
            var q = parentLink == null ? localRotationField : Quaternion.Normalize(parentLink.rotation * localRotationField);
            keptRotation = q;
            known |= KnownRotation;
            return q;
        }
        set => localRotation = parentLink == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentLink.rotation) * value);
    }

    public Vector3 lossyScale
    {
        get
        {
            if ((known & KnownScale) != 0) return keptScale;
            // multiplied from this transform upwards, as always: the parent's own lossy scale would group the products differently
            var s = localScaleField;
            for (var p = parentLink; p != null; p = p.parentLink)
            {
                s *= p.localScaleField;
                p.known |= Watched;
            }
            keptScale = s;
            known |= KnownScale;
            return s;
        }
    }

    /// <summary>Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Turns by the given degrees about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(localRotation * MathUtil.FromEuler(eulerDegrees));

    /// <summary>Turns about a world-space axis through the object's origin.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees) =>
        rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), MathUtil.Deg2Rad * degrees) * rotation);

    public void Translate(Vector3 delta) => localPosition += delta;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        return null;
    }

    public int GetSiblingIndex() => parentLink?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parentLink == null) return;
        parentLink.children.Remove(this);
        parentLink.children.Add(this);
    }
}
