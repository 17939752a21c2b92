namespace Levels;

/// <summary>
/// Writes the hand-made levels (assets/Levels/LevelNN.json) from their descriptions in this folder.
///   (no arguments)   write every level
///   --check          write nothing; list the levels whose file differs from its description (exit 1 if any)
/// A level made in the level editor has no description: its file is left as it is, and is only checked to be
/// there and to be the editor's.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out);

    public static int Run(string[] args, TextWriter output)
    {
        bool check = args.Contains("--check");
        string? assets = LevelCatalog.FindAssets();
        if (assets == null) { Console.Error.WriteLine("cannot find the assets folder (run from the repository)"); return 2; }
        string dir = Path.Combine(assets, "Levels");
        int differ = 0;
        foreach (var (name, _, build) in LevelCatalog.All)
        {
            string path = Path.Combine(dir, name + ".json");
            if (build == null)
            {
                if (File.Exists(path) && LevelCatalog.FromEditor(File.ReadAllText(path))) continue;
                differ++;
                output.WriteLine("missing or not the level editor's: " + name + " (made in the editor: dotnet run --project src/Desktop -- --editor " + path + ")");
                continue;
            }
            string text = build();
            bool same = File.Exists(path) && File.ReadAllText(path) == text;
            if (check) { if (!same) { differ++; output.WriteLine("differs: " + name); } continue; }
            if (!same) File.WriteAllText(path, text);
        }
        output.WriteLine(check ? $"{LevelCatalog.All.Count - differ} of {LevelCatalog.All.Count} levels match their descriptions (or are the editor's files)" : $"levels written to {dir}");
        return differ == 0 ? 0 : 1;
    }
}
