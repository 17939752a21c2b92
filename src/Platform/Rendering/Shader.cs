namespace Platform;

/// <summary>
/// A shader by name. The drawing layer maps names to the GLSL programs under assets/Shaders
/// ("Lit", "Gradient", "Unlit", "Sprite", "Particle", "Text"); headless runs only keep the name.
/// </summary>
public sealed class Shader : Object
{
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> IdNames = new();

    private Shader(string name) { this.name = name; }

    /// <summary>The shader of that name (created on first request; unknown names draw with "Lit").</summary>
    public static Shader Find(string name)
    {
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var s)) ByName[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>A small number for a property name, so hot paths can skip string hashing.</summary>
    public static int PropertyToID(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out int id)) { id = IdNames.Count; Ids[name] = id; IdNames.Add(name); }
            return id;
        }
    }

    public static string IDToProperty(int id) { lock (Ids) return id >= 0 && id < IdNames.Count ? IdNames[id] : ""; }

    /// <summary>Whether a shader of this name uses blending (drawn after the opaque pass, back to front).</summary>
    public bool isTransparent => name is "Sprite" or "Particle" or "Text" or "Transparent" or "UnlitTransparent";
}
