using System.Globalization;

namespace Game;

/// <summary>
/// What grading a level plays: a patient player (waits a while once the ball has come to rest, then holds for a
/// while, every time) over a grid of waits and hold lengths, and a random player (hold patterns from the launch on,
/// not looking at the ball). The tools' level checker and the editor's Grade play the same tries, numbered: the
/// grid's first (wait by wait, each with every hold), then the random player's.
/// </summary>
public static class clLevelGrading
{
    /// <summary>Frames waited after the ball settles, and frames held: the full grid.</summary>
    public static readonly int[] Waits = { 5, 35, 65, 95, 125, 155, 185, 215 };
    public static readonly int[] Holds = { 6, 8, 10, 12, 16, 22, 30, 45 };
    public const int cRANDOM_TRIES = 40;

    public static int GridCount => Waits.Length * Holds.Length;
    public static int TryCount => GridCount + cRANDOM_TRIES;

    /// <summary>The random player's seed for a level (counted from 0); its patterns are drawn one after another from it.</summary>
    public static int RandomSeed(int level) => level * 104729 + 17;

    /// <summary>
    /// The winning grid tries (by number), those with the most winning neighbours along the waits and the holds
    /// first (a replay of one has slack on both sides), then the longer waits; among equals the grid's order.
    /// </summary>
    public static List<int> RankWins(IReadOnlyList<bool> gridWins)
    {
        var scored = new List<(int i, int score)>();
        int holds = Holds.Length;
        for (int i = 0; i < gridWins.Count; i++)
        {
            if (!gridWins[i]) continue;
            int score = 0;
            for (int j = 0; j < gridWins.Count; j++)
                if (gridWins[j] && Math.Abs(j % holds - i % holds) <= 1 && Math.Abs(j / holds - i / holds) <= 1) score++;
            scored.Add((i, score * 10 + i / holds));
        }
        return scored.OrderByDescending(x => x.score).Select(x => x.i).ToList();
    }

    public static string Percent(int wins, int total) =>
        total == 0 ? "-" : (100.0 * wins / total).ToString("0", CultureInfo.InvariantCulture) + " %";
}
