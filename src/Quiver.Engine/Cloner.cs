/*
 * Cloning runs in passes that share one map from each source object to its copy. CopyTree builds
 * the new hierarchy and fills the map, RemapFields redirects the copied components' fields through
 * it, and OnCopied then lets each component finish its own data. The passes stay separate because
 * a field may point to an object that is copied later in the walk. The world's building flag is up
 * throughout, and the outermost clone wakes the result once it is placed.
 */
using System.Numerics;
using System.Reflection;

namespace Quiver.Engine;

/// <summary>
/// Deep copy of an object tree for Instantiate: every object and component is copied with its current
/// field values, and references that point inside the copied tree are redirected to the copies.
/// </summary>
internal static class Cloner
{
    [SurvivesReset("the fields a type has are the same in every run")]
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        // Keys match by identity, so a component type that overrides Equals cannot make two
        // sources share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = World.Current;
        bool wasBuilding = world.building;
        world.building = true; // hold lifecycle calls until the whole copy exists
        // A clone made while another build is running keeps that build's scene.
        world.buildingScene = wasBuilding ? world.buildingScene : world.Scenes.Active;
        GameObject copy;
        try
        {
            copy = CopyTree(template, map);
            foreach (var pair in map)
                if (pair.Value is Component c) RemapFields(c, map);
            Func<object?, object?> remap = o => o != null && map.TryGetValue(o, out var m) ? m : o;
            // A second loop, so that when a hook runs, every copy's fields already point at the
            // new tree.
            foreach (var pair in map)
                if (pair.Value is Component c && pair.Key is Component src) c.OnCopied(src, remap);
        }
        finally
        {
            // Restored rather than cleared, so a nested clone does not end the outer build's hold.
            world.building = wasBuilding;
            if (!wasBuilding) world.buildingScene = null;
        }

        // The parent goes first, so the position and rotation are applied in the final hierarchy;
        // null ones are skipped.
        if (parent != null) copy.transform.SetParent(parent, false);
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        // A nested clone is not woken here, since the outer build is still holding lifecycle
        // calls.
        if (!wasBuilding && copy.activeInHierarchy) world.WakeRoots(new[] { copy });
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, register: true)
        {
            tag = src.tag,
            layer = src.layer,
            activeSelfField = src.activeSelfField,
        };
        map[src] = go;
        var t = go.transform;
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        map[src.transform] = t;

        foreach (var c in src.components)
        {
            // The new object already has its own transform, filled in above. A destroyed component
            // gets no map entry, so references to it keep pointing at the source.
            if (c is Transform || c.IsDestroyed) continue;
            // A memberwise copy runs no constructor and still shares its arrays and lists with the
            // source until RemapFields replaces them.
            var cc = c.ShallowCopy();
            cc.IsDestroyed = false;
            go.AttachComponent(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
        {
            if (child.gameObject.IsDestroyed) continue;
            var cgo = CopyTree(child.gameObject, map);
            cgo.transform.Relink(t);
        }
        return go;
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (v is EngineObject eo)
            {
                if (map.TryGetValue(eo, out var m)) f.SetValue(c, m);
            }
            // Arrays and lists are the copy's own (as a copy's authored values must be), with
            // elements inside the copied tree redirected.
            else if (v is Array arr)
            {
                var copy = (Array)arr.Clone();
                if (IsEngineElement(arr.GetType().GetElementType()))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(c, copy);
            }
            else if (v is System.Collections.IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // Only an exact List<T> gets here; a Dictionary or a class derived from List stays
                // shared unless OnCopied deals with it.
                var copy = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, copy);
            }
        }
    }

    private static bool IsEngineElement(Type? t) => t != null && typeof(EngineObject).IsAssignableFrom(t);

    // Only reference fields can point into the tree or share a collection; value fields were copied
    // whole by the shallow copy, and reading them through reflection would only box them.
    private static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is read by
            // itself. Readonly fields are kept only for engine types, which leaves readonly
            // collections to OnCopied.
            for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.FieldType.IsValueType && (!f.IsInitOnly || typeof(EngineObject).IsAssignableFrom(f.FieldType))));
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
