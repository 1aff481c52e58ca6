using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Data;
using Quiver.Shop;
using Quiver.Scenes.Stage;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>
/// From the archer's eye a loosed arrow is a point within metres. Before each normal shot strikes, the
/// arrow camera shows it from beside its path: the shaft is in the picture, side on, long enough to read,
/// with nothing in between, at every distance in every stage; and the picture then holds on the strike.
/// </summary>
public class ArrowGlimpseTests
{
    public static TheoryData<string, int> Shots => new()
    {
        // stage, level (its face: 12 m, 20 m, 30 m)
        { "Scene1", 1 }, { "Scene1", 4 }, { "Scene1", 11 },
        { "Scene2", 1 }, { "Scene2", 4 }, { "Scene2", 11 },
        { "Scene3", 1 }, { "Scene3", 4 }, { "Scene3", 11 },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_normal_shot_shows_its_shaft_side_on_before_it_strikes(string scene, int level)
    {
        using var host = TestHost.StartIn(scene, new GameOptions { Level = level, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        WeaponShared.ArrowCount = 2;
        var look = TestHost.FindComponent<PlayerLook>()!;
        var rig = TestHost.FindComponent<ShotCameraRig>()!;
        var action = TestHost.FindComponent<ActionCam>()!;
        var weapon = TestHost.FindComponent<BowWeapon>()!;
        var arrowCamera = action.cam.GetComponent<Camera>()!;
        var aim = rig.aims[Array.FindIndex(rig.targets, t => t.activeSelf)].position;
        TestHost.PointerAt(look.PointerFor(aim - look.view!.position));
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, false);
        host.Step();
        var arrow = weapon.lastArrow!;
        float length = EquipmentModels.ArrowLength(ArrowSelected.SelectedIndex(EquipmentCatalogue.Arrows.Count));

        float longest = 0f, seen = 0f;
        while (arrow.flying)
        {
            host.Step();
            if (!arrow.flying || Camera.main != arrowCamera) continue;
            var tip = arrow.transform.position;
            var tail = tip - Vector3.Normalize(arrow.velocity) * length;
            var a = arrowCamera.WorldToScreenPoint(tip);
            var b = arrowCamera.WorldToScreenPoint(tail);
            bool inPicture = a.Z > 0f && b.Z > 0f && a.X >= 0 && a.X <= Screen.width && a.Y >= 0 && a.Y <= Screen.height;
            if (!inPicture || Physics.SegmentCast(arrowCamera.transform.position, tip, BowWeapon.StrikeMask, out _)) continue;
            seen += Time.unscaledDeltaTime;
            longest = Math.Max(longest, Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) * 720f / Screen.height);
        }
        Assert.True(seen >= 0.2f, $"{scene} level {level}: the arrow was in the arrow camera's picture for {seen:0.00} s of its flight");
        Assert.True(longest >= 60f, $"{scene} level {level}: the shaft was at most {longest:0} px long on a 720-line picture");
        Assert.True(ArcheryBar.FocusTarget);

        // the picture stands still on the strike for a moment before the glide to the close-up
        var struck = action.cam.transform.position;
        host.Step(12);
        Assert.Equal(struck, action.cam.transform.position);
        Assert.True(host.RunUntil(() => ArcheryBar.canFire, 1200), "the bow was never handed back");
    }
}
