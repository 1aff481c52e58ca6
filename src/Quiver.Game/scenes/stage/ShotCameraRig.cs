using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;

namespace Quiver.Scenes.Stage;

/// <summary>
/// Sets the arrow camera up for the level's target. The stage has one close-up point (tagged
/// "TargetCamera") and one list of chase waypoints shared by all four targets: the close-up is kept in
/// front of the level's face (a sliding target drags it along), and while the final arrow flies the
/// waypoints ride with it, beside and behind, looking down its flight, so the slow-motion chase keeps the
/// arrow in frame all the way. An ordinary shot is watched from the archer's own view (the draw zoom eases
/// back, the arrow's streak leads the eye) and the arrow camera takes the picture from the strike on.
/// The head-up display fades out of the picture during the chase (its panels stay as they are).
/// (The weapon itself switches the arrow camera on at each release.)
/// </summary>
public sealed class ShotCameraRig : Behaviour
{
    public ActionCam actionCam = null!;
    public Transform closeUp = null!;
    public Transform[] waypoints = Array.Empty<Transform>();
    public GameObject[] targets = Array.Empty<GameObject>();
    /// <summary>Centre of each target's face, same order as <see cref="targets"/>.</summary>
    public Transform[] aims = Array.Empty<Transform>();
    /// <summary>How far in front of each target the close-up sits.</summary>
    public float[] closeUpDistance = Array.Empty<float>();
    /// <summary>The archer's eye: the waypoints run from here to the target.</summary>
    public Transform eye = null!;

    /// <summary>The arrow camera's own camera and blur (on <see cref="ActionCam.cam"/>).</summary>
    public Camera? view;
    public MotionBlur? blur;
    /// <summary>The head-up display's groups, faded out while the final arrow is chased.</summary>
    public CanvasGroup[] hud = Array.Empty<CanvasGroup>();

    /// <summary>Where the chase rides relative to the arrow: behind its nock, to the right and a little above.</summary>
    public float chaseBehind = 0.9f, chaseSide = 0.38f, chaseAbove = 0.2f;
    /// <summary>Over the last part of the flight the camera drops back, so the strike is seen arriving.</summary>
    public float chaseBehindAtEnd = 1.6f, chaseSideAtEnd = 1.25f;
    /// <summary>Real seconds the final arrow's flight to a 12 m face lasts in the chase; a farther face adds <see cref="chaseSecondsPerMetre"/>.</summary>
    public float chaseSeconds = 1.7f, chaseSecondsPerMetre = 0.03f;
    /// <summary>Real seconds the chase holds still on the strike before it glides to the close-up.</summary>
    public float strikeHold = 0.7f;
    /// <summary>
    /// A normal shot is watched from the archer's eye, from where an arrow is a point within metres; for
    /// its last <see cref="glimpseFlight"/> seconds of flight the arrow camera cuts in beside its path
    /// and the arrow's clock runs at <see cref="glimpsePace"/>, so the shaft is seen flying into the
    /// face; the picture then holds <see cref="glimpseHold"/> s on the strike. Not with reduced motion.
    /// </summary>
    public float glimpseFlight = 0.07f, glimpsePace = 0.22f, glimpseHold = 0.4f;
    /// <summary>Room the camera keeps from anything solid (its near plane sees nothing of the inside).</summary>
    public float clearance = 0.3f;
    /// <summary>Invisible catchers (the walls round the range): a miss in them is shown at the target, not where nothing is to be seen.</summary>
    public GameObject[] unseen = Array.Empty<GameObject>();
    /// <summary>The first-person bow and hands: hidden while the arrow camera draws, where they would float in the picture.</summary>
    public GameObject? viewModel;

    /// <summary>Shown while the chase is past a third of the flight (a handle for screenshots: "ArrowChase").</summary>
    public GameObject? chaseMarker;
    /// <summary>Shown while a normal shot's arrow is seen flying in from beside its path (a handle for screenshots: "ArrowGlimpse").</summary>
    public GameObject? glimpseMarker;
    /// <summary>Shown while the chase holds on the final strike (a handle for screenshots: "ChaseHold").</summary>
    public GameObject? holdMarker;

