/*
 * Walks the menu, first-launch and stage screens and checks that what they print can be read. Each
 * walking test keeps one Walk: it brings a screen up, lets the host run, and calls Walk.Screen,
 * which stores what InterfaceAudit.Read returns. Walk.AssertClean then fails once at the end, so a
 * single run lists the faults of all the screens visited. The steps form a chain, since a control
 * can be pressed only if the steps before it left it active. The first test checks the audit
 * itself on labels whose legibility is known beforehand.
 */
using Quiver.Data;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Monetization.Screens;
using Quiver.Platform;
using Quiver.Play;
using Quiver.Tests.Support;
using Quiver.Tests.Menu;

namespace Quiver.Tests.Art;

/// <summary>
/// Every text and control label of every screen, read as drawn in the smallest common window (800×450):
/// at least 4.5:1 against what is painted behind its letters, and at least 11 pixels tall. A new label in a
/// colour that sinks into its panel, or one too small to read, fails here with its place and its figures.
/// </summary>
public class ReadableInterfaceTests
{
    /// <summary>
    /// Both limits are inclusive: exactly 4.5:1 at exactly 11 px passes.
    /// </summary>
    private const double MinContrast = 4.5, MinPixels = 11;

    /// <summary>
    /// Collects readings over a whole test. Faults only fail the test when AssertClean is called,
    /// so each walk has to end with it.
    /// </summary>
    private sealed class Walk
    {
        public readonly List<string> Faults = new();
        public readonly List<string> Seen = new();

        /// <summary>
        /// Reads whatever is showing now; the name only labels the lines. Step the host first, or
        /// the reading may still describe the screen before. An empty reading fails at once,
        /// because a blank screen would otherwise count as clean.
        /// </summary>
        public void Screen(string name)
        {
            var readings = InterfaceAudit.Read();
            Assert.True(readings.Count > 0, $"{name}: nothing to read");
            foreach (var r in readings)
            {
                // The figures are rounded for print but compared unrounded, so a contrast of 4.46
                // is listed as a fault although its line says 4.5:1.
                string line = $"{name}: {r.Path} \"{Short(r.Text)}\" {r.Contrast:0.0}:1, {r.Pixels:0.0} px";
                Seen.Add(line);
                if (r.Contrast < MinContrast || r.Pixels < MinPixels) Faults.Add(line);
            }
        }

        /// <summary>
        /// Line breaks become spaces so that each reading stays on one line of the report. A text
        /// over 40 characters keeps its first 40 and gains an ellipsis.
        /// </summary>
        private static string Short(string s) => (s.Length > 40 ? s[..40] + "…" : s).Replace("\n", " ");

        public void AssertClean()
        {
            // Written before the assertion, so the full list is there for a failing run too. The
            // name is fixed and the file is overwritten, so it holds the walk that finished last.
            File.WriteAllLines(Path.Combine(Path.GetTempPath(), "quiver-readability.txt"), Seen);
            Assert.True(Faults.Count == 0, "hard to read:\n" + string.Join("\n", Faults));
        }
    }

    /// <summary>
    /// At this size a canvas unit is 0.625 px, so the 11 px floor asks for a font size of at least
    /// 17.6 units. Each new host gets this call again before its first reading.
    /// </summary>
    private static void SmallWindow()
    {
        Screen.width = 800;
        Screen.height = 450;
    }

