using System.Reflection;

namespace Platform;

/// <summary>Resolves component type names used in templates (a game's own, or "MeshRenderer").</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly List<Assembly> Assemblies = new() { typeof(Component).Assembly };
    // Each assembly's component types by name and by full name, listed once: a scene names dozens of types, and
    // listing an assembly's types for each of them was most of the cost of building the first scene's objects.
    private static readonly Dictionary<Assembly, Dictionary<string, Type>> Indexes = new();

    public static void Register(Assembly a)
    {
        lock (ByName)
        {
            if (!Assemblies.Contains(a)) Assemblies.Add(a);
            // Misses may resolve now.
            foreach (var k in ByName.Where(p => p.Value == null).Select(p => p.Key).ToList()) ByName.Remove(k);
        }
    }

    public static Type? Resolve(string name)
    {
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var t)) return t;
            t = Search(name);
            ByName[name] = t;
            return t;
        }
    }

    private static Type? Search(string name)
    {
        IEnumerable<Assembly> all = Assemblies.Concat(AppDomain.CurrentDomain.GetAssemblies()).Distinct();
        foreach (var a in all)
        {
            if (a.IsDynamic) continue;
            if (IndexOf(a).TryGetValue(name, out var t)) return t;
        }
        return null;
    }

    // The first type in the assembly's order whose name or full name is the key, as a search in that order finds.
    private static Dictionary<string, Type> IndexOf(Assembly a)
    {
        if (Indexes.TryGetValue(a, out var index)) return index;
        Type[] types;
        try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
        index = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in types)
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
            index.TryAdd(t.Name, t);
            if (t.FullName != null) index.TryAdd(t.FullName, t);
        }
        Indexes[a] = index;
        return index;
    }
}
