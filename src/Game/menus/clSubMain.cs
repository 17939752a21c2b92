using Platform;

namespace Game;

/// <summary>
/// The main screen (sub-menu 0), shown between runs over the live level: the title on the first visit, the
/// player's money and next level, the play button and the interface buttons. It stays hidden until the
/// gameplay camera's fly-over ends ("NTF_SPRING_IN_SUB_MAIN"), unless it comes back from the options screen.
/// The play button comes alive only once its panel is nearly in place and nothing is held, so the press that
/// closed the previous screen cannot start a run.
/// </summary>
public class clSubMain : clSubMenu
{
    public const int cSETTINGS_BTN_SETTINGS = 0;
    public const int cSETTINGS_BTN_SHOP = 1;
    public const int cSETTINGS_BTN_LEVEL_MAP = 2;
    public const int cSETTINGS_BTN_MISSION = 3;
    public const float cMAIN_PIVOT_DELAY = 0.3f;
    public const string cMISSIONS_CAPTION = "missions.caption";
    /// <summary>As on the board of the player's best, the other popup of this kind.</summary>
    public const string cMISSIONS_BUTTON = "popup.close";
    /// <summary>The coin goal is the next whole step of this many coins above the player's money.</summary>
    public const long cMISSION_COIN_STEP = 100;

    /// <summary>From this window shape (width over height) on, the screen stands as a column at the left, beside the course.</summary>
    public const float cWIDE_ASPECT = 1.3f;
    /// <summary>Half the column's width and its gap to the window's edge, in menu units.</summary>
    public const float cCOLUMN_HALF_WIDTH = 2.45f;
    public const float cCOLUMN_EDGE = 0.35f;

    public static bool firstMenuRun = true;
    public static bool imediateSpringIn;
    /// <summary>Set when the main screen comes back from a course of the player's: it goes on to the level map once live.</summary>
    public static bool openMapOnArrival;

    public clMenuPositionComponent? pMainPivot;
    public clMenuPositionComponent? pTopPivot;
    public clMenuPositionComponent? pivotBottom;
    public clMenuTouchComponent? tcBtnPlayGame;
    public GameObject? gameTitle;
    public clMenuTouchComponent?[] tcSettingsButtons = Array.Empty<clMenuTouchComponent?>();
    public TextMesh? txtCurrency;
    public TextMesh? txtCurrentLevel;

    public bool playButtonHasBeenEnabled;
    public bool springInWasExecuted;

    /// <summary>The class-wide flags as at application start (a new session in the same process).</summary>
    public static void ResetStatics()
    {
        firstMenuRun = true;
        imediateSpringIn = false;
        openMapOnArrival = false;
    }

    protected override void Start()
    {
        if (firstMenuRun)
        {
            firstMenuRun = false;
            if (gameTitle) gameTitle!.SetActive(true);
            clIOSTools.Impact(clIOSTools.ImpactFeedback.Midium);
        }
        else if (gameTitle) gameTitle!.SetActive(false);
        UpdateTopPivotData();
        if (tcBtnPlayGame) tcBtnPlayGame!.SetInputEnabled(false);
    }

    public override void SpringInComponents()
    {
        if (!imediateSpringIn) return;
        imediateSpringIn = false;
        NTF_SPRING_IN_SUB_MAIN();
    }

    public override void SpringOutComponents()
    {
        if (pMainPivot) pMainPivot!.SpringToHiddenPosition(0f);
        if (pTopPivot) pTopPivot!.SpringToHiddenPosition(0f);
        if (pivotBottom) pivotBottom!.SpringToHiddenPosition(0f);
    }

    public override void RegisterObservers()
    {
        clNotificationCenter.AddObserver(this, clMainCamera.cNTF_SPRING_IN_SUB_MAIN);
        clNotificationCenter.AddObserver(this, "NTF_BTN_PLAY");
        clNotificationCenter.AddObserver(this, "NTF_BTN_SETTINGS");
        clNotificationCenter.AddObserver(this, "NTF_BTN_SHOP");
        clNotificationCenter.AddObserver(this, "NTF_BTN_LEVEL_MAP");
        clNotificationCenter.AddObserver(this, "NTF_BTN_MISSIONS");
    }

    public override void UnRegisterObservers()
    {
        clNotificationCenter.RemoveObserver(this, clMainCamera.cNTF_SPRING_IN_SUB_MAIN);
        clNotificationCenter.RemoveObserver(this, "NTF_BTN_PLAY");
        clNotificationCenter.RemoveObserver(this, "NTF_BTN_SETTINGS");
        clNotificationCenter.RemoveObserver(this, "NTF_BTN_SHOP");
        clNotificationCenter.RemoveObserver(this, "NTF_BTN_LEVEL_MAP");
        clNotificationCenter.RemoveObserver(this, "NTF_BTN_MISSIONS");
    }

