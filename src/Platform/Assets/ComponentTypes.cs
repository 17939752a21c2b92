using System.Reflection;

namespace Platform;

/// <summary>Resolves component type names used in templates (a game's own, or "MeshRenderer").</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly List<Assembly> Assemblies = new() { typeof(Component).Assembly };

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
            Type[] types;
            try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var t in types)
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && (t.Name == name || t.FullName == name)) return t;
        }
        return null;
    }
}
