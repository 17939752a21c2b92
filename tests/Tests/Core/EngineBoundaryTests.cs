using System.Text.Json;
using Platform;

namespace Tests.Core;

/// <summary>
/// The engine layer keeps its libraries to itself and knows nothing of this game: the game is compiled against the
/// engine's types only, and the engine's sources name neither the game nor its buttons.
/// </summary>
public class EngineBoundaryTests
{
    private static readonly string[] EngineLibraries = { "Raylib-cs", "Aether.Physics2D", "FFMpegCore" };

    private static string RepoRoot => Path.GetDirectoryName(AssetStore.Root)!;

    [Fact]
    public void TheGameIsNotCompiledAgainstTheEnginesLibraries()
    {
        var refs = typeof(Game.GameAssembly).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.Contains("Platform", refs);
        foreach (var lib in EngineLibraries) Assert.DoesNotContain(lib, refs);

        // Restore's record of what the game may compile against: the engine's packages reach it for running only
        // (their compile assets are NuGet's empty "_._" marker), so naming a raylib or Aether type fails the build.
        string assets = Path.Combine(RepoRoot, "src", "Game", "obj", "project.assets.json");
        Assert.True(File.Exists(assets), "the game's restore output is missing: " + assets);
        using var doc = JsonDocument.Parse(File.ReadAllText(assets));
        foreach (var target in doc.RootElement.GetProperty("targets").EnumerateObject())
            foreach (var package in target.Value.EnumerateObject())
            {
                string id = package.Name.Split('/')[0];
                if (!EngineLibraries.Contains(id)) continue;
                Assert.True(package.Value.TryGetProperty("runtime", out _), id + " must still reach the game at run time");
                if (package.Value.TryGetProperty("compile", out var compile))
                    foreach (var file in compile.EnumerateObject())
                        Assert.True(file.Name.EndsWith("/_._", StringComparison.Ordinal), $"{id} gives the game a compile asset: {file.Name}");
            }
    }

    [Fact]
    public void TheEnginesSourcesNameNothingOfThisGame()
    {
        string[] gameWords = { "TumbleFlip", "TUMBLEFLIP", "Fire1" };
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src", "Platform"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            foreach (var w in gameWords)
                if (text.Contains(w, StringComparison.Ordinal)) found.Add(Path.GetRelativePath(RepoRoot, file) + ": " + w);
        }
        Assert.Empty(found);
    }
}
