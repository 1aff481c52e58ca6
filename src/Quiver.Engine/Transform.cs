using System.Numerics;

namespace Quiver.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. The world is right-handed with +Y up;
/// an object's forward is its local -Z, right is +X.
/// </summary>
public sealed class Transform : Component
{
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    internal Transform? parentField;
    internal readonly List<Transform> children = new();

    public Transform? parent => parentField;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField != null) t = t.parentField;
            return t;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentField) return;
        for (var p = newParent; p != null; p = p.parentField)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        parentField?.children.Remove(this);
        parentField = newParent;
        newParent?.children.Add(this);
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
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parentField == null ? m : m * parentField.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => parentField == null ? localPosition : Vector3.Transform(localPosition, parentField.localToWorldMatrix);
        set => localPosition = parentField == null ? value : Vector3.Transform(value, parentField.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => parentField == null ? localRotation : Quaternion.Normalize(parentField.rotation * localRotation);
        set => localRotation = parentField == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parentField; p != null; p = p.parentField) s *= p.localScale;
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

    public int GetSiblingIndex() => parentField?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parentField == null) return;
        parentField.children.Remove(this);
        parentField.children.Add(this);
    }
}
