using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// The options screen: one switch for sound and music, reset tutorial, the board of the player's best, the ghost
/// switch, back, and the credit line. Pressing sound and reset tutorial enough times opens the debug popup, whose buttons
/// post the debug notifications this screen handles while it is registered.
/// </summary>
public class clSubOptions : clSubMenu
{
    /// <summary>Counted presses (sound, reset tutorial) after which a sound press opens the debug popup.</summary>
    public const int cDEBUG_UNLOCK_COUNT = 7;
    public const string cCREDIT_CAPTION = "options.credits";
    public const string cTUTORIAL_MESSAGE = "options.tutorial_reset";
    public const string cBOARD_CAPTION = "board.caption";

    /// <summary>The leaderboard service's board of a level as popup text, or null (set by the session that talks to a service).</summary>
    public static Func<int, string?>? sServiceBoard;

    /// <summary>The names the screen registers for, in order.</summary>
    public static readonly string[] Observed =
    {
        "NTF_BTN_SOUND", "NTF_MUSIC_BTN", "NTF_BACK_BTN_PRESSED", "NTF_RESET_TUTORIAL_BTN", "NTF_QUALITY_BTN",
        "NTF_BTN_GAME_CENTER", "NTF_BTN_PRIVACY", "NTF_DBG_LVL_UP", "NTF_DBG_LVL_DN", "NTF_DBG_LVL_UP5",
        "NTF_DBG_LVL_DN5", "NTF_DBG_MONEY1000", "NTF_DBG_MONEY10K", "NTF_DBG_CHAR_UNLOCK", "NTF_DBG_LANG",
        "NTF_DBG_COHORTS", "NTF_DBG_NEXT_MISSION", "NTF_DBG_MAZE_UP", "NTF_DBG_MAZE_DN", "NTF_DBG_REPEAT_LEVEL",
        "NTF_DBG_THEME", cNTF_BTN_LANGUAGE, "NTF_BTN_GHOSTS", "NTF_BTN_EDITOR",
    };

    /// <summary>The language button: the next of the six languages, kept in the profile as the player's choice.</summary>
    public const string cNTF_BTN_LANGUAGE = "NTF_BTN_LANGUAGE";

    public int pCheatCount;
    public clMenuPositionComponent? pMainPivot;
    public SpriteRenderer? srSoundIcon;
    public Sprite? sprSoundOn, sprSoundOff;
    public SpriteRenderer? btnQuality;
    public TextMesh? txtCredits;
    /// <summary>The ghost switch's label ("GHOSTS: ON" / "GHOSTS: OFF").</summary>
    public TextMesh? txtGhosts;
    public TextMesh? txtLocTitle, txtLocLanguageButton;
    public GameObject? btnPrivacy, btnGameCenter;
    /// <summary>The level editor's button: on the desktop only (a phone has no mouse to build with).</summary>
    public GameObject? btnEditor;
    /// <summary>
    /// Set by the back button and not cleared in this class: the screen lives on for a moment while
    /// it springs out, and late presses must not act.
    /// </summary>
    public bool willExit;

    protected override void Start()
    {
        pCheatCount = 0;
        UpdateMenuLanguage();
        UpdateSoundVisualState();
        UpdateGhostsLabel();
        // The desktop has no platform board: the button stays and opens the game's own board.
        if (btnGameCenter) btnGameCenter!.SetActive(true);
        if (btnEditor) btnEditor!.SetActive(!mIsPhone());
    }

    private static bool mIsPhone() => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The level editor, in this window, on a new course of the save folder (the next free CourseN.json).</summary>
    public void NTF_BTN_EDITOR()
    {
        if (willExit || mIsPhone()) return;
        willExit = true;
        clGameSession.mOpenScene("Editor", clCourseFolder.mNextFree(Application.persistentDataPath));
    }

    public override void SpringInComponents() { if (pMainPivot) pMainPivot!.SpringToShowingPosition(0f); }
    public override void SpringOutComponents() { if (pMainPivot) pMainPivot!.SpringToHiddenPosition(0f); }

