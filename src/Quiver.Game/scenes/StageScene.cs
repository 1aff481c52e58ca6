using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Scenes.Stage;
using Quiver.Art;
using Quiver.Data;
using Quiver.Settings;
using Quiver.Widgets;

namespace Quiver.Scenes;

/// <summary>
/// Builds a stage scene ("Scene1" to "Scene3"): the themed range, the four targets (off until the
/// level controller picks one), the archer with the bow and shot bar, the arrow camera with its
/// close-up point and waypoints, the screens, and the level controller with every field set.
/// The scene is built afresh for every level.
/// </summary>
public static class StageScene
{
    public static void Register()
    {
        SceneManager.Register("Scene1", GameScenes.Scene1, s => Build(s, StageTheme.Meadow, LevelTables.Stage1, 1));
        SceneManager.Register("Scene2", GameScenes.Scene2, s => Build(s, StageTheme.Autumn, LevelTables.Stage2, 2));
        SceneManager.Register("Scene3", GameScenes.Scene3, s => Build(s, StageTheme.Desert, LevelTables.Stage3, 3));
    }

    /// <summary>Speed of the level's target slide, 0 outside the table (the controller decides what a bad level number means).</summary>
    private static float SpeedFor(StageLevels levels, int level) =>
        level >= 1 && level <= levels.TargetSpeed.Length ? levels.TargetSpeed[level - 1] : 0f;

    private static void Build(Scene scene, StageTheme theme, StageLevels levels, int stage)
    {
        int level = LevelSelection.LevelNo;
        float speed = SpeedFor(levels, level);

        var scenery = StageScenery.Build(theme, 1000 * stage + 17);
        var templates = StageTargets.BuildTemplates();
        StageTargets.AddZone(scenery.Backstop, templates, null, Surface.Hay);
        // the far net is out of sight: its strike is a faint thud of earth
        StageTargets.AddZone(scenery.CatchNet, templates, null, Surface.Earth, 0.4f);

        // Only the level's own target can move: the other three stay still and switched off anyway.
        var targets = new StageTargets.Target[StageTargets.Singles.Length + 1];
        for (int i = 0; i < StageTargets.Singles.Length; i++)
        {
            var (name, distance, radius, slide) = StageTargets.Singles[i];
            targets[i] = StageTargets.BuildSingle(name, distance, radius, slide, speed, theme, templates);
        }
        targets[^1] = StageTargets.BuildBonus(Math.Max(0.6f, speed), theme, templates);

        // A quieter tune than the menu's, under the stored music and sound switches.
        var music = new GameObject("MusicManager");
        var tune = music.AddComponent<AudioSource>();
        tune.clip = GameSounds.StageMusic;
        tune.loop = true;
        tune.volume = GameSounds.StageTuneVolume;
        tune.bus = AudioBus.Music; // the settings' music volume, like the menu's tune
        music.AddComponent<Quiver.Menu.MusicManager>().AudioS = tune;

        // A quiet bed of the stage's own sounds, well under the music, on the effects bus: it is no tune.
        var bed = new GameObject("Ambience").AddComponent<AudioSource>();
        bed.clip = GameSounds.Ambience(stage);
        bed.loop = true;
        bed.playOnAwake = true;

        var spin = scenery.WindmillRotor.AddComponent<EffectsScript>();
        spin.rotate = new Vector3(0f, 0f, theme.Foliage == FoliageKind.Cacti ? -2.4f : 0.9f);
        scenery.SpinningSign.AddComponent<Rotate>();

        // The archer: the framework's first-person rig, with the shot bar on its bow object.
        var player = FirstPersonRig.Build();
        var ui = StageUi.Build(theme);
        var bar = player.bow.AddComponent<ArcheryBar>();
        bar._inputcontrol = player.input;
        bar.ArcheryAutoFire = ui.ArcheryAutoFire;
        bar.FireButton = ui.FireButton;
        bar.ProgressText = ui.ProgressText;

        // Arrow camera: off until a shot is loosed; the close-up point and the waypoints are placed per level.
        var actionObj = new GameObject("ActionCam");
        var camObj = new GameObject("ArrowCamera");
        camObj.transform.SetParent(actionObj.transform, false);
        var camera = camObj.AddComponent<Camera>();
        camera.depth = 10f;
        camera.fieldOfView = 40f;
        var blur = camObj.AddComponent<MotionBlur>();
        blur.amount = 0.55f;
        camObj.SetActive(false);
        var action = actionObj.AddComponent<ActionCam>();
        action.cam = camObj;
        action._motionBlur = blur;
        var closeUp = new GameObject("TargetCameraPoint") { tag = "TargetCamera" };
        var waypoints = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var w = new GameObject("Point" + (i + 1));
            w.transform.SetParent(actionObj.transform, false);
            waypoints.Add(w);
        }
        action.Points = waypoints.ToArray();
        action.enabled = false;

