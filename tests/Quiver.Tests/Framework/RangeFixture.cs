using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;
using Quiver.Scenes.Stage;

namespace Quiver.Tests.Framework;

/// <summary>
/// A small range for the framework: the player rig at the shooting line, a target face of ten rings
/// (layer 0) 25 m down the range, a miss zone behind it (layer 23), a wooden stand (layer 8, no score)
/// and the ground (layer 8).
/// </summary>
internal sealed class RangeFixture : IDisposable
{
    public const string SceneName = "FrameworkRange";
    public static readonly Vector3 FaceCentre = new(0f, 1.3f, -25f);
    public const float FaceRadius = 0.61f;

    public TestHost Host { get; }
    public FirstPersonRig Rig { get; private set; } = null!;
    public ArcheryColorScore[] Rings { get; } = new ArcheryColorScore[11];
    public GameObject Zone { get; private set; } = null!;
    public GameObject Ground { get; private set; } = null!;
    public GameObject Stand { get; private set; } = null!;
    public GameObject? Canvas { get; private set; }

    private readonly Action<RangeFixture>? extra;

    /// <param name="before">Runs before the scene is built (preferences the rig reads at set-up).</param>
    /// <param name="extra">Adds objects to the scene after the range is built.</param>
    /// <param name="playing">Starts past the level's start screen.</param>
    public RangeFixture(int arrows = 5, Action? before = null, Action<RangeFixture>? extra = null, bool playing = true)
    {
        this.extra = extra;
        Host = new TestHost();
        before?.Invoke();
        SceneManager.Register(SceneName, 50, Build);
        SceneManager.LoadSceneAsync(SceneName);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneName, 20));
        WeaponShared.ArrowCount = arrows;
        ArcheryBar.canFire = true;
        ArcheryBar.FocusTarget = false;
        // Past the start screen: the head-up display and the first-person controls show.
        if (playing) GameManger.Instance.Panel("GamePanel");
        Host.Step(2);
    }

    private void Build(Scene scene)
    {
        Rig = FirstPersonRig.Build();

        Ground = new GameObject("Ground") { layer = ArrowProjectile.GroundLayer };
        Ground.AddComponent<PlaneCollider>();

        AddLevelController();

        // The level's first target shows the face (the controller switches it on at level set-up).
        var face = TestHost.Obj("ArcheryTarget1").CreateChild("Face");
        face.transform.position = FaceCentre;
        for (int v = 1; v <= 10; v++)
        {
            var ring = new GameObject("Ring" + v) { layer = ArrowProjectile.RingLayer };
            ring.transform.SetParent(face.transform, false);
            var c = ring.AddComponent<DiscCollider>();
            c.outerRadius = FaceRadius * (11 - v) / 10f;
            c.innerRadius = FaceRadius * (10 - v) / 10f;
            ring.AddComponent<AudioSource>();
            var score = ring.AddComponent<ArcheryColorScore>();
            score.scoreReward = v;
            score.ScorePop = pop;
            score.FXEffect = fx;
            score.ScoreText = popText;
            score.Audio = ring.GetComponent<AudioSource>()!;
            Rings[v] = score;
        }

        Stand = new GameObject("Stand") { layer = ArrowProjectile.GroundLayer };
        Stand.transform.position = new Vector3(0f, 0.5f, -25.2f);
        Stand.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 0.2f);

        Zone = new GameObject("MissZone") { layer = ArrowProjectile.MissZoneLayer };
        Zone.transform.position = new Vector3(0f, 2f, -26.5f);
        Zone.AddComponent<BoxCollider>().size = new Vector3(12f, 4f, 0.4f);
        Zone.AddComponent<AudioSource>();
        var missed = Zone.AddComponent<ArrowMissed>();
        missed.ScorePop = pop;
        missed.FXEffect = fx;
        missed.ScoreText = popText;

        extra?.Invoke(this);
    }

    private GameObject pop = null!, fx = null!;
    private Text popText = null!;

    /// <summary>The level's controller, wallet and pop-up templates, so rings and zones score for real.</summary>
    private void AddLevelController()
    {
        new GameObject("Wallet").AddComponent<currency>();
        var ui = new GameObject("LevelUI");
        ui.AddComponent<RectTransform>();
        ui.AddComponent<Canvas>();
        var gmObject = new GameObject("GameManager");
        var gm = gmObject.AddComponent<GameManger>();
        gm.RequiredScore = Enumerable.Repeat(1000, 21).ToArray();
        gm.MoreTan9 = Enumerable.Repeat(50, 21).ToArray();
        gm.ArrowMissed = Enumerable.Repeat(5, 21).ToArray();
        gm.ArrowAvailable = Enumerable.Repeat(5, 21).ToArray();
        gm.Audio = gmObject.AddComponent<AudioSource>();
        foreach (var f in typeof(GameManger).GetFields())
        {
            if (f.FieldType == typeof(GameObject) && (f.Name.Contains("Target"))) f.SetValue(gm, new GameObject(f.Name));
            else if (f.FieldType == typeof(GameObject)) f.SetValue(gm, ui.CreateChild(f.Name));
            else if (f.FieldType == typeof(Text)) f.SetValue(gm, ui.CreateChild(f.Name).AddComponent<Text>());
            else if (f.FieldType == typeof(Image)) f.SetValue(gm, ui.CreateChild(f.Name).AddComponent<Image>());
        }
        foreach (var f in typeof(GameManger).GetFields().Where(f => f.FieldType == typeof(GameObject) && !f.Name.Contains("Target")))
            ((GameObject)f.GetValue(gm)!).AddComponent<RectTransform>();
        gm.TargetAchieved = ui.CreateChild("Banner").AddComponent<Animation>();
        gm.TargetAchieved.AddClip(new AnimationClip("TargetAchieved", 1f, WrapMode.Once, (_, _) => { }));

        pop = new GameObject("ScorePop");
        popText = pop.CreateChild("PopText").AddComponent<Text>();
        pop.AddComponent<ScoreSize>().convas = pop;
        pop.SetActive(false);
        fx = new GameObject("FX");
        fx.SetActive(false);
    }

    public BowWeapon Weapon => Rig.weapon;
    public Vector3 Eye => Rig.camera.transform.position;

    /// <summary>Moves the pointer so the view turns to the point, and waits for the view to settle.</summary>
    public void AimAt(Vector3 point, int settleFrames = 60)
    {
        TestHost.PointerAt(Rig.look.PointerFor(point - Eye));
        Host.Step(settleFrames);
    }

    /// <summary>Holds the left mouse button for some frames, then lets go (one frame after).</summary>
    public void HoldAndRelease(int holdFrames = 60)
    {
        TestHost.PressKey(KeyCode.Mouse0, true);
        Host.Step(holdFrames);
        TestHost.PressKey(KeyCode.Mouse0, false);
        Host.Step();
    }

    /// <summary>Runs until the last loosed arrow has stopped flying.</summary>
    public ArrowProjectile WaitForStrike(int maxFrames = 300)
    {
        var arrow = Weapon.lastArrow ?? throw new Xunit.Sdk.XunitException("No arrow was loosed.");
        Assert.True(Host.RunUntil(() => !arrow.flying, maxFrames), "The arrow never came down.");
        return arrow;
    }

    public int ArrowsInScene() => World.Current.Objects.Count(o => !o.IsDestroyed && o.activeSelf && o.GetComponent<ArrowProjectile>() != null);

    public void Dispose() => Host.Dispose();
}
