using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Scenes.Stage;
using Quiver.Art;

namespace Quiver.Scenes;

/// <summary>
/// A practice range outside the game's flow (started with --scene BowRange): the player rig at the
/// shooting line, a target at 20 m and endless arrows, for trying the bows and arrows of the catalogue.
/// </summary>
public static class BowRangeScene
{
    public const string Name = "BowRange";

    public static void Register() => GameApp.RegisterExtraScene(Name, Build);

    private static void Build(Scene scene)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathUtil.LookRotation(new Vector3(-0.35f, -0.75f, -0.55f), Vector3.UnitY);
        sun.AddComponent<Light>().color = Color.Hex("#FFF4DC");

        var rig = FirstPersonRig.Build();
        rig.player.AddComponent<EndlessQuiver>();

        var ground = new GameObject("Ground") { layer = ArrowProjectile.GroundLayer };
        ground.transform.position = new Vector3(0f, 0f, -100f);
        ground.transform.localScale = new Vector3(400f, 1f, 400f);
        var r = ground.AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Plane;
        r.material = new Material(Color.Hex("#72B04A"), TexturePattern.Grass, 80f);
        ground.AddComponent<PlaneCollider>();

        var stand = new GameObject("Target");
        stand.transform.position = new Vector3(0f, 1.3f, -20f);
        TargetFace.Build(stand.transform, 0.61f, standLayer: ArrowProjectile.GroundLayer);
    }

    /// <summary>Keeps arrows in the quiver and hands the bow back a moment after each strike.</summary>
    private sealed class EndlessQuiver : Behaviour
    {
        private float since;

        protected override void Update()
        {
            if (WeaponShared.ArrowCount < 1) WeaponShared.ArrowCount = 99;
            if (!Play.ArcheryBar.FocusTarget) { since = 0f; return; }
            since += Time.deltaTime;
            if (since > 1f) { Play.ArcheryBar.FocusTarget = false; Play.ArcheryBar.canFire = true; }
        }
    }
}
