using System.Globalization;
using System.Text;

namespace ReplayBot;

/// <summary>
/// Proves and grades the hand-made levels: a patient player (waits a while once the ball has come to rest,
/// then holds for a while, every time) over a grid of waits and hold lengths, and a random player (hold
/// patterns from the launch on, not looking at the ball).
/// </summary>
public static class LevelChecker
{
    /// <summary>Frames waited after the ball settles, and frames held: the full grid.</summary>
    public static readonly int[] Waits = { 5, 35, 65, 95, 125, 155, 185, 215 };
    public static readonly int[] Holds = { 6, 8, 10, 12, 16, 22, 30, 45 };
    /// <summary>A quick grid for the test: waits spread over the grid, a short and a full hold.</summary>
    public static readonly int[] QuickWaits = { 35, 125, 215 };
    public static readonly int[] QuickHolds = { 10, 22 };
    public const int cRANDOM_TRIES = 40;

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
        var rng = new System.Random(level * 104729 + 17);
        var list = new List<Try>(tries);
        for (int t = 0; t < tries; t++) list.Add(Play(level, new PatternPolicy(Pattern.Random(rng))));
        return list;
    }

    /// <summary>
    /// The winning grid try to record: the one in the middle of the longest run of wins along the hold lengths
    /// (so the replay has slack on both sides), preferring longer waits.
    /// </summary>
    public static Try? Pick(List<Try> grid) => Ranked(grid).FirstOrDefault();

    /// <summary>The winning tries, those with the most winning neighbours (slack on both sides) first.</summary>
    public static List<Try> Ranked(List<Try> grid)
    {
        var scored = new List<(Try t, int score)>();
        for (int i = 0; i < grid.Count; i++)
        {
            if (grid[i].outcome != "win") continue;
            var p = (RestPolicy)grid[i].policy;
            int score = 0;
            foreach (var o in grid)
                if (o.outcome == "win" && o.policy is RestPolicy q && Math.Abs(Array.IndexOf(Holds, q.holdFrames) - Array.IndexOf(Holds, p.holdFrames)) <= 1
                    && Math.Abs(Array.IndexOf(Waits, q.restFrames) - Array.IndexOf(Waits, p.restFrames)) <= 1) score++;
            score = score * 10 + Array.IndexOf(Waits, p.restFrames);
            scored.Add((grid[i], score));
        }
        // Stable: among equal scores the grid's order decides, as it always did.
        return scored.OrderByDescending(x => x.score).Select(x => x.t).ToList();
    }

    public static string Percent(int wins, int total) =>
        total == 0 ? "-" : (100.0 * wins / total).ToString("0", CultureInfo.InvariantCulture) + " %";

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
