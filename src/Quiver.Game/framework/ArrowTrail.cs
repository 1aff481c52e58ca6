using System.Numerics;
using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>
/// Keeps a loosed arrow in sight from the bow to the face. Seen from the archer's eye an arrow flies
/// straight away and shrinks to a point within a few metres, so it draws a tracer: a tapered streak
/// along the stretch of path flown in the last <see cref="trailSeconds"/> (from the bow itself at the
/// start), always turned to the camera and never narrower than a few pixels, in a vivid pink with a
/// dark rim that reads against sky, grass, sand, wood and every ring of the face; and a glow at the
/// fletching. After the strike the streak draws itself into the strike point and fades out; the stuck
/// arrow keeps its readable thickness.
/// </summary>
public sealed class ArrowTrail : Behaviour
{
    /// <summary>Points along the streak (spread evenly in flight time).</summary>
    public const int Points = 24;
    /// <summary>Vertices across the streak at each point: rim, core edge, centre, core edge, rim.</summary>
    public const int Across = 5;
    /// <summary>Segments round the glow at the fletching: from behind, a flying arrow is a point.</summary>
    public const int GlowSegments = 12;
    /// <summary>Seconds after the strike over which the streak draws in and fades.</summary>
    public const float FadeSeconds = 0.35f;

    /// <summary>How long a stretch of flight the streak covers (seconds of game time).</summary>
    public float trailSeconds = 0.25f;
    /// <summary>Width of the bright core on screen at the head and at the tail, in pixels.</summary>
    public float headPixels = 4f, tailPixels = 1.5f;
    /// <summary>Width of the dark rim either side of the core, in pixels.</summary>
    public float rimPixels = 1f;
    /// <summary>Smallest glow radius on screen, in pixels.</summary>
    public float glowPixels = 6f;
    /// <summary>Real thickness of the shaft (the model's X and Y at scale 1).</summary>
    public float shaftThickness = 0.011f;
    /// <summary>The camera of the archer who loosed the arrow (set at the release); other cameras see the streak only from afar.</summary>
    public Camera? archerView;

    /// <summary>The tracer's colours: its pink core, its paler centre line and its dark rim.</summary>
    public static readonly Color Core = new(1f, 0.16f, 0.62f, 1f);
    public static readonly Color Centre = new(1f, 0.56f, 0.86f, 1f);
    public static readonly Color Rim = new(0.16f, 0f, 0.08f, 0.55f);

    // Streak meshes are kept for the next arrow instead of being made anew for every shot: the renderer
    // keeps one buffer per mesh, so the number of streak buffers stays that of arrows in the air at once.
    [SurvivesReset("spare trail meshes: any run can reuse them")]
    private static readonly Stack<Mesh> Spare = new();

    private ArrowProjectile? arrow;
    private GameObject? streak;
    private MeshRenderer? streakRenderer;
    private Mesh? mesh;
    private bool struckSeen;
    private float strikeTime, sinceStrike;
    private Vector3 strikePoint;

    protected override void Start() => arrow = GetComponent<ArrowProjectile>();

    protected override void LateUpdate()
    {
        if (arrow == null) return;
        var cam = Camera.main;
        if (!arrow.flying && !struckSeen && arrow.flightTime > 0f)
        {
            struckSeen = true;
            strikeTime = arrow.flightTime;
            strikePoint = arrow.stuck ? arrow.hitPoint : transform.position;
        }
        if (struckSeen) sinceStrike += Time.deltaTime;
        Thicken(cam);
        bool showing = (arrow.flying || (struckSeen && sinceStrike < FadeSeconds)) && arrow.flightTime > 0f;
        if (showing && cam != null) Build(cam);
        else if (streak != null && streak.activeSelf)
        {
            streak.SetActive(false);
            if (struckSeen) GiveBackMesh();
        }
    }

    // An arrow that leaves the range is switched off at once: its streak goes with it.
    protected override void OnDisable()
    {
        if (streak != null && streak.activeSelf) streak.SetActive(false);
        GiveBackMesh();
    }

    protected override void OnDestroy()
    {
        GiveBackMesh();
        if (streak != null) Destroy(streak);
    }

    private void GiveBackMesh()
    {
        if (mesh == null) return;
        if (streakRenderer != null) streakRenderer.mesh = null;
        Spare.Push(mesh);
        mesh = null;
    }

    /// <summary>Where the arrow was a time into its flight: its path is a plain ballistic arc.</summary>
    private Vector3 PathAt(float t) =>
        arrow!.launchPoint + arrow.launchVelocity * t + new Vector3(0f, -0.5f * arrow.gravity * t * t, 0f);