        var rig = actionObj.AddComponent<ShotCameraRig>();
        rig.actionCam = action;
        rig.closeUp = closeUp.transform;
        rig.waypoints = waypoints.Select(w => w.transform).ToArray();
        rig.targets = targets.Select(t => t.Root).ToArray();
        rig.aims = targets.Select(t => t.Aim).ToArray();
        // the bonus gallery is framed from a fixed distance; a single face from a few of its radii
        rig.closeUpDistance = targets.Select((t, i) => i < StageTargets.Singles.Length ? t.Radius * 3.4f : 4.6f).ToArray();
        rig.eye = player.camera.transform;
        rig.view = camera;
        rig.blur = blur;
        rig.chaseMarker = new GameObject("ArrowChase");
        rig.chaseMarker.transform.SetParent(actionObj.transform, false);
        rig.chaseMarker.SetActive(false);
        rig.hud = new[] { ui.GamePanel, ui.FPSUI }.Select(p => p.GetComponent<CanvasGroup>() ?? p.AddComponent<CanvasGroup>()).ToArray();
        player.weapon.onReleased += rig.Released;
        var skip = actionObj.AddComponent<GlideSkip>();
        skip.actionCam = action;
        skip.input = player.input;

        // Each release switches the arrow camera on from the archer's view; only the last arrow's chase is blurred.
        player.weapon.actionCam = action;
        player.weapon.actionCamStart = player.camera.transform;
        player.weapon.onReleased += _ => blur.enabled = WeaponShared.ArrowCount == 0;

        // The level controller.
        var gmObj = new GameObject("GameManger");
        var gm = gmObj.AddComponent<GameManger>();
        gmObj.AddComponent<Quiver.Monetization.NoBannerInPlay>();
        gm.RequiredScore = (int[])levels.RequiredScore.Clone();
        gm.MoreTan9 = (int[])levels.MoreTan9.Clone();
        gm.ArrowMissed = (int[])levels.ArrowMissed.Clone();
        gm.ArrowAvailable = (int[])levels.ArrowAvailable.Clone();
        gm.LevelnoText = ui.LevelnoText;
        gm.RequiredScoreText = ui.RequiredScoreText;
        gm.MoreTahn9text = ui.MoreTahn9text;
        gm.arrowMissedText = ui.arrowMissedText;
        gm.ScoreText = ui.ScoreText;
        gm.ArrowHitText = ui.ArrowHitText;
        gm.ArrowMissText = ui.ArrowMissText;
        gm.AchieveCurrentScoreText = ui.AchieveCurrentScoreText;
        gm.TotalCCText = ui.TotalCCText;
        gm.TotalCOText = ui.TotalCOText;
        gm.TargetAchieved = ui.TargetAchieved;
        gm.requredSimg = ui.requredSimg;
        gm.MoreThan9Img = ui.MoreThan9Img;
        gm.ArrowMissedImg = ui.ArrowMissedImg;
        gm.Check = GameSprites.Check;
        gm.Uncheck = GameSprites.Uncheck;
        gm.ArcheryTarget1 = targets[0].Root;
        gm.ArcheryTarget2 = targets[1].Root;
        gm.ArcheryTarget3 = targets[2].Root;
        gm.BonusTarget = targets[^1].Root;
        gm.StartPanel = ui.StartPanel;
        gm.GamePanel = ui.GamePanel;
        gm.PausePanel = ui.PausePanel;
        gm.GameOverPanel = ui.GameOverPanel;
        gm.LevelCompletePanel = ui.LevelCompletePanel;
        gm.RecordPanel = ui.RecordPanel;
        gm.LoadingPanel = ui.LoadingPanel;
        gm.FPSUI = ui.FPSUI;
        gm.Audio = gmObj.AddComponent<AudioSource>();
        gm.Audio.playOnAwake = false;
        gm.CompleteSnd = GameSounds.Win;
        gm.OverSnd = GameSounds.Lose;
        gm.CoinsSnd = GameSounds.Coins;
        gmObj.AddComponent<PauseKey>().game = gm;
        var arrowsLeft = gmObj.AddComponent<ArrowsLeftText>();
        arrowsLeft.text = ui.ArrowsLeftText;

        ui.StartButton.onClick.AddListener(() => gm.Panel("GamePanel"));
        ui.PauseButton.onClick.AddListener(() => gm.Panel("PausePanel"));
        ui.PauseButton.navigable = false; // the pause key does its job; Enter and Space must not reach it while shooting
        ui.ResumeButton.onClick.AddListener(() => gm.Panel("GamePanel"));
        ui.PauseMenuButton.onClick.AddListener(gm.Menu);
        AddSettings(ui);
        ui.NextButton.onClick.AddListener(gm.next);
        ui.CompleteRetryButton.onClick.AddListener(gm.Restart);
        ui.CompleteMenuButton.onClick.AddListener(gm.Menu);
        ui.CompleteRateButton.onClick.AddListener(gm.RateUs);
        ui.OverRetryButton.onClick.AddListener(gm.Restart);
        ui.OverMenuButton.onClick.AddListener(gm.Menu);
        ui.OverRateButton.onClick.AddListener(gm.RateUs);
    }

    /// <summary>The settings panel over the stage's screens, opened by a gear on the pause card.</summary>
    private static void AddSettings(StageUi.Refs ui)
    {
        var panel = Settings.SettingsPanel.Build(ui.Canvas.transform);
        // The cards (and the objectives block laid over them) stay whole at a large interface scale.
        foreach (var p in new[] { ui.StartPanel, ui.PausePanel, ui.GameOverPanel, ui.LevelCompletePanel })
            if (p.transform.Find("Card") is { } c) FitInOverlay.On(c.gameObject, new Vector2(660, 660));
        FitInOverlay.On(ui.RecordPanel, new Vector2(660, 660));
        var card = ui.PausePanel.transform.Find("Card")!;
        UIKit.IconButton(card, IconKind.Settings, ButtonColor.Blue, UIKit.TopRight, 64, new Vector2(-44, -62), panel.Open, "SettingsButton");
    }
}
