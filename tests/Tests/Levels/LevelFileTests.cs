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
            if (build == null) continue; // made in the level editor: its file is its source (the test below)
            // A mismatch means a file was edited by hand or the description changed without a rebuild:
            // run `dotnet run --project tools/Levels`.
            Assert.True(File.ReadAllText(path) == build(), name + ".json differs from its description in tools/Levels");
        }
        var files = Directory.GetFiles(dir, "Level*.json").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(LevelCatalog.All.Select(l => l.name).Order().ToArray(), files);
    }

    /// <summary>The levels made in the level editor: the second run of ten, after the level tool's 34.</summary>
    public const int cFIRST_EDITOR_LEVEL = 35, cEDITOR_LEVELS = 10;

    [Fact]
    public void TheEditorsLevelsAreItsOwnFilesAndItWritesThemBackUnchanged()
    {
        Assert.Equal(Game.clEditorCourse.cWRITTEN_BY, LevelCatalog.cWRITTEN_BY_EDITOR);
        var fromEditor = LevelCatalog.All.Select((l, i) => (l, n: i + 1)).Where(x => x.l.build == null).Select(x => x.n).ToArray();
        Assert.Equal(Enumerable.Range(cFIRST_EDITOR_LEVEL, cEDITOR_LEVELS), fromEditor);
        string dir = Path.Combine(LevelCatalog.FindAssets()!, "Levels");
        foreach (int n in fromEditor)
        {
            string path = Path.Combine(dir, LevelCatalog.All[n - 1].name + ".json");
            string text = File.ReadAllText(path);
            Assert.True(LevelCatalog.FromEditor(text), path + " is not the level editor's");
            // The editor opens it as its own (a save goes back over it) and, saved untouched, writes the same bytes.
            var course = Game.clEditorFile.Load(path, out bool writtenHere, out string? reason);
            Assert.True(course != null, reason);
            Assert.True(writtenHere, path);
            Assert.Equal(text, course!.Write());
            // Its note is the level's number and its one idea, as the level tool's files have theirs.
            Assert.StartsWith($"// Level {n}: {LevelCatalog.All[n - 1].idea}", text);
            // Everything is a piece of the palette, but the signpost and the decorations behind the start.
            Assert.All(course.pieces.Where(p => p.kind == Game.enEditorPiece.Other), p => Assert.Contains(p.name, new[] { "CupMarker", "Crate1", "Lamp1", "Sign1" }));
        }
    }

    [Fact]
    public void TheLevelToolLeavesTheEditorsFilesAndFindsThemInItsCheck()
    {
        var output = new StringWriter();
        int code = global::Levels.Program.Run(new[] { "--check" }, output);
        Assert.True(code == 0, output.ToString());
        Assert.Contains($"{LevelCatalog.All.Count} of {LevelCatalog.All.Count} levels match", output.ToString());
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
