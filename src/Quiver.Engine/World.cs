/*
 * Runs the lifecycle of objects and components for one run of the game, one frame per Tick call.
 * Register and OnComponentAdded feed flat lists that Tick walks in the order things were added.
 * Wake and Sleep pair the enable and disable hooks through flags on the behaviour, and hold back
 * while a scene is being built. Destruction has two stages: items are first marked IsDestroyed and
 * told so, then Compact drops them from the lists, so loops in between must test the mark.
 * ActivateScene swaps scenes at the start of a frame, and HookScan tells RunPhase which hooks a
 * type overrides.
 */
namespace Quiver.Engine;

/// <summary>
/// Everything one run of the game holds: objects, behaviours, scenes, timed sequences and the frame loop.
/// There is one current world; tests replace it to start a fresh run.
/// </summary>
public sealed class World
{
    /// <summary>
    /// Null until Current is first read. Reset overwrites it without destroying the old world's
    /// objects, so their OnDisable and OnDestroy hooks do not run.
    /// </summary>
    private static World? current;
    public static World Current => current ??= new World();

    /// <summary>
    /// In creation order, which decides what the look-ups return first. Destroyed entries stay
    /// until Compact runs.
    /// </summary>
    internal readonly List<GameObject> objects = new();
    /// <summary>
    /// The order here is the order of Start, FixedUpdate, Update and LateUpdate calls.
    /// </summary>
    internal readonly List<Behaviour> behaviours = new();
    internal readonly List<IFrameSystem> systems = new();
    internal readonly CoroutineRunner Coroutines = new();
    internal readonly SceneRegistry Scenes = new();
    internal readonly EventSystem Events = new();
    internal readonly PhysicsWorld Physics = new();
    /// <summary>The components drawing looks for, kept as they come and go.</summary>
    public KeptComponents Kept { get; } = new();
    private long madeCount, addedCount;
    /// <summary>
    /// Targets to destroy at the end of the frame, each held once.
    /// </summary>
    private readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// The moment "at" is measured on Time.time, the scaled game clock, so a held or slowed game
    /// also holds or slows the countdown.
    /// </summary>
    private readonly List<(EngineObject target, float at)> delayedDestroys = new();
    private readonly List<GameObject> pendingAwake = new();
    /// <summary>
    /// Game seconds not yet used up by physics steps, carried from frame to frame.
    /// </summary>
    private float fixedAccumulator;
    /// <summary>
    /// Sums the raw frame seconds, without the maximumDeltaTime cap, the time scale or the pause
    /// hold.
    /// </summary>
    internal double realTime;

    /// <summary>While a scene builder runs, lifecycle calls wait until the whole scene exists.</summary>
    internal bool building;
    internal Scene? buildingScene;
    private bool sceneBuilding; // a scene builder (not just a copy) is running
    internal Scene keptScene = new("DontDestroyOnLoad", -1);

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 10;

    /// <summary>
    /// The new world goes in first and outside handlers are called last, so they find a fresh world
    /// and engine statics already put back.
    /// </summary>
    public static void Reset()
    {
        current = new World();
        Time.Reset();
        EnginePause.Reset();
        Input.Reset();
        Debug.Reset();
        Application.Reset();
        Screen.Reset();
        AudioListener.Reset();
        RenderSettings.Reset();
        PlayerPrefs.Reset();
        Canvas.userScale = 1f;
        Button.ResetHooks();
        SystemInfo.Reset();
        MotionBlur.allowed = true;
        EngineReset.RaiseResetting();
    }