    /// <summary>What the camera keeps clear of: everything an arrow can strike.</summary>
    private const int SolidMask = BowWeapon.StrikeMask;

    private int active = -1;
    private ArrowProjectile? chased, watched;
    private float chaseDone, faceTime, basePace = 1f;
    private float holdLeft;
    private bool struckSeen, landingView, glimpsing;
    private float glimpseAt = float.PositiveInfinity, strikeAt;
    private Vector3 holdPosition;
    private Quaternion holdRotation;

    protected override void Start()
    {
        active = Array.FindIndex(targets, t => t != null && t.activeSelf);
        if (active < 0) return;
        PlaceWaypoints();
        FollowTarget();
    }

    protected override void LateUpdate()
    {
        if (active >= 0 && !landingView) FollowTarget();
        var cam = actionCam.cam.transform;
        if (watched != null && watched != chased && watched.flying && !glimpsing && watched.flightTime >= glimpseAt && actionCam.enabled) StartGlimpse(watched);
        if (chased != null && chased.flying && !ArcheryBar.FocusTarget)
        {
            Pace(chased);
            // The camera steps onto its waypoint at the start of the next frame, before the arrow flies on:
            // the waypoint is put where the chase will be once that frame's flight is flown.
            float next = Math.Min(Time.unscaledDeltaTime, Time.maximumDeltaTime) * Time.timeScale * chased.pace;
            PlaceChase(chased, chased.flightTime + next);
            // the blur grows from the arrow, which rides still in the picture: it stays sharp, the world streaks past
            if (blur != null && view != null)
            {
                var p = view.WorldToScreenPoint(chased.transform.position - Vector3.Normalize(chased.velocity) * 0.35f);
                if (p.Z > 0f) blur.focus = new Vector2(p.X / Math.Max(1, Screen.width), 1f - p.Y / Math.Max(1, Screen.height));
            }
        }
        if (watched != null && !struckSeen && !watched.flying && ArcheryBar.FocusTarget) Struck(watched);
        if (holdLeft > 0f && actionCam.enabled)
        {
            holdLeft -= Time.unscaledDeltaTime;
            cam.position = holdPosition;
            cam.rotation = holdRotation;
            if (holdLeft <= 0f) ClearGlide();
        }
        if (!actionCam.enabled) landingView = glimpsing = false;

        bool chasing = WeaponShared.ArrowCount == 0 && actionCam.enabled && actionCam.cam.activeInHierarchy;
        // A normal shot keeps the archer's view until the strike; the final arrow is chased from its release.
        if (view != null) view.enabled = chasing || ArcheryBar.FocusTarget || (glimpsing && actionCam.enabled);
        bool arrowView = view != null && view.enabled && actionCam.cam.activeInHierarchy;
        if (viewModel != null && viewModel.activeSelf == arrowView) viewModel.SetActive(!arrowView);
        if (chaseMarker != null)
        {
            bool mid = chasing && !ArcheryBar.FocusTarget && chaseDone > 0.33f;
            if (chaseMarker.activeSelf != mid) chaseMarker.SetActive(mid);
        }
        bool holding = holdLeft > 0f && actionCam.enabled;
        bool chaseHold = holding && watched != null && watched == chased;
        bool glimpse = glimpsing && actionCam.enabled && watched != null && watched.flying;
        if (glimpseMarker != null && glimpseMarker.activeSelf != glimpse) glimpseMarker.SetActive(glimpse);
        if (holdMarker != null && holdMarker.activeSelf != chaseHold) holdMarker.SetActive(chaseHold);
        float goal = (chasing && !ArcheryBar.FocusTarget) || holding ? 0f : 1f;
        float step = Time.unscaledDeltaTime * 3f;
        foreach (var g in hud) g.alpha = g.alpha < goal ? Math.Min(goal, g.alpha + step) : Math.Max(goal, g.alpha - step);
    }

