namespace Game;

/// <summary>The few localised texts of the menus, each indexed by the display language (0 English … 5 Chinese).</summary>
public static class clLocStrings
{
    public static readonly string[] cLST_POPUP_BTN_OK = { "OK", "OK", "OK", "OK", "OK", "OK" };
    public static readonly string[] cLST_COUNTRY = { "en", "pt", "br", "es", "fr", "cn" };

    /// <summary>The entry for the current display language (English when the index is out of range).</summary>
    public static string mGet(string[] texts)
    {
        int i = clGameData.pLocalization.pLanguageIdx;
        return texts[i >= 0 && i < texts.Length ? i : 0];
    }
}
