/*
 * Holds the committed level files to the descriptions that build them, and pins the JSON text
 * helpers character by character. LevelCatalog.All is the reference for names and play order: one
 * test compares file text and the set of files, one the list in the engine's asset, and one builds
 * each level in a headless host. LevelJsonTests needs no host and calls JsonText and JObj
 * directly.
 */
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
        // The loop above finds a description without its file; this finds a file without its
        // description. Both sides are sorted, so only the set of names counts here.
        var files = Directory.GetFiles(dir, "Level*.json").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(LevelCatalog.All.Select(l => l.name).Order().ToArray(), files);
    }

    [Fact]
    public void TheEngineListsEveryLevelInPlayOrder()
    {
        string engine = File.ReadAllText(Path.Combine(LevelCatalog.FindAssets()!, "Game", "Engine.json"));
        // Matches come in the order they stand in the text, so a level listed twice or out of turn
        // breaks the comparison.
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
            // Y points up: a kill height at or above the start would already lie level with the
            // waiting player.
            Assert.True(p.pivotKillY!.position.Y < p.playerStartPos!.position.Y, name);
            Assert.Contains(go.GetComponentsInChildren<Platform.Transform>(true), c => c.gameObject.CompareTag(Game.clGameDefs.cTAG_LANDING_TARGET));
            Object.Destroy(go);
            t.Step();
        }
        // The log is read once after the loop, so an error from building or destroying any one
        // level fails the test here.
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("EXCEPTION"));
    }
}

public class LevelJsonTests
{
    /// <summary>
    /// The switch to an exponent is part of the format: 1e15 is written out and 1.5e16 is not,
    /// 0.0001 is written out and 1e-05 is not, with at least two exponent digits. The sign of -0.0
    /// is held by the text comparison, as the parsed values compare equal either way.
    /// </summary>
    [Theory]
    [InlineData(3.0, "3.0")]
    [InlineData(-1.0, "-1.0")]
    [InlineData(0.0, "0.0")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(2.45, "2.45")]
    [InlineData(0.1 + 0.2, "0.30000000000000004")]
    [InlineData(1e-05, "1e-05")]
    [InlineData(1.5e16, "1.5e+16")]
    [InlineData(1e15, "1000000000000000.0")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(123456789012345.6, "123456789012345.6")]
    [InlineData(-2.5e-7, "-2.5e-07")]
    public void RealsAreWrittenInTheirShortestExactFormWithAPointWhenWhole(double v, string text)
    {
        Assert.Equal(text, JsonText.Number(v));
        Assert.Equal(v, double.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both 0.125 and 0.375 are exact in binary, so they are true ties at two digits: 12.5 goes to
    /// 12 and 37.5 to 38.
    /// </summary>
    [Theory]
    [InlineData(2.675, 2, 2.67)]   // 2.675 is stored a little below: it rounds down
    [InlineData(0.125, 2, 0.12)]   // an exact half goes to the even neighbour
    [InlineData(0.375, 2, 0.38)]
    [InlineData(-3.0005, 3, -3.001)] // stored a little beyond the half: away from zero
    public void RoundingLooksAtTheStoredValueAndSendsExactHalvesToEven(double v, int digits, double expected) =>
        Assert.Equal(expected, JsonText.Round(v, digits));

    [Fact]
    public void ObjectsKeepTheirKeysInFirstWrittenOrderAndNestWithOneSpace()
    {
        // Writing "b" a second time replaces its value but keeps its first place, and an empty
        // list stays on one line.
        var o = new JObj().Set("b", 1).Set("a", new List<object?> { new Real(2), "x\"y" }).Set("e", new List<object?>());
        o["b"] = true;
        Assert.Equal("{\n \"b\": true,\n \"a\": [\n  2.0,\n  \"x\\\"y\"\n ],\n \"e\": []\n}", JsonText.Write(o));
    }
}
