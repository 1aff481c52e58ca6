using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Data;
using Quiver.Menu;
using Quiver.Progress;

namespace Quiver.Scenes.Menu;

/// <summary>
/// The menu scene (build index 2): the main menu with its upper bar, the stage chooser, the level chooser,
/// the shop, the daily reward, the quit confirmation and the loading panel, all on one canvas and switched
/// by the menu controller. The main menu shows first; the daily reward opens over it when a claim is due.
/// </summary>
public static class MenuScene
{
    public static void Register() => SceneManager.Register(GameScenes.MenuName, GameScenes.Menu, Build);

    /// <summary>What the builder made, for the panel builders and the shop's contents.</summary>
    public sealed class Parts
    {
        public required Transform Canvas;
        public required MenuManager Menu;
        public required LevelSelection Levels;
        public required DailyReward Daily;
        public required MusicManager Music;
    }

    private static void Build(Scene scene)
    {
        // a stage comes next: what it makes is made while the player chooses
        ArtAhead.Stage();
        var canvas = UIKit.CreateCanvas("MenuCanvas").transform;
        FlowLook.Backdrop(canvas, Color.Hex("#3E8EDE"), Color.Hex("#173A6B"));

        // The controller, the level chooser and the daily reward share one object: the level chooser
        // reaches the controller's Panel by a message to its own object.
        var root = new GameObject("MenuManager");
        root.AddComponent<currency>();
        var menu = root.AddComponent<MenuManager>();
        var levels = root.AddComponent<LevelSelection>();
        var daily = root.AddComponent<DailyReward>();
        daily.secondsToWait = GameSettings.Current.DailyRewardSeconds;
        daily.canGetReward = true;
        root.AddComponent<MoreGames>();

        var musicObj = new GameObject("MusicManager");
        var tune = musicObj.AddComponent<AudioSource>();
        tune.clip = GameSounds.Music;
        tune.loop = true;
        tune.playOnAwake = false; // the stored music switch decides
        tune.volume = GameSounds.MenuTuneVolume;
        tune.bus = AudioBus.Music; // the settings' music volume, under the sound switch's master volume
        var music = musicObj.AddComponent<MusicManager>();
        music.AudioS = tune;

        var parts = new Parts { Canvas = canvas, Menu = menu, Levels = levels, Daily = daily, Music = music };

        // Children draw in order: screens, then the shop over them, the bar, and the dialogs on top.
        menu.MenuPanel = MainMenuPanel.Build(parts);
        menu.ScenePanel = StageChooserPanel.Build(parts);
        menu.LevelSelectionPanel = LevelChooserPanel.Build(parts);
        menu.InventoryPanel = ShopPanel.Build(canvas).gameObject;
        menu.UpperBar = UpperBarPanel.Build(parts);
        menu.LoadingPanel = MenuDialogs.Loading(parts);
        menu.DailyRewardPanel = DailyRewardPanel.Build(parts);
        menu.QuitPanel = MenuDialogs.Quit(parts);

        // Initial visibility: the main menu alone.
        menu.MenuPanel.SetActive(true);
        foreach (var hidden in new[] { menu.ScenePanel, menu.LevelSelectionPanel, menu.InventoryPanel, menu.UpperBar,
                     menu.LoadingPanel, menu.DailyRewardPanel, menu.QuitPanel })
            hidden.SetActive(false);
        daily.RewardPanel = menu.DailyRewardPanel;

        // Ads: the main menu shows the medium rectangle, the screens opened over it the banner; a menu
        // started without a network shows the no-connection popup.
        menu.MenuPanel.AddComponent<Quiver.Monetization.ShowNativeAds>();
        foreach (var over in new[] { menu.ScenePanel, menu.LevelSelectionPanel, menu.DailyRewardPanel })
            over.AddComponent<Quiver.Monetization.HideNative>();
        // The shop fills the screen up to its edges (back button, tabs, page dots): no ad over it.
        menu.InventoryPanel.AddComponent<Quiver.Settings.AdsAsideWhileOpen>();
        Quiver.Monetization.Screens.AdScreensKit.AddNoConnectionPopup();

        // The player's settings, over everything, opened by a gear beside the sound and music switches.
        var settings = Quiver.Settings.SettingsPanel.Build(canvas);
        settings.gameObject.AddComponent<Quiver.Settings.AdsAsideWhileOpen>();
        UIKit.IconButton(menu.MenuPanel.transform, IconKind.Settings, ButtonColor.Blue, UIKit.BottomLeft, 84, new Vector2(228, 28), settings.Open, "SettingsButton");

        AddRecord(menu, canvas);
    }

    /// <summary>The player's record (statistics and achievements), opened from the medal button on the main menu.</summary>
    private static void AddRecord(MenuManager menu, Transform canvas)
    {
        var record = Quiver.Record.RecordPanel.Build(canvas);
        record.gameObject.AddComponent<Quiver.Settings.AdsAsideWhileOpen>();
        // A round button beside the settings gear, like it: the corners stay clear of each other at every interface scale.
        var open = UIKit.IconButton(menu.MenuPanel!.transform, IconKind.Blank, ButtonColor.Orange, UIKit.BottomLeft, 84, new Vector2(328, 28), record.Open, "RecordButton");
        UIKit.Image(open.transform, Quiver.Record.RecordArt.Medal, UIKit.Center, new Vector2(54, 54), new Vector2(0, 4), null, "Icon");
        new GameObject("MenuAchievementWatch").AddComponent<Quiver.Record.MenuAchievementWatch>();
    }

    // ----- shared pieces of the panels ----------------------------------------------------------

    /// <summary>A full-screen panel that catches the pointer (so the screen below it is not pressed).</summary>
    internal static RectTransform FullPanel(Transform parent, string name, Color? veil = null) =>
        UIKit.Shade(parent, name, veil ?? Color.clear).rectTransform;

    /// <summary>A panel title: large, white, with a soft shadow.</summary>
    internal static Text Title(Transform parent, string text, Vector2 anchor, Vector2 offset, int size = 52, string name = "Title", float width = 700) =>
        UIKit.Label(parent, text, size, anchor, new Vector2(width, size * 1.3f), offset, Color.white, name: name);

    internal static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
