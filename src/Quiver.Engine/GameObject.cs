/*
 * Ties a transform, further components and state flags into one scene node, while the tree itself
 * lives in the parent and children links of the transforms. A new node attaches its transform
 * first and then, if asked, registers with World.Current, which is also told of added components
 * and changes of active state and answers the static searches. Component lookups scan one list in
 * the order of adding and skip destroyed entries, and the child and parent searches repeat that
 * scan along the transform links.
 */
using System.Numerics;

namespace Quiver.Engine;

/// <summary>A node of the scene graph: a transform, a set of components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";
    public int layer;

    internal readonly List<Component> components = new();
    /// <summary>
    /// This node's own switch, whatever its ancestors say. Cloner copies it directly, without the
    /// world call that SetActive may make.
    /// </summary>
    internal bool activeSelfField = true;
    internal bool awoken;
    internal Scene? scene;
    // the world that holds this object, and when it came into it (the order of World.Objects)
    internal World? world;
    internal long madeOrder;

    public Transform transform { get; internal set; }

    public GameObject(string name = "GameObject") : this(name, true) { }

    internal GameObject(string name, bool register)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        // The transform joins the list here and not through AttachComponent, so it comes first and
        // OnComponentAdded is not called for it.
        components.Add(transform);
        if (register) World.Current.Register(this);
    }

    public bool activeSelf => activeSelfField;

    /// <summary>
    /// Worked out on each read by walking up to the root, so one switched-off ancestor is enough to
    /// make it false and nothing cached can go stale.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelfField) return false;
            return true;
        }
    }

    public Scene? Scene => scene;

    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        // Compared before and after the flag changes, because under an inactive parent both reads
        // are false: the flag is stored, but the world is not told.
        bool wasActive = activeInHierarchy;
        activeSelfField = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) World.Current.OnHierarchyActiveChanged(this, isActive);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // The owner must be set before the world hears of the component, since gameObject throws
        // while there is none.
        c.Attach(this);
        components.Add(c);
        World.Current.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface too; with several matches, the one added earliest wins.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets CollectInChildren gather a whole subtree into one
        // list.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first search of this object and its children (active ones only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at every level of the recursion, so an inactive child hides its whole
        // branch. A match on this object beats its children, and the first child's branch is
        // searched fully before the second child.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state, so a component on an inactive
        // ancestor is found as well.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls every public method called <paramref name="methodName"/> on the enabled behaviours of this object.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messaging.Send(this, methodName, value, options);

    /// <summary>
    /// Without this overload, options passed as the second argument would be boxed and sent as the
    /// message value.
    /// </summary>
    public void SendMessage(string methodName, SendMessageOptions options) => Messaging.Send(this, methodName, null, options);

    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllByTag(tag);

    /// <summary>Convenience for scene builders: a child object with a transform at a local position.</summary>
    public GameObject CreateChild(string childName, Vector3 localPosition = default)
    {
        var go = new GameObject(childName);
        go.transform.SetParent(transform, false);
        // Set after parenting, so the offset is the child's final local position whatever
        // SetParent does to it.
        go.transform.localPosition = localPosition;
        return go;
    }
}

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
