namespace Quiver.Engine;

/// <summary>Anything attached to a GameObject.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    private bool enabledField = true;
    // when it was added to its object, for keeping lists in the order of the object's components
    internal long addedOrder;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject go) { owner = go; name = go.name; }

    /// <summary>A switched-off component keeps its data but takes no part in the frame (no updates, no drawing, no presses).</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            OnEnabledChanged(value);
        }
    }

    internal bool EnabledRaw { get => enabledField; set => enabledField = value; }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledField && owner != null && owner.activeInHierarchy;

    private protected virtual void OnEnabledChanged(bool value) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.SendMessage(methodName, value, options);

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>
    /// Called on a fresh copy made by Instantiate, after the copy's object references were remapped.
    /// Components that own mutable collections give the copy collections of its own here.
    /// </summary>
    protected internal virtual void OnCopied(Component source, Func<object?, object?> remap) { }

    /// <summary>Called when the component leaves the world for good (object or component destroyed).</summary>
    internal virtual void OnRemoved() { }
}