    public void UpdateTopPivotData()
    {
        var profile = clGameRefs.pProfileManager;
        long money = profile ? profile!.mGetShopTokens() : 0;
        int level = profile ? profile!.mGetLevel() : 0;
        if (txtCurrency) txtCurrency!.text = clAuxFunctions.mFormatValue(money);
        if (txtCurrentLevel) txtCurrentLevel!.text = clLocStrings.mFormat("main.level", (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void DisableInterfaceButtons() => mSetInterfaceButtons(false);
    public void EnableInterfaceButtons() => mSetInterfaceButtons(true);

    private void mSetInterfaceButtons(bool state)
    {
        for (int i = 0; i < tcSettingsButtons.Length; i++)
            if (tcSettingsButtons[i]) tcSettingsButtons[i]!.SetInputEnabled(state);
    }

    /// <summary>The play button is live: pressing it now starts the run.</summary>
    public bool mIsPlayLive() => playButtonHasBeenEnabled && tcBtnPlayGame && tcBtnPlayGame!.isInputEnabled;

    protected override void Update()
    {
        mPlaceColumn();
        if (playButtonHasBeenEnabled || !springInWasExecuted) return;
        if (!pMainPivot || !pMainPivot!.IsNearEnough() || mAnyInputHeld()) return;
        playButtonHasBeenEnabled = true;
        if (tcBtnPlayGame) tcBtnPlayGame!.SetInputEnabled(true);
        if (openMapOnArrival)
        {
            openMapOnArrival = false;
            NTF_BTN_LEVEL_MAP();
        }
    }

    /// <summary>
    /// In a wide window the title and panels stand at the left, so the course the camera frames beside them
    /// is never under them; a tall or square window keeps them in the middle.
    /// </summary>
    private void mPlaceColumn()
    {
        var cam = clGameRefs.pMenuCamera?.pScript?.pCamera;
        if (cam == null) return;
        float x = 0f;
        if (cam.aspect >= cWIDE_ASPECT) x = -cam.orthographicSize * cam.aspect + cCOLUMN_HALF_WIDTH + cCOLUMN_EDGE;
        var p = transform.localPosition;
        if (p.X != x) transform.localPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
    }

    // No finger, no held "Fire1" and none of the play button's own keys either.
    private static bool mAnyInputHeld()
    {
        if (Input.touchCount > 0) return true;
        return Input.GetButton("Fire1") || clMenuTouchComponent.mKeyHeld(clMenuTouchComponent.enKeyRole.Default);
    }

    public void NTF_SPRING_IN_SUB_MAIN()
    {
        if (pMainPivot) pMainPivot!.SpringToShowingPosition(cMAIN_PIVOT_DELAY);
        if (pTopPivot) pTopPivot!.SpringToShowingPosition(0f);
        if (pivotBottom) pivotBottom!.SpringToShowingPosition(0f);
        springInWasExecuted = true;
    }

    public void NTF_BTN_PLAY()
    {
        var gm = clGameRefs.pGameManager;
        if (gm) gm!.mEventMainMenuBtPlay();
    }

    public void NTF_BTN_SETTINGS()
    {
        if (tcBtnPlayGame) tcBtnPlayGame!.SetInputEnabled(false);
        DisableInterfaceButtons();
        clGameRefs.pMenuManager?.pScript?.RequestMenuIndex(clMenuManager.SUB_IDX_OPTIONS);
    }

    /// <summary>The shop button: as settings, but to the ball shop.</summary>
    public void NTF_BTN_SHOP()
    {
        if (tcBtnPlayGame) tcBtnPlayGame!.SetInputEnabled(false);
        DisableInterfaceButtons();
        clGameRefs.pMenuManager?.pScript?.RequestMenuIndex(clMenuManager.SUB_IDX_SHOP);
    }

    /// <summary>The map button: as settings, but to the level map.</summary>
    public void NTF_BTN_LEVEL_MAP()
    {
        if (tcBtnPlayGame) tcBtnPlayGame!.SetInputEnabled(false);
        DisableInterfaceButtons();
        clGameRefs.pMenuManager?.pScript?.RequestMenuIndex(clMenuManager.SUB_IDX_LEVEL_MAP);
    }

    /// <summary>The missions button: the missions on view with their progress (<see cref="clMissions"/>); without
    /// the level records, the two goals the profile can measure: the next level to beat and the next hundred coins
    /// to collect (\"Coins: 40 / 100\").</summary>
    public void NTF_BTN_MISSIONS()
    {
        var pm = clPopupManager.mOfMenus();
        if (pm == null || pm.mBlocksInput()) return;
        var profile = clGameRefs.pProfileManager;
        string text = profile && profile!.pLevels != null ? clMissions.mText(profile.pLevels) : mMissionsText(profile);
        pm.RequestPopupOK(clPopupManager.POPUP_ID_STATS, clLocStrings.mText(cMISSIONS_CAPTION), text,
            clLocStrings.mText(cMISSIONS_BUTTON), "", true);
    }

    public static string mMissionsText(clProfileManager? profile) =>
        profile ? mMissionsText(profile!.mGetLevel(), profile.mGetShopTokens()) : mMissionsText(0, 0);

    /// <summary>The goals for a player on level index aLevel (0 is level 1) with aMoney coins.</summary>
    public static string mMissionsText(int aLevel, long aMoney)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int level = Math.Max(0, aLevel) + 1;
        long money = Math.Max(0, aMoney);
        long target = (money / cMISSION_COIN_STEP + 1) * cMISSION_COIN_STEP;
        return clLocStrings.mFormat("missions.goals", level.ToString(inv), clAuxFunctions.mFormatValue(money), clAuxFunctions.mFormatValue(target));
    }
}
