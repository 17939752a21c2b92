using Platform;

namespace Game;

/// <summary>
/// Shows at most one full-screen menu (a sub-menu) at a time, on the scene object "MenuManager". Callers only
/// say which sub-menu they want (<see cref="RequestMenuIndex"/>) or that none is wanted
/// (<see cref="RequestClearMenu"/>); requests are buffered and served one per frame. The screen going out
/// keeps animating for half a second while the new one already comes in.
/// </summary>
public class clMenuManager : Behaviour
{
    public enum STATE { NOT_INITIALIZED = 0, INITIALIZE = 1, IDLE = 2, TRANSITION_OUT = 3, TRANSITION_IN = 4, OFFLINE = 5, WAITING = 6 }

    public struct stIdleStateTasks
    {
        public float elapsedTime;
        public bool newsfeedDone;
    }

    public const string cPREFAB_SUB_MENUS_PATH = "Menus/SubMenus/";
    public const float TIME_TO_DELETE_OLD_SUB_MENU_DELAY = 0.5f;
    public const int SUB_IDX_NONE = -1;
    public const int SUB_IDX_MAIN_MENU = 0;
    public const int SUB_IDX_OPTIONS = 1;
    public const int SUB_IDX_GAME_OVER = 2;
    public const int SUB_IDX_TUTORIAL = 3;
    public const int SUB_IDX_PAUSE = 4;
    public const int SUB_IDX_SHOP = 5;
    public const int SUB_IDX_MISSIONS = 6;
    public const int SUB_IDX_LEVEL_MAP = 7;

    public const string cQUIT_QUESTION = "quit.question";
    public const string cNTF_QUIT_RESULT = "NTF_QUIT_RESULT";
    public const string cNTF_PAUSE_RESULT = "NTF_PAUSE_RESULT";

    public static clMenuManager? instance;

    public STATE pCurrentState = STATE.NOT_INITIALIZED;
    public int initializationMenuIndex;
    public string[] pSubMenus = Array.Empty<string>();
    public int activeSubMenuIndex = SUB_IDX_NONE;
    public int previousSubMenuIndex = SUB_IDX_NONE;
    public clSubMenu? pSubMenu;
    public clPopupManager? pPopupManager;
    public Camera? pMenuCameraObject;
    public int requestedMenuIndexBuffer = SUB_IDX_NONE;
    public bool requestedClearMenus;
    public bool requestedDisableMenuCamera;
    public float cameraDisableRequestElapsedTime;
    /// <summary>The run is frozen while "Quit?" waits for an answer (the ball must not fall while the player reads it).</summary>
    public bool pausedForQuit;
    private int _quitPopupID = -1;
    public stIdleStateTasks idleTasks;

    /// <summary>The scene object of the active sub-menu (it may lack a sub-menu component).</summary>
    public GameObject? pSubMenuObject;

    protected override void Awake()
    {
        clNotificationCenter.AddObserver(this, "NTF_GO_PREVIOUS");
        clNotificationCenter.AddObserver(this, "NTF_GO_MAIN_MENU");
        clNotificationCenter.AddObserver(this, "NTF_CLEAR_ALL_MENUS");
        clNotificationCenter.AddObserver(this, "NTF_NEWSFEED_RESULT");
        clNotificationCenter.AddObserver(this, cNTF_QUIT_RESULT);
        clNotificationCenter.AddObserver(this, cNTF_PAUSE_RESULT);
        instance = this;
        // Escape is the menus' back key; with nothing to go back to it quits, as the window always did.
        Application.quitOnEscape = false;
    }

    // No removal from the center here: at shutdown that would make a fresh center, and a destroyed
    // observer is dropped by the center on the next post anyway.
    protected override void OnDestroy()
    {
        mResumeAfterQuit();
        if (instance != this) return;
        instance = null;
        Application.quitOnEscape = true;
    }

    protected override void Start() => pCurrentState = STATE.NOT_INITIALIZED;

    public static clMenuManager? GetInstance() => instance;

    /// <summary>Checks the configuration; the next frame initialises. Called once, by the flow manager.</summary>
    public void Initialize()
    {
        if (pPopupManager == null) Debug.Log("ERROR: PopupManager not assigned!");
        for (int i = 0; i < pSubMenus.Length; i++)
            if (string.IsNullOrEmpty(pSubMenus[i])) Debug.Log("ERROR: Sub menu not assigned. Check the submenus array on the MenuManager prefab.");
        pCurrentState = STATE.INITIALIZE;
    }

    /// <summary>Asks for the sub-menu of that index; a later index request cancels a pending clear.</summary>
    public void RequestMenuIndex(int menuIdx)
    {
        if (pCurrentState == STATE.OFFLINE) pCurrentState = STATE.IDLE;
        requestedMenuIndexBuffer = menuIdx;
        requestedClearMenus = false;
        requestedDisableMenuCamera = false;
    }

    /// <summary>Asks for no sub-menu: the active one goes out and the manager goes offline.</summary>
    public void RequestClearMenu() => requestedClearMenus = true;

