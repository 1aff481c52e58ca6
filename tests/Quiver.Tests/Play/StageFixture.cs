/*
 * Builds a minimal stage scene in code, so level play can be tested on known values. Start creates
 * the host, lets the caller change the tables and stored values, registers the scenes and loads
 * one; that load runs Build, which creates the controller, its UI, the rings and the miss zone,
 * and hands the tables over. A replaced table therefore reaches the controller only if it is set
 * before the load. The lookups find objects by the names Build gives them, so both sides must
 * change together. Disposing the fixture disposes its host.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Play;

/// <summary>
/// A bare stage scene for the level-play tests: a level controller with every field bound, two rings
/// (7 and 10 points), a miss zone, a wallet and the ads orchestrator. Tables are data of the test.
/// </summary>
internal sealed class StageFixture : IDisposable
{
    public int[] RequiredScore = Filled(40);
    public int[] MoreTan9 = Filled(2);
    public int[] ArrowMissed = Filled(2);
    public int[] ArrowAvailable = Filled(5);

    /// <summary>
    /// Static instances, so a test can tell by reference which sprite or clip the controller or a
    /// ring was given.
    /// </summary>
    public static readonly Sprite Check = new("check", 1, 1), Uncheck = new("uncheck", 1, 1);
    public static readonly AudioClip CompleteSnd = new("complete", new short[441]), OverSnd = new("over", new short[441]),
        Clap = new("clap", new short[441]), Thud = new("thud", new short[4410]);

    public readonly TestHost Host;

    public StageFixture(TestHost host) { Host = host; }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Gives 21 equal entries, indexes 0 to 20. Filled(40) holds 40 in every slot, so a test gets
    /// the same rule whichever of those indexes is read.
    /// </summary>
    public static int[] Filled(int value) => Enumerable.Repeat(value, 21).ToArray();

    /// <summary>A fresh run with "Scene1".."Scene3" and "Menu" registered; starts the level in the stage.</summary>
    public static StageFixture Start(int level, string scene = "Scene1", Action<StageFixture>? configure = null, Action? prefs = null)
    {
        // The host comes first, so that the prefs callback has a running host to write its stored
        // values in. Both callbacks run before the load, because Build reads the tables while the
        // scene loads.
        var host = new TestHost();
        var f = new StageFixture(host);
        configure?.Invoke(f);
        prefs?.Invoke();
        f.RegisterScenes();
        LevelSelection.LevelNo = level;
        Quiver.Menu.MenuManager.Scene = scene;
        f.Load(scene);
        return f;
    }

    public void RegisterScenes()
    {
        // The menu is only an empty root, enough for a test that leaves the stage. The three
        // stages share Build, so they differ in name and number but not in content.
        SceneManager.Register("Menu", 2, _ => new GameObject("MenuRoot"));
        SceneManager.Register("Scene1", 3, Build);
        SceneManager.Register("Scene2", 4, Build);
        SceneManager.Register("Scene3", 5, Build);
    }

    public void Load(string scene)
    {
        SceneManager.LoadSceneAsync(scene);
        // The load is asynchronous, so the host has to be stepped until it ends. The name alone is
        // not enough: when the active scene is loaded again, it matches before the new load has
        // finished.
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == scene && !SceneManager.isLoading, 20));
    }

    /// <summary>
    /// Read from the controller's static instance at each use, so no reference is held here across
    /// a scene change.
    /// </summary>
    public GameManger GM => GameManger.Instance;
    public static ArcheryColorScore Ring(int points) => TestHost.Get<ArcheryColorScore>("Ring" + points);
    public static ArrowMissed Zone => TestHost.Get<ArrowMissed>("MissZone");

    private static Text NewText(string name, GameObject parent)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Text>();
    }

    private void Build(Scene scene)
    {
        var ads = new GameObject("Ads");
        ads.AddComponent<AdsManager>();
        new GameObject("Wallet").AddComponent<currency>();

        var ui = new GameObject("UI");
        ui.AddComponent<Canvas>();
        ui.AddComponent<RectTransform>();

        var gmObj = new GameObject("GameManager");
        var gm = gmObj.AddComponent<GameManger>();
        gm.RequiredScore = RequiredScore;
        gm.MoreTan9 = MoreTan9;
        gm.ArrowMissed = ArrowMissed;
        gm.ArrowAvailable = ArrowAvailable;
        // Each string is both the object's name and the name of a public controller field, set by
        // reflection. A renamed field is not caught by the compiler: GetField returns null and the
        // build throws here.
        foreach (var name in new[] { "StartPanel", "GamePanel", "PausePanel", "GameOverPanel", "LevelCompletePanel", "RecordPanel", "LoadingPanel", "FPSUI" })
        {
            var p = ui.CreateChild(name);
            p.AddComponent<RectTransform>();
            typeof(GameManger).GetField(name)!.SetValue(gm, p);
        }
        foreach (var name in new[] { "LevelnoText", "RequiredScoreText", "MoreTahn9text", "arrowMissedText", "ScoreText", "ArrowHitText",
                     "ArrowMissText", "AchieveCurrentScoreText", "TotalCCText", "TotalCOText" })
            typeof(GameManger).GetField(name)!.SetValue(gm, NewText(name, ui));
        foreach (var name in new[] { "requredSimg", "MoreThan9Img", "ArrowMissedImg" })
        {
            var img = ui.CreateChild(name);
            img.AddComponent<RectTransform>();
            typeof(GameManger).GetField(name)!.SetValue(gm, img.AddComponent<Image>());
        }
        gm.Check = Check;
        gm.Uncheck = Uncheck;
        var banner = ui.CreateChild("Banner");
        gm.TargetAchieved = banner.AddComponent<Animation>();
        gm.TargetAchieved.playAutomatically = false;
        // The clip lasts one second and its callback moves nothing, so the banner's playing state
        // can be observed without any visual effect.
        gm.TargetAchieved.AddClip(new AnimationClip("TargetAchieved", 1f, WrapMode.Once, (_, _) => { }));
        gm.Audio = gmObj.AddComponent<AudioSource>();
        gm.CompleteSnd = CompleteSnd;
        gm.OverSnd = OverSnd;

        // Pop-up template: switched off, its text set by the ring before each copy.
        var pop = new GameObject("ScorePop");
        // This must stay the first child of the pop-up, because PopText reads child 0.
        var popText = pop.CreateChild("PopText");
        popText.AddComponent<RectTransform>();
        var text = popText.AddComponent<Text>();
        var size = pop.AddComponent<ScoreSize>();
        size.convas = pop;
        pop.SetActive(false);
        var fx = new GameObject("FX");
        fx.SetActive(false);

        var targets = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "ArcheryTarget1", "ArcheryTarget2", "ArcheryTarget3", "BonusTarget" })
        {
            var t = new GameObject(name);
            t.SetActive(false);
            typeof(GameManger).GetField(name)!.SetValue(gm, t);
        }

        // Rings and zone stay outside the target objects so every level can hit them.
        var applause = new GameObject("Applause").AddComponent<AudioSource>();
        // Four rings, Ring7 to Ring10, share one position, one pop-up template and one applause
        // source. They differ only in name and points, so a test picks a score by picking the
        // ring.
        foreach (int points in new[] { 7, 8, 9, 10 })
        {
            var r = new GameObject("Ring" + points);
            r.transform.position = new Vector3(0, 1.5f, -20f);
            r.AddComponent<AudioSource>().clip = Thud;
            var ring = r.AddComponent<ArcheryColorScore>();
            ring.scoreReward = points;
            ring.ScorePop = pop;
            ring.FXEffect = fx;
            ring.ScoreText = text;
            ring.ScoreColor = Color.yellow;
            ring.Audio = applause;
            ring.Claping = Clap;
        }
        var z = new GameObject("MissZone");
        z.layer = 23;
        z.AddComponent<AudioSource>().clip = Thud;
        var zone = z.AddComponent<ArrowMissed>();
        zone.ScorePop = pop;
        zone.FXEffect = fx;
        zone.ScoreText = text;
        zone.ScoreColor = Color.red;
    }

    /// <summary>
    /// Reads the object's own switch, so a panel can count as active even under a parent that is
    /// off.
    /// </summary>
    public static bool Active(string name) => TestHost.Obj(name).activeSelf;

    /// <summary>Live pop-up copies (the template stays switched off).</summary>
    public static List<GameObject> Pops() =>
        World.Current.Objects.Where(o => !o.IsDestroyed && o.name == "ScorePop" && o.activeSelf).ToList();

    /// <summary>
    /// Takes a copy from Pops and reads the text on its first child.
    /// </summary>
    public static string PopText(GameObject pop) => pop.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;
}
