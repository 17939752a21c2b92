using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which lifecycle hooks a behaviour type overrides; the world only lists a behaviour for the hooks it has.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGUI = 8,
    Contacts = 16,
    /// <summary>Overrides OnTriggerStay, the one contact hook called every step (a pair without it is skipped).</summary>
    TriggerStay = 32,
}

internal static class HookScanner
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type t) => Cache.GetOrAdd(t, Scan);

    private static HookMask Scan(Type t)
    {
        HookMask m = HookMask.None;
        if (Overrides(t, "FixedUpdate")) m |= HookMask.FixedUpdate;
        if (Overrides(t, "Update")) m |= HookMask.Update;
        if (Overrides(t, "LateUpdate")) m |= HookMask.LateUpdate;
        if (Overrides(t, "OnGUI")) m |= HookMask.OnGUI;
        if (Overrides(t, "OnCollisionEnter") || Overrides(t, "OnCollisionExit") || Overrides(t, "OnTriggerEnter")
            || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit")) m |= HookMask.Contacts;
        if (Overrides(t, "OnTriggerStay")) m |= HookMask.TriggerStay;
        return m;
    }

    private static bool Overrides(Type t, string method)
    {
        for (var cur = t; cur != null && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            foreach (var mi in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.Name == method && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