    /// <summary>Called at each release: the final arrow is chased from this very frame.</summary>
    public void Released(ArrowProjectile arrow)
    {
        watched = arrow;
        struckSeen = false;
        holdLeft = 0f;
        glimpsing = false;
        glimpseAt = float.PositiveInfinity;
        if (WeaponShared.ArrowCount != 0)
        {
            if (!Settings.PlayerSettings.ReducedMotion && PredictStrike(arrow, out strikeAt))
                glimpseAt = Math.Max(strikeAt * 0.4f, strikeAt - glimpseFlight);
            return;
        }
        chased = arrow;
        chaseDone = 0f;
        // The arrow's own clock slows so its flight to the face lasts a set time on screen, whatever the
        // bow and the distance; the path it flies is the same.
        var flat = new Vector3(arrow.launchVelocity.X, 0f, arrow.launchVelocity.Z);
        var to = active >= 0 ? aims[active].position - arrow.launchPoint : new Vector3(0f, 0f, -30f);
        float metres = new Vector2(to.X, to.Z).Length();
        faceTime = flat.Length() > 0.5f ? metres / flat.Length() : 1f;
        float seconds = chaseSeconds + chaseSecondsPerMetre * Math.Max(0f, metres - 12f);
        basePace = Math.Clamp(faceTime / (ChaseScale * seconds), 0.05f, 1f);
        arrow.pace = basePace;
        var (pos, rot) = ChasePose(arrow, 0f);
        foreach (var w in waypoints) { w.position = pos; w.rotation = rot; }
        // The camera starts the chase on its pose: the leap from the archer's eye is a cut, not motion to blur.
        actionCam.cam.transform.position = pos;
        actionCam.cam.transform.rotation = rot;
        if (blur != null) blur.cut = true;
    }

    /// <summary>The clock's speed over the chase (after its first frame), as the arrow camera sets it.</summary>
    private const float ChaseScale = 0.7f;

    /// <summary>An arrow that flies on past the face (a wild miss) speeds back up, so the chase never drags.</summary>
    private void Pace(ArrowProjectile arrow)
    {
        float over = MathUtil.Clamp01((arrow.flightTime - faceTime * 1.2f) / Math.Max(0.05f, faceTime));
        arrow.pace = MathUtil.Lerp(basePace, 1f, over);
    }

    /// <summary>Ends the held moment on the strike (the player skipped the glide).</summary>
    public void EndHold() => holdLeft = 0f;

    /// <summary>
    /// The strike of the watched arrow: a miss moves the close-up to where the arrow landed, and the
    /// final chase holds still on the strike before it glides.
    /// </summary>
    private void Struck(ArrowProjectile arrow)
    {
        struckSeen = true;
        if (arrow.stuck && arrow.struck != null && arrow.struck.GetComponent<ArcheryColorScore>() == null && Array.IndexOf(unseen, arrow.struck) < 0)
        {
            var (pos, rot) = LandingPose(arrow);
            closeUp.position = pos;
            closeUp.rotation = rot;
            landingView = true;
        }
        if (arrow == chased && arrow.stuck)
        {
            (holdPosition, holdRotation) = ChasePose(arrow, arrow.flightTime);
            holdLeft = strikeHold / Settings.PlayerSettings.GlideSpeedFactor;
            if (blur != null) blur.enabled = false; // a still picture: nothing to smear
            var cam = actionCam.cam.transform;
            cam.position = holdPosition;
            cam.rotation = holdRotation;
        }
        else if (glimpsing && arrow.stuck)
        {
            var cam = actionCam.cam.transform;
            (holdPosition, holdRotation) = (cam.position, cam.rotation);
            holdLeft = glimpseHold / Settings.PlayerSettings.GlideSpeedFactor;
        }
        else ClearGlide();
    }

