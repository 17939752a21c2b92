using System.Globalization;
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The ball shop (sub-menu 5), opened by the main screen's shop button: a carousel of the 25 balls, each turning
/// slowly, with the centred one's name and price under it and one button that buys it, selects it or shows that
/// it is worn. Buying spends the money and keeps the ball; selecting makes it the ball of the coming runs; both
/// save the profile at once. Back (or Escape) returns to the main screen. On the desktop the mouse wheel and
/// the arrow keys move the carousel one ball at a time.
/// </summary>
public class clSubShop : clSubMenu
{
    public const string cNTF_BTN_SHOP_ACTION = "NTF_BTN_SHOP_ACTION";
    public const string cNTF_BTN_SHOP_BACK = "NTF_BTN_SHOP_BACK";
    public const string cNTF_SHOP_BUY_RESULT = "NTF_SHOP_BUY_RESULT";

    public const float cMAIN_PIVOT_DELAY = 0.1f;

    public enum enAction { Buy = 0, CannotAfford = 1, Select = 2, Selected = 3 }

    public clMenuPositionComponent? pTopPivot;
    public clMenuPositionComponent? pMainPivot;
    public clSwipeControl? swipe;
    public TextMesh? txtCurrency;
    public TextMesh? txtName;
    public TextMesh? txtPrice;
    /// <summary>The coin and price of a ball for sale; an owned ball shows the "OWNED" label instead.</summary>
    public GameObject? priceCoin;
    public GameObject? ownedLabel;
    public TextMesh? txtCounter;
    public TextMesh? txtAction;
    public TextMesh? txtNote;
    public clMenuTouchComponent? tcAction;
    public clMenuTouchComponent? tcBack;
    /// <summary>The action button's face, tinted by what it would do.</summary>
    public SpriteRenderer? actionFace;
    public Color buyColor = new(1f, 0.78f, 0.2f, 1f);
    public Color selectColor = new(0.35f, 0.85f, 0.45f, 1f);
    public Color idleColor = new(0.6f, 0.62f, 0.68f, 1f);
    /// <summary>Size of a ball on the shelf (a look is one unit across).</summary>
    public float ballScale = 1.7f;

    public clShopItem?[] pItems = Array.Empty<clShopItem?>();
    /// <summary>The ball whose name and button are shown.</summary>
    public int pShownIndex = -1;
    public enAction pShownAction;
    /// <summary>Where the keys and the wheel last sent the carousel (they step from there while it glides).</summary>
    public int pKeyTarget = -1;
    public bool pLeaving;
    /// <summary>The purchase question on view (-1: none) and the ball it asks about.</summary>
    public int pConfirmPopupID = -1;
    public int pConfirmIndex = -1;

    private long _shownMoney = long.MinValue;

    protected override void Start()
    {
        mFillShelf();
        mRefresh(true);
    }

