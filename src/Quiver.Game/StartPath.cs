using Quiver.Engine;
using Quiver.Data;

namespace Quiver;

/// <summary>Where the first scene goes next: the normal flow, or the scene named by the start options.</summary>
public static class StartPath
{
    /// <summary>The stage or flow scene asked for at start, if it is one of the game's own (not the first scene).</summary>
    public static string? RequestedScene(GameOptions options)
    {
        var name = options.StartScene;
        if (name == null) return null;
        return GameScenes.IsGameScene(name) && name != GameScenes.SplashName ? name : null;
    }

    public static AsyncOperation? LoadNext()
    {
        var target = RequestedScene(GameApp.Options);
        if (target == null) return SceneManager.LoadSceneAsync(GameScenes.Loading);
        if (target == GameScenes.MenuName) Quiver.Art.ArtAhead.Menu();
        if (GameScenes.IsStage(target))
        {
            Quiver.Art.ArtAhead.Stage();
            GameScenes.EnterStage(target, Math.Max(1, GameApp.Options.Level ?? 1));
        }
        return SceneManager.LoadSceneAsync(target);
    }
}
