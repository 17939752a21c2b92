namespace Platform;

/// <summary>
/// Named layers (0..31). The first few are fixed; other names get the next free number the first time they
/// are asked for, so templates can use the game's layer names directly.
/// </summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
    }

    public static int NameToLayer(string name)
    {
        lock (Names)
        {
            for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
            for (int i = 8; i < 32; i++) if (Names[i] == null) { Names[i] = name; return i; }
            Debug.Log("ERROR: no free layer for " + name);
            return 0;
        }
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask of the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) m |= 1 << NameToLayer(n);
        return m;
    }
}
