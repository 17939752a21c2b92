using System.Globalization;
using System.Text.Json;
using Platform;

namespace Game;

/// <summary>
/// The game's text table: every text a player reads, by key, one file per display language under "Text/"
/// (English, Portuguese, Brazilian Portuguese, Spanish, French, Chinese; the same keys in each). The current
/// language is <see cref="clGameData.stLocalization.pLanguageIdx"/>; a key missing from its table falls back to
/// English with one warning, a key missing from English too shows the key itself. Numbers and money are
/// grouped as the language writes them.
/// </summary>
public static class clLocStrings
{
    public static readonly string[] cLST_POPUP_BTN_OK = { "OK", "OK", "OK", "OK", "OK", "OK" };
    /// <summary>The languages' codes, by index: also the table files' names ("Text/en" … "Text/cn").</summary>
    public static readonly string[] cLST_COUNTRY = { "en", "pt", "br", "es", "fr", "cn" };

    public const string cTEXT_PATH = "Text/";
    public const int cLANGUAGE_COUNT = 6;
    /// <summary>Set in the profile's language field when the player chose the language in the options screen.</summary>
    public const int cPREFS_CHOSEN_FLAG = 0x100;

    /// <summary>The language --language forces (an index), or -1: then the profile's choice, then the device's.</summary>
    public static int DEBUG_ForcedLanguage = -1;

    private static readonly Dictionary<string, string>?[] _tables = new Dictionary<string, string>?[cLANGUAGE_COUNT];
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The entry for the current display language (English when the index is out of range).</summary>
    public static string mGet(string[] texts)
    {
        int i = clGameData.pLocalization.pLanguageIdx;
        return texts[i >= 0 && i < texts.Length ? i : 0];
    }

    /// <summary>The current language's index, kept in range.</summary>
    public static int mLanguage()
    {
        int i = clGameData.pLocalization.pLanguageIdx;
        return i >= 0 && i < cLANGUAGE_COUNT ? i : 0;
    }

    /// <summary>The text of a key in the current language.</summary>
    public static string mText(string key) => mText(key, mLanguage());

    /// <summary>The text of a key in a language; English when that table lacks it (said once), the key when English does too.</summary>
    public static string mText(string key, int language)
    {
        if (language < 0 || language >= cLANGUAGE_COUNT) language = 0;
        if (mTable(language).TryGetValue(key, out var s)) return s;
        if (language != 0 && mTable(0).TryGetValue(key, out var en))
        {
            if (_warned.Add(cLST_COUNTRY[language] + ":" + key))
                Debug.Log("WARNING: text \"" + key + "\" is missing from " + cTEXT_PATH + cLST_COUNTRY[language] + "; the English one is shown");
            return en;
        }
        if (_warned.Add("*:" + key)) Debug.Log("WARNING: text \"" + key + "\" is in no table; the key is shown");
        return key;
    }

    /// <summary>Whether the English table has the key (every key is English's first).</summary>
    public static bool mHas(string key) => mTable(0).ContainsKey(key);

    /// <summary>The key's text with its places ({0}, {1} …) filled in.</summary>
    public static string mFormat(string key, string a0) => string.Format(CultureInfo.InvariantCulture, mText(key), a0);
    public static string mFormat(string key, string a0, string a1) => string.Format(CultureInfo.InvariantCulture, mText(key), a0, a1);
    public static string mFormat(string key, string a0, string a1, string a2) => string.Format(CultureInfo.InvariantCulture, mText(key), a0, a1, a2);
    public static string mFormat(string key, string a0, string a1, string a2, string a3) => string.Format(CultureInfo.InvariantCulture, mText(key), a0, a1, a2, a3);

