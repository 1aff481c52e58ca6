using System.Globalization;
using System.Text;
using System.Text.Json;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization.Screens;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Scenes;

/// <summary>
/// The whole game, headless, started on a save file (and side files) full of values the game never
/// writes itself: every stored key it reads gets the same kind of odd value at once. The journey goes
/// from the first scene through the menu, every panel and shop page, into a level and back, then makes
/// the changes a player makes (claim, buy, select, switches). Nothing may throw, the menu and a level
/// must be reachable, and a value the journey only reads must still be there as it was.
/// </summary>
public class HostileStoreTests
{
    private enum Kind { Int, Text }

    /// <summary>Every stored key the game reads, with the kind it keeps there.</summary>
    private static readonly (string key, Kind kind)[] Keys = BuildKeys();

    private static (string, Kind)[] BuildKeys()
    {
        var k = new List<(string, Kind)>();
        foreach (var s in new[] { "coins", "Stage1Level", "Stage2Level", "Stage3Level", "GUN", "ARROW", "ARCHER", "Panel", "index", "day",
                     "MusicVolume", "EffectsVolume", "AimSensitivity", "UiScale", "ReducedMotion", "ColourBlindTargets",
                     "WindowX", "WindowY", "WindowWidth", "WindowHeight", "WindowFullScreen",
                     "FirstTimeHack", "DevMode", "PrivacyPolicy", "ShowAppOpen" })
            k.Add((s, Kind.Int));
        for (int i = 0; i < EquipmentCatalogue.Bows.Count; i++) k.Add((PrefKeys.Unlock(i), Kind.Int));
        for (int i = 0; i < EquipmentCatalogue.Arrows.Count; i++) k.Add((PrefKeys.ArrowUnlock(i), Kind.Int));
        for (int i = 0; i < EquipmentCatalogue.Archers.Count; i++) k.Add((PrefKeys.ArcherUnlock(i), Kind.Int));
        foreach (var s in new[] { "LastRewarded", "sound", "music", "DrawKey", "PauseKey", "AdsSettings_Key" }) k.Add((s, Kind.Text));
        return k.ToArray();
    }

    /// <summary>
    /// Keys the journey's first half (menu, panels, shop pages, a level, back) may change: coins and the
    /// stage counter are earned, the shop page and stage page are remembered as shown, the first item of
    /// each kind is always owned, and a few are answered or settled by the advertising side.
    /// </summary>
    private static readonly HashSet<string> WrittenWhileLooking = new(StringComparer.Ordinal)
    {
        "coins", "Stage1Level", "Panel", "index", "UNLOCK0", "ARROWUNLOCK0", "ARCHERUNLOCK0",
        "AdsSettings_Key", "FirstTimeHack", "PrivacyPolicy",
    };

    private static string Long(char c) => new(c, 100_000);

    /// <summary>One odd value per kind of key; a null text leaves the key an integer and the other way round.</summary>
    private sealed record Profile(string Name, object IntValue, object TextValue, string? SideFiles);

    private static readonly Profile[] Profiles =
    {
        new("negative", -1, "-1", "{\"DailyRewardSeconds\":-1,\"StoreUrl\":\"\",\"status\":\"Obtained\"}"),
        new("smallest", int.MinValue, "-9223372036854775808", null),
        new("largest", int.MaxValue, "18446744073709551615", "{\"DailyRewardSeconds\":2147483647,\"NextInterstitialDelay\":2147483647}"),
        new("past every list", 1000, "99999999999999999999999999", null),
        new("wrong type", "abc", 7, "{\"DailyRewardSeconds\":\"x\",\"status\":5,\"personalised\":\"yes\",\"ShowInternetPopup\":\"yes\"}"),
        new("empty text", "", "", ""),
        new("garbage", "\u0000\u202e{\"ShowInternetPopup\":[", "{\"NextInterstitialDelay\":-2147483648,\"ShowInternetPopup\":[", "{\"AdmobUnits\":null,\"MaxUnits\":[1,"),
        new("very long", Long('9'), Long('x'), "\"" + Long('x') + "\""),
    };

    public static TheoryData<string> ProfileNames()
    {
        var d = new TheoryData<string>();
        foreach (var p in Profiles) d.Add(p.Name);
        return d;
    }

    private static string Entry(object v) => v is int i
        ? "{\"int\":" + i.ToString(CultureInfo.InvariantCulture) + "}"
        : "{\"text\":" + JsonSerializer.Serialize((string)v) + "}";

