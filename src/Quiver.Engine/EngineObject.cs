namespace Quiver.Engine;

/// <summary>
/// Base of everything that lives in a scene: objects and their components.
/// Holds the static helpers behaviours use to spawn and remove things.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>True once Destroy has taken effect (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    public static GameObject Instantiate(GameObject template) =>
        Cloner.Clone(template, template.transform.position, template.transform.rotation, null);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Cloner.Clone(template, position, rotation, null);

    public static GameObject Instantiate(GameObject template, Transform parent) =>
        Cloner.Clone(template, null, null, parent);

    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : Component
    {
        var copy = Cloner.Clone(template.gameObject, position, rotation, null);
        return copy.GetComponent<T>()!;
    }

    /// <summary>Removes an object (or a single component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => World.Current.ScheduleDestroy(target, 0f);

    /// <summary>Removes an object after the given seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float seconds) => World.Current.ScheduleDestroy(target, seconds);

    public static void DontDestroyOnLoad(GameObject target) => World.Current.KeepAcrossLoads(target);

    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>();

    public override string ToString() => name;
}
