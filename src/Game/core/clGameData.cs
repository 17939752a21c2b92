using System.Numerics;
using Platform;

namespace Game;

/// <summary>Process-wide values that are not saved: the current game, the run's totals, the device's localisation.</summary>
public static class clGameData
{
    public struct stProperties { public int pPoints; public int pTokens; }

    public struct stGame
    {
        public enGameMode pMode;
        public bool pRunning, pActive, pRated, pPaused;
        public float pSpeed;
    }

    public struct stPlayer { public int pID; public Vector3 pPosition; }

    public struct stLocalization
    {
        public string? pCountry;
        public string? pLanguage;
        public int pLanguageIdx;
        public bool pEurope;
    }

    public static stProperties pProperties;
    public static stGame pGame;
    public static stPlayer pPlayer;
    public static stLocalization pLocalization;

    public const string cLANGUAGE_CODE_ENGLISH = "en";
    public const string cLANGUAGE_CODE_PORTUGUES = "pt";
    public const string cLANGUAGE_CODE_SPANISH = "es";
    public const string cLANGUAGE_CODE_FRENCH = "fr";
    public const string cLANGUAGE_CODE_CHINESE = "zh";
    public const int cLANGUAGE_IDX_EN = 0;
    public const int cLANGUAGE_IDX_PT = 1;
    public const int cLANGUAGE_IDX_BR = 2;
    public const int cLANGUAGE_IDX_ES = 3;
    public const int cLANGUAGE_IDX_FR = 4;
    public const int cLANGUAGE_IDX_CN = 5;
    public const int cLANGUAGE_LAST_IDX = 5;

    /// <summary>The European consent list, in this order.</summary>
    public static readonly string[] cCOUNTRY_CODES_EU =
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB", "GF", "GP", "MQ", "ME", "YT", "RE", "MF", "GI",
        "AX", "PM", "GL", "BL", "SX", "AW", "CW", "WF", "PF", "NC", "TF", "AI", "BM", "IO", "VG", "KY", "FK", "MS",
        "PN", "SH", "GS", "TC", "AD", "LI", "MC", "SM", "VA", "JE", "GG",
    };

    /// <summary>Reads the device locale (Android only) and decides whether the device is in the consent region.</summary>
    public static void mInitiate()
    {
        if (Application.platform == RuntimePlatform.Android)
        {
            pLocalization.pCountry = clAndroidTools.mGetAndroidLocaleCountryCode();
            pLocalization.pLanguage = clAndroidTools.mGetAndroidLocaleLanguageCode();
        }
        pLocalization.pLanguageIdx = mStartLanguage();
        pLocalization.pEurope = false;
        foreach (var code in cCOUNTRY_CODES_EU)
        {
            if (string.Equals(code, pLocalization.pCountry, StringComparison.Ordinal))
            {
                pLocalization.pEurope = true;
                break;
            }
        }
        Debug.Log("Country: " + pLocalization.pCountry + " Europe: " + (pLocalization.pEurope ? "True" : "False")
            + " Language: " + pLocalization.pLanguage);
    }

    /// <summary>
    /// The display language at start: --language, else the player's choice kept in the profile, else the device's
    /// locale (the Android bridge's, the emulated iPhone's, the desktop's own).
    /// </summary>
    private static int mStartLanguage()
    {
        var profile = clGameRefs.pProfileManager;
        int stored = profile ? profile!.pData.pPrefs.pLanguage : 0;
        string? language = pLocalization.pLanguage, country = pLocalization.pCountry;
        if (Application.platform == RuntimePlatform.IPhonePlayer) (language, country) = (clEmulatedPhone.pLanguage, clEmulatedPhone.pCountry);
        else if (Application.platform != RuntimePlatform.Android) (language, country) = clLocStrings.mDesktopLocale();
        return clLocStrings.mStartLanguage(stored, language, country);
    }

    /// <summary>Clears the run's values before a run and at a reset; the localisation stays.</summary>
    public static void mReset()
    {
        pProperties = default;
        pGame = default;
        pGame.pMode = enGameMode.Null;
        pGame.pSpeed = clGameDefs.cGAME_SPEED_DEFAULT;
        pPlayer = default;
    }

    /// <summary>Back to the class-load state (tests, a fresh start of the game in the same process).</summary>
    public static void mClearForTests()
    {
        pProperties = default;
        pGame = default;
        pPlayer = default;
        pLocalization = default;
    }
}
