using System.Globalization;
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The level map (sub-menu 7), opened by the main screen's map button: the levels reached on the swipe
/// carousel, each with its number, and the next one shown locked; under the centred one its stars and best from
/// the records, and PLAY, which plays it at once in place. A level below the one reached is played again as it
/// was (the player's level stays); the level reached plays as PLAY on the main screen would. Back (or Escape)
/// returns to the main screen; the wheel and the arrow keys step one level, Enter plays.
/// </summary>
public class clSubLevelMap : clSubMenu
{
    public const string cNTF_BTN_MAP_PLAY = "NTF_BTN_MAP_PLAY";
    public const string cNTF_BTN_MAP_BACK = "NTF_BTN_MAP_BACK";
    public const string cCARD_TEMPLATE = "Menus/LevelMap/LevelCard";
    public const float cMAIN_PIVOT_DELAY = 0.1f;

    public clMenuPositionComponent? pTopPivot;
    public clMenuPositionComponent? pMainPivot;
    public clSwipeControl? swipe;
    public TextMesh? txtCurrency;
    public TextMesh? txtName;
    public TextMesh? txtBest;
    public TextMesh? txtCounter;
    public TextMesh? txtAction;
    public GameObject[] stars = Array.Empty<GameObject>();
    public clMenuTouchComponent? tcAction;
    public clMenuTouchComponent? tcBack;

    /// <summary>The level the player has reached (the profile's); the map shows 0..pReached and the next one locked.</summary>
    public int pReached;
    public int pShownIndex = -1;
    public int pKeyTarget = -1;
    public bool pLeaving;

    protected override void Start()
    {
        var profile = clGameRefs.pProfileManager;
        pReached = profile ? Math.Max(0, profile!.mGetLevel()) : 0;
        if (txtCurrency) txtCurrency!.text = clAuxFunctions.mFormatValue(profile ? profile!.mGetShopTokens() : 0);
        mFillCarousel();
        mRefresh(true);
    }

    /// <summary>One card per level reached, and one locked card for the next; the carousel starts on the level reached.</summary>
    private void mFillCarousel()
    {
        if (!swipe) { Debug.Log("ERROR: the level map has no carousel"); return; }
        var t = AssetStore.Load<Template>(cCARD_TEMPLATE);
        if (t == null) Debug.Log("ERROR: level card not found: " + cCARD_TEMPLATE);
        // The list is bounded: a profile far past the hand-made levels still shows only the last ones.
        int first = Math.Max(0, pReached - clLevelRecords.cMAX_LEVELS + 2);
        for (int level = first; level <= pReached + 1; level++)
        {
            var block = swipe!.AppendBlock();
            if (block == null || t == null) continue;
            var go = Platform.Object.Instantiate(t, block.transform);
            go.transform.localPosition = Vector3.Zero;
            bool locked = level > pReached;
            var open = go.transform.Find("Open");
            var closed = go.transform.Find("Locked");
            if (open) open!.gameObject.SetActive(!locked);
            if (closed) closed!.gameObject.SetActive(locked);
            var number = go.transform.Find("Open/Number")?.GetComponent<TextMesh>();
            if (number) number!.text = (level + 1).ToString(CultureInfo.InvariantCulture);
            clAuxFunctions.mSetLayerRecursively(block.gameObject, gameObject.layer);
        }
        int start = pReached - first;
        swipe!.SnapToBlockIndex(start);
        swipe.activeIndex = start;
        pKeyTarget = start;
    }

    /// <summary>The level of carousel index i.</summary>
    public int mLevelAt(int i) => Math.Max(0, pReached - clLevelRecords.cMAX_LEVELS + 2) + i;

    public override void SpringInComponents()
    {
        if (pTopPivot) pTopPivot!.SpringToShowingPosition(0f);
        if (pMainPivot) pMainPivot!.SpringToShowingPosition(cMAIN_PIVOT_DELAY);
    }

    public override void SpringOutComponents()
    {
        if (pTopPivot) pTopPivot!.SpringToHiddenPosition(0f);
        if (pMainPivot) pMainPivot!.SpringToHiddenPosition(0f);
    }

    public override void RegisterObservers()
    {
        clNotificationCenter.AddObserver(this, cNTF_BTN_MAP_PLAY);
        clNotificationCenter.AddObserver(this, cNTF_BTN_MAP_BACK);
    }

    public override void UnRegisterObservers()
    {
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_MAP_PLAY);
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_MAP_BACK);
    }

    protected override void Update()
    {
        if (pLeaving || !swipe) return;
        mReadDesktopKeys();
        mRefresh(false);
    }

    private void mReadDesktopKeys()
    {
        if (Input.deviceType != DeviceType.Desktop || clSwipeControl.SwipeControlHasInputLock()) return;
        var pm = clPopupManager.mOfMenus();
        if (pm && pm!.mBlocksInput()) return;
        if (Input.GetKeyUp(KeyCode.Return) && tcAction && tcAction!.isInputEnabled)
        {
            NTF_BTN_MAP_PLAY();
            return;
        }
        pKeyTarget = swipe!.mTravelByKeys(pKeyTarget);
    }

    /// <summary>The centred level's name, stars, best and button, from its record.</summary>
    private void mRefresh(bool force)
    {
        int idx = swipe ? swipe!.GetActiveIndex() : -1;
        if (!force && idx == pShownIndex) return;
        pShownIndex = idx;
        var inv = CultureInfo.InvariantCulture;
        int level = mLevelAt(Math.Max(0, idx));
        bool locked = level > pReached;
        var profile = clGameRefs.pProfileManager;
        var rec = profile && profile!.pLevels != null ? profile.pLevels.mGet(level) : default;
        if (txtName) txtName!.text = clLocStrings.mFormat(clLevelMapTexts.cLEVEL_FORMAT, (level + 1).ToString(inv));
        if (txtBest)
            txtBest!.text = locked ? clLocStrings.mFormat(clLevelMapTexts.cLOCKED, level.ToString(inv))
                : rec.mWon ? clLocStrings.mFormat(clLevelMapTexts.cBEST_FORMAT, clLocStrings.mDecimal(rec.pBestTime, 1), rec.pBestCoins.ToString(inv))
                : clLocStrings.mText(clLevelMapTexts.cNOT_WON);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i]) stars[i].SetActive(!locked && (rec.pStars & (1 << i)) != 0);
        if (txtCounter) txtCounter!.text = (level + 1).ToString(inv) + " / " + (pReached + 1).ToString(inv);
        if (txtAction) txtAction!.text = clLocStrings.mText(locked ? clLevelMapTexts.cBTN_LOCKED : clLevelMapTexts.cBTN_PLAY);
        if (tcAction && tcAction!.isInputEnabled == locked) tcAction.SetInputEnabled(!locked);
    }

    /// <summary>PLAY: the centred level at once, in place.</summary>
    public void NTF_BTN_MAP_PLAY()
    {
        int level = mLevelAt(Math.Max(0, pShownIndex));
        if (pLeaving || level > pReached || !clGameRefs.pGameManager) return;
        if (!clGameRefs.pGameManager!.mPlayLevelFromMap(level)) return;
        mLeave();
    }

    public void NTF_BTN_MAP_BACK()
    {
        if (pLeaving) return;
        mLeave();
        clSubMain.imediateSpringIn = true;
        clGameRefs.pMenuManager?.pScript?.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
    }

    private void mLeave()
    {
        pLeaving = true;
        if (tcAction) tcAction!.SetInputEnabled(false);
        if (tcBack) tcBack!.SetInputEnabled(false);
        if (swipe) swipe!.isInputEnabled = false;
    }
}
