namespace Levels;

/// <summary>
/// Writes the hand-made levels (assets/Levels/LevelNN.json) from their descriptions in this folder.
///   (no arguments)   write every level
///   --check          write nothing; list the levels whose file differs from its description (exit 1 if any)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string? assets = LevelCatalog.FindAssets();
        if (assets == null) { Console.Error.WriteLine("cannot find the assets folder (run from the repository)"); return 2; }
        string dir = Path.Combine(assets, "Levels");
        int differ = 0;
        foreach (var (name, _, build) in LevelCatalog.All)
        {
            string path = Path.Combine(dir, name + ".json");
            string text = build();
            bool same = File.Exists(path) && File.ReadAllText(path) == text;
            if (check) { if (!same) { differ++; Console.WriteLine("differs: " + name); } continue; }
            if (!same) File.WriteAllText(path, text);
        }
        Console.WriteLine(check ? $"{LevelCatalog.All.Count - differ} of {LevelCatalog.All.Count} levels match their descriptions" : $"levels written to {dir}");
        return differ == 0 ? 0 : 1;
    }
}
