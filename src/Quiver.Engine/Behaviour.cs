/*
 * Gives scripted components overridable lifecycle hooks and coroutines, and keeps the flags that
 * record which hooks have run. The hooks are protected, so engine code reaches them through the
 * internal Call methods. Enabling changes and coroutines are passed on to the current World.
 */
using System.Collections;

namespace Quiver.Engine;

/// <summary>Scripted component with lifecycle hooks. Public fields are authored by the scene builders.</summary>
public abstract class Behaviour : Component
{
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool enabledHookState; // whether OnEnable has run without a matching OnDisable
    internal LifecycleFlags hooks;

    /// <summary>
    /// The hooks are empty by default, so a subclass overrides just what it needs and need not call
    /// the base.
    /// </summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    /// <summary>
    /// This runs no hook itself; World.Current is told of the change.
    /// </summary>
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    private protected override void OnEnabledChanged(bool value) => World.Current.OnBehaviourEnabledChanged(this, value);

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) World.Current.Coroutines.Stop(routine); }

    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    protected internal override void OnCopied(Component source, Func<object?, object?> remap)
    {
        // A copy has run no hooks yet, whatever its source has been through.
        awakeCalled = false;
        startCalled = false;
        enabledHookState = false;
    }
}

/// <summary>
/// Values are single bits so they combine: FixedUpdate with LateUpdate is 5.
/// </summary>
[Flags]
internal enum LifecycleFlags
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
