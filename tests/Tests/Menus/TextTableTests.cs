/*
 * Guards the localised texts in two halves: first lookup, number formatting and the choice of
 * language, then whether the texts can be drawn. The second half is a chain: Font loads the label
 * font with the tables' characters, KeysOf lists the keys a label may show, Sample fills their
 * places with wide values, and the measured size is compared with the label's box. Overflows are
 * gathered in a list and asserted once, so one run names them all. Tests change static state in
 * clLocStrings, which is why each case is bracketed by a reset.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Menus;

/// <summary>The text table: its six files, what a missing text does, the glyphs it needs, and that every text fits its box.</summary>
public sealed partial class TextTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the constructor and Dispose run around every
    /// one. Resetting on both sides is meant to keep a forced language, a selected language or a
    /// removed key from reaching another test.
    /// </summary>
    public TextTableTests() => GameStateReset.All();
    public void Dispose() => GameStateReset.All();

    /// <summary>
    /// The index identifies a language throughout: 0 en, 1 pt, 2 br, 3 es, 4 fr, 5 cn. The bare
    /// numbers in the test rows below are these.
    /// </summary>
    private static readonly int[] Languages = Enumerable.Range(0, clLocStrings.cLANGUAGE_COUNT).ToArray();

    /// <summary>
    /// Matches a single digit in braces, such as {0}; a place written {10} or {0:0.0} would not be
    /// seen.
    /// </summary>
    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Places();

    [Fact]
    public void Every_language_has_the_same_keys_as_English_none_empty_with_the_same_places_to_fill()
    {
        using var t = new TestHost();
        var en = clLocStrings.mTable(0);
        Assert.True(en.Count > 50, "the English table is nearly empty");
        foreach (int l in Languages)
        {
            var table = clLocStrings.mTable(l);
            string code = clLocStrings.cLST_COUNTRY[l];
            Assert.Equal(en.Keys.OrderBy(k => k, StringComparer.Ordinal), table.Keys.OrderBy(k => k, StringComparer.Ordinal));
            foreach (var (key, text) in table)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), code + ": " + key + " is empty");
                // Sorting lets a translation put {1} before {0}, but a dropped or added place
                // still fails.
                Assert.Equal(Places().Matches(en[key]).Select(m => m.Value).Order(), Places().Matches(text).Select(m => m.Value).Order());
            }
        }
        // Each language names itself, differently from the others.
        Assert.Equal(Languages.Length, Languages.Select(l => clLocStrings.mText("language.name", l)).Distinct().Count());
    }

    [Fact]
    public void A_key_missing_from_a_language_shows_the_English_text_with_one_warning_and_an_unknown_key_shows_itself()
    {
        using var t = new TestHost();
        // mTable hands out the live dictionary, so mText sees the removal at once.
        clLocStrings.mTable(clGameData.cLANGUAGE_IDX_FR).Remove("main.play");
        clLocStrings.mSetLanguage(clGameData.cLANGUAGE_IDX_FR);
        Assert.Equal("PLAY", clLocStrings.mText("main.play"));
        // Asked twice, so that the log check below proves the warning is not repeated at each
        // lookup.
        Assert.Equal("PLAY", clLocStrings.mText("main.play"));
        Assert.Single(t.Log.Lines, l => l == "WARNING: text \"main.play\" is missing from Text/fr; the English one is shown");
        // JOUER comes from the conditional here, not from the table: the line passes only when the
        // lookup with an explicit French index also falls back to PLAY.
        Assert.Equal("JOUER", clLocStrings.mText("main.play", clGameData.cLANGUAGE_IDX_FR) == "PLAY" ? "JOUER" : "?");
        Assert.Equal("no.such.key", clLocStrings.mText("no.such.key"));
        Assert.Single(t.Log.Lines, l => l.StartsWith("WARNING: text \"no.such.key\" is in no table", StringComparison.Ordinal));
    }

    /// <summary>
    /// Languages 1 and 4 group with a no-break space, 2 and 3 with a dot, 0 and 5 with a comma.
    /// Three digits stay ungrouped.
    /// </summary>
    [Theory]
    [InlineData(0, 1234567, "1,234,567")]
    [InlineData(1, 1234567, "1\u00a0234\u00a0567")]
    [InlineData(2, 1234567, "1.234.567")]
    [InlineData(3, 12345, "12.345")]
    [InlineData(4, 12345, "12\u00a0345")]
    [InlineData(5, 12345, "12,345")]
    [InlineData(4, 999, "999")]
    public void Numbers_are_grouped_as_each_language_writes_them(int language, long value, string shown) =>
        Assert.Equal(shown, clLocStrings.mNumber(value, language));

    /// <summary>
    /// The value is rounded to the given decimals and padded: 9.96 at one decimal carries to 10,0,
    /// and 0.04 becomes 0,0 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(0, 13.23, 2, "13.23")]
    [InlineData(1, 13.23, 2, "13,23")]
    [InlineData(2, 9.96, 1, "10,0")]
    [InlineData(3, 0.04, 1, "0,0")]
    [InlineData(4, 12.34, 1, "12,3")]
    [InlineData(5, 12.34, 1, "12.3")]
    public void Decimals_carry_each_languages_decimal_mark(int language, double value, int decimals, string shown) =>
        Assert.Equal(shown, clLocStrings.mDecimal(value, decimals, language));

    [Fact]
    public void The_texts_the_code_writes_follow_the_language_with_its_numbers()
    {
        using var t = new TestHost();
        // The time is stored in frames at 60 a second: 794 / 60 = 13.233, shown as 13,23 or 13.23.
        using var board = System.Text.Json.JsonDocument.Parse("""{"entries":[{"rank":1,"name":"Ann","frames":794}],"player":{"rank":3}}""");
        clLocStrings.mSetLanguage(clGameData.cLANGUAGE_IDX_FR);
        Assert.Equal("1. Ann  13,23 s\nTon rang\u00a0: 3", clLeaderboardClient.mFormatBoard(board.RootElement));
        Assert.Equal("Termine 3 niveaux", clMissions.mName(0));
        Assert.Equal("Win 3 levels", clMissions.mName(0, clGameData.cLANGUAGE_IDX_EN)); // what the log writes
        clLocStrings.mSetLanguage(clGameData.cLANGUAGE_IDX_CN);
        Assert.Equal("1. Ann  13.23 秒\n你的排名：第 3 名", clLeaderboardClient.mFormatBoard(board.RootElement));
        clLocStrings.mSetLanguage(clGameData.cLANGUAGE_IDX_ES);
        Assert.Equal("Consigue 45 estrellas", clMissions.mName(8));
    }

    /// <summary>
    /// The saved value passed is 0, meaning no choice. The country decides between the two
    /// Portuguese tables, while Spanish and French are also recognised with MX and CA. An unknown
    /// language, null or a sentence that is no locale falls back to English.
    /// </summary>
    [Theory]
    [InlineData("pt", "PT", 1)]
    [InlineData("pt", "BR", 2)]
    [InlineData("es", "MX", 3)]
    [InlineData("fr", "CA", 4)]
    [InlineData("zh", "CN", 5)]
    [InlineData("de", "DE", 0)]
    [InlineData(null, null, 0)]
    [InlineData("Not on Android Platform when requesting locale", "Not on Android Platform when requesting locale", 0)]
    public void The_language_at_start_follows_the_device_locale(string? language, string? country, int index) =>
        Assert.Equal(index, clLocStrings.mStartLanguage(0, language, country));

    /// <summary>
    /// The encoding after the dot and the modifier after @ must not disturb the match; C and POSIX
    /// name no language and give English.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", 2)]
    [InlineData("fr_CA", 4)]
    [InlineData("zh_CN.UTF-8@pinyin", 5)]
    [InlineData("C.UTF-8", 0)]
    [InlineData("POSIX", 0)]
    public void On_the_desktop_the_language_is_the_systems_locale(string lcAll, int index)
    {
        // The variable belongs to the whole process, so it is restored even when the assertion
        // throws; a null keep removes it again.
        string? keep = Environment.GetEnvironmentVariable("LC_ALL");
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            var (language, country) = clLocStrings.mDesktopLocale();
            Assert.Equal(index, clLocStrings.mStartLanguage(0, language, country));
        }
        finally { Environment.SetEnvironmentVariable("LC_ALL", keep); }
    }

    [Fact]
    public void The_players_choice_in_the_profile_wins_over_the_device_and_language_forces_both()
    {
        // English has index 0, which alone means that no choice was made. The flag tells a player
        // who picked English from one who picked nothing.
        int chosenEnglish = clLocStrings.cPREFS_CHOSEN_FLAG | clGameData.cLANGUAGE_IDX_EN;
        Assert.Equal(0, clLocStrings.mStartLanguage(chosenEnglish, "fr", "FR"));
        Assert.Equal(5, clLocStrings.mStartLanguage(clLocStrings.cPREFS_CHOSEN_FLAG | 5, "fr", "FR"));
        Assert.Equal(3, clLocStrings.mStartLanguage(3, "fr", "FR"));   // the debug switch's bare index
        Assert.Equal(4, clLocStrings.mStartLanguage(0, "fr", "FR"));   // no choice: the device's
        Assert.Equal(4, clLocStrings.mStartLanguage(0x1ff, "fr", "FR")); // a damaged choice: the device's
        clLocStrings.DEBUG_ForcedLanguage = 2;
        Assert.Equal(2, clLocStrings.mStartLanguage(chosenEnglish, "fr", "FR"));
        // Some codes are aliases: cn and zh both give 5, br and pt_BR both give 2. An unknown code
        // gives -1, not English, so a caller can tell the two apart.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 5, 2, -1 }, new[] { "en", "pt", "br", "es", "fr", "cn", "zh", "pt_BR", "de" }.Select(clLocStrings.mIndexOfCode));
    }

    // ---- Glyphs and boxes ----

    private static LabelFont Font()
    {
        // The characters go into the shared static set before Load, so that the font is loaded
        // with them; the lock guards the set against concurrent use.
        lock (LabelFont.Characters) LabelFont.Characters.UnionWith(clLocStrings.mAllCharacters());
        return LabelFont.Load(Path.Combine(AssetStore.Root, "Fonts")) ?? throw new InvalidOperationException("the label font did not load");
    }

    [Fact]
    public void The_label_font_has_a_glyph_of_its_own_for_every_character_of_every_table()
    {
        using var t = new TestHost();
        var font = Font();
        var missing = clLocStrings.mAllCharacters().Where(c => c != ' ' && !font.Has(c)).Select(c => char.ConvertFromUtf32(c) + " U+" + c.ToString("X4", CultureInfo.InvariantCulture)).ToList();
        Assert.True(missing.Count == 0, "no glyph (run tools/Fonts/subset-cjk.sh after adding Chinese texts): " + string.Join(", ", missing));
        // Latin stays DejaVu's, at the same base size; a no-break space is as wide as a space.
        Assert.Equal(64, LabelFont.BaseSize);
        Assert.Equal(font.Width("a b", 0, 3, 64f), font.Width("a\u00a0b", 0, 3, 64f));
        // The Chinese characters stand on the Latin line: within the height of a capital and a descender.
        var (capTop, _) = font.Ink('H');
        var (_, descBottom) = font.Ink('g');
        // Ink coordinates grow downwards. The digit 0 has no descender, so its bottom serves as
        // the baseline, and g, which reaches lower, gives the lowest bottom allowed.
        var (_, baseline) = font.Ink('0');
        foreach (char c in "开始第关设置")
        {
            var (top, bottom) = font.Ink(c);
            Assert.InRange(top, capTop - 10, capTop + 10);
            Assert.InRange(bottom, baseline - 2, descBottom);
        }
    }

    /// <summary>What a text's places are filled with when measured: the widest the game shows there.</summary>
    private static string Sample(string key, string text, int language)
    {
        string money = clLocStrings.mNumber(9999, language);
        string level = "34";
        // The first matching arm wins, so mission.line must stay above the arm for the mission
        // prefix. Its later Replace calls cannot touch the inserted mission, as Longest has
        // already filled that one's places. A key with no arm of its own gets 9999, grouped as the
        // language does, in each place.
        return key switch
        {
            "main.level" or "board.text" or "missions.goals" => text.Replace("{0}", level).Replace("{1}", money).Replace("{2}", clLocStrings.mNumber(10000, language)),
            "run.skip_counter" => text.Replace("{0}", "2"),
            "shop.counter" => text.Replace("{0}", "25").Replace("{1}", "25"),
            "options.credits" => text.Replace("{0}", clGameDefs.cVERSION),
            "shop.buy" => text.Replace("{0}", clLocStrings.mNumber(2500, language)),
            "win.level" or "map.level" or "map.locked" => text.Replace("{0}", level),
            "win.coins" => text.Replace("{0}", "25").Replace("{1}", "25"),
            "win.paid" => text.Replace("{0}", clLocStrings.mNumber(999, language)),
            "win.time" or "win.best" => text.Replace("{0}", clLocStrings.mDecimal(99.9, 1, language)),
            "map.best" => text.Replace("{0}", clLocStrings.mDecimal(99.9, 1, language)).Replace("{1}", "25"),
            "board.entry" => text.Replace("{0}", "10").Replace("{1}", "Annabelle").Replace("{2}", clLocStrings.mDecimal(99.99, 2, language)),
            "board.level_rank" => text.Replace("{0}", level).Replace("{1}", money),
            "mission.line" => text.Replace("{0}", Longest("mission.", language)).Replace("{1}", "45").Replace("{2}", "45").Replace("{3}", "800"),
            _ when key.StartsWith("mission.", StringComparison.Ordinal) => text.Replace("{0}", "45"),
            _ => Places().Replace(text, money),
        };
    }

    /// <summary>The widest one-line text of a prefix's keys (a ball's name, a mission) in a language, its places filled.</summary>
    private static string Longest(string prefix, int language)
    {
        // The lock is not held while measuring, so two threads may both compute an entry; they
        // then store the same text.
        lock (LongestCache)
            if (LongestCache.TryGetValue(prefix + language, out var known)) return known;
        var font = Font();
        // mission.line is left out because it is the frame the longest mission is put into.
        // Measured width decides, not the number of characters, since glyphs differ in width.
        // MaxBy returns null when nothing is left, so a prefix needs at least one one-line text.
        string longest = clLocStrings.mTable(0).Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k != "mission.line")
            .Select(k => Places().Replace(clLocStrings.mText(k, language), "45")).Where(x => !x.Contains('\n'))
            .MaxBy(x => font.Width(x, 0, x.Length, 64f))!;
        lock (LongestCache) LongestCache[prefix + language] = longest;
        return longest;
    }

    private static readonly Dictionary<string, string> LongestCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Lists the label's own key, then those in keys, a comma-separated list where a trailing *
    /// stands for each English key with that prefix: map.* covers map.best and map.level. Being an
    /// iterator, it asserts only while the caller loops.
    /// </summary>
    private static IEnumerable<string> KeysOf(clLocText t)
    {
        var en = clLocStrings.mTable(0);
        if (t.key.Length > 0) yield return t.key;
        foreach (var k in t.keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!k.EndsWith('*')) { Assert.True(en.ContainsKey(k), "no text " + k); yield return k; continue; }
            foreach (var e in en.Keys.Where(e => e.StartsWith(k[..^1], StringComparison.Ordinal))) yield return e;
        }
    }

    /// <summary>
    /// A template belongs here only if at least one of its labels has a boxWidth above 0; otherwise
    /// the NotEmpty check fails.
    /// </summary>
    public static TheoryData<string> TemplatesWithTexts() => new()
    {
        "Menus/SubMenus/SubMain", "Menus/SubMenus/SubOptions", "Menus/SubMenus/SubShop", "Menus/Popups/PopupOk",
        "Menus/Popups/PopupYesNo", "Menus/Popups/PopupSkipLevel", "Menus/Popups/PopupStats", "Game/Interface",
        "Game/Tutorial", "Props/Sign", "Levels/Level01", "Menus/SubMenus/SubLevelMap",
    };

    /// <summary>
    /// Every label of the table in a template, in every language, against the room its template gives it. The
    /// menus and the run are laid out in world units and the menu camera only scales them, so a text that fits
    /// here fits at every window size; the overlay's texts, laid out in pixels, are measured per size below.
    /// </summary>
    [Theory]
    [MemberData(nameof(TemplatesWithTexts))]
    public void Every_text_of_a_template_fits_its_box_in_every_language(string template)
    {
        using var t = new TestHost().ExpectErrors("Camera Found"); // measured without the menus' camera
        var font = Font();
        var go = Object.Instantiate(AssetStore.Load<Template>(template)!);
        // The argument true includes inactive children. Labels without a box width have no limit
        // to check.
        var labels = go.GetComponentsInChildren<clLocText>(true).Where(l => l.boxWidth > 0f).ToList();
        Assert.NotEmpty(labels);
        var overflows = new List<string>();
        foreach (var label in labels)
        {
            var mesh = label.GetComponent<TextMesh>()!;
            foreach (var key in KeysOf(label))
                foreach (int l in Languages)
                {
                    string text = Sample(key, clLocStrings.mText(key, l), l);
                    float w = font.BlockWidth(text, mesh.lineHeight, out int lines);
                    // The first line takes a full lineHeight and each further one lineHeight times
                    // lineSpacing: 3 lines at height 1 and spacing 1.2 need 3.4.
                    float h = mesh.lineHeight + (lines - 1) * mesh.lineHeight * mesh.lineSpacing;
                    // A boxHeight of 0 leaves the height unlimited, and a text exactly as wide as
                    // its box fits.
                    if (w > label.boxWidth || (label.boxHeight > 0f && h > label.boxHeight))
                        overflows.Add($"{clLocStrings.cLST_COUNTRY[l]} {key} on {label.gameObject.name}: {w:0.00} x {h:0.00} in {label.boxWidth:0.00} x {label.boxHeight:0.00}");
                }
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
        // Every label of the table has its key's text, and the code-written ones name what may be put there.
        Assert.All(go.GetComponentsInChildren<clLocText>(true), l => Assert.True(l.key.Length > 0 || l.keys.Length > 0 || l.boxWidth > 0f, l.gameObject.name));
    }

    public static TheoryData<int, int> ScreenSizes() => new() { { 540, 960 }, { 1080, 2340 }, { 1280, 720 } };

    /// <summary>The emulated phone's consent form, house cards and banner: pixel layouts, measured at each window size.</summary>
    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void The_consent_form_and_the_house_adverts_fit_in_every_language(int w, int h)
    {
        using var t = new TestHost();
        var font = Font();
        float dp = clEmulatedAdArt.mDp(w, h);
        var overflows = new List<string>();
        // For texts on one line. The size may exceed the box height by a quarter, so a box 16 px
        // high takes a size of up to 20.
        void Line(string key, int l, Rect r, float size)
        {
            string s = clLocStrings.mText(key, l);
            float width = font.Width(s, 0, s.Length, size);
            if (width > r.width || size > r.height * 1.25f) overflows.Add($"{clLocStrings.cLST_COUNTRY[l]} {key}: {width:0} px in {r.width:0}");
        }
        // For texts that wrap at the box width. Lines are 1.2 sizes apart: 3 lines at size 14 need
        // 14 + 2 * 16.8 = 47.6.
        void Block(string key, int l, Rect r, float size)
        {
            string s = clLocStrings.mText(key, l);
            int lines = font.WrappedLines(s, r.width, size, out _);
            float height = size + (lines - 1) * size * 1.2f;
            if (height > r.height) overflows.Add($"{clLocStrings.cLST_COUNTRY[l]} {key}: {lines} lines, {height:0} px in {r.height:0}");
        }
        foreach (int l in Languages)
        {
            foreach (var zone in new[] { enConsentZone.GDPR, enConsentZone.CCPA })
            {
                var f = clEmulatedAdArt.mFormTexts(zone);
                Line(f.title, l, clEmulatedAdArt.mFormTitle(w, h), 23f * dp);
                Block(f.body, l, clEmulatedAdArt.mFormBody(w, h), 14f * dp);
                Line(f.privacy, l, clEmulatedAdArt.mButton(clEmulatedAdArt.enButton.Privacy, w, h), 13f * dp);
                Line(f.accept, l, Inset(clEmulatedAdArt.mButton(clEmulatedAdArt.enButton.Accept, w, h), 12f * dp), 18f * dp);
                Line(f.decline, l, Inset(clEmulatedAdArt.mButton(clEmulatedAdArt.enButton.Decline, w, h), 12f * dp), 18f * dp);
                Line(f.footnote, l, clEmulatedAdArt.mFormFootnote(w, h), 11f * dp);
            }
            foreach (var card in clEmulatedAdArt.cCARDS)
            {
                Line(card.pTitle, l, new Rect(24f * dp, 0f, w - 48f * dp, 40f * dp), 32f * dp);
                // In dp, three lines take 17 + 2 * 20.4 = 57.8 of the 64 available, and a fourth
                // would not fit.
                Block(card.pLine, l, new Rect(36f * dp, 0f, w - 72f * dp, 64f * dp), 17f * dp);
            }
            Line("ad.keep_playing", l, Inset(new Rect(0f, 0f, 220f * dp, 56f * dp), 12f * dp), 18f * dp);
            // The two 16 dp terms cancel out, so the text starts as far in as the banner is high;
            // 60 dp stay free on the right.
            float tx = 16f * dp + clEmulatedAdArt.mBanner(w, h).height - 16f * dp;
            foreach (var b in clEmulatedAdArt.cBANNER_LINES) Line(b, l, new Rect(tx, 0f, w - tx - 60f * dp, 16f * dp), 12f * dp);
            Line(clEmulatedAdArt.cAD_TAG, l, Inset(clEmulatedAdArt.mBannerTag(w, h), 2f * dp), 10f * dp);
            Line(clEmulatedAdArt.cAD_TAG, l, Inset(clEmulatedAdArt.mCardTag(w, h), 2f * dp), 12f * dp);
        }
        Assert.True(overflows.Count == 0, w + "x" + h + ":\n" + string.Join("\n", overflows));
    }

    /// <summary>
    /// Trims left and right only, leaving y and height alone: a width of 220 inset by 12 gives 196.
    /// </summary>
    private static Rect Inset(Rect r, float by) => new(r.x + by, r.y, r.width - 2f * by, r.height);
}
