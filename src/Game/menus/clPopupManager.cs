using System.Collections;
using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// Creates popups from the templates under "Menus/Popups/", stacks them in depth (the newest in front),
/// gives each an identifier that is never handed out again, and turns a button press into one result
/// notification to whoever asked, delivered while the popup still exists; the popup then goes.
/// The keyboard answers the popup in front: Enter its default button (A, or the safe answer where the kind
/// says so) and Escape its cancel (through the buttons' key roles), Y and N the two buttons of a question.
/// </summary>
public class clPopupManager : Behaviour
{
    public const string cPREFAB_POPUP_PATH = "Menus/Popups/";
    public const float POPUP_DEFAULT_START_Z_ORDER = -5.0f;
    public const string HASH_RESULT = "result";
    public const string NTF_BTN_CANCEL = "NTF_POPUP_BTN_PRESSED_SELF_CANCEL";
    public const string NTF_BTN_A = "NTF_POPUP_BTN_PRESSED_A";
    public const string NTF_BTN_B = "NTF_POPUP_BTN_PRESSED_B";
    public const string NTF_BTN_C = "NTF_POPUP_BTN_PRESSED_C";
    public const string NTF_BTN_D = "NTF_POPUP_BTN_PRESSED_D";
    public const int RESULT_BTN_A = 0;
    public const int RESULT_BTN_B = 1;
    public const int RESULT_BTN_C = 2;
    public const int RESULT_BTN_D = 3;
    public const int RESULT_BTN_SELF_CANCEL = 333;

    public const int POPUP_ID_OK_A = 0;
    public const int POPUP_ID_YES_NO_A = 1;
    public const int POPUP_ID_YES_NO_CANCEL_A = 2;
    public const int POPUP_ID_NO_BUTTONS = 3;
    public const int POPUP_ID_OK_PITCH = 4;
    public const int POPUP_ID_NO_BUTTONS_SPINNER = 5;
    public const int POPUP_ID_UNLOCK_CHAR = 6;
    public const int POPUP_ID_EARNED_STARS = 7;
    public const int POPUP_ID_JUST_SPINNER = 8;
    public const int POPUP_ID_SOCIAL_SHARE = 9;
    public const int POPUP_ID_NEWSFEED = 10;
    public const int POPUP_ID_HINT = 11;
    public const int POPUP_ID_MISSION_REWARD = 12;
    public const int POPUP_ID_STATS = 13;
    public const int POPUP_ID_PUSH_NOTIFICATION = 14;
    public const int POPUP_ID_DEBUG_FEATURES = 15;
    public const int POPUP_ID_SKIP_LEVEL = 16;

    public string[] pPopupDefinitions = Array.Empty<string>();
    public Template? pShadowPrefab;
    public List<clPopup> popupList = new();
    public int popupGUID_Generator;

    // The frame in which a popup last went: the press or key that closed it is spent, so a screen under it
    // must not act on it too (Escape would also take the screen back).
    private int _closedFrame = -1;
    private readonly Hashtable _keyData = new();

    /// <summary>The popup manager of the menu manager, or none (a scene without menus).</summary>
    public static clPopupManager? mOfMenus() =>
        clMenuManager.instance ? clMenuManager.instance!.pPopupManager : null;

    public void Initialize()
    {
        popupGUID_Generator = 0;
        popupList = new List<clPopup>();
        clNotificationCenter.AddObserver(this, NTF_BTN_A);
        clNotificationCenter.AddObserver(this, NTF_BTN_B);
        clNotificationCenter.AddObserver(this, NTF_BTN_C);
        clNotificationCenter.AddObserver(this, NTF_BTN_D);
        clNotificationCenter.AddObserver(this, NTF_BTN_CANCEL);
    }

    /// <summary>True while a popup is up, and in the frame one went: input under it is not for the screens.</summary>
    public bool mBlocksInput() => popupList.Count > 0 || _closedFrame == Time.frameCount;

    public int RequestPopupOK(int typeID, string caption, string message, string btnText, string resultNotification, bool withShadow)
    {
        var p = mCreate(typeID, resultNotification);
        if (p == null) return -1;
        p.SetCaption(caption);
        p.SetMessage(message);
        p.SetButtonAText(btnText);
        p.SetButtonANotification(NTF_BTN_A);
        return mFinish(p, withShadow);
    }

    public int RequestPopupYesNo(int typeID, string caption, string message, string btnAText, string btnBText,
        string resultNotification, bool withShadow)
    {
        var p = mCreate(typeID, resultNotification);
        if (p == null) return -1;
        p.SetCaption(caption);
        p.SetMessage(message);
        p.SetButtonAText(btnAText);
        p.SetButtonANotification(NTF_BTN_A);
        p.SetButtonBText(btnBText);
        p.SetButtonBNotification(NTF_BTN_B);
        return mFinish(p, withShadow);
    }

    /// <summary>Removes a popup without posting any result.</summary>
    public bool RequestDismissPopUp(int theID)
    {
        var p = GetPopupInstanceByID(theID);
        if (p == null)
        {
            Debug.Log("WARNING: Attempt to dismiss inexistent popup with id: " + theID);
            return false;
        }
        mRemove(p);
        return true;
    }

