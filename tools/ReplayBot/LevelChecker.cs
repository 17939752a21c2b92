using System.Globalization;
using System.Text;
using Game;

namespace ReplayBot;

/// <summary>
/// Proves and grades the hand-made levels: a patient player (waits a while once the ball has come to rest,
/// then holds for a while, every time) over a grid of waits and hold lengths, and a random player (hold
/// patterns from the launch on, not looking at the ball).
/// </summary>
public static class LevelChecker
{
    /// <summary>Frames waited after the ball settles, and frames held: the full grid.</summary>
    public static readonly int[] Waits = clLevelGrading.Waits;
    public static readonly int[] Holds = clLevelGrading.Holds;
    /// <summary>A quick grid for the test: waits spread over the grid, a short and a full hold.</summary>
    public static readonly int[] QuickWaits = { 35, 125, 215 };
    public static readonly int[] QuickHolds = { 10, 22 };
    public const int cRANDOM_TRIES = clLevelGrading.cRANDOM_TRIES;

    public sealed record Try(IPolicy policy, string outcome, int frames);

    public static IEnumerable<RestPolicy> Grid(int[] waits, int[] holds)
    {
        foreach (int w in waits)
            foreach (int h in holds) yield return new RestPolicy(w, h);
    }

    public static Try Play(int level, IPolicy policy)
    {
        var r = Program.Simulate(level, policy, null, trace: false);
        return new Try(policy, r.outcome, r.frames);
    }

    public static List<Try> PlayGrid(int level, int[] waits, int[] holds) =>
        Grid(waits, holds).Select(p => Play(level, p)).ToList();

    public static List<Try> PlayRandom(int level, int tries)
    {
        var rng = new System.Random(clLevelGrading.RandomSeed(level));
        var list = new List<Try>(tries);
        for (int t = 0; t < tries; t++) list.Add(Play(level, new PatternPolicy(Pattern.Random(rng))));
        return list;
    }

    /// <summary>
    /// The winning grid try to record: the one in the middle of the longest run of wins along the hold lengths
    /// (so the replay has slack on both sides), preferring longer waits.
    /// </summary>
    public static Try? Pick(List<Try> grid) => Ranked(grid).FirstOrDefault();

    /// <summary>The winning tries of the full grid, those with the most winning neighbours (slack on both sides) first.</summary>
    public static List<Try> Ranked(List<Try> grid) =>
        clLevelGrading.RankWins(grid.Select(t => t.outcome == "win").ToList()).Select(i => grid[i]).ToList();

    public static string Percent(int wins, int total) => clLevelGrading.Percent(wins, total);

    /// <summary>Puts the table between its two marker lines in the document.</summary>
    public static string ReplaceTable(string doc, string table)
    {
        const string begin = "<!-- level checker: begin -->", end = "<!-- level checker: end -->";
        int a = doc.IndexOf(begin, StringComparison.Ordinal), b = doc.IndexOf(end, StringComparison.Ordinal);
        if (a < 0 || b < a) return doc.TrimEnd() + "\n\n" + begin + "\n" + table + end + "\n";
        return doc[..(a + begin.Length)] + "\n" + table + doc[b..];
    }

    public static string Table(IReadOnlyList<(int level, string idea, int gridWins, int gridTotal, int randWins, int randTotal)> rows)
    {
        var sb = new StringBuilder();
        sb.Append("| Level | Idea | patient grid | random player |\n|---|---|---|---|\n");
        foreach (var r in rows)
            sb.Append(CultureInfo.InvariantCulture, $"| {r.level + 1} | {r.idea} | {Percent(r.gridWins, r.gridTotal)} ({r.gridWins}/{r.gridTotal}) | {Percent(r.randWins, r.randTotal)} ({r.randWins}/{r.randTotal}) |\n");
        return sb.ToString();
    }
}