    /// <summary>The pixel widths above are for a 720-line picture; a taller one draws them wider in step.</summary>
    public static float PixelScale => Math.Max(1f, Screen.height / 720f);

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
        float wanted = 2f * PixelScale * MetresPerPixel(cam, transform.position);
        float k = Math.Max(1f, wanted / Math.Max(1e-4f, shaftThickness * size));
        var scale = new Vector3(size * k, size * k, size);
        if (Vector3.DistanceSquared(scale, s) > 1e-10f) model.transform.localScale = scale;
    }

    private void MakeStreak()
    {
        streak = new GameObject("ArrowStreak") { layer = gameObject.layer };
        streakRenderer = streak.AddComponent<MeshRenderer>();
        streakRenderer.shape = PrimitiveType.Custom;
        // Drawn with the see-through things (after the solid world, blended, no depth written); the
        // vertices carry the colours.
        streakRenderer.material = new Material(new Color(1f, 1f, 1f, 0.99f)) { unlit = true };
    }

    private static Mesh NewMesh()
    {
        int verts = Points * Across + 1 + 2 * GlowSegments;
        var m = new Mesh
        {
            vertices = new Vector3[verts],
            normals = new Vector3[verts],
            colors = new Color[verts],
            triangles = new int[(Points - 1) * (Across - 1) * 6 + GlowSegments * 9],
        };
        int o = 0;
        for (int i = 0; i < Points - 1; i++)
        for (int j = 0; j < Across - 1; j++)
        {
            int a = i * Across + j, b = a + Across;
            m.triangles[o++] = a; m.triangles[o++] = a + 1; m.triangles[o++] = b;
            m.triangles[o++] = a + 1; m.triangles[o++] = b + 1; m.triangles[o++] = b;
        }
        int centre = Points * Across, inner = centre + 1, outer = inner + GlowSegments;
        for (int k = 0; k < GlowSegments; k++)
        {
            int k1 = (k + 1) % GlowSegments;
            m.triangles[o++] = centre; m.triangles[o++] = inner + k; m.triangles[o++] = inner + k1;
            m.triangles[o++] = inner + k; m.triangles[o++] = outer + k; m.triangles[o++] = inner + k1;
            m.triangles[o++] = inner + k1; m.triangles[o++] = outer + k; m.triangles[o++] = outer + k1;
        }
        return m;
    }

    private void Build(Camera cam)
    {
        var arrow = this.arrow!;
        if (streak == null) MakeStreak();
        if (mesh == null)
        {
            mesh = Spare.Count > 0 ? Spare.Pop() : NewMesh();
            streakRenderer!.mesh = mesh;
        }
        if (!streak!.activeSelf) streak.SetActive(true);

        var eye = cam.transform.position;
        // The streak belongs to the archer's view. A camera riding beside the arrow or waiting at the face
        // sees the arrow well enough, and a streak passing by its lens would only smear the picture.
        var headNow = struckSeen ? strikePoint : transform.position;
        bool archer = archerView != null ? cam == archerView : Vector3.Distance(eye, arrow.launchPoint) < 1.5f;
        float near = archer ? 1f : MathUtil.Clamp01((Vector3.Distance(eye, headNow) - 6f) / 4f);
        // After the strike the tail runs on into the strike point while everything fades.
        float fade = struckSeen ? 1f - MathUtil.Clamp01(sinceStrike / FadeSeconds) : 1f;
        float tHead = struckSeen ? strikeTime : arrow.flightTime;
        float tTail = Math.Max(0f, (struckSeen ? strikeTime + sinceStrike : tHead) - trailSeconds);
        if (tTail > tHead) tTail = tHead;

        float scale = PixelScale;
        var v = mesh.vertices;
        var n = mesh.normals;
        var c = mesh.colors!;
        var prev = PathAt(tTail);
        for (int i = 0; i < Points; i++)
        {
            // i = 0 is the tail, the last point the head
            float u = i / (float)(Points - 1);
            float t = tTail + (tHead - tTail) * u;
            var p = i == Points - 1 ? headNow : PathAt(t);
            var along = i == 0 ? PathAt(tTail + (tHead - tTail) / (Points - 1)) - p : p - prev;
            prev = p;
            var side = Vector3.Cross(along, p - eye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float px = MetresPerPixel(cam, p) * scale;
            float core = 0.5f * MathUtil.Lerp(tailPixels, headPixels, u) * px;
            float rim = core + rimPixels * px;
            var normal = Vector3.Normalize(eye - p + new Vector3(0, 1e-5f, 0));
            // Brightest at the head, thinning out to nothing at the tail.
            float a = (1f - MathF.Pow(1f - u, 2.5f)) * fade * near;
            int k = i * Across;
            v[k] = p - side * rim;
            v[k + 1] = p - side * core;
            v[k + 2] = p;
            v[k + 3] = p + side * core;
            v[k + 4] = p + side * rim;
            for (int j = 0; j < Across; j++) n[k + j] = normal;
            c[k] = c[k + 4] = Rim.WithAlpha(Rim.a * a);
            c[k + 1] = c[k + 3] = Core.WithAlpha(a);
            c[k + 2] = Centre.WithAlpha(a);
        }

        // The glow: a soft disc facing the camera at the fletching, pale in the middle, pink, then a dark rim.
        var back = arrow.flying && arrow.velocity.LengthSquared() > 1e-8f ? Vector3.Normalize(arrow.velocity) : Vector3.Zero;
        var head = headNow - back * 0.4f;
        var toEye = Vector3.Normalize(eye - head + new Vector3(0, 1e-5f, 0));
        var gu = Vector3.Cross(toEye, Vector3.UnitY);
        gu = gu.LengthSquared() > 1e-8f ? Vector3.Normalize(gu) : Vector3.UnitX;
        var gw = Vector3.Cross(gu, toEye);
        float radius = glowPixels * scale * MetresPerPixel(cam, head);
        float glow = arrow.flying ? near : 0f;
        int c0 = Points * Across;
        v[c0] = head;
        n[c0] = toEye;
        c[c0] = Centre.WithAlpha(glow);
        for (int k = 0; k < GlowSegments; k++)
        {
            float ang = k * MathF.Tau / GlowSegments;
            var dir = gu * MathF.Cos(ang) + gw * MathF.Sin(ang);
            v[c0 + 1 + k] = head + dir * radius * 0.7f;
            v[c0 + 1 + GlowSegments + k] = head + dir * radius;
            n[c0 + 1 + k] = n[c0 + 1 + GlowSegments + k] = toEye;
            c[c0 + 1 + k] = Core.WithAlpha(0.9f * glow);
            c[c0 + 1 + GlowSegments + k] = Rim.WithAlpha(0f);
        }
        mesh.MarkChanged();
    }
}
