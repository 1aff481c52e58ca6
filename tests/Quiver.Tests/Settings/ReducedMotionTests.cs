/*
 * Measures in frames how long ActionCam takes to glide to the close-up, with and without reduced
 * motion. FramesToArrive builds a minimal scene in a fresh host, sets the static
 * ArcheryBar.FocusTarget to begin the glide and steps until the component switches itself off.
 * Both runs use the same start and end points, so their frame counts can be compared.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Settings;

/// <summary>Reduced motion: the arrow camera's glide to the close-up is over sooner, along the same path.</summary>
public class ReducedMotionTests
{
    private static int FramesToArrive(bool reduced)
    {
        using var host = new TestHost();
        PlayerSettings.ReducedMotion = reduced;
        WeaponShared.ArrowCount = 3;
        var point = new GameObject("CloseUp") { tag = "TargetCamera" };
        point.transform.position = new Vector3(0, 2f, -18f);
        var camObj = new GameObject("ArrowCamera");
        camObj.transform.position = new Vector3(0, 1.6f, 0);
        camObj.AddComponent<Camera>();
        camObj.AddComponent<MotionBlur>();
        var holder = new GameObject("ActionCam");
        // The holder stays inactive until cam and Points are assigned, so code that runs on
        // activation finds them set.
        holder.SetActive(false);
        var ac = holder.AddComponent<ActionCam>();
        ac.cam = camObj;
        ac.Points = Array.Empty<GameObject>();
        holder.SetActive(true);
        host.Step();
        ArcheryBar.FocusTarget = true; // the arrow struck: the glide begins
        int frames = 0;
        while (ac.enabled && frames < 2000) { host.Step(); frames++; }
        // Tells arrival from running into the 2000-frame cap.
        Assert.False(ac.enabled);
        return frames;
    }

    [Fact]
    public void The_glide_to_the_close_up_takes_about_a_third_of_the_frames()
    {
        int normal = FramesToArrive(false), reduced = FramesToArrive(true);
        Assert.InRange(reduced, normal / 4, normal / 2);
    }
}
