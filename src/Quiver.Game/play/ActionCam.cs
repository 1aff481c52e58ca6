using Quiver.Engine;
using Quiver.Framework;

namespace Quiver.Play;

/// <summary>
/// The arrow camera. After a strike it glides to the close-up point and hands the bow back. The final
/// arrow is followed in slow motion along the waypoints, and on arrival the level is decided.
/// </summary>
public sealed class ActionCam : Behaviour
{
    public const float ArrivalDistance = 0.2f;
    public const float WaypointApproach = 250f;
    public const float StartFieldOfView = 40f;
    public const float FieldOfView = 60f;
    public const float FieldOfViewStep = 4f;

    /// <summary>The arrow camera's object (it carries the camera).</summary>
    public GameObject cam = null!;
    /// <summary>Close-up point, found at creation as the object tagged "TargetCamera".</summary>
    public Transform TargetCameraPoint = null!;
    /// <summary>Waypoints of the final-arrow flight, in order.</summary>
    public GameObject[] Points = Array.Empty<GameObject>();
    /// <summary>The waypoint being approached.</summary>
    public int index;
    /// <summary>Time scale the final-arrow sequence applies.</summary>
    public float factor = 0.5f;
    public MotionBlur _motionBlur = null!;

    private Camera? view;

    protected override void Awake()
    {
        index = 0;
        TargetCameraPoint = GameObject.FindWithTag("TargetCamera")?.transform!;
        _motionBlur ??= cam.GetComponent<MotionBlur>()!;
        if (_motionBlur != null) _motionBlur.enabled = true;
        view = cam.GetComponent<Camera>();
        if (view != null) view.fieldOfView = StartFieldOfView;
    }

    protected override void Update()
    {
        if (WeaponShared.ArrowCount != 0) normalCam();
        else slowMotion();
        if (view != null && view.fieldOfView < FieldOfView) view.fieldOfView += FieldOfViewStep;
    }

    /// <summary>Arrows left: glide to the close-up point after the strike, then switch off.</summary>
    public void normalCam()
    {
        float d = System.Numerics.Vector3.Distance(cam.transform.position, TargetCameraPoint.position);
        if (d > ArrivalDistance && ArcheryBar.FocusTarget) GlideToTarget();
        else if (d < ArrivalDistance) Finish();
    }

    /// <summary>The final arrow: slow clock and waypoint travel while it flies, then the glide and the decision.</summary>
    public void slowMotion()
    {
        float d = System.Numerics.Vector3.Distance(cam.transform.position, TargetCameraPoint.position);
        Time.timeScale = factor;
        // Compounds from frame to frame while the chase lasts; the level controller restores it at the next level.
        Time.fixedDeltaTime = Time.fixedDeltaTime * Time.timeScale;
        if (ArcheryBar.FocusTarget)
        {
            if (d > ArrivalDistance) GlideToTarget();
            else if (d < ArrivalDistance)
            {
                Finish();
                GameManger.Instance.checkResult();
            }
            return;
        }

        var w = Points[index].transform;
        float dw = System.Numerics.Vector3.Distance(cam.transform.position, w.position);
        if (dw > ArrivalDistance)
        {
            float t = Time.fixedDeltaTime * WaypointApproach;
            cam.transform.position = MathUtil.Lerp(cam.transform.position, w.position, t);
            cam.transform.rotation = MathUtil.Slerp(cam.transform.rotation, w.rotation, t);
            factor = 0.7f;
        }
        else if (dw < ArrivalDistance)
        {
            if (index + 1 != Points.Length) index++;
            else
            {
                // On the last waypoint the camera stays on it, however little it moved since the last frame:
                // a waypoint that rides along with the arrow would otherwise be followed in jumps of the
                // arrival distance, more of them the higher the frame rate.
                float t = Time.fixedDeltaTime * WaypointApproach;
                cam.transform.position = MathUtil.Lerp(cam.transform.position, w.position, t);
                cam.transform.rotation = MathUtil.Slerp(cam.transform.rotation, w.rotation, t);
            }
        }
    }

    private void GlideToTarget()
    {
        factor = 1f;
        if (_motionBlur != null) _motionBlur.enabled = false;
        // The player's reduced-motion setting makes the glide shorter (same path, over sooner); 1 otherwise.
        float t = Time.deltaTime * Settings.PlayerSettings.GlideSpeedFactor;
        cam.transform.position = MathUtil.Lerp(cam.transform.position, TargetCameraPoint.position, t);
        cam.transform.rotation = MathUtil.Lerp(cam.transform.rotation, TargetCameraPoint.rotation, t);
    }

    private void Finish()
    {
        cam.SetActive(false);
        enabled = false;
        ArcheryBar.canFire = true;
        ArcheryBar.FocusTarget = false;
    }
}