    private static string StoreFor(Profile p)
    {
        var sb = new StringBuilder("{\"version\":1,\"values\":{");
        bool first = true;
        foreach (var (key, kind) in Keys)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonSerializer.Serialize(key)).Append(':').Append(Entry(kind == Kind.Int ? p.IntValue : p.TextValue));
        }
        return sb.Append("}}").ToString();
    }

    /// <summary>What a key holds now, kind included, for comparing before and after.</summary>
    private static string Held(string key) =>
        !PlayerPrefs.HasKey(key) ? "absent"
        : PlayerPrefs.GetString(key, "\u0001") is var s && s != "\u0001" ? "text:" + s
        : "int:" + PlayerPrefs.GetInt(key).ToString(CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(ProfileNames))]
    public void The_game_plays_through_on_a_store_of_odd_values(string profile)
    {
        var p = Profiles.Single(x => x.Name == profile);
        using var host = new TestHost(prefsJson: StoreFor(p));
        if (p.SideFiles != null)
            foreach (var file in new[] { GameSettings.FileName, "consent.json", "remote-settings.json" })
                File.WriteAllText(Path.Combine(host.DataDir, file), p.SideFiles);
        var before = Keys.ToDictionary(k => k.key, k => Held(k.key));
        var journey = new Journey(host);
        GameApp.Start(new GameOptions { DataDir = host.DataDir, Seed = 11 });

        journey.ReachMenu();
        journey.LookAround();
        journey.PlayALevel();

        var changed = Keys.Select(k => k.key).Where(k => !WrittenWhileLooking.Contains(k) && Held(k) != before[k])
            .Select(k => k + ": " + Shorten(before[k]) + " -> " + Shorten(Held(k))).ToList();
        Assert.True(changed.Count == 0, "read-only values were rewritten: " + string.Join("; ", changed));

        journey.MakeChanges();
        journey.AssertNothingThrew();
    }

    // The scenes a start option opens directly, each on every store above: nothing may throw while the
    // scene runs, draws and looses a few arrows, and pages (the shop) or pauses (a stage).
    [Theory]
    [InlineData("Scene1", 7)]
    [InlineData("Scene2", 14)]
    [InlineData("Scene3", 21)]
    [InlineData("BowRange", 1)]
    [InlineData("Shop", 1)]
    [InlineData("Sandbox", 1)]
    public void A_scene_started_directly_runs_on_every_odd_store(string scene, int level)
    {
        foreach (var p in Profiles)
        {
            using var host = new TestHost(prefsJson: StoreFor(p));
            var journey = new Journey(host);
            GameApp.Start(new GameOptions { DataDir = host.DataDir, Seed = 12, StartScene = scene, Level = level });
            journey.RunScene(scene, p.Name);
        }
    }

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…(" + s.Length + ")" : s;

    /// <summary>Drives the game through the pointer and keys, clearing whatever the advertising side puts in the way.</summary>
    private sealed class Journey
    {
        private readonly TestHost host;
        private readonly List<string> log = new();

        public Journey(TestHost host)
        {
            this.host = host;
            // A release run turns the log off once the advertising side starts; a step that throws must still be seen.
            GameApp.BeforeTick += _ => Debug.logEnabled = true;
            Debug.LineWritten += (t, s) => { if (t is LogType.Exception or LogType.Error) lock (log) log.Add(s); };
        }

        private static string SceneName => SceneManager.GetActiveScene().name;

        public void AssertNothingThrew()
        {
            lock (log) Assert.True(log.Count == 0, "logged: " + string.Join("\n---\n", log.Take(3)));
        }

        /// <summary>Steps until the goal holds, accepting the policy, answering the consent form and closing ads on the way.</summary>
        private void Until(Func<bool> goal, int frames, string what, Func<string>? why = null)
        {
            for (int i = 0; i < frames; i++)
            {
                if (goal()) return;
                if (!ClearOverlay()) host.Step();
            }
            AssertNothingThrew();
            Assert.True(goal(), what + " " + why?.Invoke() + " was not reached (scene " + SceneName + "); last lines:\n" +
                string.Join("\n", Debug.Recent.TakeLast(12).Select(l => l.type + ": " + Shorten(l.text))));
        }

        private bool ClearOverlay()
        {
            var overlays = AdOverlays.Instance;
            if (overlays != null && !overlays.IsDestroyed)
            {
                if (overlays.ConsentShown) { host.Click(Shown("ConsentButton")!); return true; }
                if (overlays.ShownAd != null)
                {
                    if (overlays.CloseButton.gameObject.activeInHierarchy && overlays.CloseButton.IsInteractable()) { host.Click(overlays.CloseButton); return true; }
                    return false;
                }
            }
            foreach (var name in new[] { "PolicyAcceptButton", "NoInternetRetryButton" })
                if (Shown(name) is { } b) { host.Click(b); host.Step(30); return true; }
            return false;
        }

        /// <summary>The active, pressable button of that name (the topmost panel's comes last in the scene, so the last wins).</summary>
        private static Button? Shown(string name)
        {
            Button? found = null;
            foreach (var go in World.Current.Objects)
                if (!go.IsDestroyed && go.name == name && go.activeInHierarchy && go.GetComponent<Button>() is { } b && b.IsInteractable())
                    found = b;
            return found;
        }

        private void Press(string name)
        {
            // Waits for the button to show with nothing over it (an ad or the consent form comes and goes meanwhile).
            Until(() => Shown(name) is { } b && Uncovered(b), 1200, "button " + name, () => Why(name));
            host.Click(Shown(name)!);
            host.Step(2);
        }

        private static string Why(string name)
        {
            var b = Shown(name);
            if (b == null) return "(not shown)";
            var hit = EventSystem.current.RaycastTop(UILayout.ScreenRect(b.GetComponent<RectTransform>()!).center);
            return "(covered by " + hit?.name + " under " + hit?.transform.parent?.name + ")";
        }

        private static bool Uncovered(Button b)
        {
            var hit = EventSystem.current.RaycastTop(UILayout.ScreenRect(b.GetComponent<RectTransform>()!).center);
            return hit == null || Within(hit.transform, b.transform);
        }

        private static bool Within(Transform? t, Transform root)
        {
            for (; t != null; t = t.parent) if (t == root) return true;
            return false;
        }

        private void PressIfShown(string name)
        {
            if (Shown(name) is { } b && Uncovered(b)) { host.Click(b); host.Step(2); }
        }

        private static bool Active(GameObject? go) => go != null && !go.IsDestroyed && go.activeInHierarchy;

        private bool MenuUp => SceneName == GameScenes.MenuName && MenuManager.Instance != null && Active(MenuManager.Instance.MenuPanel);

        public void ReachMenu()
        {
            Until(() => MenuUp, 3000, "the main menu");
            host.Step(5);
            if (Active(MenuManager.Instance.DailyRewardPanel)) Press("DailyCloseButton");
            Until(() => !Active(MenuManager.Instance.DailyRewardPanel), 120, "the daily reward closing");
        }

        /// <summary>Every panel and page, opened and left again, without changing anything on purpose.</summary>
        public void LookAround()
        {
            var menu = MenuManager.Instance;
            Press("DailyRewardButton");
            Until(() => Active(menu.DailyRewardPanel), 60, "the daily reward panel");
            Press("DailyCloseButton");

            if (Shown("SettingsButton") != null)
            {
                Press("SettingsButton");
                host.Tap(KeyCode.Escape);
                host.Step(2);
            }

            Press("ShopButton");
            Until(() => Active(menu.InventoryPanel), 60, "the shop");
            for (int tab = 2; tab >= 0; tab--)
            {
                Press("Tab" + tab);
                for (int i = 0; i < 3; i++) { PressIfShown("NextButton"); host.Step(20); }
                PressIfShown("PrevButton");
                host.Step(20);
            }
            Press("BackButton");
            Until(() => !Active(menu.InventoryPanel), 60, "the shop closing");

            Press("PlayButton");
            Until(() => Active(menu.ScenePanel), 60, "the stage chooser");
            for (int i = 0; i < 3; i++) { PressIfShown("NextButton"); host.Step(20); }
            for (int i = 0; i < 3; i++) { PressIfShown("PrevButton"); host.Step(20); }
            host.Tap(KeyCode.Escape);
            host.Step(2);
            Until(() => MenuUp && !Active(menu.ScenePanel), 60, "the main menu again");
            host.Tap(KeyCode.Escape); // asks to quit
            host.Step(2);
            PressIfShown("NoButton");
        }

        public void PlayALevel()
        {
            var menu = MenuManager.Instance;
            Press("PlayButton");
            Until(() => Active(menu.ScenePanel), 60, "the stage chooser");
            Press("Scene1");
            Until(() => Active(menu.LevelSelectionPanel), 60, "the level chooser");
            Press("Level1");
            Until(() => SceneName == "Scene1" && GameManger.Instance != null && Active(GameManger.Instance.StartPanel), 1200, "the start card of a level");

            var gm = GameManger.Instance;
            Press("StartButton");
            Press("PauseButton");
            Until(() => Active(gm.PausePanel), 60, "the pause card");
            Press("ResumeButton");
            var target = new[] { gm.ArcheryTarget1, gm.ArcheryTarget2, gm.ArcheryTarget3, gm.BonusTarget }.Single(t => t.activeSelf);
            var gold = target.GetComponentsInChildren<ArcheryColorScore>().First(r => r.scoreReward == 10);
            for (int shots = 0; Quiver.Framework.WeaponShared.ArrowCount > 0 && shots < 50; shots++)
            {
                Quiver.Framework.WeaponShared.ArrowCount--;
                gold.ApplyDamage();
                host.Step(3);
            }
            gm.checkResult();
            Until(() => Active(gm.LevelCompletePanel) || Active(gm.GameOverPanel), 600, "a result card");
            Press("MenuButton");
            Until(() => MenuUp, 1200, "the menu after the level");
            host.Step(5);
            if (Active(MenuManager.Instance.DailyRewardPanel)) Press("DailyCloseButton");
        }

        /// <summary>Shoots a few arrows with the draw key (a stage from its start card on), or pages the shop.</summary>
        public void RunScene(string scene, string profile)
        {
            Until(() => SceneName == scene, 2000, scene + " on the " + profile + " store");
            host.Step(10);
            if (scene == "Shop")
            {
                for (int tab = 2; tab >= 0; tab--)
                {
                    Press("Tab" + tab);
                    PressIfShown("NextButton");
                    PressIfShown("BuyButton");
                    PressIfShown("SelectButton");
                    host.Step(20);
                }
            }
            else
            {
                PressIfShown("StartButton");
                int arrows = Quiver.Framework.WeaponShared.ArrowCount;
                for (int shot = 0; shot < 3; shot++)
                {
                    host.Step(30);
                    Input.SetKey(KeyCode.Space, true);
                    host.Step(70);
                    Input.SetKey(KeyCode.Space, false);
                    Until(() => SceneName == scene, 10, scene);
                    host.Step(200);
                }
                if (scene is not ("BowRange" or "Sandbox")) Assert.True(Quiver.Framework.WeaponShared.ArrowCount < arrows, profile + " store: no arrow was loosed in " + scene);
                host.Tap(KeyCode.Escape);
                host.Step(30);
            }
            lock (log) Assert.True(log.Count == 0, profile + " store: " + string.Join("\n---\n", log.Take(2)));
        }

        /// <summary>What a player changes: the claim, a purchase or selection on every page, both switches.</summary>
        public void MakeChanges()
        {
            var menu = MenuManager.Instance;
            Press("DailyRewardButton");
            PressIfShown("ClaimButton");
            Press("DailyCloseButton");
            Press("SoundButton");
            Press("MusicButton");
            Press("SettingsButton");
            // Every switch and both key bindings (a key press answers a binding that waits for one), then a slider step.
            foreach (var choice in World.Current.Objects.Where(go => go.name == "Choice" && go.activeInHierarchy).ToList())
            {
                host.Click(choice);
                host.Tap(KeyCode.P);
                host.Step(2);
            }
            foreach (var slider in World.Current.Objects.Where(go => go.name == "Slider" && go.activeInHierarchy).ToList()) host.Click(slider);
            Press("ResetButton");
            host.Tap(KeyCode.Escape);
            host.Step(2);
            Press("ShopButton");
            for (int tab = 0; tab < 3; tab++)
            {
                Press("Tab" + tab);
                for (int i = 0; i < 2; i++)
                {
                    PressIfShown("BuyButton");
                    PressIfShown("SelectButton");
                    PressIfShown("NextButton");
                    host.Step(20);
                }
            }
            host.Tap(KeyCode.Escape);
            host.Step(2);
            Until(() => !Active(menu.InventoryPanel), 60, "the shop closing");
        }
    }
}
