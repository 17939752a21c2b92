namespace Game;

/// <summary>
/// The phone the desktop build pretends to run on (the --platform, --locale and --offline options): its
/// locale and whether it has a network. The Android plugin and the emulated advertising SDK read it.
/// </summary>
public static class clEmulatedPhone
{
    public const string cDEFAULT_LANGUAGE = "en", cDEFAULT_COUNTRY = "US";

    public static string pLanguage = cDEFAULT_LANGUAGE;
    public static string pCountry = cDEFAULT_COUNTRY;
    public static bool pOnline = true;

    /// <summary>Takes a locale written language_COUNTRY ("pt_PT", "en_US"); false, and nothing changed, for anything else.</summary>
    public static bool mTrySetLocale(string locale)
    {
        if (!mTryParseLocale(locale, out var language, out var country)) return false;
        pLanguage = language;
        pCountry = country;
        return true;
    }

    /// <summary>Reads language_COUNTRY: two or three letters, an underscore, two letters.</summary>
    public static bool mTryParseLocale(string locale, out string language, out string country)
    {
        language = country = "";
        var parts = locale.Split('_');
        if (parts.Length != 2 || !mLetters(parts[0], 2, 3) || !mLetters(parts[1], 2, 2)) return false;
        language = parts[0].ToLowerInvariant();
        country = parts[1].ToUpperInvariant();
        return true;
    }

    private static bool mLetters(string s, int min, int max)
    {
        if (s.Length < min || s.Length > max) return false;
        foreach (char c in s) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    /// <summary>Puts the emulated Android plugin behind the device bridge (it only answers while the platform is Android).</summary>
    public static void mInstall() => clAndroidTools.Plugin = new clEmulatedAndroidPlugin();

    /// <summary>Back to a connected phone in the default locale, with no plugin installed.</summary>
    public static void mReset()
    {
        pLanguage = cDEFAULT_LANGUAGE;
        pCountry = cDEFAULT_COUNTRY;
        pOnline = true;
        if (clAndroidTools.Plugin is clEmulatedAndroidPlugin) clAndroidTools.Plugin = null;
    }
}
