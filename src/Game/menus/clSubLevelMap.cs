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
/// After the levels come "My courses": the player's own courses in the save folder's Courses/ and the studio's
/// downloaded ones in Courses/Studio/, each with its own best (<see cref="clCourseRecords"/>). PLAY opens the course
/// in its own scene (<see cref="clCoursePlayer"/>); a course the level check refuses shows why and does not play;
/// EDIT (own courses, on the desktop) opens the editor on its file.
/// </summary>
public class clSubLevelMap : clSubMenu
{
    public const string cNTF_BTN_MAP_PLAY = "NTF_BTN_MAP_PLAY";
    public const string cNTF_BTN_MAP_BACK = "NTF_BTN_MAP_BACK";
    public const string cNTF_BTN_MAP_EDIT = "NTF_BTN_MAP_EDIT";
    public const string cCARD_TEMPLATE = "Menus/LevelMap/LevelCard";
    public const string cCOURSE_CARD_TEMPLATE = "Menus/LevelMap/CourseCard";
    /// <summary>The longest line of a refusal's reason under the card, and how many lines it may take.</summary>
    public const int cREASON_LINE = 40, cREASON_LINES = 2;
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
    /// <summary>EDIT, shown on the player's own courses on the desktop.</summary>
    public GameObject? btnEdit;
    /// <summary>The stars' row, hidden on a course (a course has no stars).</summary>
    public GameObject? goStars;

