namespace Levels;

/// <summary>Every hand-made level in play order, and where their files go.</summary>
public static class LevelCatalog
{
    public const string cGENERATED_BY = "Written by tools/Levels (dotnet run --project tools/Levels); edit the description there.";

    public static IReadOnlyList<(string name, Func<string> build)> All { get; } = new (string, Func<string>)[]
    {
        ("Level01", FirstLevels.Level01), ("Level02", FirstLevels.Level02), ("Level03", FirstLevels.Level03),
        ("Level04", FirstLevels.Level04), ("Level05", FirstLevels.Level05), ("Level06", FirstLevels.Level06),
    };

    /// <summary>The assets folder above the working directory or the tool's own folder.</summary>
    public static string? FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "assets", "Game", "Engine.json"))) return Path.Combine(d.FullName, "assets");
        return null;
    }
}
