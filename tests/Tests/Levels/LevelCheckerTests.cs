using System.Globalization;
using System.Text.RegularExpressions;
using Levels;
using ReplayBot;

namespace Tests.Levels;

/// <summary>
/// Every hand-made level is proved winnable by a patient player in the headless host, and the grades the
/// level checker measured (docs/levels.md, written by `ReplayBot check --docs`) describe a falling curve: levels 1 to
/// 34 falling by the ten, then a second run of ten held between the first run's 30s and 20s.
/// </summary>
public class LevelCheckerTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelCatalog.All.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void APatientPlayerWinsTheLevel(int level)
    {
        // The quick grid first (a few waits and holds spread over the range), then the full one, stopping at
        // the first win: a level no timing wins fails.
        var tries = LevelChecker.Grid(LevelChecker.QuickWaits, LevelChecker.QuickHolds)
            .Concat(LevelChecker.Grid(LevelChecker.Waits, LevelChecker.Holds));
        var outcomes = new List<string>();
        foreach (var policy in tries)
        {
            var t = LevelChecker.Play(level, policy);
            outcomes.Add(policy + ": " + t.outcome);
            if (t.outcome == "win") return;
        }
        Assert.Fail($"level {level + 1} was not won by any patient player:\n" + string.Join("\n", outcomes));
    }

    private static string DocsPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "docs", "levels.md");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("docs/levels.md");
    }

    [Fact]
    public void TheMeasuredGradesCoverEveryLevelAndFallAlongTheCurve()
    {
        string doc = File.ReadAllText(DocsPath());
        var rows = Regex.Matches(doc, @"^\| (\d+) \| ([^|]+) \| (\d+) % \((\d+)/(\d+)\) \| (\d+) % \((\d+)/(\d+)\) \|$", RegexOptions.Multiline)
            .Select(m => (level: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), idea: m.Groups[2].Value.Trim(),
                wins: int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), total: int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)))
            .ToList();
        Assert.Equal(LevelCatalog.All.Count, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i + 1, rows[i].level);
            Assert.Equal(LevelCatalog.All[i].idea, rows[i].idea);
            Assert.True(rows[i].wins > 0, $"level {i + 1} has no winning timing");
            // From level 5 on, some timing of the patient player loses.
            if (i >= 4) Assert.True(rows[i].wins < rows[i].total, $"level {i + 1}: every timing wins");
        }
        double Rate(int from, int to) => rows.Skip(from - 1).Take(to - from + 1).Average(r => (double)r.wins / r.total);
        Assert.True(Rate(1, 3) >= 0.9, "the first levels are won at once");
        int n = rows.Count;
        Assert.InRange(Rate(n - 4, n), 0.15, 0.45);
        // The first run of levels, to 34, falls by the ten.
        Assert.True(Rate(1, 10) > Rate(11, 20) && Rate(11, 20) > Rate(21, cFIRST_RUN_LAST), "the curve falls");
        // Then a second run of ten, made in the editor, held between the 30s and the 20s of the first: no level of it
        // easy or hard past its bounds, the run as a whole between the two decades, and its second half no easier
        // than its first.
        int first = cFIRST_RUN_LAST + 1, last = cFIRST_RUN_LAST + cSECOND_RUN_LENGTH;
        Assert.True(n >= last, $"the second run of levels ends at {last}");
        for (int l = first; l <= last; l++)
            Assert.InRange(Rate(l, l), cSECOND_RUN_LOWEST, cSECOND_RUN_HIGHEST);
        Assert.InRange(Rate(first, last), Rate(30, cFIRST_RUN_LAST), Rate(20, 29));
        Assert.True(Rate(first, first + cSECOND_RUN_LENGTH / 2 - 1) >= Rate(first + cSECOND_RUN_LENGTH / 2, last), "the second run falls");
    }

    /// <summary>The last level of the first run (the level tool's), and the second run's length after it (the editor's).</summary>
    private const int cFIRST_RUN_LAST = LevelFileTests.cFIRST_EDITOR_LEVEL - 1, cSECOND_RUN_LENGTH = LevelFileTests.cEDITOR_LEVELS;

    /// <summary>The patient grid's rates a level of the second run keeps to.</summary>
    private const double cSECOND_RUN_LOWEST = 0.16, cSECOND_RUN_HIGHEST = 0.40;
}
