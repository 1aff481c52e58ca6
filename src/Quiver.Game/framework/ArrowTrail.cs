using System.Numerics;
using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>
/// Keeps a loosed arrow in sight: a faint streak along the last stretch of its path, always turned to
/// the camera and never thinner than a couple of pixels, and a shaft that thickens with distance so
/// it never shrinks below a pixel or two. After the strike the streak fades out; the stuck arrow keeps
/// its readable thickness.
/// </summary>
public sealed class ArrowTrail : Behaviour
{
    /// <summary>Points kept along the path (the streak's resolution).</summary>
    public const int Points = 12;
    /// <summary>Segments of the soft glow at the arrow's head: from behind, a flying arrow is a point.</summary>
    public const int GlowSegments = 10;
    /// <summary>Smallest glow radius on screen, in pixels.</summary>
    public float glowPixels = 5f;
    /// <summary>How long a stretch of flight the streak covers (seconds of game time).</summary>
    public float trailSeconds = 0.12f;
    /// <summary>Narrowest streak and shaft on screen, in pixels.</summary>
    public float minPixels = 2.5f;
    /// <summary>Streak width in metres when near (before the pixel floor takes over).</summary>
    public float width = 0.025f;
    public Color color = new(1f, 0.97f, 0.86f, 0.55f);
    /// <summary>Real thickness of the shaft (the model's X and Y at scale 1).</summary>
    public float shaftThickness = 0.011f;

    private ArrowProjectile? arrow;
    private GameObject? streak;
    private Mesh? mesh;
    private readonly Vector3[] path = new Vector3[Points];
    private readonly float[] times = new float[Points];
    private int count;
    private float age, fade = 1f;

    protected override void Start() => arrow = GetComponent<ArrowProjectile>();

    protected override void LateUpdate()
    {
        if (arrow == null) return;
        var cam = Camera.main;
        if (arrow.flying)
        {
            age += Time.deltaTime;
            Push(transform.position, age);
        }
        else if (streak != null)
        {
            fade = Math.Max(0f, fade - Time.unscaledDeltaTime * 4f);
            if (fade <= 0f) { streak.SetActive(false); }
        }
        Thicken(cam);
        if (cam != null && count >= 2 && fade > 0f) Build(cam);
    }

    protected override void OnDestroy()
    {
        if (streak != null) Destroy(streak);
    }

    private void Push(Vector3 p, float t)
    {
        // Newest first; points older than the streak's span drop off the end.
        for (int i = Math.Min(count, Points - 1); i > 0; i--) { path[i] = path[i - 1]; times[i] = times[i - 1]; }
        path[0] = p;
        times[0] = t;
        count = Math.Min(count + 1, Points);
        while (count > 2 && times[0] - times[count - 1] > trailSeconds) count--;
    }