    [Fact]
    public void The_reading_finds_a_label_that_sinks_into_its_panel_or_is_too_small_and_skips_one_under_a_veil()
    {
        using var host = new TestHost();
        SmallWindow();
        var canvas = Quiver.Art.UIKit.CreateCanvas("Check").transform;
        var panel = Quiver.Art.UIKit.Panel(canvas, Quiver.Art.UIKit.Center, new System.Numerics.Vector2(800, 500)).transform;
        Quiver.Art.UIKit.Label(panel, "Clear", 30, Quiver.Art.UIKit.Top, new(300, 50), new(0, -40), Quiver.Art.UIKit.Ink, name: "Clear");
        // The outline is cleared so that the pale fill alone has to stand out from the panel.
        Quiver.Art.UIKit.Label(panel, "Faint", 30, Quiver.Art.UIKit.Center, new(300, 50), default, Color.Hex("#B8C0CC"), name: "Faint").outlineColor = Color.clear;
        Quiver.Art.UIKit.Label(panel, "Tiny", 14, Quiver.Art.UIKit.Bottom, new(300, 50), new(0, 40), Quiver.Art.UIKit.Ink, name: "Tiny");
        var button = Quiver.Art.UIKit.Button(panel, "GO", Quiver.Art.ButtonColor.Green, Quiver.Art.UIKit.Left, new(200, 80), new(40, 0), name: "Go");
        button.interactable = false;
        var veiled = Quiver.Art.UIKit.CreateCanvas("Veiled", -1).transform;
        // The 300×50 box at (0, 100) lies wholly behind the 800×500 panel of the other canvas. Its
        // colour is as pale as Faint's, so reading it would report a fault nobody can see.
        Quiver.Art.UIKit.Label(veiled, "Under", 30, Quiver.Art.UIKit.Center, new(300, 50), new(0, 100), Color.Hex("#B8C0CC"), name: "Under");
        host.Step(2);

        // Keyed by the last part of the path, so these names must be unique: ToDictionary throws
        // on a repeated key. The button's label is found as "Text", not under the button's own
        // name.
        var byName = InterfaceAudit.Read().ToDictionary(r => r.Path.Split('/')[^1]);
        Assert.True(byName["Clear"].Contrast >= MinContrast && byName["Clear"].Pixels >= MinPixels);
        Assert.True(byName["Faint"].Contrast < 2.0, $"faint: {byName["Faint"].Contrast:0.0}");
        Assert.InRange(byName["Tiny"].Pixels, 8.7, 8.8); // 14 units at 0.625 px a unit
        Assert.True(byName["Text"].Contrast >= MinContrast, "a greyed button's label must still read");
        Assert.DoesNotContain("Under", byName.Keys);
    }

    [Fact]
    public void Menu_screens_read_clearly_in_a_small_window()
    {
        var walk = new Walk();
        using (var menu = new MenuSceneHost())
        {
            var host = menu.Host;
            SmallWindow();
            host.Step(2);
            walk.Screen("daily reward, claim due");
            // Claiming changes what the same panel says, so it is read once before and once after.
            Press(host, "ClaimButton");
            host.Run(1.5f); // the coins fly into the counter first
            walk.Screen("daily reward, waiting");
            Press(host, "DailyCloseButton");
            host.Step(2);
            walk.Screen("main menu, reward waiting");
            Press(host, "CloseButton");
            host.Step(2);
            walk.Screen("quit dialog");
            Press(host, "NoButton");
            host.Step(2);

            Press(host, "SettingsButton");
            host.Step(3);
            walk.Screen("settings");
            Press(host, "PageButton");
            host.Step(2);
            walk.Screen("settings, display page");
            // Closed through the component, which works from whichever settings page is open.
            TestHost.Get<Quiver.Settings.SettingsPanel>("SettingsPanel").Close();
            host.Step(2);

            Press(host, "PlayButton");
            host.Step(3);
            // Each lap reads a page and then turns it; the second of running at the top of the
            // next lap lets the carousel come to rest before the reading.
            for (int page = 0; page < 3; page++)
            {
                host.Run(1f);
                walk.Screen($"stage chooser, page {page + 1}");
                Press(host, "NextButton");
            }
            menu.Menu.Panel("ScenePanel");
            // The loop has paged away from the start, so the carousel is set back to its first
            // page before Scene1 is pressed.
            TestHost.Get<SceneScrollSnapRect>("StageCarousel").SetPage(0);
            host.Step(2);
            Press(host, "Scene1");
            host.Step(3);
            walk.Screen("level chooser");
            menu.Menu.Panel("MenuPanel");
            host.Step(2);

            Press(host, "ShopButton");
            host.Step(3);
            foreach (var tab in new[] { "Tab0", "Tab1", "Tab2" })
            {
                // TryObj returns null for a tab that does not exist, and the click is then skipped
                // instead of failing as Press would.
                if (TryObj(tab) is { } t) { host.Click(t); host.Step(3); }
                walk.Screen($"shop, {tab}, first item");
                // Runs once or not at all: a tab with no active NextButton is simply read again as
                // it stands.
                foreach (var next in ActiveNamed("NextButton").Take(1)) { host.Click(next); host.Run(1f); }
                walk.Screen($"shop, {tab}, second item");
            }
            menu.Menu.Back();
            host.Step(2);

            // A rewarded ad from the free-coins button, counting down and then earned.
            Assert.True(host.RunUntil(() => AdsManager.Instance != null && AdsManager.Instance.HasRewarded, 1200));
            // Pressed only once a rewarded ad is ready, as the wait above ensures. The ad does not
            // have to appear at once, hence the second wait before reading.
            Press(host, "FreeCoinsButton");
            Assert.True(host.RunUntil(() => StandIns.Current.Screen.FullScreen != null, 600));
            host.Step(2);
            walk.Screen("rewarded ad, counting down");
            // The pattern is false while no ad is showing, so only an ad whose countdown has run
            // out ends the wait early.
            host.RunUntil(() => StandIns.Current.Screen.FullScreen is { Remaining: <= 0 }, 3000);
            host.Step(2);
            walk.Screen("rewarded ad, earned");
            AdOverlays.Instance!.CloseAd();
            host.Run(2f);
            walk.Screen("main menu with its ad");

            menu.Menu.Panel("LoadingPanel");
            host.Step(2);
            walk.Screen("menu loading");
        }
        walk.AssertClean();
    }

