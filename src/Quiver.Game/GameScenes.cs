using Quiver.Engine;
using Quiver.Menu;
using Quiver.Progress;
using Quiver.Scenes;
using Quiver.Scenes.Menu;

namespace Quiver;

/// <summary>The game's own scenes and their build indices.</summary>
public static class GameScenes
{
    public const int Splash = 0, Loading = 1, Menu = 2, Scene1 = 3, Scene2 = 4, Scene3 = 5;
    public const string SplashName = "Splash", LoadingName = "Loading", MenuName = "Menu";

    private static readonly string[] names = { SplashName, LoadingName, MenuName, "Scene1", "Scene2", "Scene3" };

    public static void Register()
    {
        SplashScene.Register();
        LoadingScene.Register();
        MenuScene.Register();
        StageScene.Register();
    }

    /// <summary>Every scene a run can be started in by name: the game's own and the showcase scenes.</summary>
    public static IReadOnlyList<string> StartableNames { get; } = [.. names, Tools.SandboxScene.Name, BowRangeScene.Name, ShopScene.Name, RecordScene.Name];

    public static bool IsGameScene(string name) => Array.IndexOf(names, name) >= 0;

    public static bool IsStage(string name) => name is "Scene1" or "Scene2" or "Scene3";

    /// <summary>Makes a stage the current one at the given level, as the menu's level chooser does before loading it.</summary>
    public static void EnterStage(string stage, int level)
    {
        MenuManager.Scene = stage;
        LevelSelection.LevelNo = level;
    }
}