    /// <summary>Metres that cover one pixel at a distance from the camera.</summary>
    private static float MetresPerPixel(Camera cam, Vector3 at)
    {
        float z = MathF.Max(0.05f, Vector3.Dot(at - cam.transform.position, cam.transform.forward));
        float tanHalf = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 170f) * 0.5f * MathUtil.Deg2Rad);
        return 2f * z * tanHalf / Math.Max(1, Screen.height);
    }

    private void Thicken(Camera? cam)
    {
        var model = arrow!.model;
        if (model == null || cam == null) return;
        var s = model.transform.localScale;
        float size = s.Z; // the projectile owns the length (it grows the arrow from bow size)
        float wanted = minPixels * 0.8f * MetresPerPixel(cam, transform.position);
        float k = Math.Max(1f, wanted / Math.Max(1e-4f, shaftThickness * size));
        var scale = new Vector3(size * k, size * k, size);
        if (Vector3.DistanceSquared(scale, s) > 1e-10f) model.transform.localScale = scale;
    }

    private void Build(Camera cam)
    {
        if (mesh == null)
        {
            streak = new GameObject("ArrowStreak") { layer = gameObject.layer };
            var r = streak.AddComponent<MeshRenderer>();
            r.shape = PrimitiveType.Custom;
            r.material = new Material(color) { unlit = true };
            int verts = Points * 2 + 1 + GlowSegments;
            mesh = new Mesh
            {
                vertices = new Vector3[verts],
                normals = new Vector3[verts],
                colors = new Color[verts],
                triangles = new int[(Points - 1) * 6 + GlowSegments * 3],
            };
            for (int i = 0; i < Points - 1; i++)
            {
                int a = i * 2, o = i * 6;
                mesh.triangles[o] = a; mesh.triangles[o + 1] = a + 1; mesh.triangles[o + 2] = a + 2;
                mesh.triangles[o + 3] = a + 1; mesh.triangles[o + 4] = a + 3; mesh.triangles[o + 5] = a + 2;
            }
            int centre = Points * 2, t0 = (Points - 1) * 6;
            for (int k = 0; k < GlowSegments; k++)
            {
                mesh.triangles[t0 + k * 3] = centre;
                mesh.triangles[t0 + k * 3 + 1] = centre + 1 + k;
                mesh.triangles[t0 + k * 3 + 2] = centre + 1 + (k + 1) % GlowSegments;
            }
            r.mesh = mesh;
        }
        if (!streak!.activeSelf) streak.SetActive(true);
        var eye = cam.transform.position;
        // A camera riding beside the arrow sees it well enough; its streak would only smear the view.
        float near = MathUtil.Clamp01((Vector3.Distance(eye, path[0]) - 2.5f) / 3f);
        for (int i = 0; i < Points; i++)
        {
            int j = Math.Min(i, count - 1);
            var p = path[j];
            var along = j + 1 < count ? path[j] - path[j + 1] : path[Math.Max(0, j - 1)] - p;
            var side = Vector3.Cross(along, p - eye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float f = count > 1 ? j / (float)(count - 1) : 0f;
            float half = 0.5f * MathF.Max(width, minPixels * MetresPerPixel(cam, p)) * (1f - 0.6f * f);
            mesh!.vertices[i * 2] = p + side * half;
            mesh.vertices[i * 2 + 1] = p - side * half;
            var n = Vector3.Normalize(eye - p + new Vector3(0, 1e-5f, 0));
            mesh.normals[i * 2] = mesh.normals[i * 2 + 1] = n;
            // Brightest just behind the arrow, gone at the far end.
            var c = new Color(1f, 1f, 1f, (1f - f) * (1f - f) * fade * near);
            mesh.colors![i * 2] = mesh.colors[i * 2 + 1] = c;
        }
        // The glow: a soft disc facing the camera just behind the head, bright in the middle, clear at the rim.
        var head = path[0] - (count > 1 ? Vector3.Normalize(path[0] - path[1] + new Vector3(0, 1e-6f, 0)) : Vector3.Zero) * 0.4f;
        var toEye = Vector3.Normalize(eye - head + new Vector3(0, 1e-5f, 0));
        var u = Vector3.Cross(toEye, Vector3.UnitY);
        u = u.LengthSquared() > 1e-8f ? Vector3.Normalize(u) : Vector3.UnitX;
        var w = Vector3.Cross(u, toEye);
        float radius = MathF.Max(0.05f, glowPixels * MetresPerPixel(cam, head));
        int c0 = Points * 2;
        mesh!.vertices[c0] = head;
        mesh.normals[c0] = toEye;
        mesh.colors![c0] = new Color(1f, 1f, 1f, 0.9f * fade * near * (arrow!.flying ? 1f : 0f));
        for (int k = 0; k < GlowSegments; k++)
        {
            float a = k * MathF.Tau / GlowSegments;
            mesh.vertices[c0 + 1 + k] = head + (u * MathF.Cos(a) + w * MathF.Sin(a)) * radius;
            mesh.normals[c0 + 1 + k] = toEye;
            mesh.colors[c0 + 1 + k] = new Color(1f, 1f, 1f, 0f);
        }
        mesh.MarkChanged();
    }
}