    /// <summary>One block per ball; the carousel starts on the ball the player wears.</summary>
    private void mFillShelf()
    {
        if (!swipe) { Debug.Log("ERROR: the shop has no carousel"); return; }
        pItems = new clShopItem?[clGameDefs.cNUMBER_PRODUCTS];
        for (int i = 0; i < pItems.Length; i++)
        {
            var block = swipe!.AppendBlock();
            if (block == null) continue;
            var t = AssetStore.Load<Template>(clPlayerLook.mShopTemplatePath(i));
            if (t == null) Debug.Log("ERROR: shop item not found: " + clPlayerLook.mShopTemplatePath(i));
            else
            {
                var go = Platform.Object.Instantiate(t, block.transform);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localScale = new Vector3(ballScale, ballScale, ballScale);
                pItems[i] = go.GetComponent<clShopItem>();
            }
            // Drawn by the menu camera, like the rest of the screen.
            clAuxFunctions.mSetLayerRecursively(block.gameObject, gameObject.layer);
        }
        int worn = clPlayerLook.mSelectedBall(clGameRefs.pProfileManager, log: false);
        swipe!.SnapToBlockIndex(worn);
        swipe.activeIndex = worn;
        pKeyTarget = worn;
    }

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
        clNotificationCenter.AddObserver(this, cNTF_BTN_SHOP_ACTION);
        clNotificationCenter.AddObserver(this, cNTF_BTN_SHOP_BACK);
        clNotificationCenter.AddObserver(this, cNTF_SHOP_BUY_RESULT);
    }

    public override void UnRegisterObservers()
    {
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_SHOP_ACTION);
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_SHOP_BACK);
        clNotificationCenter.RemoveObserver(this, cNTF_SHOP_BUY_RESULT);
    }

    protected override void Update()
    {
        if (pLeaving || !swipe) return;
        mReadKeys();
        mRefresh(false);
    }

    /// <summary>
    /// The wheel and the arrow keys step one ball and Enter presses the button (when it is let go, as buttons fire);
    /// not while the carousel is held. Space stays the flippers' key: it also holds the carousel under the pointer.
    /// </summary>
    private void mReadKeys()
    {
        if (clSwipeControl.SwipeControlHasInputLock()) return;
        // The purchase question answers the keys while it is up (and the Enter that answered it is not the shop's).
        var pm = clPopupManager.mOfMenus();
        if (pConfirmPopupID >= 0 || (pm && pm!.mBlocksInput())) return;
        if (Input.GetKeyUp(KeyCode.Return) && tcAction && tcAction!.isInputEnabled)
        {
            NTF_BTN_SHOP_ACTION();
            return;
        }
        pKeyTarget = swipe!.mTravelByKeys(pKeyTarget);
    }

    /// <summary>Brings the labels and the button up to date with the centred ball and the profile.</summary>
    private void mRefresh(bool force)
    {
        var profile = clGameRefs.pProfileManager;
        long money = profile ? profile!.mGetShopTokens() : 0;
        int idx = swipe ? swipe!.GetActiveIndex() : -1;
        var action = mActionFor(profile, idx, money);
        if (!force && idx == pShownIndex && money == _shownMoney && action == pShownAction) return;
        pShownIndex = idx;
        _shownMoney = money;
        pShownAction = action;

        if (txtCurrency) txtCurrency!.text = clAuxFunctions.mFormatValue(money);
        var item = idx >= 0 && idx < pItems.Length ? pItems[idx] : null;
        if (txtName) txtName!.text = item ? mBallName(idx, item!) : "";
        bool owned = profile && profile!.mIsProductOwned(idx);
        string price = item ? clAuxFunctions.mFormatValue(item!.pPrice) : "";
        if (txtPrice) txtPrice!.text = price;
        if (priceCoin) priceCoin!.SetActive(item && !owned);
        if (txtPrice) txtPrice!.gameObject.SetActive(item && !owned);
        if (ownedLabel) ownedLabel!.SetActive(item && owned);
        if (txtCounter) txtCounter!.text = idx < 0 ? "" : clLocStrings.mFormat("shop.counter", (idx + 1).ToString(CultureInfo.InvariantCulture), pItems.Length.ToString(CultureInfo.InvariantCulture));
        if (txtAction)
            txtAction!.text = action switch
            {
                enAction.Buy or enAction.CannotAfford => clLocStrings.mFormat("shop.buy", price),
                enAction.Select => clLocStrings.mText("shop.select"),
                _ => clLocStrings.mText("shop.selected"),
            };
        if (txtNote)
            txtNote!.text = action == enAction.CannotAfford
                ? clLocStrings.mFormat("shop.short", clAuxFunctions.mFormatValue(item!.pPrice - money))
                : "";
        bool live = action is enAction.Buy or enAction.Select;
        if (tcAction && tcAction!.isInputEnabled != live) tcAction.SetInputEnabled(live);
        if (actionFace)
            actionFace!.color = action switch
            {
                enAction.Buy => buyColor,
                enAction.Select => selectColor,
                _ => idleColor,
            };
    }

    /// <summary>A ball's name in the player's language: the table's "ball.NN", its template's name when the table has none.</summary>
    public static string mBallName(int idx, clShopItem item)
    {
        string key = "ball." + idx.ToString("00", CultureInfo.InvariantCulture);
        return clLocStrings.mHas(key) ? clLocStrings.mText(key) : item.pName;
    }

    /// <summary>What the button does for ball idx: buy it, say it costs too much, select it, or nothing (worn).</summary>
    public enAction mActionFor(clProfileManager? profile, int idx, long money)
    {
        if (profile == null || !profile || idx < 0 || idx >= pItems.Length) return enAction.Selected;
        if (!profile.mIsProductOwned(idx))
        {
            var item = pItems[idx];
            return item != null && money >= item.pPrice ? enAction.Buy : enAction.CannotAfford;
        }
        return clPlayerLook.mSelectedBall(profile, log: false) == idx ? enAction.Selected : enAction.Select;
    }

    public void NTF_BTN_SHOP_ACTION()
    {
        var profile = clGameRefs.pProfileManager;
        int idx = pShownIndex;
        if (pLeaving || profile == null || !profile || idx < 0 || idx >= pItems.Length || pItems[idx] == null) return;
        switch (mActionFor(profile, idx, profile.mGetShopTokens()))
        {
            case enAction.Buy:
                mAskToBuy(idx);
                break;
            case enAction.Select:
                if (profile.mSelectProduct(idx)) clNotificationCenter.PostNotification(this, clPlayerLook.cNTF_SHOP_BALL_SELECTED);
                break;
        }
        mRefresh(true);
    }

    /// <summary>A purchase is asked first: Enter (or BUY) confirms, Escape (or CANCEL) keeps the money.</summary>
    private void mAskToBuy(int idx)
    {
        if (pConfirmPopupID >= 0) return;
        var pm = clPopupManager.mOfMenus();
        var item = pItems[idx]!;
        string message = clLocStrings.mFormat(clShopTexts.cCONFIRM_FORMAT, clAuxFunctions.mFormatValue(item.pPrice));
        int id = pm ? pm!.RequestPopupYesNo(clPopupManager.POPUP_ID_YES_NO_A, item.pName, message, clLocStrings.mText(clShopTexts.cBTN_BUY), clLocStrings.mText(clShopTexts.cBTN_CANCEL), cNTF_SHOP_BUY_RESULT, true) : -1;
        if (id < 0)
        {
            // Without the question nothing is spent: a purchase is never made unasked.
            Debug.Log("WARNING: the shop could not ask to confirm the purchase; nothing was bought");
            return;
        }
        pConfirmPopupID = id;
        pConfirmIndex = idx;
    }

    /// <summary>The purchase question's answer: BUY spends the money and wears the ball at once.</summary>
    public void NTF_SHOP_BUY_RESULT(clNotification n)
    {
        int idx = pConfirmIndex;
        pConfirmPopupID = -1;
        pConfirmIndex = -1;
        if (n.pData?[clPopupManager.HASH_RESULT] is not int r || r != clPopupManager.RESULT_BTN_A) return;
        var profile = clGameRefs.pProfileManager;
        if (pLeaving || profile == null || !profile || idx < 0 || idx >= pItems.Length || pItems[idx] == null) return;
        if (!profile.mBuyProduct(idx, pItems[idx]!.pPrice))
        {
            // The purchase could not be saved and was taken back: the note says why (until the next change).
            mRefresh(true);
            if (txtNote) txtNote!.text = clLocStrings.mText(clProfileManager.cSAVE_FAILED_NOTICE);
            return;
        }
        mPlay(clGameDefs.cSOUND_COIN);
        if (profile.mSelectProduct(idx)) clNotificationCenter.PostNotification(this, clPlayerLook.cNTF_SHOP_BALL_SELECTED);
        mRefresh(true);
    }

    public void NTF_BTN_SHOP_BACK()
    {
        if (pLeaving || pConfirmPopupID >= 0) return;
        pLeaving = true;
        if (tcAction) tcAction!.SetInputEnabled(false);
        if (tcBack) tcBack!.SetInputEnabled(false);
        if (swipe) swipe!.isInputEnabled = false;
        clSubMain.imediateSpringIn = true;
        clGameRefs.pMenuManager?.pScript?.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
    }

    private static void mPlay(int sound)
    {
        var sm = clGameRefs.pSoundManager;
        if (sm) sm!.mPlaySound(sound);
    }
}
