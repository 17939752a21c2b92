using Platform;

namespace Game;

/// <summary>
/// The one door the programs around the game (the desktop program, its tools) come through: starting a session
/// from the launch options, and the designers' level reload. They read and write the game's class-wide state only
/// through here, so that state keeps the one owner that resets it.
/// </summary>
public static class clGameSession
{
    /// <summary>Puts the class-wide state back to what it is at process start, then applies the options.</summary>
    public static void mStart(clLaunchOptions aOptions)
    {
        sOptions = aOptions;
        clClassWideState.mResetAll();
        clNewsManager.sURLOverride = aOptions.pNewsURL;
        if (aOptions.pLocale != null) clEmulatedPhone.mTrySetLocale(aOptions.pLocale);
        clEmulatedPhone.pOnline = aOptions.pOnline;
        if (aOptions.pEmulatedPhone) clEmulatedPhone.mInstall();
        if (clMaestro.IsLevelAssetPath(aOptions.pLevelAsset)) clMaestro.DEBUG_LevelAsset = aOptions.pLevelAsset;
        if (aOptions.pLevelTemplate != null) clMaestro.DEBUG_LevelTemplate = aOptions.pLevelTemplate;
        clCourseGrader.sGameCommand = aOptions.pGameCommand;
        if (aOptions.pLanguage != null) clLocStrings.DEBUG_ForcedLanguage = clLocStrings.mIndexOfCode(aOptions.pLanguage);
        clLevelEditor.startPath = aOptions.pEditorFile;
        clGameManager.sReplayRun = aOptions.pReplayRun;
        clCoursePlayer.startPath = aOptions.pCourseFile;
    }

    // The options the session started with, applied again when the game changes scene in the same window.
    private static clLaunchOptions? sOptions;

    /// <summary>
    /// Leaves this scene for another in the same window (the main screen and the level editor): at the end of the
    /// frame everything goes, the class-wide state starts again from the session's options (the editor on
    /// aEditorFile, or a new course when null; the course player on aCourseFile), and the scene loads as at launch;
    /// with aThenMap the main screen goes on to the level map as soon as it is live.
    /// </summary>
    public static void mOpenScene(string aScene, string? aEditorFile = null, string? aCourseFile = null, bool aThenMap = false)
    {
        // A replayed level run began the session once; the next scene is the game's own.
        var options = (sOptions ?? new clLaunchOptions()) with { pEditorFile = aEditorFile, pCourseFile = aCourseFile, pReplayRun = null };
        var board = clSubOptions.sServiceBoard;
        var courses = clStudioCourses.sCurrent;
        Application.LoadScene(aScene, () =>
        {
            mStart(options);
            clSubOptions.sServiceBoard = board;
            clStudioCourses.sCurrent = courses;
            clSubMain.openMapOnArrival = aThenMap;
        });
    }

    /// <summary>The forced display language's table code, as the session took it; null when none was forced.</summary>
    public static string? mForcedLanguage() =>
        clLocStrings.DEBUG_ForcedLanguage >= 0 && clLocStrings.DEBUG_ForcedLanguage < clLocStrings.cLST_COUNTRY.Length
            ? clLocStrings.cLST_COUNTRY[clLocStrings.DEBUG_ForcedLanguage] : null;

    /// <summary>The debug course being played instead of the list, as the session took it; null when none.</summary>
    public static string? mLevelAsset() => clMaestro.DEBUG_LevelAsset;

    /// <summary>Whether a course held in memory (the editor's, or one given with --level-file) is played instead of the level list.</summary>
    public static bool mCourseInPlay() => clMaestro.DEBUG_LevelTemplate != null;

    /// <summary>The emulated phone's locale as it answers ("ll_CC").</summary>
    public static string mPhoneLocale() => clEmulatedPhone.pLanguage + "_" + clEmulatedPhone.pCountry;

    /// <summary>Whether the emulated phone answers that it has a network.</summary>
    public static bool mPhoneOnline() => clEmulatedPhone.pOnline;

    /// <summary>The asset path of the level the current run's director built (such as "Levels/Level07"); null when none.</summary>
    public static string? mLevelInPlay()
    {
        var e = clEngine.Current();
        var m = e ? e!.maestro : null;
        return m ? m!.mLevelInPlay() : null;
    }

    /// <summary>Rebuilds the current run's level from a template in place; false (logged) when it cannot and the old level stays.</summary>
    public static bool mReloadLevel(Template aTemplate)
    {
        var e = clEngine.Current();
        var m = e ? e!.maestro : null;
        if (!m)
        {
            Debug.Log("WARNING: no level is being played; \"" + aTemplate.path + "\" is not reloaded");
            return false;
        }
        return m!.mReloadLevel(aTemplate);
    }
}
