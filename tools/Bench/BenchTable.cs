namespace Bench;

/// <summary>
/// The figures the benchmarks report, each beside its target, printed as one table by `-- all`. A benchmark
/// prints its own detail as it runs and adds the figures that have a target (or that the table should show) here.
/// </summary>
public static class BenchTable
{
    public readonly record struct Row(string bench, string measure, string figure, string target, bool? met);

    private static readonly List<Row> Rows = new();

    public static IReadOnlyList<Row> All => Rows;

    /// <param name="met">whether the figure meets its target; null when it has none.</param>
    public static void Report(string bench, string measure, string figure, string target = "", bool? met = null)
        => Rows.Add(new Row(bench, measure, figure, target, met));

    public static void Clear() => Rows.Clear();

    public static void Print(TextWriter o)
    {
        int wb = Math.Max(5, Rows.Count == 0 ? 0 : Rows.Max(r => r.bench.Length));
        int wm = Math.Max(7, Rows.Count == 0 ? 0 : Rows.Max(r => r.measure.Length));
        int wf = Math.Max(6, Rows.Count == 0 ? 0 : Rows.Max(r => r.figure.Length));
        int wt = Math.Max(6, Rows.Count == 0 ? 0 : Rows.Max(r => r.target.Length));
        o.WriteLine($"| {"bench".PadRight(wb)} | {"measure".PadRight(wm)} | {"figure".PadRight(wf)} | {"target".PadRight(wt)} | met |");
        o.WriteLine($"|{new string('-', wb + 2)}|{new string('-', wm + 2)}|{new string('-', wf + 2)}|{new string('-', wt + 2)}|-----|");
        foreach (var r in Rows)
        {
            string met = r.met switch { true => "yes", false => "NO", null => "" };
            o.WriteLine($"| {r.bench.PadRight(wb)} | {r.measure.PadRight(wm)} | {r.figure.PadRight(wf)} | {r.target.PadRight(wt)} | {met,-3} |");
        }
    }

    /// <summary>Median, lowest and highest of a sample, as the table prints them.</summary>
    public static (double median, double min, double max) Spread(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return (double.NaN, double.NaN, double.NaN);
        double med = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        return (med, v[0], v[^1]);
    }
}