    public override void RegisterObservers()
    {
        // Registering and unregistering walk the same list, so a name added to Observed is covered
        // on both sides and leaves no registration behind.
        foreach (var n in Observed) clNotificationCenter.AddObserver(this, n);
    }

    public override void UnRegisterObservers()
    {
        foreach (var n in Observed) clNotificationCenter.RemoveObserver(this, n);
    }

    public void UpdateSoundVisualState()
    {
        var sm = clGameRefs.pSoundManager;
        // Without a sound manager the icon shows sound as on.
        bool on = sm == null || sm.mGetSoundCapabilities();
        if (srSoundIcon) srSoundIcon!.sprite = on ? sprSoundOn : sprSoundOff;
    }

    public void UpdateGhostsLabel()
    {
        if (txtGhosts) txtGhosts!.text = clLocStrings.mText(clGhostSettings.mIsOn(Application.persistentDataPath) ? "options.ghosts_on" : "options.ghosts_off");
    }

    /// <summary>The ghost switch: ghost balls of the best runs on a retry, on or off (kept in the save folder).</summary>
    public void NTF_BTN_GHOSTS()
    {
        if (willExit) return;
        string folder = Application.persistentDataPath;
        clGhostSettings.mSet(folder, !clGhostSettings.mIsOn(folder));
        UpdateGhostsLabel();
    }

    public void UpdateMenuLanguage()
    {
        clLocText.mRefreshAll();
        if (txtCredits) txtCredits!.text = clLocStrings.mFormat(cCREDIT_CAPTION, clGameDefs.cVERSION);
        if (txtLocLanguageButton) txtLocLanguageButton!.text = clLocStrings.mText("language.name");
        var ui = clEngine.Current()?.theInterface;
        if (ui) ui!.UpdateTopPivotData();
    }

    public void NTF_BTN_LANGUAGE()
    {
        if (willExit) return;
        pCheatCount = 0;
        int idx = clLocStrings.mLanguage() + 1;
        if (idx >= clLocStrings.cLANGUAGE_COUNT) idx = 0;
        clLocStrings.mSetLanguage(idx);
        clGameRefs.pProfileManager?.mSetPrefsLanguage(clLocStrings.cPREFS_CHOSEN_FLAG | idx);
        UpdateMenuLanguage();
    }

    public void NTF_BACK_BTN_PRESSED()
    {
        // A second press during the exit would request the main menu again.
        if (willExit) return;
        willExit = true;
        SpringOutComponents();
        // Must be set before the request: the main screen reads and clears this flag in
        // SpringInComponents, and without it would stay hidden until the camera's notification.
        clSubMain.imediateSpringIn = true;
        if (clMenuManager.instance) clMenuManager.instance!.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
    }

    public void NTF_BTN_SOUND()
    {
        if (willExit) return;
        pCheatCount++;
        // Only a sound press that brings the count to exactly 7 opens the popup, for example six
        // presses in any mix of the two counted buttons and then this one.
        if (pCheatCount == cDEBUG_UNLOCK_COUNT)
        {
            pCheatCount = 0;
            clPopupManager.mOfMenus()?.RequestPopupOK(clPopupManager.POPUP_ID_DEBUG_FEATURES, "", "DEBUG", "CLOSE", "", true);
        }
        var sm = clGameRefs.pSoundManager;
        if (sm != null)
        {
            // The resulting state is read back from the manager, not taken from the argument, and
            // both on and off are handled below.
            sm.mSetSoundCapabilities(true);
            // One switch for both: music follows sound even if an old settings file had them apart.
            if (sm.mGetMusicCapabilities() != sm.mGetSoundCapabilities()) sm.mSetMusicCapabilities(true);
            if (sm.mGetSoundCapabilities())
            {
                sm.mPlaySound(clGameDefs.cSOUND_CLICK_TAP);
                // Music that is already playing is left to run on.
                if (!sm.mIsMusicOn(clGameDefs.cMUSIC_DEFAULT)) sm.mPlayMusic(clGameDefs.cMUSIC_DEFAULT);
            }
            else
            {
                sm.mStopSound();
                // Sound off means silence: the menu music stops too.
                sm.mStopMusic();
            }
        }
        UpdateSoundVisualState();
    }

