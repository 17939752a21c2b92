/*
 * Finds instance methods by name through reflection and invokes them on one component or on an
 * object's undestroyed components, caching misses as well as hits.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Calls methods by name (native entry points, Invoke). Method lookups are cached per type.</summary>
public static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Lookup(Type t, string name) => Cache.GetOrAdd((t, name), static k =>
    {
        // Walking from the runtime type to its bases lets the most derived match win and reaches
        // private base methods, which a lookup on the derived type omits.
        for (var cur = k.Item1; cur != null; cur = cur.BaseType)
            foreach (var m in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == k.Item2 && m.GetParameters().Length <= 1) return m;
        return null;
    });

    public static bool Send(Component c, string name, object? arg, bool logMissing)
    {
        var m = Lookup(c.GetType(), name);
        if (m == null)
        {
            if (logMissing) Debug.Log($"SendMessage {name} has no receiver on {c.name}");
            return false;
        }
        // A parameterless method is called without arg; an exception it throws surfaces as
        // TargetInvocationException.
        m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { arg });
        return true;
    }

    public static void SendToObject(GameObject go, string name, object? arg)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].destroyed) Send(list[i], name, arg, false);
    }
}
