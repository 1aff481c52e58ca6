namespace Quiver.Engine;

/// <summary>A loaded scene: its name and build index.</summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public GameObject[] GetRootGameObjects() =>
        World.Current.objects.Where(o => o.scene == this && o.transform.parent == null && !o.IsDestroyed).ToArray();

    public override string ToString() => name;
}

/// <summary>How to build a scene: its name, build index and the code that creates its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);

internal sealed class SceneRegistry
{
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> byIndex = new();
    private readonly List<AsyncOperation> queue = new();

    public Scene? Active;
    public event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Frames a load takes before the new scene can be activated.</summary>
    public int LoadFrames = 3;

    public void Register(SceneDefinition def)
    {
        byName[def.Name] = def;
        byIndex[def.BuildIndex] = def;
    }

    public int Count => byIndex.Count;
    public bool IsLoading => queue.Count > 0;
    public SceneDefinition? Find(string name) => byName.GetValueOrDefault(name);
    public SceneDefinition? Find(int index) => byIndex.GetValueOrDefault(index);

    public AsyncOperation? Enqueue(SceneDefinition? def, string what)
    {
        if (def == null)
        {
            Debug.LogError($"Scene '{what}' couldn't be loaded because it has not been added to the build settings.");
            return null;
        }
        var op = new AsyncOperation(def);
        queue.Add(op);
        return op;
    }

    public void RaiseActiveSceneChanged(Scene old, Scene now) => activeSceneChanged?.Invoke(old, now);

    /// <summary>Runs at the start of a frame: the first queued load advances and, when ready and allowed, replaces the active scene.</summary>
    public void Advance(World world)
    {
        if (queue.Count == 0) return;
        var op = queue[0];
        op.framesLoaded++;
        op.progress = Math.Min(0.9f, 0.9f * op.framesLoaded / Math.Max(1, LoadFrames));
        if (op.framesLoaded < LoadFrames || !op.allowSceneActivation) return;
        queue.RemoveAt(0);
        world.ActivateScene(op.definition);
        op.progress = 1f;
        op.isDone = true;
        op.RaiseCompleted();
    }

    public void Clear() { queue.Clear(); byName.Clear(); byIndex.Clear(); Active = null; }
}

