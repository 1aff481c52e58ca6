using Quiver.Engine;

namespace Quiver.Tests.Engine;

/// <summary>Where probes write what happened to them, in order ("name.Hook"). Cleared by each test host.</summary>
internal static class Trace
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static string[] Of(string who) => Lines.Where(l => l.StartsWith(who + ".", StringComparison.Ordinal)).Select(l => l[(who.Length + 1)..]).ToArray();
}

/// <summary>A behaviour that records every lifecycle call on its object's name.</summary>
internal class Probe : Behaviour
{
    public int setByBuilder;
    public int seenInAwake = -1;
    public Action<Probe>? onUpdate;

    private void Rec(string hook) => Trace.Lines.Add(gameObject.name + "." + hook);
    protected override void Awake() { seenInAwake = setByBuilder; Rec("Awake"); }
    protected override void OnEnable() => Rec("OnEnable");
    protected override void Start() => Rec("Start");
    protected override void FixedUpdate() => Rec("FixedUpdate");
    protected override void Update() { Rec("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Rec("LateUpdate");
    protected override void OnDisable() => Rec("OnDisable");
    protected override void OnDestroy() => Rec("OnDestroy");
}

/// <summary>Engine-only host for these tests: a fresh world, a temporary preference file, an empty trace.</summary>
internal static class EngineHost
{
    /// <param name="fixedStep">Physics step; by default so long that no FixedUpdate clutters the trace.</param>
    public static Support.TestHost New(float fixedStep = 1000f)
    {
        var host = new Support.TestHost();
        Time.fixedDeltaTime = fixedStep;
        Trace.Clear();
        return host;
    }

    public static GameObject Spawn(string name, out Probe probe, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        probe = go.AddComponent<Probe>();
        return go;
    }
}
