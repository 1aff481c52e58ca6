using System.Numerics;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

/// <summary>
/// A transform keeps its world placement until it or something above it changes. Whatever changed, the
/// kept matrix, position, rotation and scale must be bit for bit what working them out again from the
/// local values gives: a stale one draws an object where it no longer is, and one worked out in another
/// order moves the picture by a rounding.
/// </summary>
public class TransformPlacementTests
{
    public enum Change
    {
        LocalPosition, LocalRotation, LocalScale, Position, Rotation, EulerAngles, LocalEulerAngles,
        Translate, Rotate, RotateAround, LookAt,
        TopLocalPosition, TopLocalRotation, TopLocalScale, TopRotateAround,
        ReparentedKeepingWorldPlace, ReparentedKeepingLocalValues, MovedToTheTop, NewRootUnderTheLeaf,
        ParentDestroyed, Copied, CopiedUnderAParent, OnlyTheLeafsScaleReadThenAParentScaled,
    }

    [Theory]
    [InlineData(Change.LocalPosition)]
    [InlineData(Change.LocalRotation)]
    [InlineData(Change.LocalScale)]
    [InlineData(Change.Position)]
    [InlineData(Change.Rotation)]
    [InlineData(Change.EulerAngles)]
    [InlineData(Change.LocalEulerAngles)]
    [InlineData(Change.Translate)]
    [InlineData(Change.Rotate)]
    [InlineData(Change.RotateAround)]
    [InlineData(Change.LookAt)]
    [InlineData(Change.TopLocalPosition)]
    [InlineData(Change.TopLocalRotation)]
    [InlineData(Change.TopLocalScale)]
    [InlineData(Change.TopRotateAround)]
    [InlineData(Change.ReparentedKeepingWorldPlace)]
    [InlineData(Change.ReparentedKeepingLocalValues)]
    [InlineData(Change.MovedToTheTop)]
    [InlineData(Change.NewRootUnderTheLeaf)]
    [InlineData(Change.ParentDestroyed)]
    [InlineData(Change.Copied)]
    [InlineData(Change.CopiedUnderAParent)]
    [InlineData(Change.OnlyTheLeafsScaleReadThenAParentScaled)]
    public void Kept_placement_equals_a_fresh_computation_after_a_change(Change change)
    {
        using var host = New();
        // Top > Mid > Child > Leaf, Top > Side, and Other on its own; turned and unevenly scaled, so that
        // any missed level or other order of products shows in the bits.
        var top = Place(new GameObject("Top"), null, new(1, 2, 3), new(10, 20, 30), new(2, 0.5f, 1.5f));
        var mid = Place(new GameObject("Mid"), top, new(0.5f, -1, 2), new(-35, 5, 60), new(1.25f, 3, 0.75f));
        var child = Place(new GameObject("Child"), mid, new(-2, 0.25f, 1), new(0, 45, -15), new(0.3f, 1.7f, 2.2f));
        var leaf = Place(new GameObject("Leaf"), child, new(0.1f, 0.2f, 0.3f), new(7, 8, 9), new(1.1f, 0.9f, 1.3f));
        var side = Place(new GameObject("Side"), top, new(3, 0, 0), new(0, -90, 0), new(1, 1, 1));
        var other = Place(new GameObject("Other"), null, new(10, 0, -4), new(0, 130, 12), new(0.6f, 1.4f, 0.8f));
        var watched = new List<Transform> { top, mid, child, leaf, side, other };
        host.Step();
        AssertKeptIsFresh(watched); // reads everything once, so every transform holds its placement

        var t = child;
        switch (change)
        {
            case Change.LocalPosition: t.localPosition = new Vector3(4, -3, 0.5f); break;
            case Change.LocalRotation: t.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 0.7f); break;
            case Change.LocalScale: t.localScale = new Vector3(0.2f, 5, 1.9f); break;
            case Change.Position: t.position = new Vector3(-7, 11, 2.5f); break;
            case Change.Rotation: t.rotation = Quaternion.CreateFromYawPitchRoll(-2, 0.4f, 0.1f); break;
            case Change.EulerAngles: t.eulerAngles = new Vector3(33, -71, 5); break;
            case Change.LocalEulerAngles: t.localEulerAngles = new Vector3(-12, 99, 40); break;
            case Change.Translate: t.Translate(new Vector3(0.7f, 0.3f, -1.9f)); break;
            case Change.Rotate: t.Rotate(15, -40, 22); break;
            case Change.RotateAround: t.RotateAround(new Vector3(1, 2, 0.5f), 37); break;
            case Change.LookAt: t.LookAt(new Vector3(20, -5, 8)); break;
            case Change.TopLocalPosition: top.localPosition = new Vector3(-1, 0.5f, 9); break;
            case Change.TopLocalRotation: top.localRotation = Quaternion.CreateFromYawPitchRoll(1.3f, 0.2f, -0.6f); break;
            case Change.TopLocalScale: top.localScale = new Vector3(0.25f, 4, 1); break;
            case Change.TopRotateAround: top.RotateAround(Vector3.UnitY, -64); break;
            case Change.ReparentedKeepingWorldPlace: t.SetParent(other, true); break;
            case Change.ReparentedKeepingLocalValues: t.SetParent(other, false); break;
            case Change.MovedToTheTop: t.SetParent(null); break;
            case Change.NewRootUnderTheLeaf: other.SetParent(leaf, false); break;
            case Change.ParentDestroyed:
                EngineObject.Destroy(mid.gameObject);
                host.Step();
                Assert.Null(mid.parent); // the destroyed tree is cut loose; what was under it stays under it
                Assert.Same(mid, child.parent);
                break;
            case Change.OnlyTheLeafsScaleReadThenAParentScaled:
                // the leaf's scale is then all that is known below the top: the parents between hold nothing of their own
                top.localScale = new Vector3(1.5f, 1.5f, 0.5f);
                _ = leaf.lossyScale;
                mid.localScale = new Vector3(0.4f, 2, 7);
                break;
            case Change.Copied:
            case Change.CopiedUnderAParent:
                var copy = change == Change.Copied
                    ? EngineObject.Instantiate(top.gameObject, new Vector3(-5, 1, 2), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0))
                    : EngineObject.Instantiate(top.gameObject, other);
                var copied = new List<Transform>();
                Collect(copy.transform, copied);
                Assert.Equal(5, copied.Count);
                AssertKeptIsFresh(copied);
                watched.AddRange(copied);
                // the copy keeps its own placement: moving it must reach its copied leaf, not the original's
                copy.transform.localScale = new Vector3(3, 3, 0.5f);
                break;
        }

        AssertKeptIsFresh(watched);
        // and once more after a further change high up, now that the changed placement has been read
        top.localPosition += new Vector3(0.25f, 0, 0);
        other.Rotate(0, 10, 0);
        AssertKeptIsFresh(watched);
    }

    private static Transform Place(GameObject go, Transform? parent, Vector3 at, Vector3 euler, Vector3 scale)
    {
        var t = go.transform;
        if (parent != null) t.SetParent(parent, false);
        t.localPosition = at;
        t.localEulerAngles = euler;
        t.localScale = scale;
        return t;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var c in t.Children) Collect(c, into);
    }

    private static void AssertKeptIsFresh(List<Transform> transforms)
    {
        foreach (var t in transforms)
        {
            string who = t.gameObject.name + " under " + (t.parent?.gameObject.name ?? "nothing");
            Assert.True(Bits(FreshMatrix(t)).SequenceEqual(Bits(t.localToWorldMatrix)), $"matrix of {who}");
            Assert.True(Bits(FreshPosition(t)).SequenceEqual(Bits(t.position)), $"position of {who}");
            Assert.True(Bits(FreshRotation(t)).SequenceEqual(Bits(t.rotation)), $"rotation of {who}");
            Assert.True(Bits(FreshScale(t)).SequenceEqual(Bits(t.lossyScale)), $"lossy scale of {who}");
        }
    }

    // Worked out from the local values alone, every time, in the engine's order of products.
    private static Matrix4x4 FreshMatrix(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? m : m * FreshMatrix(t.parent);
    }

    private static Vector3 FreshPosition(Transform t) =>
        t.parent == null ? t.localPosition : Vector3.Transform(t.localPosition, FreshMatrix(t.parent));

    private static Quaternion FreshRotation(Transform t) =>
        t.parent == null ? t.localRotation : Quaternion.Normalize(FreshRotation(t.parent) * t.localRotation);

    private static Vector3 FreshScale(Transform t)
    {
        var s = t.localScale;
        for (var p = t.parent; p != null; p = p.parent) s *= p.localScale;
        return s;
    }

    private static int[] Bits(Matrix4x4 m) => Bits(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
    private static int[] Bits(Vector3 v) => Bits(v.X, v.Y, v.Z);
    private static int[] Bits(Quaternion q) => Bits(q.X, q.Y, q.Z, q.W);
    private static int[] Bits(params float[] f) => Array.ConvertAll(f, BitConverter.SingleToInt32Bits);
}
