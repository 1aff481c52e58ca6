/*
 * Presses the mouse or the space bar at chosen places and checks the fire flag along with what the
 * bow does in response. WithButtons adds a canvas with a pause button and a fire button to the
 * range and hands them back through a Ui object. The tests place the pointer, press, step the host
 * and read fireHeld, isDrawing and the number of releases. The pointer has to be in place before
 * the press, as its position decides whether the press counts as fire.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>The fire-held flag: which controls hold fire, and that a press on a button is not a shot.</summary>
public class FireInputTests
{
    /// <summary>
    /// Carries the objects out of the fixture's callback; the fields are null until WithButtons has
    /// run.
    /// </summary>
    private sealed class Ui
    {
        public GameObject pause = null!;
        public GameObject fire = null!;
        public GameObject controls = null!;
    }

    private static RangeFixture WithButtons(Ui ui) => new(3, extra: r =>
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        ui.controls = new GameObject("FPSUI");
        ui.controls.transform.SetParent(canvasObject.transform, false);
        ui.controls.AddComponent<RectTransform>().Stretch();
        // Links the panel to the fire input, so that hiding it stops fire from being held.
        r.Rig.input.controlsPanel = ui.controls;

        // The centre sits 60 in from the top right corner and the button is 100 wide, which leaves
        // a margin of 10 at the edges.
        ui.pause = Element(ui.controls, "PauseButton", new Vector2(1, 1), new Vector2(-60, -60));
        ui.pause.AddComponent<Button>();
        ui.fire = Element(ui.controls, "FireButton", new Vector2(1, 0), new Vector2(-120, 120));
        // This component makes a press here count as fire, where a press on the plain pause button
        // does not.
        ui.fire.AddComponent<FireButtonHold>().input = r.Rig.input;
    });

    private static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 offset)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Place(anchor, new Vector2(100, 100), offset, new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        return go;
    }

    private static Vector2 CentreOf(GameObject ui) => UILayout.ScreenRect(ui.GetComponent<RectTransform>()!).center;

    [Theory]
    [InlineData("mouse on the range", true)]
    [InlineData("space", true)]
    [InlineData("fire button", true)]
    [InlineData("mouse on the pause button", false)]
    [InlineData("nothing", false)]
    public void Fire_is_held_by_the_mouse_space_or_fire_button_but_not_by_a_press_on_a_button(string control, bool expected)
    {
        var ui = new Ui();
        using var range = WithButtons(ui);
        var pointer = control switch
        {
            "fire button" => CentreOf(ui.fire),
            "mouse on the pause button" => CentreOf(ui.pause),
            _ => new Vector2(640, 360),
        };
        // The default place is the middle of the screen, clear of both buttons, which sit in the
        // right-hand corners.
        TestHost.PointerAt(pointer);
        range.Host.Step();
        if (control == "space") TestHost.PressKey(KeyCode.Space, true);
        else if (control != "nothing") TestHost.PressKey(KeyCode.Mouse0, true);
        range.Host.Step(10);

        Assert.Equal(expected, range.Rig.input.fireHeld);
        Assert.Equal(expected, range.Weapon.isDrawing);

        // Both keys are let go whichever one was used; releasing a key that was not down must not
        // loose an arrow.
        TestHost.PressKey(KeyCode.Space, false);
        TestHost.PressKey(KeyCode.Mouse0, false);
        range.Host.Step();
        Assert.False(range.Rig.input.fireHeld);
        // A held draw looses exactly one arrow on release, and a press that never drew looses
        // none.
        Assert.Equal(expected ? 1 : 0, range.Weapon.releases);
    }

    [Fact]
    public void Nothing_fires_while_the_first_person_controls_are_hidden()
    {
        var ui = new Ui();
        using var range = WithButtons(ui);
        ui.controls.SetActive(false); // start screen, pause or a result panel
        TestHost.PointerAt(new Vector2(640, 360));
        // Space does not depend on where the pointer is, so only the hidden panel can be keeping
        // fire off.
        TestHost.PressKey(KeyCode.Space, true);
        range.Host.Step(10);
        Assert.False(range.Rig.input.fireHeld);
        Assert.False(range.Weapon.isDrawing);
    }

    [Fact]
    public void Hiding_the_fire_button_mid_press_lets_go_of_fire()
    {
        var ui = new Ui();
        using var range = WithButtons(ui);
        TestHost.PointerAt(CentreOf(ui.fire));
        range.Host.Step();
        TestHost.PressKey(KeyCode.Mouse0, true);
        range.Host.Step(5);
        Assert.True(range.Rig.input.fireHeld);
        // The mouse key is still down at this point, so fire must end because the button is gone
        // and not because of a release.
        ui.fire.SetActive(false);
        range.Host.Step();
        Assert.False(range.Rig.input.fireHeld);
    }
}