    [Fact]
    public void First_launch_screens_read_clearly_in_a_small_window()
    {
        var walk = new Walk();
        // Two hosts, because the screens need different starts: a first launch with a consent form
        // here, and an offline start straight in the menu below.
        using (var host = new TestHost(firstLaunch: true) { ConsentForm = true })
        {
            GameApp.Start(new GameOptions { DataDir = host.DataDir });
            SmallWindow();
            // TryObj also finds inactive objects, so the pattern checks that the panel is really
            // up.
            Assert.True(host.RunUntil(() => TryObj("PolicyPanel") is { activeInHierarchy: true }, 600));
            host.Step(2);
            walk.Screen("privacy policy");
            Press(host, "PolicyAcceptButton");
            Assert.True(host.RunUntil(() => AdOverlays.Instance is { ConsentShown: true }, 1200));
            host.Step(2);
            walk.Screen("consent form");
            AdOverlays.Instance!.AnswerConsent(false);
            // A short run, so that the splash is read before the wait for the Loading scene moves
            // past it.
            host.Step(20);
            walk.Screen("splash loading");
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Loading", 3000));
            host.Step(10);
            walk.Screen("loading");
        }
        using (var host = new TestHost(new GameOptions { StartScene = GameScenes.MenuName, Offline = true }))
        {
            SmallWindow();
            // the popup comes with a scene that starts offline once the game has run a few seconds
            host.Run(4f);
            SceneManager.LoadSceneAsync(GameScenes.MenuName);
            Assert.True(host.RunUntil(() => TryObj("NoInternetPopupCanvas") is { activeInHierarchy: true }, 600));
            host.Step(2);
            walk.Screen("no connection");
            Press(host, "NoInternetRetryButton");
            host.Step(2);
            walk.Screen("no connection, retried");
        }
        walk.AssertClean();
    }

    [Fact]
    public void Stage_screens_read_clearly_in_a_small_window()
    {
        var walk = new Walk();
        using (var host = TestHost.StartIn("Scene1"))
        {
            SmallWindow();
            host.Step(3);
            walk.Screen("start card");
            Press(host, "StartButton");
            host.Step(10);
            walk.Screen("playing");
            // This panel and those after it are opened by name, so no level has to be won or lost
            // to read them.
            GameManger.Instance.Panel("PausePanel");
            host.Step(2);
            walk.Screen("paused");
            GameManger.Instance.Panel("LevelCompletePanel");
            host.Run(3f);
            walk.Screen("level complete");
            GameManger.Instance.Panel("GameOverPanel");
            host.Run(3f);
            walk.Screen("level failed");
            GameManger.Instance.Panel("LoadingPanel");
            host.Step(2);
            walk.Screen("stage loading");
        }
        walk.AssertClean();
    }

    /// <summary>
    /// Throws when no active object has the name, so a walk that took a wrong turn stops at the
    /// missing control and does not go on to read the wrong screen. It does not step the host; the
    /// caller must.
    /// </summary>
    private static void Press(TestHost host, string name) =>
        host.Click(ActiveNamed(name).FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"no '{name}' on screen"));

    /// <summary>
    /// Returns the first object of that name that is not destroyed, active or not, or null. Use
    /// ActiveNamed where it has to be on screen.
    /// </summary>
    private static GameObject? TryObj(string name)
    {
        foreach (var go in World.Current.Objects)
            if (!go.IsDestroyed && go.name == name) return go;
        return null;
    }

    /// <summary>
    /// The list is a copy, so a caller may click while looping over it even if the click adds or
    /// removes objects.
    /// </summary>
    private static List<GameObject> ActiveNamed(string name) =>
        World.Current.Objects.Where(go => !go.IsDestroyed && go.name == name && go.activeInHierarchy).ToList();
}