    /// <summary>When the arrow will strike, from its arc: nothing on the range moves while an arrow flies.</summary>
    private static bool PredictStrike(ArrowProjectile arrow, out float time)
    {
        const float h = 1f / 120f;
        for (float t = 0f; t < 6f; t += h)
        {
            var a = PathAt(arrow, t);
            var b = PathAt(arrow, t + h);
            if (b.Y < ArrowProjectile.FloorY) break;
            if (Physics.SegmentCast(a, b, BowWeapon.StrikeMask, out var hit))
            {
                float len = Vector3.Distance(a, b);
                time = t + h * (len > 1e-6f ? hit.distance / len : 0f);
                return true;
            }
        }
        time = 0f;
        return false;
    }

    /// <summary>The cut to beside the arrow's path near its end: from here it is seen flying in, side on.</summary>
    private void StartGlimpse(ArrowProjectile arrow)
    {
        glimpsing = true;
        arrow.pace = glimpsePace;
        var v = VelocityAt(arrow, strikeAt);
        float speed = Math.Max(1f, v.Length());
        var fwd = v / speed;
        var tip = PathAt(arrow, strikeAt);
        var right = Vector3.Cross(fwd, Vector3.UnitY);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var want = tip - fwd * 4.2f + right * 1.3f + Vector3.UnitY * 0.45f;
        var pos = Clear(PathAt(arrow, Math.Max(0f, strikeAt - 4.2f / speed)), want);
        var cam = actionCam.cam.transform;
        cam.position = pos;
        // looking a little low keeps the face in the upper part of the picture, clear of the draw bar and banner
        cam.rotation = MathUtil.LookRotation(tip - fwd * 1.6f - new Vector3(0f, 0.4f, 0f) - pos, Vector3.UnitY);
        if (blur != null) blur.cut = true;
    }

    /// <summary>
    /// The glide to the close-up runs in a straight line. Where that line would pass through something
    /// (the target's board, a stand), the camera cuts to the nearest clear point of it instead.
    /// </summary>
    private void ClearGlide()
    {
        var cam = actionCam.cam.transform;
        var goal = closeUp.position;
        var d = cam.position - goal;
        float len = d.Length();
        if (len < 0.05f || !Physics.SegmentCast(goal, cam.position, SolidMask, out var hit)) return;
        cam.position = goal + d / len * Math.Max(0f, hit.distance - clearance);
        cam.rotation = MathUtil.LookRotation(closeUp.position + closeUp.forward * 4f - cam.position, Vector3.UnitY);
        if (blur != null) blur.cut = true;
    }

    /// <summary>Where an arrow is a time into its flight, and its velocity there: a plain ballistic arc.</summary>
    private static Vector3 PathAt(ArrowProjectile a, float t) => a.launchPoint + a.launchVelocity * t + new Vector3(0f, -0.5f * a.gravity * t * t, 0f);
    private static Vector3 VelocityAt(ArrowProjectile a, float t) => a.launchVelocity + new Vector3(0f, -a.gravity * t, 0f);

    private void PlaceChase(ArrowProjectile arrow, float flightTime)
    {
        var (pos, rot) = ChasePose(arrow, flightTime);
        foreach (var w in waypoints)
        {
            w.position = pos;
            w.rotation = rot;
        }
    }

    /// <summary>
    /// The chase camera's pose a time into the arrow's flight: beside and behind the arrow, looking
    /// down its flight, dropping back over the last part. It depends on nothing but that time, so the
    /// chase flies the same path at any frame rate. Anything solid between the arrow and that place
    /// pulls the camera in towards the arrow (the path the arrow has flown is clear).
    /// </summary>
    public (Vector3 position, Quaternion rotation) ChasePose(ArrowProjectile arrow, float flightTime)
    {
        var v = VelocityAt(arrow, flightTime);
        float speed = v.Length();
        var fwd = speed > 1e-3f ? v / speed : Vector3.UnitZ * -1f;
        var tip = PathAt(arrow, flightTime);
        var right = Vector3.Cross(fwd, Vector3.UnitY);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(right, fwd);
        float done = faceTime > 1e-3f ? flightTime / faceTime : 1f;
        chaseDone = done;
        float end = MathUtil.SmoothStep(MathUtil.Clamp01((done - 0.6f) / 0.4f));
        float behind = MathUtil.Lerp(chaseBehind, chaseBehindAtEnd, end);
        // swinging out to the side as it drops back, so the arrow that sticks is seen along its shaft
        float side = MathUtil.Lerp(chaseSide, chaseSideAtEnd, end);
        var want = tip - fwd * (0.8f + behind) + right * side + up * chaseAbove;
        // anchored on the path a little behind the tail, where the arrow has already been
        var anchor = PathAt(arrow, Math.Max(0f, flightTime - (0.8f + behind) / Math.Max(1f, speed)));
        var pos = Clear(anchor, want);
        var rot = MathUtil.LookRotation(tip + fwd * MathUtil.Lerp(3f, 0.2f, end) - pos, Vector3.UnitY);
        return (pos, rot);
    }

