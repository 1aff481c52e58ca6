/*
 * Builds a bare scene without RangeFixture: the rig, an ArcheryBar added to its bow, a canvas with
 * the bar's widgets, and the ground. The test first checks what set-up made of these, then shoots
 * once by holding the on-screen button with the mouse. There is no target, so only the arrow's
 * flight and the shared shot state are checked.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Tests.Support;
using Quiver.Scenes.Stage;
using Quiver.Data;

namespace Quiver.Tests.Framework;

/// <summary>A scene that builds the rig and puts the shot bar on its bow gets a working bow whose fire button holds fire.</summary>
public class RigShotBarTests
{
    [Fact]
    public void The_rig_with_a_shot_bar_shows_one_bow_and_its_fire_button_holds_fire()
    {
        using var host = new TestHost();
        GameObject fireButton = null!;
        SceneManager.Register("Bare", 51, _ =>
        {
            var rig = FirstPersonRig.Build();
            var bar = rig.bow.AddComponent<ArcheryBar>();
            bar._inputcontrol = rig.input;
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            bar.ArcheryAutoFire = canvas.CreateChild("Bar").AddComponent<Image>();
            bar.ProgressText = canvas.CreateChild("Progress").AddComponent<Text>();
            fireButton = canvas.CreateChild("FireButton");
            fireButton.AddComponent<RectTransform>().Place(new Vector2(0.9f, 0.2f), new Vector2(120, 120), Vector2.Zero, new Vector2(0.5f, 0.5f));
            fireButton.AddComponent<Image>();
            bar.FireButton = fireButton;
            var ground = new GameObject("Ground") { layer = 8 };
            ground.AddComponent<PlaneCollider>();
        });
        SceneManager.LoadSceneAsync("Bare");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Bare", 20));
        WeaponShared.ArrowCount = 2;
        // Frames for the components to set themselves up; the checks below read what that leaves
        // behind.
        host.Step(2);

        var weapon = TestHost.Get<BowWeapon>("Bow");
        Assert.Equal(EquipmentCatalogue.Bows.Count, weapon.bowModels.Count);
        Assert.NotNull(TestHost.Obj("Player").GetComponent<PlayerLook>());
        // The scene gave the button only a RectTransform and an Image, so this component has to
        // come from the set-up of the rig or the bar.
        Assert.NotNull(fireButton.GetComponent<FireButtonHold>());
        Assert.Equal(1, weapon.bowModels.Count(m => m.gameObject.activeInHierarchy));
        var nocked = weapon.nockedArrow!.GetComponent<Quiver.Shop.ArrowSelected>()!.Arrows;
        Assert.Equal(new[] { true, false, false, false, false, false }, nocked.Select(a => a.activeSelf));

        // Hold the on-screen fire button, let go: one arrow flies and lands.
        TestHost.PointerAt(UILayout.ScreenRect(fireButton.GetComponent<RectTransform>()!).center);
        // One frame with the pointer resting on the button before the press, so that the press
        // begins over it.
        host.Step();
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(60);
        Assert.True(weapon.isDrawing);
        TestHost.PressKey(KeyCode.Mouse0, false);
        host.Step();
        Assert.Equal(1, weapon.releases);
        Assert.Equal(1, WeaponShared.ArrowCount);
        // With nothing but ground to hit, the arrow may stick or leave the range; either ending
        // must raise FocusTarget.
        Assert.True(host.RunUntil(() => weapon.lastArrow!.stuck || weapon.lastArrow.leftRange, 600));
        Assert.True(ArcheryBar.FocusTarget);
    }
}