    public void NTF_RESET_TUTORIAL_BTN()
    {
        if (willExit) return;
        pCheatCount++;
        var p = clGameRefs.pProfileManager;
        if (p)
        {
            p!.mSetTutorial(true);
            p.mSaveData();
        }
        clPopupManager.mOfMenus()?.RequestPopupOK(clPopupManager.POPUP_ID_OK_A, "", clLocStrings.mText(cTUTORIAL_MESSAGE),
            clLocStrings.mText("popup.ok"), "", true);
    }

    /// <summary>The leaderboard button: the game's own board of the player's best level and money.</summary>
    public void NTF_BTN_GAME_CENTER()
    {
        pCheatCount = 0;
        var p = clGameRefs.pProfileManager;
        int level = p ? p!.mGetLevel() + 1 : 1;
        long money = p ? p!.mGetShopTokens() : 0;
        // The leaderboard service's board of the current level when the session has one; offline, the game's own.
        if (sServiceBoard?.Invoke(level) is string board)
        {
            clPopupManager.mOfMenus()?.RequestPopupOK(clPopupManager.POPUP_ID_STATS, clLocStrings.mText(cBOARD_CAPTION), board,
                clLocStrings.mText("popup.close"), "", true);
            return;
        }
        clPopupManager.mOfMenus()?.RequestPopupOK(clPopupManager.POPUP_ID_STATS, clLocStrings.mText(cBOARD_CAPTION),
            clLocStrings.mFormat("board.text", level.ToString(CultureInfo.InvariantCulture), clAuxFunctions.mFormatValue(money)),
            clLocStrings.mText("popup.close"), "", true);
    }

    public void NTF_QUALITY_BTN() { }
    public void NTF_BTN_PRIVACY() { }

    public void NTF_DBG_MONEY1000() => clGameRefs.pProfileManager?.mAddShopTokens(1000);
    /// <summary>
    /// The amount is 1000000, not the figure in the name.
    /// </summary>
    public void NTF_DBG_MONEY10K() => clGameRefs.pProfileManager?.mAddShopTokens(1000000);

    public void NTF_DBG_LANG()
    {
        int idx = clGameData.pLocalization.pLanguageIdx + 1;
        // The last index is itself valid, so only a step beyond it wraps round to language 0.
        if (idx > clGameData.cLANGUAGE_LAST_IDX) idx = 0;
        clGameData.pLocalization.pLanguageIdx = idx;
        clGameRefs.pProfileManager?.mSetPrefsLanguage(idx);
        UpdateMenuLanguage();
    }

    public void NTF_DBG_MAZE_UP()
    {
        var p = clGameRefs.pProfileManager;
        if (!p) return;
        p!.mSetLevel(p.mGetLevel() + 1);
        p.mSaveData();
    }

    public void NTF_DBG_MAZE_DN()
    {
        var p = clGameRefs.pProfileManager;
        // Index 0 is the first level, so stepping down stops there and nothing is saved.
        if (!p || p!.mGetLevel() <= 0) return;
        p.mSetLevel(p.mGetLevel() - 1);
        p.mSaveData();
    }

    /// <summary>
    /// The flag is static, so it keeps its value after this screen is destroyed.
    /// </summary>
    public void NTF_DBG_REPEAT_LEVEL() => clMaestro.DEBUG_RepeatLevel = !clMaestro.DEBUG_RepeatLevel;

    public void NTF_DBG_THEME()
    {
        if (clThemeManager.instance) clThemeManager.instance!.NextTheme();
    }

    public void NTF_DBG_LVL_UP() { }
    public void NTF_DBG_LVL_DN() { }
    public void NTF_DBG_LVL_UP5() { }
    public void NTF_DBG_LVL_DN5() { }
    public void NTF_DBG_CHAR_UNLOCK() { }
    public void NTF_DBG_COHORTS() { }
    public void NTF_DBG_NEXT_MISSION() { }

    private static void mMainScreenSpringsInAtOnce() { }
}