    public bool IsMenuIdle() => pCurrentState is STATE.IDLE or STATE.OFFLINE;

    public void RequestEnableMenuCamera() { }
    public void RequestDisableMenuCamera() { }
    public void CheckIdleTasks() { }

    public void NTF_GO_MAIN_MENU() => RequestMenuIndex(SUB_IDX_MAIN_MENU);
    public void NTF_GO_PREVIOUS() => RequestMenuIndex(previousSubMenuIndex);

    /// <summary>The news popup's answer: button A opens the promoted game's store page.</summary>
    public void NTF_NEWSFEED_RESULT(clNotification n)
    {
        if (n.pData == null || n.pData["result"] is not int result || result != 0) return;
        var url = clGameRefs.pNewsManager ? clGameRefs.pNewsManager!.pStoreURL : "";
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }

    /// <summary>Called by name from the iOS side when a share finished.</summary>
    public void IOS_MSG_SHARE_COMPLETED(string message) => clNotificationCenter.PostNotification(this, "NTF_HIGH_SCORE_SHARE_COMPLETE");

    /// <summary>Called by name from the iOS side when a share failed.</summary>
    public void IOS_MSG_SHARE_FAILED(string message) => clNotificationCenter.PostNotification(this, "NTF_HIGH_SCORE_SHARE_FAILED");

    protected override void Update()
    {
        mBackKey();
        // The question went without an answer (cleared with the scene's popups): the run goes on.
        if (pausedForQuit && (pPopupManager == null || !pPopupManager.popupList.Exists(p => p && p.popupID == _quitPopupID)))
            mResumeAfterQuit();
        switch (pCurrentState)
        {
            case STATE.INITIALIZE: mInitialize(); break;
            case STATE.IDLE: mIdle(); break;
            case STATE.TRANSITION_OUT: mTransitionOut(); break;
            case STATE.TRANSITION_IN:
                activeSubMenuIndex = requestedMenuIndexBuffer;
                requestedMenuIndexBuffer = SUB_IDX_NONE;
                pCurrentState = STATE.IDLE;
                break;
        }
    }

