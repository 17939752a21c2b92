/*
 * Holds a list of frame ranges, parsed from text or drawn at random, and answers for one frame at
 * a time whether it falls inside any of them.
 */
using System.Globalization;

namespace Desktop;

/// <summary>Hold ranges in frames counted from the launch ("start+length,..."), or a random player's.</summary>
public sealed class Pattern
{
    public readonly List<(int start, int length)> holds = new();
    public bool Holds(int frame)
    {
        // The end is exclusive: 10+5 covers frames 10 to 14, and a length of 0 covers none.
        foreach (var (s, l) in holds) if (frame >= s && frame < s + l) return true;
        return false;
    }
    public static Pattern Parse(string s)
    {
        var p = new Pattern();
        foreach (var part in s.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ab = part.Split('+');
            p.holds.Add((int.Parse(ab[0], CultureInfo.InvariantCulture), int.Parse(ab[1], CultureInfo.InvariantCulture)));
        }
        return p;
    }
    public static Pattern Random(System.Random r)
    {
        var p = new Pattern();
        int t = r.Next(30, 200);
        int n = r.Next(1, 4);
        // Each start lies 20 to 199 frames past the previous end, so random ranges ascend without
        // overlapping.
        for (int i = 0; i < n; i++) { int l = r.Next(6, 60); p.holds.Add((t, l)); t += l + r.Next(20, 200); }
        return p;
    }
    public override string ToString() => string.Join(",", holds.Select(h => $"{h.start}+{h.length}"));
}
