using System.Text;

namespace Bench;

/// <summary>Passes a benchmark's output through and keeps its lines, so `all` can copy its targeted figures into the table.</summary>
internal sealed class TeeWriter : TextWriter
{
    public readonly TextWriter inner;
    private readonly StringBuilder _all = new();

    public TeeWriter(TextWriter inner) => this.inner = inner;

    public override Encoding Encoding => inner.Encoding;
    public override void Write(char value) { inner.Write(value); _all.Append(value); }
    public override void Write(string? value) { inner.Write(value); _all.Append(value); }
    public override void WriteLine(string? value) { inner.WriteLine(value); _all.Append(value).Append('\n'); }

    /// <summary>"1.21x" against "<= 1.30x": whether the figure is within; null when either is not a plain number.</summary>
    private static bool? Meets(string figure, string target)
    {
        static double? Number(string s)
        {
            s = s.Trim().TrimEnd('x', 'X', ' ');
            return double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
        }
        if (target.StartsWith("<=", StringComparison.Ordinal) && Number(figure) is { } f && Number(target[2..]) is { } t) return f <= t;
        return null;
    }

    /// <summary>Lines like "ratio: 1.21x  (target <= 1.30x)" become rows: the measure, the figure, the target.</summary>
    public void ReportTargetLines(string bench)
    {
        foreach (var raw in _all.ToString().Split('\n'))
        {
            var line = raw.Trim();
            int t = line.IndexOf("(target", StringComparison.Ordinal);
            if (t < 0) continue;
            int colon = line.IndexOf(':');
            string measure = colon > 0 && colon < t ? line[..colon].Trim() : "";
            string figure = (colon > 0 && colon < t ? line[(colon + 1)..t] : line[..t]).Trim();
            int close = line.IndexOf(')', t);
            string target = (close > t ? line[(t + "(target".Length)..close] : line[(t + "(target".Length)..]).Trim();
            BenchTable.Report(bench, measure, figure, target, Meets(figure, target));
        }
    }
}
