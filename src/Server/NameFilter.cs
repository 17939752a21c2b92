using System.Globalization;
using System.Text;

namespace Server;

/// <summary>
/// Display names: 3 to 16 characters of letters, digits, spaces, '-', '_' and '.', spaces folded, and none of a
/// short list of words (looked for with the letters people swap in for them).
/// </summary>
public static class NameFilter
{
    public const int MinLength = 3, MaxLength = 16;

    private static readonly string[] Blocked =
    {
        "fuck", "shit", "cunt", "bitch", "nigg", "fag", "whore", "slut", "rape", "nazi", "hitler", "penis", "vagina",
        "dick", "cock", "pussy", "anal", "porn", "admin", "moderator", "tumbleflip",
    };

    /// <summary>The name as it will be shown, or null with why it is refused.</summary>
    public static string? Clean(string? raw, out string reason)
    {
        reason = "";
        if (raw == null) { reason = "no name"; return null; }
        var sb = new StringBuilder();
        foreach (char ch in raw.Normalize(NormalizationForm.FormC).Trim())
        {
            if (char.IsWhiteSpace(ch))
            {
                if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
                continue;
            }
            var cat = CharUnicodeInfo.GetUnicodeCategory(ch);
            bool ok = ch is '-' or '_' or '.' || cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
                or UnicodeCategory.DecimalDigitNumber;
            if (!ok) { reason = "the name may hold only letters, digits, spaces, '-', '_' and '.'"; return null; }
            sb.Append(ch);
        }
        string name = sb.ToString();
        if (name.Length < MinLength || name.Length > MaxLength) { reason = $"the name must be {MinLength} to {MaxLength} characters"; return null; }
        string folded = Fold(name);
        foreach (var w in Blocked)
            if (folded.Contains(w, StringComparison.Ordinal)) { reason = "the name is not allowed"; return null; }
        return name;
    }

    // Lower case, the usual digit-for-letter swaps undone, separators dropped: "F.u_c-k" and "sh1t" are found.
    private static string Fold(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char ch in name.ToLowerInvariant())
        {
            char c = ch switch { '0' => 'o', '1' => 'i', '3' => 'e', '4' => 'a', '5' => 's', '7' => 't', '@' => 'a', '$' => 's', _ => ch };
            if (c is ' ' or '-' or '_' or '.') continue;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