    // A back button on view takes Escape (it fires when the key is let go); with none, a ball in play pauses
    // (resume, or the main screen), and anywhere else Escape asks whether to quit. Closing the window still
    // quits at once.
    private void mBackKey()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (clMenuTouchComponent.FrontKeyButton(clMenuTouchComponent.enKeyRole.Back) != null) return;
        if (pPopupManager == null) { Application.Quit(); return; }
        if (pPopupManager.mBlocksInput()) return;
        if (mBallInPlay())
        {
            _quitPopupID = pPopupManager.RequestPopupYesNo(clPopupManager.POPUP_ID_YES_NO_A, "", clLocStrings.mText(clPauseTexts.cMESSAGE),
                clLocStrings.mText(clPauseTexts.cBTN_RESUME), clLocStrings.mText(clPauseTexts.cBTN_MENU), cNTF_PAUSE_RESULT, true);
            if (_quitPopupID >= 0)
            {
                pausedForQuit = true;
                Time.timeScale = 0f;
            }
            return;
        }
        _quitPopupID = pPopupManager.RequestPopupYesNo(clPopupManager.POPUP_ID_YES_NO_A, "", clLocStrings.mText(cQUIT_QUESTION),
            clLocStrings.mText("popup.yes"), clLocStrings.mText("popup.no"), cNTF_QUIT_RESULT, true);
        if (_quitPopupID >= 0 && clEngine.gameIsLive)
        {
            pausedForQuit = true;
            Time.timeScale = 0f;
        }
    }

    private static bool mBallInPlay()
    {
        var e = clEngine.Current();
        return clEngine.gameIsLive && e && e!.jumper && e.jumper!.currentState == clJumper.ePlayerState.FLYING && !e.jumper.willDie;
    }

    /// <summary>The pause's answer: the second button (Escape again) leaves the run for the main screen.</summary>
    public void NTF_PAUSE_RESULT(clNotification n)
    {
        mResumeAfterQuit();
        if (n.pData?[clPopupManager.HASH_RESULT] is int r && r == clPopupManager.RESULT_BTN_B && clGameRefs.pGameManager)
            clGameRefs.pGameManager!.mRequestMenuFromRun();
    }

    private void mResumeAfterQuit()
    {
        if (!pausedForQuit) return;
        pausedForQuit = false;
        _quitPopupID = -1;
        Time.timeScale = 1f;
    }

    /// <summary>The answer to "Quit?": yes (button A) quits.</summary>
    public void NTF_QUIT_RESULT(clNotification n)
    {
        mResumeAfterQuit();
        if (n.pData?[clPopupManager.HASH_RESULT] is int r && r == clPopupManager.RESULT_BTN_A) Application.Quit();
    }

    private void mInitialize()
    {
        if (pPopupManager != null) pPopupManager.Initialize();
        requestedClearMenus = false;
        requestedDisableMenuCamera = false;
        activeSubMenuIndex = SUB_IDX_NONE;
        previousSubMenuIndex = SUB_IDX_NONE;
        cameraDisableRequestElapsedTime = 0f;
        idleTasks.elapsedTime = 0f;
        idleTasks.newsfeedDone = false;
        RequestMenuIndex(initializationMenuIndex);
        pCurrentState = STATE.IDLE;
    }

    private void mIdle()
    {
        if (requestedClearMenus)
        {
            if (activeSubMenuIndex == SUB_IDX_NONE)
            {
                requestedClearMenus = false;
                return;
            }
            if (pSubMenu == null) Debug.Log("Request to clear menu has failed beacuse there is no submenu object instantiated!");
            mStartTransitionOut();
            return;
        }
        if (requestedMenuIndexBuffer == SUB_IDX_NONE) return;
        if (requestedMenuIndexBuffer == activeSubMenuIndex)
        {
            requestedMenuIndexBuffer = SUB_IDX_NONE;
            return;
        }
        if (activeSubMenuIndex == SUB_IDX_NONE)
        {
            var go = mCreateSubMenu(requestedMenuIndexBuffer);
            if (go == null)
            {
                Debug.Log("Unable to instantiate requested sub menu with index: " + requestedMenuIndexBuffer);
                return;
            }
            if (pSubMenu == null) Debug.Log("Unable to retrieve subMenu component from subMenu prefab: " + go.name);
            pCurrentState = STATE.TRANSITION_IN;
            return;
        }
        if (pSubMenu == null) Debug.Log("ERROR: failed to transition out the current subMenu because it's null!");
        mStartTransitionOut();
    }

    private void mStartTransitionOut()
    {
        if (pSubMenu != null)
        {
            pSubMenu.SpringOutComponents();
            pSubMenu.UnRegisterObservers();
        }
        // The leaving screen lingers half a second: its buttons take no more presses or keys (a back button
        // would otherwise still answer Escape over the screen coming in).
        if (pSubMenuObject != null)
            foreach (var button in pSubMenuObject.GetComponentsInChildren<clMenuTouchComponent>()) button.SetInputEnabled(false);
        pCurrentState = STATE.TRANSITION_OUT;
    }

    private void mTransitionOut()
    {
        // Without a sub-menu component there is nothing that went out and nothing to replace: rather than wait
        // for ever in this state, drop the broken screen and go back to IDLE with none on view.
        // A pending index request stays in the buffer, so the wanted screen is built from IDLE next frame.
        if (pSubMenu == null)
        {
            mRecoverToIdle(keepRequest: !requestedClearMenus);
            return;
        }
        previousSubMenuIndex = activeSubMenuIndex;
        mDestroyOld();
        if (requestedClearMenus)
        {
            requestedClearMenus = false;
            activeSubMenuIndex = SUB_IDX_NONE;
            pCurrentState = STATE.OFFLINE;
            return;
        }
        var go = mCreateSubMenu(requestedMenuIndexBuffer);
        if (go == null)
        {
            Debug.Log("Unable to transition in requested sub menu with index: " + requestedMenuIndexBuffer);
            // The old screen is already going; with no new one the manager would stay here: recover instead.
            mRecoverToIdle(keepRequest: false);
            return;
        }
        if (pSubMenu == null) Debug.Log("ERROR: unable to retrieve submenu component class: " + go.name);
        pCurrentState = STATE.TRANSITION_IN;
    }

    private void mRecoverToIdle(bool keepRequest)
    {
        Debug.Log("WARNING: MenuManager: no sub-menu to go on with; back to idle with none on view");
        if (activeSubMenuIndex != SUB_IDX_NONE) previousSubMenuIndex = activeSubMenuIndex;
        mDestroyOld();
        activeSubMenuIndex = SUB_IDX_NONE;
        if (!keepRequest) requestedMenuIndexBuffer = SUB_IDX_NONE;
        requestedClearMenus = false;
        pCurrentState = STATE.IDLE;
    }

    private void mDestroyOld()
    {
        if (pSubMenuObject != null) Destroy(pSubMenuObject, TIME_TO_DELETE_OLD_SUB_MENU_DELAY);
        pSubMenuObject = null;
        pSubMenu = null;
    }

    /// <summary>Builds the template of that index under this object and starts it in; null when it cannot be built.</summary>
    private GameObject? mCreateSubMenu(int index)
    {
        if (index < 0 || index >= pSubMenus.Length || string.IsNullOrEmpty(pSubMenus[index])) return null;
        var t = Resources.Load<Template>(cPREFAB_SUB_MENUS_PATH + pSubMenus[index]);
        if (t == null) return null;
        var go = Instantiate(t, transform);
        // Everything of a menu draws through the menu camera and only through it.
        clAuxFunctions.mSetLayerRecursively(go, gameObject.layer);
        pSubMenuObject = go;
        pSubMenu = go.GetComponent<clSubMenu>();
        if (pSubMenu != null)
        {
            pSubMenu.SpringInComponents();
            pSubMenu.RegisterObservers();
        }
        return go;
    }
}
