/*
 * Builds the player as a hierarchy of root, eye with the camera, and bow, so the bow follows
 * wherever the eye turns. Build creates the objects and returns them in a Parts; WireControls
 * comes later, once StageUi has made the screen, and passes the shot bar the elements it refers
 * to.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;

namespace Quiver.Content;

/// <summary>The archer at the shooting line: the eye camera, the input state and the bow with its shot bar.</summary>
public static class StagePlayer
{
    public sealed class Parts
    {
        public required GameObject Root;
        public required Transform Eye;
        public required InputControl Input;
        public required GameObject Bow;
        public required ArcheryBar Bar;
    }

    public const float EyeHeight = 1.6f;

    public static Parts Build()
    {
        var root = new GameObject("Player") { layer = 10 };
        var input = root.AddComponent<InputControl>();
        var eye = new GameObject("Eye") { layer = 10 };
        eye.transform.SetParent(root.transform, false);
        eye.transform.localPosition = new Vector3(0f, EyeHeight, 0f);
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 60f;

        var bow = new GameObject("Bow") { layer = 10 };
        bow.transform.SetParent(eye.transform, false);
        bow.AddComponent<BowWeapon>();
        var bar = bow.AddComponent<ArcheryBar>();
        // The bar sits on the bow and the input state on the root, so the link between them is set
        // here.
        bar._inputcontrol = input;
        return new Parts { Root = root, Eye = eye.transform, Input = input, Bow = bow, Bar = bar };
    }

    /// <summary>Hands the shot bar its screen parts.</summary>
    public static void WireControls(Parts p, StageUi.Refs ui)
    {
        p.Bar.ArcheryAutoFire = ui.ArcheryAutoFire;
        p.Bar.FireButton = ui.FireButton;
        p.Bar.ProgressText = ui.ProgressText;
    }
}
