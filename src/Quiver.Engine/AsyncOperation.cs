namespace Quiver.Engine;

/// <summary>A scene load under way. The scene appears once loading is done and activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal readonly SceneDefinition definition;
    internal int framesLoaded;

    internal AsyncOperation(SceneDefinition definition) { this.definition = definition; }

    /// <summary>0 to 0.9 while loading, 0.9 while activation is held back, 1 once the scene is active.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public string sceneName => definition.Name;
    public event Action<AsyncOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}