    /// <summary>The point nearest to <paramref name="want"/> on the line from <paramref name="from"/> that keeps its clearance.</summary>
    private Vector3 Clear(Vector3 from, Vector3 want)
    {
        var d = want - from;
        float len = d.Length();
        if (len < 1e-4f) return want;
        var dir = d / len;
        if (!Physics.SegmentCast(from, want + dir * clearance, SolidMask, out var hit)) return want;
        return from + dir * Math.Max(0f, hit.distance - clearance);
    }

    /// <summary>
    /// The close-up of a miss: from the archer's side, a few metres back and up, looking at where the
    /// arrow landed (pulled in if something stands in between).
    /// </summary>
    private (Vector3, Quaternion) LandingPose(ArrowProjectile arrow)
    {
        var p = arrow.hitPoint;
        var back = arrow.launchPoint - p;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, back);
        var look = p + new Vector3(0f, 0.25f, 0f);
        // near the ground a little above the spot; high up (the net) from well back, just above the bales, so the
        // backstop under it stays in the picture
        bool high = p.Y > 4f;
        var want = high ? p + back * 8f + side * 1.5f : p + back * 3.4f + side * 0.9f + new Vector3(0f, 1.3f, 0f);
        if (high) want.Y = 4.3f; // above the bales, so they never stand between the camera and the net
        // pulled in along the line of sight to the spot itself, starting just off the surface it is in
        var pos = Clear(p + Vector3.Normalize(want - p) * 0.15f, want);
        return (pos, MathUtil.LookRotation(look - pos, Vector3.UnitY));
    }

    /// <summary>
    /// The close-up: in front of the face and well out to the right and a little above, so the arrows
    /// stuck in it show as shafts with their fletching rather than as dots; it looks a little below the
    /// centre, which keeps the face in the upper middle of the picture, clear of the draw bar and the
    /// objective banner.
    /// </summary>
    public static (Vector3 position, Quaternion rotation) CloseUpPose(Vector3 aim, float distance)
    {
        var pos = aim + new Vector3(distance * 0.62f, distance * 0.16f, distance * 0.82f);
        var look = aim - new Vector3(0f, distance * 0.11f, 0f);
        return (pos, MathUtil.LookRotation(look - pos, Vector3.UnitY));
    }

    private void FollowTarget()
    {
        var (pos, rot) = CloseUpPose(aims[active].position, closeUpDistance[active]);
        closeUp.position = pos;
        closeUp.rotation = rot;
    }

    private void PlaceWaypoints()
    {
        var from = eye.position;
        var to = aims[active].position;
        int n = waypoints.Length;
        for (int i = 0; i < n; i++)
        {
            // Behind and above the arrow's line, closing in: from just ahead of the archer to a few metres short of the face.
            float f = n == 1 ? 0.5f : 0.12f + 0.68f * i / (n - 1);
            var p = Vector3.Lerp(from, to, f) + new Vector3(0.45f * (1f - f), 0.4f, 0f);
            waypoints[i].position = p;
            waypoints[i].rotation = MathUtil.LookRotation(to - p, Vector3.UnitY);
        }
    }
}
