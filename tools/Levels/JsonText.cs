/*
 * Turns a tree of level values into JSON text and holds the number rules that go with it. The
 * public Write starts a StringBuilder at depth 0, and the private overload walks the tree
 * recursively, adding one space of indent per nested object or list. Reals go through Number,
 * strings and keys through Str. Round stands apart from the writing: it prepares a value's
 * decimals and returns a double. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Levels;

/// <summary>
/// Writes level JSON: one space of indent per level, "key": value, items on their own lines, empty lists as
/// "[]", integers as written and reals in their shortest exact form with a ".0" when whole.
/// </summary>
public static class JsonText
{
    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        return sb.ToString();
    }

    /// <summary>
    /// The caller has already placed the cursor, so a value writes no leading indent and no
    /// trailing newline; depth only indents its children and closing bracket.
    /// </summary>
    private static void Write(StringBuilder sb, object? v, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case Real r: sb.Append(Number(r.value)); break;
            case double d: sb.Append(Number(d)); break;
            case string s: Str(sb, s); break;
            case JObj o:
                if (o.entries.Count == 0) { sb.Append("{}"); break; }
                sb.Append("{\n");
                for (int k = 0; k < o.entries.Count; k++)
                {
                    if (k > 0) sb.Append(",\n");
                    sb.Append(' ', depth + 1);
                    Str(sb, o.entries[k].Key);
                    sb.Append(": ");
                    Write(sb, o.entries[k].Value, depth + 1);
                }
                sb.Append('\n').Append(' ', depth).Append('}');
                break;
            case System.Collections.IList list:
                if (list.Count == 0) { sb.Append("[]"); break; }
                sb.Append("[\n");
                for (int k = 0; k < list.Count; k++)
                {
                    if (k > 0) sb.Append(",\n");
                    sb.Append(' ', depth + 1);
                    Write(sb, list[k], depth + 1);
                }
                sb.Append('\n').Append(' ', depth).Append(']');
                break;
            // Types without a case, such as float or decimal, stop the write here instead of being
            // formatted by guesswork.
            default: throw new ArgumentException("cannot write " + v.GetType().Name);
        }
    }

    /// <summary>
    /// The shortest text that reads back as the same double, with ".0" on whole values; scientific ("1e-05",
    /// "1.5e+16") below 1e-4 and from 1e16 on.
    /// </summary>
    public static string Number(double d)
    {
        if (!double.IsFinite(d)) throw new ArgumentException("not a finite number: " + d);
        // Negative zero equals 0 and is not less than 0, so its sign has to be read here; the d <
        // 0 test below would drop it.
        if (d == 0) return double.IsNegative(d) ? "-0.0" : "0.0";
        string r = Math.Abs(d).ToString("R", CultureInfo.InvariantCulture);
        int e = r.IndexOf('E');
        string mant = e < 0 ? r : r[..e];
        int exp = e < 0 ? 0 : int.Parse(r[(e + 1)..], CultureInfo.InvariantCulture);
        int point = mant.IndexOf('.');
        string digits = mant.Replace(".", "");
        // Without a dot, the point sits after the last digit of the mantissa.
        point = point < 0 ? mant.Length : point;
        int lead = 0;
        while (lead < digits.Length - 1 && digits[lead] == '0') lead++;
        digits = digits[lead..].TrimEnd('0');
        // For 0.00012, point is 1, lead is 4 and exp is 0, giving -4 with digits "12"; that is
        // still written plainly, as 0.00012.
        int decExp = point - lead + exp - 1; // d = D0.D1D2... x 10^decExp
        var sb = new StringBuilder(d < 0 ? "-" : "");
        // The branches place the point by decExp: 1200 has digits "12" and decExp 3, so two zeros
        // and ".0" follow; 123.45 has decExp 2, so three digits precede the point.
        if (decExp >= 16 || decExp < -4)
        {
            sb.Append(digits[0]);
            if (digits.Length > 1) sb.Append('.').Append(digits, 1, digits.Length - 1);
            sb.Append('e').Append(decExp < 0 ? '-' : '+').Append(Math.Abs(decExp).ToString("00", CultureInfo.InvariantCulture));
        }
        else if (decExp < 0) sb.Append("0.").Append('0', -decExp - 1).Append(digits);
        else if (decExp >= digits.Length - 1) sb.Append(digits).Append('0', decExp - digits.Length + 1).Append(".0");
        else sb.Append(digits, 0, decExp + 1).Append('.').Append(digits, decExp + 1, digits.Length - decExp - 1);
        return sb.ToString();
    }

    private static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c > 0x7f) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>x rounded to n decimals, half to even on the exact binary value (as the level numbers always were).</summary>
    public static double Round(double x, int n)
    {
        // Seventeen digits show which side of a tie the double lies on: 2.675 parses as
        // 2.6749999999999998 and rounds to 2.67 at two decimals. Values beyond decimal's range
        // throw.
        var exact = decimal.Parse(x.ToString("G17", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        var r = Math.Round(exact, n, MidpointRounding.ToEven);
        return double.Parse(r.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}
