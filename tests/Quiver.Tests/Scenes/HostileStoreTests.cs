using System.Globalization;
using System.Text;
using System.Text.Json;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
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
    /// <summary>
    /// Every stored key the game reads, with the kind it keeps there: the game's own key table, its
    /// families spelled out for every item of the catalogue, and any key kept outside that table (add it
    /// to <see cref="OutsideTheTable"/>).
    /// </summary>
    private static readonly (string key, PrefKind kind)[] OutsideTheTable = Array.Empty<(string key, PrefKind kind)>(); // none yet

    private static readonly (string key, PrefKind kind)[] Keys = BuildKeys();

    private static (string, PrefKind)[] BuildKeys()
    {
        var k = StoredKinds.Keys.Select(kv => (kv.Key, kv.Value)).ToList();
        var counts = new Dictionary<string, int>
        {
            [PrefKeys.GunUnlockPrefix] = EquipmentCatalogue.Bows.Count,
            [PrefKeys.ArrowUnlockPrefix] = EquipmentCatalogue.Arrows.Count,
            [PrefKeys.ArcherUnlockPrefix] = EquipmentCatalogue.Archers.Count,
        };
        foreach (var (prefix, kind) in StoredKinds.Families)
            for (int i = 0; i < counts[prefix]; i++) k.Add((PrefKeys.Indexed(prefix, i), kind));
        k.AddRange(OutsideTheTable);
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

    /// <summary>The data files beside the save that the game reads.</summary>
    private static readonly string[] SideFiles = { GameSettings.FileName, "consent.json", FetchAdsRemoteSettings.FileName, "advertising-id.txt" };

    /// <summary>
    /// One odd store: what each key's entry is (raw bytes of the file, for entries no writer would make),
    /// what each side file holds (null: none), and whether the file counts as damaged, in which case a
    /// copy must be kept aside and the player told.
    /// </summary>
    private sealed record Profile(string Name, Func<PrefKind, byte[]> EntryOf, Func<string, byte[]?> SideFile, bool Damaged);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A value written the way the store writes its own: an integer as {"int":…}, a text as {"text":…}.</summary>
    private static byte[] Entry(object v) => Utf8(v is int i
        ? "{\"int\":" + i.ToString(CultureInfo.InvariantCulture) + "}"
        : "{\"text\":" + JsonSerializer.Serialize((string)v) + "}");

    /// <summary>The same odd value for every key of a kind, and the same text in every side file.</summary>
    private static Profile Values(string name, object intValue, object textValue, string? side, bool damaged = false) =>
        new(name, kind => Entry(kind == PrefKind.Int ? intValue : textValue), _ => side == null ? null : Utf8(side), damaged);

    private static readonly Profile[] Profiles =
    {
        Values("negative", -1, "-1", "{\"DailyRewardSeconds\":-1,\"StoreUrl\":\"\",\"status\":\"Obtained\"}"),
        Values("smallest", int.MinValue, "-9223372036854775808", null),
        Values("largest", int.MaxValue, "18446744073709551615", "{\"DailyRewardSeconds\":2147483647,\"NextInterstitialDelay\":2147483647}"),
        Values("past every list", 1000, "99999999999999999999999999", null),
        // every key holds the other kind: the file is damaged, kept aside, and nothing is read as 0 and written over
        Values("wrong kind", "abc", 7, "{\"DailyRewardSeconds\":\"x\",\"status\":5,\"personalised\":\"yes\",\"ShowInternetPopup\":\"yes\"}", damaged: true),
        new("both kinds", kind => Utf8("{\"int\":1,\"text\":\"x\"}"), _ => null, Damaged: true),
        Values("empty text", "", "", "", damaged: true),
        Values("garbage", "\u0000\u202e{\"ShowInternetPopup\":[", "{\"NextInterstitialDelay\":-2147483648,\"ShowInternetPopup\":[", "{\"AdmobUnits\":null,\"MaxUnits\":[1,", damaged: true),
        Values("very long", Long('9'), Long('x'), "\"" + Long('x') + "\"", damaged: true),
        // bytes that are not text, lone surrogates, NaN and nesting past any reader's depth, in the save and beside it
        new("bad bytes", kind => kind == PrefKind.Int ? Utf8("{\"int\":NaN}") : [.. Utf8("{\"text\":\"a"), 0xFF, 0xC3, .. Utf8("\"}")],
            _ => [.. Utf8("{\"status\":\""), 0xFE, 0xFF, .. Utf8("\",\"NextInterstitialDelay\":5}")], Damaged: true),
        new("lone surrogates and deep nesting", kind => kind == PrefKind.Int ? Utf8("{\"int\":" + new string('[', 3000) + new string(']', 3000) + "}") : Utf8("{\"text\":\"\\ud800\"}"),
            _ => Utf8("{\"StoreUrl\":\"\\udfff\",\"NextInterstitialDelay\":" + new string('[', 3000) + new string(']', 3000) + "}"), Damaged: true),
        // remote settings far larger than settings take, with the known values inside: refused whole
        Values("oversized remote settings", 5, "on", null) with
        {
            Name = "oversized remote settings",
            SideFile = file => file == FetchAdsRemoteSettings.FileName
                ? Utf8("{\"NextInterstitialDelay\":1,\"Other\":\"" + new string('<', 8 * 1024 * 1024) + "\"}") : null,
        },
    };

    public static TheoryData<string> ProfileNames()
    {
        var d = new TheoryData<string>();
        foreach (var p in Profiles) d.Add(p.Name);
        return d;
    }

    private static byte[] StoreFor(Profile p)
    {
        var bytes = new List<byte>(Utf8("{\"version\":1,\"values\":{"));
        bool first = true;
        foreach (var (key, kind) in Keys)
        {
            if (!first) bytes.Add((byte)',');
            first = false;
            bytes.AddRange(Utf8(JsonSerializer.Serialize(key) + ":"));
            bytes.AddRange(p.EntryOf(kind));
        }
        bytes.AddRange(Utf8("}}"));
        return bytes.ToArray();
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
        using var host = new TestHost();
        PlayerPrefs.Open(null);
        File.WriteAllBytes(host.PrefsPath, StoreFor(p));
        foreach (var file in SideFiles)
            if (p.SideFile(file) is { } content) File.WriteAllBytes(Path.Combine(host.DataDir, file), content);
        int notices = PlayerPrefs.NoticeCount;
        PlayerPrefs.Open(host.PrefsPath, StoredKinds.Of);
        // a damaged file is kept aside whole before anything is written over it, and the player is told
        var aside = Directory.GetFiles(host.DataDir, "prefs.json.damaged-*");
        Assert.Equal(p.Damaged ? 1 : 0, aside.Length);
        if (p.Damaged) Assert.Equal(StoreFor(p), File.ReadAllBytes(aside[0]));
        Assert.Equal(p.Damaged ? notices + 1 : notices, PlayerPrefs.NoticeCount);
        var before = Keys.ToDictionary(k => k.key, k => Held(k.key));
        var journey = new Journey(host);
        GameApp.Start(new GameOptions { DataDir = host.DataDir, Seed = 11 });

        journey.ReachMenu();
        journey.LookAround();
        journey.PlayALevel();

        // (a key the damaged file could not give may get its first value, as on a fresh start)
        var changed = Keys.Select(k => k.key).Where(k => !WrittenWhileLooking.Contains(k) && before[k] != "absent" && Held(k) != before[k])
            .Select(k => k + ": " + Shorten(before[k]) + " -> " + Shorten(Held(k))).ToList();
        Assert.True(changed.Count == 0, "read-only values were rewritten: " + string.Join("; ", changed));

        journey.MakeChanges();
        journey.AssertNothingThrew();
        // whatever came from outside, the save stays the size of a save
        Assert.True(PlayerPrefs.Save());
        Assert.InRange(PlayerPrefs.GetString(AdKeys.AdsSettings, "").Length, 2, 200);
        long limit = p.Name == "very long" ? 4 << 20 : 64 << 10; // that one keeps its long texts, as it should
        Assert.InRange(new FileInfo(host.PrefsPath).Length, 1, limit);
    }

    public static TheoryData<string, string> DataFilesInTheWay()
    {
        var d = new TheoryData<string, string>();
        foreach (var file in SideFiles.Append("prefs.json").Append(Quiver.Platform.Analytics.AnalyticsLog.FileName))
        {
            d.Add(file, "a named pipe");
            d.Add(file, "a link to an endless device");
        }
        return d;
    }

    // A pipe or a device where a data file should be never holds the start or fills the memory: the game
    // plays through to a level on it (the file is then simply not used).
    [SkippableTheory]
    [MemberData(nameof(DataFilesInTheWay))]
    public void Something_other_than_a_file_in_place_of_a_data_file_does_not_hold_the_game(string file, string what)
    {
        Skip.If(OperatingSystem.IsWindows(), "no named pipes or device links in a data folder there");
        using var host = new TestHost();
        PlayerPrefs.Open(null);
        var path = Path.Combine(host.DataDir, file);
        File.Delete(path);
        if (what == "a named pipe")
        {
            using var mk = System.Diagnostics.Process.Start("mkfifo", [path]);
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        else File.CreateSymbolicLink(path, "/dev/zero");
        var journey = new Journey(host);
        // a hang can only be seen by waiting: the bound is far past what the journey takes on a loaded machine
        var run = Task.Run(() =>
        {
            PlayerPrefs.Open(host.PrefsPath, StoredKinds.Of);
            GameApp.Start(new GameOptions { DataDir = host.DataDir, Seed = 13 });
            journey.ReachMenu();
            journey.PlayALevel();
        });
        Assert.True(run.Wait(TimeSpan.FromMinutes(5)), $"the game was held by {what} in place of {file}");
        run.GetAwaiter().GetResult();
        journey.AssertNothingThrew();
        Assert.True(PlayerPrefs.Save() || file == "prefs.json");
        // nothing is ever written through a link: the device is still a device
        Assert.Equal(0, new FileInfo("/dev/zero").Length);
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
            using var host = new TestHost();
            PlayerPrefs.Open(null);
            File.WriteAllBytes(host.PrefsPath, StoreFor(p));
            PlayerPrefs.Open(host.PrefsPath, StoredKinds.Of);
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
            // The store's own word about a file it cannot use is expected here; anything else is a fault.
            Debug.LineWritten += (t, s) =>
            {
                if (t is LogType.Exception || t is LogType.Error && !s.StartsWith("Progress cannot be saved", StringComparison.Ordinal) &&
                    !s.StartsWith("Preferences file was damaged", StringComparison.Ordinal))
                    lock (log) log.Add(s);
            };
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
