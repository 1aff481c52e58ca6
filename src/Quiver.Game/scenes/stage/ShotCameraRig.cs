using System.Numerics;
using Quiver.Engine;
using Quiver.Play;

namespace Quiver.Scenes.Stage;

/// <summary>
/// Sets the arrow camera up for the level's target. The stage has one close-up point (tagged
/// "TargetCamera") and one list of chase waypoints shared by all four targets; once the level
/// controller has switched its target on, this places the waypoints along the line from the archer
/// to that target and keeps the close-up point in front of its face (a sliding target drags it along).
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

    private int active = -1;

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