    // Built once, the same in every language, so a counter that counts up allocates nothing.
    private static readonly string[] SmallNumbers = Enumerable.Range(0, 1000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// A whole number as the current language groups its thousands: 12,345 in English and Chinese, 12.345 in
    /// Brazilian Portuguese and Spanish, 12 345 (with a no-break space) in Portuguese and French.
    /// </summary>
    public static string mNumber(long value) => mNumber(value, mLanguage());

    public static string mNumber(long value, int language)
    {
        // Below a thousand there is nothing to group: the run's counters show these every frame they count.
        if (value >= 0 && value < SmallNumbers.Length) return SmallNumbers[value];
        string s = value.ToString("#,0", CultureInfo.InvariantCulture);
        string sep = mGroupSeparator(language);
        return sep == "," ? s : s.Replace(",", sep, StringComparison.Ordinal);
    }

    public static string mGroupSeparator(int language) => language switch
    {
        clGameData.cLANGUAGE_IDX_BR or clGameData.cLANGUAGE_IDX_ES => ".",
        clGameData.cLANGUAGE_IDX_PT or clGameData.cLANGUAGE_IDX_FR => "\u00a0",
        _ => ",",
    };

    /// <summary>
    /// A number with a fixed count of decimals, its decimal mark as the language writes it: 12.5 in English and
    /// Chinese, 12,5 in Portuguese, Spanish and French.
    /// </summary>
    public static string mDecimal(double value, int decimals) => mDecimal(value, decimals, mLanguage());

    public static string mDecimal(double value, int decimals, int language)
    {
        string s = value.ToString("F" + Math.Clamp(decimals, 0, 6).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return mDecimalMark(language) == "." ? s : s.Replace(".", mDecimalMark(language), StringComparison.Ordinal);
    }

    public static string mDecimalMark(int language) => language switch
    {
        clGameData.cLANGUAGE_IDX_PT or clGameData.cLANGUAGE_IDX_BR or clGameData.cLANGUAGE_IDX_ES or clGameData.cLANGUAGE_IDX_FR => ",",
        _ => ".",
    };

    /// <summary>A language's table, read from its file the first time; empty (with an error line) when the file is missing or malformed.</summary>
    public static Dictionary<string, string> mTable(int language)
    {
        var t = _tables[language];
        if (t != null) return t;
        t = mParse(cTEXT_PATH + cLST_COUNTRY[language]);
        _tables[language] = t;
        return t;
    }

    private static readonly JsonDocumentOptions cJSON = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static Dictionary<string, string> mParse(string path)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null)
        {
            Debug.Log("ERROR: text table \"" + path + "\" not found");
            return table;
        }
        try
        {
            using var doc = JsonDocument.Parse(asset.bytes, cJSON);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the table is not an object of texts");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) table[p.Name] = p.Value.GetString()!;
                else Debug.Log("WARNING: text table \"" + path + "\": \"" + p.Name + "\" is not a text; left out");
            }
        }
        catch (JsonException e)
        {
            Debug.Log("ERROR: text table \"" + path + "\" could not be read: " + e.Message);
        }
        return table;
    }

    /// <summary>Every character the tables use (the label font's atlas is built from them).</summary>
    public static SortedSet<int> mAllCharacters()
    {
        var set = new SortedSet<int>();
        for (int l = 0; l < cLANGUAGE_COUNT; l++)
        {
            foreach (var s in mTable(l).Values)
                for (int i = 0; i < s.Length; i++)
                {
                    int cp = char.ConvertToUtf32(s, i);
                    if (char.IsSurrogatePair(s, i)) i++;
                    if (cp >= 32) set.Add(cp);
                }
            foreach (char c in mGroupSeparator(l)) set.Add(c);
        }
        for (int c = '0'; c <= '9'; c++) set.Add(c);
        return set;
    }

    // ---- Choosing the language ----

    /// <summary>The display language of a device locale: Portuguese in Brazil is Brazilian Portuguese; an unknown language is English.</summary>
    public static int mIndexOfLocale(string? language, string? country)
    {
        switch (language?.ToLowerInvariant())
        {
            case "pt": return string.Equals(country, "BR", StringComparison.OrdinalIgnoreCase) ? clGameData.cLANGUAGE_IDX_BR : clGameData.cLANGUAGE_IDX_PT;
            case "es": return clGameData.cLANGUAGE_IDX_ES;
            case "fr": return clGameData.cLANGUAGE_IDX_FR;
            case "zh": return clGameData.cLANGUAGE_IDX_CN;
            default: return clGameData.cLANGUAGE_IDX_EN;
        }
    }

    /// <summary>A language named by its table code (en, pt, br, es, fr, cn) or by a language code (zh, pt_BR …); -1 for none.</summary>
    public static int mIndexOfCode(string? code)
    {
        if (string.IsNullOrEmpty(code)) return -1;
        int i = Array.IndexOf(cLST_COUNTRY, code.ToLowerInvariant());
        if (i >= 0) return i;
        var parts = code.Replace('-', '_').Split('_');
        if (parts[0].ToLowerInvariant() is not ("en" or "pt" or "es" or "fr" or "zh")) return -1;
        return mIndexOfLocale(parts[0], parts.Length > 1 ? parts[1] : null);
    }

    /// <summary>The language the profile keeps: the options screen's choice, or the debug switch's index; -1 when none was made.</summary>
    public static int mFromPrefs(int stored)
    {
        if ((stored & cPREFS_CHOSEN_FLAG) != 0)
        {
            int i = stored & 0xff;
            return i < cLANGUAGE_COUNT ? i : -1;
        }
        // The debug switch stores the bare index; 0 is also a profile that never chose, which follows the device.
        return stored is > 0 and < cLANGUAGE_COUNT ? stored : -1;
    }

    /// <summary>The language at start: --language, else the player's choice in the profile, else the device's locale.</summary>
    public static int mStartLanguage(int storedPrefs, string? deviceLanguage, string? deviceCountry)
    {
        if (DEBUG_ForcedLanguage >= 0 && DEBUG_ForcedLanguage < cLANGUAGE_COUNT) return DEBUG_ForcedLanguage;
        int chosen = mFromPrefs(storedPrefs);
        return chosen >= 0 ? chosen : mIndexOfLocale(deviceLanguage, deviceCountry);
    }

    /// <summary>The operating system's locale on the desktop: LC_ALL, LC_MESSAGES, LANG (as "pt_BR.UTF-8"), else the UI culture.</summary>
    public static (string? language, string? country) mDesktopLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v)) continue;
            if (v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) return ("en", null);
            var code = v.Split('.', '@')[0].Split('_', '-');
            return (code[0], code.Length > 1 ? code[1] : null);
        }
        var c = CultureInfo.CurrentUICulture;
        if (c.Name.Length == 0) return ("en", null);
        var parts = c.Name.Split('-');
        return (c.TwoLetterISOLanguageName, parts.Length > 1 ? parts[^1] : null);
    }

    /// <summary>Shows the game in another language: every label of the table on view is written again.</summary>
    public static void mSetLanguage(int language)
    {
        if (language < 0 || language >= cLANGUAGE_COUNT) language = 0;
        clGameData.pLocalization.pLanguageIdx = language;
        clLocText.mRefreshAll();
    }

    /// <summary>Forgets the tables read and the warnings given (tests that change the files, process start).</summary>
    public static void mResetForTests()
    {
        Array.Clear(_tables);
        _warned.Clear();
        DEBUG_ForcedLanguage = -1;
    }
}
