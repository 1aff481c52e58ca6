/*
 * Delivers a named message by reflection: Send walks one object's components in list order and
 * invokes at most one public method on each enabled behaviour. Methods supplies the candidates,
 * looked up once per type and name and kept in a shared cache under a lock. Handlers run outside
 * that lock.
 */
using System.Reflection;

namespace Quiver.Engine;

/// <summary>Calls methods by name on the behaviours of one object.</summary>
internal static class Messaging
{
    [SurvivesReset("what a type answers to a message is the same in every run")]
    private static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    public static void Send(GameObject go, string methodName, object? value, SendMessageOptions options)
    {
        bool received = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested afresh for each component, because an earlier handler may have disabled,
            // destroyed or deactivated it.
            if (comps[i] is not Behaviour b || !b.EnabledRaw || b.IsDestroyed || !go.activeInHierarchy) continue;
            foreach (var m in Methods(b.GetType(), methodName))
            {
                // A value of 5 fits an int parameter; null fits string or int? but not int, so a
                // parameterless overload is tried next.
                var ps = m.GetParameters();
                object?[]? args;
                if (ps.Length == 0) args = null;
                else if (value == null && (!ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) != null)) args = new object?[] { null };
                else if (value != null && ps[0].ParameterType.IsInstanceOfType(value)) args = new[] { value };
                else continue;
                // Set before the call, so a handler that throws still counts as a receiver.
                received = true;
                try { m.Invoke(b, args); }
                catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
                break;
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    private static MethodInfo[] Methods(Type t, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, name), out var ms)) return ms;
            // One-parameter overloads sort first, so the value is dropped only when none accepts
            // it.
            ms = t.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .OrderByDescending(m => m.GetParameters().Length)
                .ToArray();
            cache[(t, name)] = ms;
            return ms;
        }
    }
}