    public clPopup? GetPopupInstanceByID(int id)
    {
        foreach (var p in popupList)
            if (p && p.popupID == id) return p;
        return null;
    }

    public void NTF_POPUP_BTN_PRESSED_A(clNotification n) => mButtonPressed(n, RESULT_BTN_A, "A");
    public void NTF_POPUP_BTN_PRESSED_B(clNotification n) => mButtonPressed(n, RESULT_BTN_B, "B");
    public void NTF_POPUP_BTN_PRESSED_C(clNotification n) => mButtonPressed(n, RESULT_BTN_C, "C");
    public void NTF_POPUP_BTN_PRESSED_D(clNotification n) => mButtonPressed(n, RESULT_BTN_D, "D");
    public void NTF_POPUP_BTN_PRESSED_SELF_CANCEL(clNotification n) => mButtonPressed(n, RESULT_BTN_SELF_CANCEL, "SELF CANCEL");

    private clPopup? mCreate(int typeID, string resultNotification)
    {
        // A failed request still uses an identifier up, so identifiers never repeat.
        popupGUID_Generator++;
        string? templateName = typeID >= 0 && typeID < pPopupDefinitions.Length ? pPopupDefinitions[typeID] : null;
        var template = string.IsNullOrEmpty(templateName) ? null : AssetStore.Load<Template>(cPREFAB_POPUP_PATH + templateName);
        if (template == null)
        {
            Debug.Log("ERROR: Unable to instantiate requested popup of type index: " + typeID);
            return null;
        }
        var go = Instantiate(template, transform);
        var p = go.GetComponent<clPopup>();
        if (p == null)
        {
            Debug.Log("ERROR: Unable to get popup component out of prefab instance: " + go.name);
            // Not left on screen: an unmanaged panel could never be closed and would catch clicks for ever.
            Destroy(go);
            return null;
        }
        p.managerRef = this;
        p.popupType = typeID;
        p.resultNotificationName = resultNotification ?? "";
        p.popupID = popupGUID_Generator;
        float baseDepth = POPUP_DEFAULT_START_Z_ORDER;
        foreach (var open in popupList)
            if (open.zOrder < POPUP_DEFAULT_START_Z_ORDER) baseDepth = open.zOrder;
        p.SetZorder(baseDepth - 1f);
        return p;
    }

    private int mFinish(clPopup p, bool withShadow)
    {
        if (withShadow) p.AttachShadow();
        popupList.Add(p);
        return p.popupID;
    }

    private void mButtonPressed(clNotification n, int result, string letter)
    {
        // A missing or non-numeric identifier names no popup: the not-found warning below, nothing else.
        int id = -1;
        if (n.pData?[clMenuTouchComponent.HASHTABLE_STR] is string s
            && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
            id = parsed;
        var p = GetPopupInstanceByID(id);
        if (p == null)
        {
            Debug.Log("WARNING: Notification for btn " + letter + " press on popup that was not found. id = " + id);
            return;
        }
        var data = new Hashtable { [HASH_RESULT] = result };
        // The observers run now, while the popup still exists.
        if (!string.IsNullOrEmpty(p.resultNotificationName))
            clNotificationCenter.PostNotification(this, p.resultNotificationName, data);
        mRemove(p);
    }

    private void mRemove(clPopup p)
    {
        if (!popupList.Remove(p))
        {
            Debug.Log("WARNING: popup was not found in popup list! Instance not destroyed...");
            return;
        }
        _closedFrame = Time.frameCount;
        p.Cleanup();
        p.transform.SetParent(null);
        Destroy(p.gameObject);
    }

    protected override void Update()
    {
        // Popups destroyed from outside (a scene reset) leave the list.
        for (int i = popupList.Count - 1; i >= 0; i--)
            if (!popupList[i]) popupList.RemoveAt(i);
        if (popupList.Count == 0) return;
        var top = popupList[^1];
        int buttons = top.mButtonCount;
        if (buttons == 0) return;
        string? press = null;
        // Enter where button A does not answer it itself: a one-button popup's A answers Escape, and a question's
        // A takes no key role so that Space, the flippers' key, can never skip a level or quit the game.
        if (Input.GetKeyDown(KeyCode.Return) && top.mDefaultButton is { } a && a.keyRole != clMenuTouchComponent.enKeyRole.Default)
            press = top.mDefaultButtonIndex == 1 && buttons >= 2 ? NTF_BTN_B : NTF_BTN_A;
        else if (buttons >= 2 && Input.GetKeyDown(KeyCode.Y)) press = NTF_BTN_A;
        else if (buttons >= 2 && Input.GetKeyDown(KeyCode.N)) press = NTF_BTN_B;
        if (press == null) return;
        // The same notification the button posts, so a key and a click take one path.
        _keyData[clMenuTouchComponent.HASHTABLE_STR] = top.popupID.ToString(CultureInfo.InvariantCulture);
        _keyData[clMenuTouchComponent.HASHTABLE_STR2] = "";
        clNotificationCenter.PostNotification(this, press, _keyData);
    }
}
