using System.Globalization;
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Scenes.Stage;
using Quiver.Art;
using Quiver.Play;

namespace Quiver.Scenes;

/// <summary>
/// A practice range outside the game's flow (started with --scene BowRange): the player rig at the
/// shooting line of a dressed range (the meadow stage's grounds), three targets down the lane at 10, 20
/// and 30 m with a distance board before each, endless arrows, and a tally of the shots in the corner,
/// for trying the bows and arrows of the catalogue.
/// </summary>
public static class BowRangeScene
{
    public const string Name = "BowRange";

    /// <summary>The targets: distance down the range, place across the lane, face radius (larger further out).</summary>
    public static readonly IReadOnlyList<(float distance, float x, float radius)> Targets = new (float, float, float)[]
    {
        (10f, -2.8f, 0.5f),
        (20f, 0f, 0.61f),
        (30f, 2.8f, 0.8f),
    };

    public static void Register() => GameApp.RegisterExtraScene(Name, Build);

    private static void Build(Scene scene)
    {
        StageScenery.Build(StageTheme.Meadow, 7);

        var rig = FirstPersonRig.Build();
        rig.player.AddComponent<EndlessQuiver>();
        var tally = rig.player.AddComponent<PracticeTally>();
        tally.weapon = rig.weapon;
        rig.player.AddComponent<ArrowsKept>().Watch(rig.weapon);

        foreach (var (distance, x, radius) in Targets)
        {
            var stand = new GameObject("Target" + distance.ToString(CultureInfo.InvariantCulture));
            stand.transform.position = new Vector3(x, 1.3f, -distance);
            TargetFace.Build(stand.transform, radius, (ring, points) => tally.rings[ring] = (points, distance), standLayer: ArrowProjectile.GroundLayer);
            DistanceBoard(new Vector3(x, 0f, -distance + 2.2f), distance);
        }

        BuildTally(tally);
    }

    /// <summary>A low painted board on two stakes before a target, its distance in large figures.</summary>
    private static void DistanceBoard(Vector3 at, float distance)
    {
        var board = Prims.Group(null, "DistanceBoard", at);
        var wood = Color.Hex("#8E5B32");
        foreach (float side in new[] { -0.38f, 0.38f })
            Prims.Shape(board.transform, "Stake", PrimitiveType.Box, new Vector3(side, 0.3f, -0.02f), new Vector3(0.06f, 0.6f, 0.05f), wood, TexturePattern.Wood, shadow: true);
        Prims.Shape(board.transform, "Board", PrimitiveType.Box, new Vector3(0f, 0.42f, 0f), new Vector3(0.95f, 0.4f, 0.04f), Color.Hex("#F2E6C8"), TexturePattern.Wood, 1.5f, shadow: true);
        Prims.Shape(board.transform, "Edge", PrimitiveType.Box, new Vector3(0f, 0.42f, -0.004f), new Vector3(1.01f, 0.46f, 0.036f), wood.Scaled(0.8f));
        var canvas = UIKit.CreateWorldCanvas("Distance", at + new Vector3(0f, 0.42f, 0.025f), new Vector2(180, 80), 0.005f);
        var label = UIKit.Label(canvas.transform, distance.ToString("0", CultureInfo.InvariantCulture) + " m", 64, UIKit.Center, new Vector2(180, 80), default,
            Color.Hex("#2B2118"), name: "Text");
        label.resizeTextForBestFit = false;
        label.wrap = false;
    }

    /// <summary>The tally in the top-left corner: shots, hits, points, the last arrow and the best one.</summary>
    private static void BuildTally(PracticeTally tally)
    {
        var canvas = UIKit.CreateCanvas("RangeCanvas");
        var panel = UIKit.Panel(canvas.transform, UIKit.TopLeft, new Vector2(440, 196), new Vector2(24, -20), dark: true, name: "ShotCounter").transform;
        UIKit.Label(panel, "PRACTICE RANGE", 24, UIKit.Top, new Vector2(400, 34), new Vector2(0, -14), Color.Hex("#FFD23F"), name: "Title");
        tally.counts = UIKit.Label(panel, "", 28, UIKit.Top, new Vector2(400, 44), new Vector2(0, -52), Color.white, TextAnchor.MiddleLeft, "Counts");
        tally.last = UIKit.Label(panel, "", 24, UIKit.Top, new Vector2(400, 36), new Vector2(0, -100), Color.Hex("#DDE6F0"), TextAnchor.MiddleLeft, "Last");
        tally.hint = UIKit.Label(panel, "", 20, UIKit.Top, new Vector2(400, 34), new Vector2(0, -142), Color.Hex("#A9B6C6"), TextAnchor.MiddleLeft, "Hint");
        foreach (var t in new[] { tally.counts, tally.last, tally.hint })
        {
            t.resizeTextForBestFit = false;
            t.wrap = false;
        }
        tally.Refresh();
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
