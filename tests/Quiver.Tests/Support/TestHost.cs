using System.Numerics;
using Quiver.Engine;
using Quiver.Data;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quiver.Tests.Support;

/// <summary>
/// The real game loop without drawing: a fresh run with a manual clock, a preference file in a temporary
/// folder and the game's scenes registered. Tests step frames, press buttons, drag and hold fire through
/// the same input path the desktop host uses.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float Frame = 1f / 60f;
    public string DataDir { get; }
    public string PrefsPath => Path.Combine(DataDir, "prefs.json");
    public List<string> OpenedUrls { get; } = new();
    public List<(LogType type, string text)> Log { get; } = new();
    /// <summary>A game started on this host meets the consent form (the stand-in's consent region); off unless set before the first frame.</summary>
    public bool ConsentForm { get; set; }
    /// <summary>The stand-ins' clock: moved on by each frame's length just before the frame runs, so every
    /// callback due by then has reached the dispatcher before that frame's drain.</summary>
    public Quiver.Platform.Threading.VirtualStandInClock PlatformClock { get; }

    /// <param name="options">Start options; null starts nothing (engine-only tests).</param>
    /// <param name="prefsJson">Preference file content to start from.</param>
    /// <param name="firstLaunch">Leave the privacy policy unaccepted, so the first scene asks for it (otherwise a run accepts it as a returning player would have).</param>
    public TestHost(GameOptions? options = null, string? prefsJson = null, string? dataDir = null, bool firstLaunch = false)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "quiver-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (prefsJson != null) File.WriteAllText(PrefsPath, prefsJson);
        ResetProcess();
        PlatformClock = GameApp.UseFrameTime();
        // A game started on this host's data folder finds the policy accepted, as a returning player's would,
        // unless the test wants a first launch, and is outside the consent region unless the test asks for
        // the form. Both are settled before the first frame, when the first scene asks.
        bool settled = false;
        GameApp.BeforeTick += _ =>
        {
            if (settled || GameApp.Options.DataDir != DataDir) return;
            settled = true;
            if (!firstLaunch && !PlayerPrefs.HasKey("PrivacyPolicy")) PlayerPrefs.SetInt("PrivacyPolicy", 1);
            if (!ConsentForm) Quiver.Platform.StandIns.Current.Consent.Settings.Region = Quiver.Platform.Consent.ConsentRegion.NotRequired;
        };
        Debug.LineWritten += (t, s) => { lock (Log) Log.Add((t, s)); };
        PlayerPrefs.Open(PrefsPath, Quiver.Progress.StoredKinds.Of);
        Application.UrlOpener = OpenedUrls.Add;
        Application.persistentDataPath = DataDir;
        if (options != null)
        {
            options.DataDir = DataDir;
            GameApp.Start(options);
        }
    }

    /// <summary>Everything a new process would start with: engine, game statics, input.</summary>
    public static void ResetProcess()
    {
        World.Reset();
        GameApp.ResetForTests();
        GameStatics.Reset();
    }

    /// <summary>Starts the game and runs until the named scene is active.</summary>
    public static TestHost StartIn(string scene, GameOptions? options = null, string? prefsJson = null)
    {
        options ??= new GameOptions();
        options.StartScene = scene;
        var host = new TestHost(options, prefsJson);
        host.RunUntil(() => SceneManager.GetActiveScene().name == scene, 2000);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        return host;
    }

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) GameApp.Tick(seconds);
    }

    /// <summary>Steps until the condition holds; answers whether it did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float seconds = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            GameApp.Tick(seconds);
        }
        return condition();
    }

    /// <summary>Steps the given seconds of frames.</summary>
    public void Run(float seconds, float frame = Frame) => Step((int)MathF.Ceiling(seconds / frame), frame);

    // ----- finding things -------------------------------------------------------------------

    public static GameObject Obj(string name, bool includeInactive = true)
    {
        foreach (var go in World.Current.Objects)
            if (!go.IsDestroyed && go.name == name && (includeInactive || go.activeInHierarchy)) return go;
        throw new Xunit.Sdk.XunitException($"No object named '{name}' in the scene.");
    }

    public static T Get<T>(string name) where T : class =>
        Obj(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}.");

    public static T? FindComponent<T>() where T : class
    {
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static string TextOf(string name) => Get<Text>(name).text;

    // ----- input ----------------------------------------------------------------------------

    /// <summary>Presses and releases the pointer at the centre of a UI element, as a player would.</summary>
    public void Click(GameObject ui)
    {
        var rt = ui.GetComponent<RectTransform>() ?? throw new Xunit.Sdk.XunitException($"'{ui.name}' is not a UI element.");
        var r = UILayout.ScreenRect(rt);
        PointerAt(r.center);
        Step();
        Input.SetKey(KeyCode.Mouse0, true);
        Step();
        Input.SetKey(KeyCode.Mouse0, false);
        Step();
    }

    public void Click(Component ui) => Click(ui.gameObject);
    public void Click(string objectName) => Click(Obj(objectName));

    /// <summary>Drags the pointer from the centre of a UI element by a distance in window pixels over some frames.</summary>
    public void Drag(GameObject ui, Vector2 byPixels, int frames = 10)
    {
        var rt = ui.GetComponent<RectTransform>()!;
        var start = UILayout.ScreenRect(rt).center;
        PointerAt(start);
        Step();
        Input.SetKey(KeyCode.Mouse0, true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerAt(start + byPixels * (i / (float)frames));
            Step();
        }
        Input.SetKey(KeyCode.Mouse0, false);
        Step();
    }

    public static void PointerAt(Vector2 screenPixelsBottomLeft) => Input.SetMousePosition(screenPixelsBottomLeft);

    public static void PressKey(KeyCode key, bool down) => Input.SetKey(key, down);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Dispose()
    {
        try { PlayerPrefs.Save(); } catch (IOException) { }
        PlayerPrefs.Open(null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