    /// <summary>The courses after the levels on the carousel, own first, then the studio's.</summary>
    public readonly List<clCourseFolder.stCourse> pCourses = new();
    /// <summary>Each course's refusal by the level check ("" when it plays), found when the course is first centred.</summary>
    public readonly List<string?> pRefusals = new();
    public clCourseRecords? pCourseRecords;
    /// <summary>Cards of levels on the carousel (the levels reached and the next one); the courses' follow.</summary>
    public int pLevelCards;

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
        string save = Application.persistentDataPath;
        pCourses.AddRange(clCourseFolder.mList(save));
        foreach (var _ in pCourses) pRefusals.Add(null);
        if (pCourses.Count > 0) pCourseRecords = clCourseRecords.mOf(save);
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
        pLevelCards = pReached + 2 - first;
        var ct = pCourses.Count > 0 ? AssetStore.Load<Template>(cCOURSE_CARD_TEMPLATE) : null;
        if (pCourses.Count > 0 && ct == null) Debug.Log("ERROR: course card not found: " + cCOURSE_CARD_TEMPLATE);
        int own = 0, studio = 0;
        foreach (var c in pCourses)
        {
            var block = swipe!.AppendBlock();
            if (block == null || ct == null) continue;
            var go = Platform.Object.Instantiate(ct, block.transform);
            go.transform.localPosition = Vector3.Zero;
            var ownFace = go.transform.Find("Own");
            var studioFace = go.transform.Find("Studio");
            if (ownFace) ownFace!.gameObject.SetActive(!c.studio);
            if (studioFace) studioFace!.gameObject.SetActive(c.studio);
            var number = go.transform.Find(c.studio ? "Studio/Number" : "Own/Number")?.GetComponent<TextMesh>();
            if (number) number!.text = (c.studio ? ++studio : ++own).ToString(CultureInfo.InvariantCulture);
            clAuxFunctions.mSetLayerRecursively(block.gameObject, gameObject.layer);
        }
        int start = pReached - first;
        swipe!.SnapToBlockIndex(start);
        swipe.activeIndex = start;
        pKeyTarget = start;
    }

    /// <summary>The course of carousel index i (an index of <see cref="pCourses"/>), or -1 for a level's card.</summary>
    public int mCourseAt(int i) => i >= pLevelCards && i - pLevelCards < pCourses.Count ? i - pLevelCards : -1;

    /// <summary>Why course k is not played, or null when it plays (the file is checked once per visit of the map).</summary>
    public string? mRefusal(int k)
    {
        if (pRefusals[k] == null)
        {
            clCourseFile.mLoad(pCourses[k].path, out string? why);
            pRefusals[k] = why ?? "";
            if (why != null) Debug.Log("WARNING: " + clLevelCheck.RefusalLine(pCourses[k].path, why, "the course is not played")["ERROR: ".Length..]);
        }
        return pRefusals[k]!.Length > 0 ? pRefusals[k] : null;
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
        clNotificationCenter.AddObserver(this, cNTF_BTN_MAP_EDIT);
    }

    public override void UnRegisterObservers()
    {
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_MAP_PLAY);
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_MAP_BACK);
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_MAP_EDIT);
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
        int course = mCourseAt(Math.Max(0, idx));
        if (goStars) goStars!.SetActive(course < 0);
        if (btnEdit) btnEdit!.SetActive(course >= 0 && !pCourses[course].studio && !mIsPhone());
        if (course >= 0) { mRefreshCourse(course); return; }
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
        mDimAction(false);
    }

    private static bool mIsPhone() => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    private void mRefreshCourse(int k)
    {
        var inv = CultureInfo.InvariantCulture;
        var c = pCourses[k];
        int of = 0, at = 0;
        for (int i = 0; i < pCourses.Count; i++)
            if (pCourses[i].studio == c.studio) { of++; if (i <= k) at++; }
        string? why = mRefusal(k);
        var rec = pCourseRecords?.mGet(clCourseFolder.mKey(Application.persistentDataPath, c.path)) ?? default;
        if (txtName) txtName!.text = c.name;
        if (txtCounter) txtCounter!.text = clLocStrings.mText(c.studio ? clLevelMapTexts.cSTUDIO : clLevelMapTexts.cMY_COURSES) + "  " + at.ToString(inv) + " / " + of.ToString(inv);
        if (txtBest)
            txtBest!.text = why != null ? mWrap(clLocStrings.mFormat(clLevelMapTexts.cCOURSE_REFUSED, mShortReason(why)))
                : rec.mWon ? clLocStrings.mFormat(clLevelMapTexts.cCOURSE_BEST, clLocStrings.mDecimal(rec.best, 1))
                : clLocStrings.mText(clLevelMapTexts.cNOT_WON);
        // A refused course's PLAY stays PLAY, only it does not press: the reason above says why.
        if (txtAction) txtAction!.text = clLocStrings.mText(clLevelMapTexts.cBTN_PLAY);
        if (tcAction && tcAction!.isInputEnabled != (why == null)) tcAction.SetInputEnabled(why == null);
        mDimAction(why != null);
    }

    // The button's art as the template made it, kept so that dimming it can be undone.
    private SpriteRenderer[] _actionArt = Array.Empty<SpriteRenderer>();
    private Color[] _actionColors = Array.Empty<Color>();
    private bool _actionDimmed;
    /// <summary>How much of its colour a PLAY that does not press keeps.</summary>
    public const float cDIMMED = 0.45f;

    /// <summary>A PLAY that does not press (a refused course) is drawn greyed, so it does not invite a click.</summary>
    private void mDimAction(bool dim)
    {
        if (!tcAction || dim == _actionDimmed) return;
        if (_actionArt.Length == 0)
        {
            _actionArt = tcAction!.GetComponentsInChildren<SpriteRenderer>(true);
            _actionColors = new Color[_actionArt.Length];
            for (int i = 0; i < _actionArt.Length; i++) _actionColors[i] = _actionArt[i].color;
        }
        _actionDimmed = dim;
        for (int i = 0; i < _actionArt.Length; i++)
        {
            var c = _actionColors[i];
            float g = (c.r + c.g + c.b) / 3f;
            _actionArt[i].color = dim ? new Color(g + (c.r - g) * 0.2f, g + (c.g - g) * 0.2f, g + (c.b - g) * 0.2f, c.a * cDIMMED) : c;
        }
    }

    // The check names the fault by the object's path from the course's root; the card has room for its last part.
    private static string mShortReason(string why)
    {
        int colon = why.IndexOf(": ", StringComparison.Ordinal);
        int slash = colon > 0 ? why.LastIndexOf('/', colon) : -1;
        return slash >= 0 ? why[(slash + 1)..] : why;
    }

    // A refusal's reason over a few short lines, so it stays inside the card.
    private static string mWrap(string text)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > cREASON_LINE)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word.Length > cREASON_LINE ? word[..(cREASON_LINE - 1)] + "…" : word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        if (lines.Count > cREASON_LINES) { lines.RemoveRange(cREASON_LINES, lines.Count - cREASON_LINES); lines[^1] += "…"; }
        return string.Join("\n", lines);
    }

    /// <summary>EDIT: the centred course (one of the player's own) in the editor, in this window.</summary>
    public void NTF_BTN_MAP_EDIT()
    {
        int k = mCourseAt(Math.Max(0, pShownIndex));
        if (pLeaving || k < 0 || pCourses[k].studio || mIsPhone()) return;
        mLeave();
        clGameSession.mOpenScene("Editor", aEditorFile: pCourses[k].path);
    }

    /// <summary>PLAY: the centred level at once, in place; a course in its own scene.</summary>
    public void NTF_BTN_MAP_PLAY()
    {
        int k = mCourseAt(Math.Max(0, pShownIndex));
        if (k >= 0)
        {
            if (pLeaving || mRefusal(k) != null) return;
            mLeave();
            clGameSession.mOpenScene("Course", aCourseFile: pCourses[k].path);
            return;
        }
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
        if (btnEdit && btnEdit!.GetComponent<clMenuTouchComponent>() is { } edit) edit.SetInputEnabled(false);
        if (swipe) swipe!.isInputEnabled = false;
    }
}
