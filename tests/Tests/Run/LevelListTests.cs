/*
 * Checks that clLevelList reads a template only when its entry is asked for: one test looks at
 * what a launched run has read, the other indexes a two-entry list directly.
 */
using Game;
using Platform;

namespace Tests.Run;

public class LevelListTests
{
    [Fact]
    public void TheEngineReadsOnlyTheLevelItPlays()
    {
        using var f = new RunFixture(level: 2);
        var list = f.Maestro.prefHardcodedLevels;
        Assert.Equal(global::Levels.LevelCatalog.All.Count, list.Count);
        f.Launch();
        Assert.Equal("Levels/Level03", f.Maestro.mLevelInPlay());
        // Only index 2, the level in play, may be read by now. This has to be checked before
        // list[4] is used below, because indexing an entry is what reads it.
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, list.Count).Where(list.mIsRead));
        // Another level, asked for later, reads as its own file.
        Assert.Equal("Levels/Level05", list[4]!.path);
        Assert.NotEmpty(list[4]!.Roots);
    }

    public enum Entry { Listed, Missing, Empty, SetBeforeRead }

    [Theory]
    [InlineData(Entry.Listed, "Levels/Level02", 0)]
    [InlineData(Entry.Missing, null, 1)]
    [InlineData(Entry.Empty, null, 0)]
    [InlineData(Entry.SetBeforeRead, "inline", 0)]
    public void AnEntryReadsAsItsTemplateOrNullLoggedOnce(Entry entry, string? path, int errors)
    {
        using var t = new TestHost();
        if (errors > 0) t.ExpectErrors("asset not found");
        var list = new clLevelList();
        list.assets.AddRange(new[] { "Levels/Level01", entry switch { Entry.Missing => "Levels/NoSuchLevel", Entry.Empty => "", _ => "Levels/Level02" } });
        // A template made from JSON text has the path "inline", so getting that back shows that
        // the entry set by hand wins over the Level02 asset listed in the same place.
        if (entry == Entry.SetBeforeRead) list[1] = Template.FromJson("""{ "name": "Set" }""");
        Assert.Equal(2, list.Count);
        Assert.Equal(path, list[1]?.path);
        Assert.Equal(path, list[1]?.path); // asked again: the same answer, nothing logged again
        Assert.Equal(errors, t.Log.Count("asset not found"));
        list.Clear();
        Assert.Equal(0, list.Count);
    }
}
