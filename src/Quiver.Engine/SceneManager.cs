namespace Quiver.Engine;

/// <summary>Loads scenes by name or build index without blocking.</summary>
public static class SceneManager
{
    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => World.Current.Scenes.activeSceneChanged += value;
        remove => World.Current.Scenes.activeSceneChanged -= value;
    }

    public static void Register(SceneDefinition def) => World.Current.Scenes.Register(def);
    public static void Register(string name, int buildIndex, Action<Scene> build) => Register(new SceneDefinition(name, buildIndex, build));

    public static AsyncOperation? LoadSceneAsync(string name) => World.Current.Scenes.Enqueue(World.Current.Scenes.Find(name), name);
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => World.Current.Scenes.Enqueue(World.Current.Scenes.Find(buildIndex), "#" + buildIndex);

    /// <summary>Loads on the next frame (same path as an asynchronous load that is allowed to activate).</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);
    public static void LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);

    public static Scene GetActiveScene() => World.Current.Scenes.Active ?? new Scene("", -1);
    public static int sceneCountInBuildSettings => World.Current.Scenes.Count;
    public static bool isLoading => World.Current.Scenes.IsLoading;

    /// <summary>Frames a load takes before the new scene can appear (the loading bars have something to show).</summary>
    public static int loadFrames { get => World.Current.Scenes.LoadFrames; set => World.Current.Scenes.LoadFrames = Math.Max(1, value); }
}