    // ----- registration -------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        objects.Add(go);
        go.world = this;
        go.madeOrder = ++madeCount;
        go.scene = building ? buildingScene : Scenes.Active;
        if (sceneBuilding) pendingAwake.Add(go);
    }

    /// <summary>Every camera made in this world, in the order they were added (destroyed ones are dropped when met).</summary>
    internal readonly List<Camera> cameras = new();

    internal void OnComponentAdded(Component c)
    {
        // Raised before use, so the first component gets 1 and later ones sort after it.
        c.addedOrder = ++addedCount;
        // an object left over from a world that was replaced is not in this one's lists, nor in its objects
        if (c.gameObject.world == this) Kept.Added(c);
        if (c is Camera cam) cameras.Add(cam);
        if (c is IFrameSystem sys) systems.Add(sys);
        if (c is Collider col) Physics.Add(col);
        if (c is Behaviour b)
        {
            b.hooks = HookScan.For(b.GetType());
            behaviours.Add(b);
            // Last, so the behaviour is already in the lists and has its hooks when its own Awake
            // runs. Under an inactive object, or during a build, waking is left to WakeTree.
            if (!building && b.gameObject.activeInHierarchy) Wake(b);
        }
    }

    /// <summary>
    /// Awake runs once, even for a disabled behaviour; OnEnable runs on each change from off to on.
    /// Both flags are set before the call, so a hook that leads back here does not run twice.
    /// </summary>
    private static void Wake(Behaviour b)
    {
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            Guard(b, static x => x.CallAwake());
        }
        // Read after Awake because Awake may have disabled or destroyed the behaviour, or switched
        // its object off.
        if (b.EnabledRaw && !b.enabledHookState && !b.IsDestroyed && b.gameObject.activeInHierarchy)
        {
            b.enabledHookState = true;
            Guard(b, static x => x.CallOnEnable());
        }
    }

    /// <summary>
    /// Only undoes an OnEnable that was made, so a behaviour that was never enabled gets no
    /// OnDisable.
    /// </summary>
    private static void Sleep(Behaviour b)
    {
        if (!b.enabledHookState) return;
        b.enabledHookState = false;
        Guard(b, static x => x.CallOnDisable());
    }

    /// <summary>
    /// Logs a failing hook and carries on, so one behaviour cannot stop the walk over the rest. The
    /// caller's flag stays set, so the failed hook is not retried.
    /// </summary>
    private static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool value)
    {
        // Nothing is lost by returning during a build: the later wake reads the enabled state as
        // it then stands.
        if (building || b.IsDestroyed) return;
        if (!b.gameObject.activeInHierarchy) return;
        if (value) Wake(b); else Sleep(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (building) return;
        if (active) WakeTree(go); else SleepTree(go);
    }

    internal void OnReparented(GameObject go)
    {
        if (!building && go.activeInHierarchy) WakeTree(go);
    }

    /// <summary>
    /// Parents wake before children, and a child switched off by itself is skipped with its whole
    /// subtree. Only the object's own flag is tested, so callers must make sure its ancestors are
    /// active. Counts are read on each pass because hooks may add components or children.
    /// </summary>
    private void WakeTree(GameObject go)
    {
        if (!go.activeSelfField || go.IsDestroyed) return;
        go.awoken = true;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is Behaviour b) Wake(b);
            else if (go.components[i] is IActivationAware a) a.OnActivated();
        for (int i = 0; i < go.transform.children.Count; i++) WakeTree(go.transform.children[i].gameObject);
    }

    // The object being switched off has already lowered its own flag; only children that were off
    // by themselves are skipped (they had no OnEnable to undo).
    private void SleepTree(GameObject go, bool isRoot = true)
    {
        if (!isRoot && !go.activeSelfField) return;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is Behaviour b) Sleep(b);
        Coroutines.StopAllOn(go);
        for (int i = 0; i < go.transform.children.Count; i++) SleepTree(go.transform.children[i].gameObject, isRoot: false);
    }

    /// <summary>Wakes the objects of a freshly built scene or copy, parents first, once the whole tree exists.</summary>
    internal void WakeRoots(IEnumerable<GameObject> roots)
    {
        foreach (var r in roots) if (r.activeInHierarchy) WakeTree(r);
    }

    // ----- destruction --------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject? target, float seconds)
    {
        // With Time.time at 12, a delay of 3 is due in the first flush at 15 or later. Zero or
        // less means the end of this frame, not at once.
        if (target == null || target.IsDestroyed) return;
        if (seconds > 0f) delayedDestroys.Add((target, Time.time + seconds));
        else if (!destroyQueue.Contains(target)) destroyQueue.Add(target);
    }

    internal void KeepAcrossLoads(GameObject go)
    {
        // The whole tree moves, from its root, because ActivateScene decides by the root's scene;
        // a kept child under an unkept root would be destroyed with it.
        var root = go.transform.root.gameObject;
        SetSceneTree(root, keptScene);
    }

    private static void SetSceneTree(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetSceneTree(c.gameObject, scene);
    }

    /// <summary>
    /// Acts at once, leaving the marked entries for Compact. Transform is tested before Component,
    /// since a transform is a component too but stands for its whole object.
    /// </summary>
    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        if (target is GameObject go) DestroyObjectTree(go, detach: true);
        else if (target is Transform t) DestroyObjectTree(t.gameObject, detach: true);
        else if (target is Component c) DestroyComponent(c);
    }

    /// <summary>
    /// Order matters: this object's OnDisable, then its children's complete destruction, then its
    /// own OnDestroy. Only the top of the tree is unlinked from its parent, as the links inside go
    /// with the tree.
    /// </summary>
    private void DestroyObjectTree(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is Behaviour b) Sleep(b);
        Coroutines.StopAllOn(go);
        for (int i = go.transform.children.Count - 1; i >= 0; i--) DestroyObjectTree(go.transform.children[i].gameObject, detach: false);
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            // A behaviour that never had Awake gets no OnDestroy either.
            if (c is Behaviour b && b.awakeCalled) Guard(b, static x => x.CallOnDestroy());
            c.IsDestroyed = true;
            c.OnRemoved();
            Kept.Removed(c);
        }
        go.IsDestroyed = true;
        if (detach && go.transform.parentField != null) go.transform.Relink(null);
    }

    private void DestroyComponent(Component c)
    {
        // An object cannot lose its transform alone; DestroyNow takes the whole object instead.
        if (c is Transform) return;
        if (c is Behaviour b)
        {
            Sleep(b);
            Coroutines.StopAll(b);
            if (b.awakeCalled) Guard(b, static x => x.CallOnDestroy());
        }
        c.IsDestroyed = true;
        c.OnRemoved();
        Kept.Removed(c);
        c.gameObject.components.Remove(c);
    }

    /// <summary>
    /// Runs after LateUpdate, so an object queued during Update still gets this frame's LateUpdate.
    /// </summary>
    private void FlushDestroys()
    {
        // Backwards, so RemoveAt does not shift entries still to be visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.time >= delayedDestroys[i].at)
            {
                var t = delayedDestroys[i].target;
                delayedDestroys.RemoveAt(i);
                if (!destroyQueue.Contains(t)) destroyQueue.Add(t);
            }
        }
        if (destroyQueue.Count == 0) return;
        // Count is read on each pass, so anything an OnDestroy hook queues is destroyed in this
        // same flush.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        Compact();
    }

    /// <summary>
    /// Must not run inside a loop over these lists: removal shifts later entries, and an indexed
    /// walk would skip some. The remaining order is kept.
    /// </summary>
    private void Compact()
    {
        objects.RemoveAll(static o => o.IsDestroyed);
        behaviours.RemoveAll(static b => b.IsDestroyed);
        systems.RemoveAll(static s => ((Component)s).IsDestroyed);
        Physics.RemoveDestroyed();
        delayedDestroys.RemoveAll(static d => d.target.IsDestroyed);
    }

    // ----- scenes -------------------------------------------------------------------------

    internal void ActivateScene(SceneDefinition def)
    {
        var old = Scenes.Active;
        // Everything of the old scenes goes, except what was kept across loads.
        foreach (var go in objects.ToArray())
            if (go.scene != keptScene && go.transform.parentField == null) DestroyObjectTree(go, detach: true);
        // Compact leaves this queue alone, so dead entries are dropped here; kept objects still
        // waiting in it go at the end of the frame.
        destroyQueue.RemoveAll(static t => t.IsDestroyed);
        Compact();

        var scene = new Scene(def.Name, def.BuildIndex);
        building = true;
        sceneBuilding = true;
        buildingScene = scene;
        Scenes.Active = scene;
        pendingAwake.Clear();
        // If the builder fails, what it made so far is still woken below. The flags must be
        // lowered either way, or later behaviours would never wake.
        try { def.Build(scene); }
        catch (Exception e) { Debug.LogException(e); }
        finally { building = false; sceneBuilding = false; buildingScene = null; }

        // Everything the builder made wakes now, including objects it marked to be kept across loads.
        var roots = new List<GameObject>();
        foreach (var go in pendingAwake)
            if (!go.IsDestroyed && go.transform.parentField == null) roots.Add(go);
        pendingAwake.Clear();
        WakeRoots(roots);
        // Set after Awake and OnEnable have run, so those hooks still see the scene as not loaded.
        // Start comes later, in Tick.
        scene.isLoaded = true;
        Scenes.RaiseActiveSceneChanged(old ?? new Scene("", -1), scene);
    }

    // ----- look-ups -----------------------------------------------------------------------

    internal GameObject? FindByName(string n)
    {
        foreach (var go in objects) if (!go.IsDestroyed && go.name == n && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject? FindByTag(string t)
    {
        foreach (var go in objects) if (!go.IsDestroyed && go.tag == t && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject[] FindAllByTag(string t) => objects.Where(go => !go.IsDestroyed && go.tag == t && go.activeInHierarchy).ToArray();

    internal T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// The live list, not a copy: it changes as objects come and go, and may hold destroyed ones
    /// until Compact.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => objects;

    // ----- the frame ----------------------------------------------------------------------

    /// <summary>One frame of the game: scene activation, clock, Start, physics, input, Update, sequences, LateUpdate, clean-up.</summary>
    public void Tick(float frameSeconds)
    {
        // A bad frame time becomes zero, so the frame still runs all its steps but no time passes.
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f) frameSeconds = 0f;

        // 1. a pending scene activation
        Scenes.Advance(this);

        // 2. clock
        realTime += frameSeconds;
        float unscaled = Math.Min(frameSeconds, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        // a hold on the pause gate stops the game clock without touching the game's own time scale
        Time.deltaTime = EnginePause.TimeHeld ? 0f : unscaled * Time.timeScale;
        // Keeps the frame's own value, because the physics loop overwrites deltaTime and it is
        // restored from here.
        Time.frameDeltaTime = Time.deltaTime;
        Time.time += Time.deltaTime;
        Time.unscaledTime += unscaled;
        Time.frameCount++;
        if (Application.playerFrameRateCap == Time.Pace) { Time.paceSteps = 1; Time.paceCarry = 0f; }
        else
        {
            // Turns uneven frames into whole steps, carrying the fraction. With a Pace of 60 and
            // frames of 1/144 s, the carry goes 0.42, 0.83, 1.25, giving 0, 0 and 1 steps with
            // 0.25 left. It uses unscaled time, so it runs on through a pause hold.
            Time.paceCarry += unscaled * Time.Pace;
            Time.paceSteps = (int)Time.paceCarry;
            Time.paceCarry -= Time.paceSteps;
        }

        // 3. Start
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            // Tested every frame, so a behaviour disabled now gets its Start in the first frame
            // that finds it enabled and active.
            if (b.startCalled || !b.awakeCalled || b.IsDestroyed || !b.EnabledRaw || !b.gameObject.activeInHierarchy) continue;
            b.startCalled = true;
            Guard(b, static x => x.CallStart());
        }

        // 4. physics steps
        fixedAccumulator += Time.deltaTime;
        // With a fixed step of 0.02, a frame of 0.05 runs two steps and leaves 0.01 for the next
        // frame.
        int steps = 0;
        while (fixedAccumulator >= Time.fixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            float step = Time.fixedDeltaTime;
            fixedAccumulator -= step;
            steps++;
            Time.inFixedTimeStep = true;
            // Lets FixedUpdate code read the step length from Time.deltaTime like any other hook.
            Time.deltaTime = step;
            RunPhase(LifecycleFlags.FixedUpdate);
            Time.inFixedTimeStep = false;
        }
        // Dropping the backlog keeps one long frame from loading the next ones with extra steps.
        // With a step of 0.02, a frame of 0.25 runs ten steps and loses 0.05.
        if (steps == MaxFixedStepsPerFrame) fixedAccumulator = 0f;
        Time.deltaTime = Time.frameDeltaTime;

        // 5. input and UI events
        Events.Process(this);

        // 6. Update
        RunPhase(LifecycleFlags.Update);

        // 7. timed sequences, then animation, sound and particles
        Coroutines.ResumeAll();
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            var c = (Component)s;
            if (!c.IsDestroyed && c.EnabledRaw && c.gameObject.activeInHierarchy) s.FrameUpdate(Time.deltaTime, Time.unscaledDeltaTime);
        }

        // 8. LateUpdate
        RunPhase(LifecycleFlags.LateUpdate);

        // 9. end of frame
        FlushDestroys();
        PlayerPrefs.FlushIfDirty();
        Input.EndFrame();
    }

    private void RunPhase(LifecycleFlags phase)
    {
        int count = behaviours.Count; // behaviours created in this phase wait for their Start
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            // Tested just before each call, because an earlier behaviour in the same phase may
            // have disabled or destroyed this one.
            if ((b.hooks & phase) == 0 || !b.startCalled || b.IsDestroyed || !b.EnabledRaw || !b.gameObject.activeInHierarchy) continue;
            try
            {
                switch (phase)
                {
                    case LifecycleFlags.FixedUpdate: b.CallFixedUpdate(); break;
                    case LifecycleFlags.Update: b.CallUpdate(); break;
                    case LifecycleFlags.LateUpdate: b.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>Engine components that advance each frame after the timed sequences (animation, audio, particles, scroll inertia).</summary>
internal interface IFrameSystem
{
    /// <summary>
    /// Implementers must derive from Component, since Tick and Compact cast to it. During a pause
    /// hold deltaTime is 0 while unscaledDeltaTime goes on.
    /// </summary>
    void FrameUpdate(float deltaTime, float unscaledDeltaTime);
}

/// <summary>Non-behaviour components that want to know when their object becomes active.</summary>
internal interface IActivationAware
{
    /// <summary>
    /// Called by WakeTree, which has no flag for it, so reparenting an active object calls it
    /// again. Implementations must bear repeated calls.
    /// </summary>
    void OnActivated();
}

/// <summary>Lets other assemblies clear their process-wide state when a fresh run starts.</summary>
public static class EngineReset
{
    [field: SurvivesReset("statics sign up here once, to be put back by every reset")]
    public static event Action? Resetting;
    internal static void RaiseResetting() => Resetting?.Invoke();
}

/// <summary>
/// Finds by reflection, once per type, which frame hooks a behaviour overrides, so RunPhase can
/// pass over the others with a bit test.
/// </summary>
internal static class HookScan
{
    [SurvivesReset("which hooks a type overrides is the same in every run")]
    private static readonly Dictionary<Type, LifecycleFlags> cache = new();

    public static LifecycleFlags For(Type t)
    {
        // The cache is static and shared by all worlds; the lock covers both the look-up and the
        // fill.
        lock (cache)
        {
            if (cache.TryGetValue(t, out var f)) return f;
            f = LifecycleFlags.None;
            if (Overrides(t, "FixedUpdate")) f |= LifecycleFlags.FixedUpdate;
            if (Overrides(t, "Update")) f |= LifecycleFlags.Update;
            if (Overrides(t, "LateUpdate")) f |= LifecycleFlags.LateUpdate;
            cache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // Asks for the overload without parameters and looks at who declares it. If A overrides
        // Update and B derives from A without doing so, B's Update is declared by A, not
        // Behaviour, so B counts as overriding.
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
