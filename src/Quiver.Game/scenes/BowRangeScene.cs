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
        rig.player.AddComponent<ArrowsKept>().Watch(rig.weapon);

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

    /// <summary>
    /// The arrows loosed here stay where they strike, but only the last <see cref="Limit"/> of them: with
    /// endless arrows the range would otherwise gather hundreds, each drawn every frame.
    /// </summary>
    internal sealed class ArrowsKept : Behaviour
    {
        public const int Limit = 40;
        private readonly Queue<GameObject> loosed = new();

        public void Watch(BowWeapon weapon) => weapon.onReleased += Loosed;

        private void Loosed(ArrowProjectile arrow)
        {
            loosed.Enqueue(arrow.gameObject);
            while (loosed.Count > Limit)
            {
                var oldest = loosed.Dequeue();
                if (!oldest.IsDestroyed) Destroy(oldest);
            }
        }

        /// <summary>The arrows kept now (the oldest first).</summary>
        internal IEnumerable<GameObject> Kept => loosed.Where(a => !a.IsDestroyed);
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
