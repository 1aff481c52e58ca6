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
    public float chaseBehind = 0.9f, chaseSide = 0.45f, chaseAbove = 0.18f;
    /// <summary>Over the last part of the flight the camera drops back, so the strike is seen arriving.</summary>
    public float chaseBehindAtEnd = 2.4f;

    /// <summary>Shown while the chase is past a third of the flight (a handle for screenshots: "ArrowChase").</summary>
    public GameObject? chaseMarker;

    private int active = -1;
    private ArrowProjectile? chased;
    private float chaseDone;
    private Vector3 chaseFrom;

    protected override void Start()
    {
        active = Array.FindIndex(targets, t => t != null && t.activeSelf);
        if (active < 0) return;
        PlaceWaypoints();
        FollowTarget();
    }

    protected override void LateUpdate()
    {
        if (active >= 0) FollowTarget();
        if (chased != null && chased.flying && !ArcheryBar.FocusTarget)
            PlaceChase(chased, Time.unscaledDeltaTime * Time.timeScale);
        bool chasing = WeaponShared.ArrowCount == 0 && actionCam.enabled && actionCam.cam.activeInHierarchy;
        // A normal shot keeps the archer's view until the strike; the final arrow is chased from its release.
        if (view != null) view.enabled = chasing || ArcheryBar.FocusTarget;
        if (chaseMarker != null)
        {
            bool mid = chasing && !ArcheryBar.FocusTarget && chaseDone > 0.33f;
            if (chaseMarker.activeSelf != mid) chaseMarker.SetActive(mid);
        }
        float goal = chasing && !ArcheryBar.FocusTarget ? 0f : 1f;
        float step = Time.unscaledDeltaTime * 3f;
        foreach (var g in hud) g.alpha = g.alpha < goal ? Math.Min(goal, g.alpha + step) : Math.Max(goal, g.alpha - step);
    }

    /// <summary>Called at each release: the final arrow is chased from this very frame.</summary>
    public void Released(ArrowProjectile arrow)
    {
        if (WeaponShared.ArrowCount != 0) return;
        chased = arrow;
        chaseFrom = arrow.transform.position;
        chaseDone = 0f;
        PlaceChase(arrow, 0f);
        // The camera leaps from the archer's eye to the arrow's side: that is a cut, not motion to blur.
        if (blur != null) blur.cut = true;
    }

    /// <summary>
    /// Puts every waypoint on the chase pose for where the arrow will be a moment ahead (the camera moves
    /// onto its waypoint before the arrow moves on in the next frame).
    /// </summary>
    private void PlaceChase(ArrowProjectile arrow, float ahead)
    {
        var v = arrow.velocity;
        if (v.LengthSquared() < 1e-6f) return;
        var fwd = Vector3.Normalize(v);
        var tip = arrow.transform.position + v * ahead;
        var right = Vector3.Cross(fwd, Vector3.UnitY);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(right, fwd);
        float total = active >= 0 ? Vector3.Distance(chaseFrom, aims[active].position) : 30f;
        float done = total > 0.01f ? Vector3.Distance(chaseFrom, tip) / total : 1f;
        chaseDone = done;
        float behind = MathUtil.Lerp(chaseBehind, chaseBehindAtEnd, MathUtil.SmoothStep(MathUtil.Clamp01((done - 0.6f) / 0.4f)));
        var tail = tip - fwd * 0.8f;
        var pos = tail - fwd * behind + right * chaseSide + up * chaseAbove;
        var rot = MathUtil.LookRotation(tip + fwd * 6f - pos, Vector3.UnitY);
        foreach (var w in waypoints)
        {
            w.position = pos;
            w.rotation = rot;
        }
    }

    /// <summary>The close-up: in front of the face, a little to the right and above, looking at its centre.</summary>
    public static (Vector3 position, Quaternion rotation) CloseUpPose(Vector3 aim, float distance)
    {
        var pos = aim + new Vector3(distance * 0.32f, distance * 0.14f, distance);
        return (pos, MathUtil.LookRotation(aim - pos, Vector3.UnitY));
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
