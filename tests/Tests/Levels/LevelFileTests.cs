using System.Text.RegularExpressions;
using Levels;
using Platform;

namespace Tests.Levels;

public class LevelFileTests
{
    [Fact]
    public void RebuildingTheLevelsFromTheirDescriptionsGivesTheCommittedFiles()
    {
        string dir = Path.Combine(LevelCatalog.FindAssets()!, "Levels");
        foreach (var (name, _, build) in LevelCatalog.All)
        {
            string path = Path.Combine(dir, name + ".json");
            Assert.True(File.Exists(path), name + " is not committed");
            // A mismatch means a file was edited by hand or the description changed without a rebuild:
            // run `dotnet run --project tools/Levels`.
            Assert.True(File.ReadAllText(path) == build(), name + ".json differs from its description in tools/Levels");
        }
        var files = Directory.GetFiles(dir, "Level*.json").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(LevelCatalog.All.Select(l => l.name).Order().ToArray(), files);
    }

    [Fact]
    public void TheEngineListsEveryLevelInPlayOrder()
    {
        string engine = File.ReadAllText(Path.Combine(LevelCatalog.FindAssets()!, "Game", "Engine.json"));
        var listed = Regex.Matches(engine, "\"Levels/(Level\\d+)\"").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(LevelCatalog.All.Select(l => l.name).ToArray(), listed);
    }

    [Fact]
    public void EveryLevelBuildsWithoutErrorsAndHasItsCupStartAndKillHeight()
    {
        using var t = new TestHost();
        foreach (var (name, _, _) in LevelCatalog.All)
        {
            var go = Object.Instantiate(AssetStore.Load<Template>("Levels/" + name)!);
            var p = go.GetComponent<Game.clPlatformBase>();
            Assert.NotNull(p);
            Assert.NotNull(p!.playerStartPos);
            Assert.NotNull(p.pivotKillY);
            Assert.True(p.pivotKillY!.position.Y < p.playerStartPos!.position.Y, name);
            Assert.Contains(go.GetComponentsInChildren<Platform.Transform>(true), c => c.gameObject.CompareTag(Game.clGameDefs.cTAG_LANDING_TARGET));
            Object.Destroy(go);
            t.Step();
        }
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("EXCEPTION"));
    }
}
