using System.Collections;
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A tappable menu element: each frame it hit-tests the first touch (and, on the desktop, the mouse while
/// "Fire1" is held) against its own 2D collider through the menu camera, grows while pressed, and posts its
/// configured notifications on press and on release. With touch a button fires when the finger lifts over
/// it; with the mouse on the first frame without a hit, when the button was let go with the pointer over it.
/// A button may also answer a key (<see cref="keyRole"/>): the front-most enabled button of a
/// role is pressed while its key is held and fires when the key is let go.
/// </summary>
public class clMenuTouchComponent : Behaviour
{
    public enum RollOverType { SCALE = 0, TEXTURE = 1 }

    /// <summary>Keys a button answers: the screen's default (Enter, Space, pad A) or back (Esc, pad B).</summary>
    public enum enKeyRole { None = 0, Default = 1, Back = 2 }

    public const string HASHTABLE_STR = "dataStr";
    public const string HASHTABLE_STR2 = "dataStr2";
    public const float cROLLOVER_SCALE = 1.1f;

    public bool useGameCamera;
    public Camera? pCamera;
    public Vector3 pOriginalScale;
    public Vector3 pRolloverScale;
    public bool isInputEnabled = true;
    public bool previousInputEnableState;
    public bool rolloverEnabled = true;
    public RollOverType rollOverType = RollOverType.SCALE;
    public bool isRollOverStateOn;
    public bool touchEventsEnabled;
    public string touchDownNotification = "";
    public string touchUpNotification = "";
    public string touchNotificationHash = "";
    public string touchNotificationHash2 = "";
    public bool soundOnTouchDown = true;
    public int touchDownSoundID;
    public bool requestWasByMouseClick;
    public bool debugTouchUp;
    public Vector2 lastTouchPosition = new(-5000f, 5000f);
    public enKeyRole keyRole = enKeyRole.None;
    /// <summary>The current press came from this button's key.</summary>
    public bool requestWasByKey;
    /// <summary>The role's keys have been let go since a popup last covered this button: only then may they press
    /// it (the Enter that closed a popup must not also press the screen's button under it).</summary>
    public bool keyArmed = true;

    public Collider2D? pCollider;
    private readonly Hashtable _data = new();

    // The live buttons, for the front-most test of a key role; kept small (the buttons on view).
    private static readonly List<clMenuTouchComponent> KeyButtons = new();

    protected override void Awake()
    {
        pCamera = useGameCamera ? Camera.main : clMenuManager.instance?.pMenuCameraObject;
        if (pCamera == null) Debug.Log("ERROR: No Menu Camera Found!");
        pCollider = GetComponent<Collider2D>();
        isRollOverStateOn = false;
        pOriginalScale = transform.localScale;
        pRolloverScale = pOriginalScale * cROLLOVER_SCALE;
        requestWasByMouseClick = false;
        lastTouchPosition = new Vector2(-5000f, 5000f);
        previousInputEnableState = isInputEnabled;
        if (pCollider != null) pCollider.enabled = isInputEnabled;
    }

    // Every live button is listed (a role may be given by code after creation); the test filters by role.
    protected override void OnEnable() { if (!KeyButtons.Contains(this)) KeyButtons.Add(this); }
    protected override void OnDisable() => KeyButtons.Remove(this);
    // Also on destruction: a button torn down with a run it was never disabled in must not keep that run reachable.
    protected override void OnDestroy() => KeyButtons.Remove(this);

    public void SetInputEnabled(bool state)
    {
        previousInputEnableState = isInputEnabled;
        isInputEnabled = state;
        if (pCollider != null) pCollider.enabled = state;
    }

    public void RestorePreviousInputState()
    {
        isInputEnabled = previousInputEnableState;
        if (pCollider != null) pCollider.enabled = isInputEnabled;
    }

    protected override void Update()
    {
        if (!isInputEnabled) return;
        bool keyHeld = keyRole != enKeyRole.None && mKeyHeld(keyRole);
        if (mCoveredByPopup()) keyArmed = false;
        else if (!keyHeld) keyArmed = true;
        if (clSwipeControl.SwipeControlHasInputLock()) return;
        bool hit = false, hitEnded = false;

        if (Input.touchCount > 0 && pCamera != null)
        {
            var t = Input.GetTouch(0);
            if (t.phase != TouchPhase.Canceled && mHitAt(t.position, out var p))
            {
                hit = true;
                lastTouchPosition = p;
                hitEnded = t.phase == TouchPhase.Ended;
            }
        }
        if (Input.deviceType == DeviceType.Desktop && pCamera != null && Input.GetButton("Fire1"))
        {
            var m = Input.mousePosition;
            if (mHitAt(new Vector2(m.X, m.Y), out var p))
            {
                hit = true;
                requestWasByMouseClick = true;
                lastTouchPosition = p;
            }
        }
        // Keys count on a phone too: its back key is Escape, and a keyboard may be attached (the emulated phone's is the desktop's).
        if (keyHeld && keyArmed && FrontKeyButton(keyRole) == this)
        {
            hit = true;
            requestWasByKey = true;
        }
        if (Input.deviceType == DeviceType.Desktop && debugTouchUp)
        {
            debugTouchUp = false;
            mFillData();
            clNotificationCenter.PostNotification(this, touchUpNotification, _data);
        }

        if (hit)
        {
            if (isRollOverStateOn)
            {
                if (hitEnded && touchEventsEnabled) mPostRelease();
                return;
            }
            isRollOverStateOn = true;
            if (rolloverEnabled && rollOverType == RollOverType.SCALE) transform.localScale = pRolloverScale;
            if (!touchEventsEnabled) return;
            if (!string.IsNullOrEmpty(touchDownNotification))
            {
                if (!string.IsNullOrEmpty(touchNotificationHash)) { mFillData(); clNotificationCenter.PostNotification(this, touchDownNotification, _data); }
                else clNotificationCenter.PostNotification(this, touchDownNotification);
            }
            if (soundOnTouchDown && clGameRefs.pSoundManager) clGameRefs.pSoundManager!.mPlaySound(touchDownSoundID);
            return;
        }

        if (!isRollOverStateOn) return;
        isRollOverStateOn = false;
        if (rolloverEnabled && rollOverType == RollOverType.SCALE) transform.localScale = pOriginalScale;
        if (requestWasByMouseClick)
        {
            // The button fires when it was let go over it: a press that slid off (still held, elsewhere)
            // ends silently, as a finger sliding off does.
            requestWasByMouseClick = false;
            if (touchEventsEnabled && !Input.GetButton("Fire1") && pCamera != null)
            {
                var m = Input.mousePosition;
                if (mHitAt(new Vector2(m.X, m.Y), out var p)) { lastTouchPosition = p; mPostRelease(); }
            }
        }
        else if (requestWasByKey)
        {
            requestWasByKey = false;
            if (touchEventsEnabled) mPostRelease();
        }
        requestWasByKey = false;
    }

    /// <summary>Fires the release as a completed tap would, when the button is live (autoplay, tools).</summary>
    public bool mTap()
    {
        if (!isInputEnabled || !touchEventsEnabled) return false;
        mPostRelease();
        return true;
    }

    private bool mHitAt(Vector2 screen, out Vector2 world)
    {
        var w = pCamera!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        world = new Vector2(w.X, w.Y);
        return pCollider != null && Physics2D.OverlapPoint(world) == pCollider;
    }

    private void mPostRelease()
    {
        if (string.IsNullOrEmpty(touchUpNotification)) return;
        if (!string.IsNullOrEmpty(touchNotificationHash)) { mFillData(); clNotificationCenter.PostNotification(this, touchUpNotification, _data); }
        else clNotificationCenter.PostNotification(this, touchUpNotification);
    }

    private void mFillData()
    {
        _data[HASHTABLE_STR] = touchNotificationHash;
        _data[HASHTABLE_STR2] = touchNotificationHash2;
    }

    // ---- Desktop keys ----

    private clPopup? _ownPopup;
    private bool _ownPopupKnown;

    // A popup is up (or went this frame) and this button is not on one: the popup answers the keys.
    private bool mCoveredByPopup()
    {
        var pm = clPopupManager.mOfMenus();
        if (pm == null || !pm.mBlocksInput()) return false;
        if (!_ownPopupKnown) { _ownPopup = GetComponentInParent<clPopup>(); _ownPopupKnown = true; }
        return _ownPopup == null;
    }

    /// <summary>Whether the keys of a role are held this frame.</summary>
    public static bool mKeyHeld(enKeyRole role) => role switch
    {
        enKeyRole.Default => Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.GamepadA),
        enKeyRole.Back => Input.GetKey(KeyCode.Escape) || Input.GetKey(KeyCode.GamepadB),
        _ => false,
    };

    /// <summary>
    /// The enabled button of that role nearest the menu camera (lowest z, the rule of the point query), or
    /// none: a popup's button in front takes the key from the screen under it.
    /// </summary>
    public static clMenuTouchComponent? FrontKeyButton(enKeyRole role)
    {
        clMenuTouchComponent? best = null;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < KeyButtons.Count; i++)
        {
            var b = KeyButtons[i];
            if (b == null || b.keyRole != role || !b.isInputEnabled || !b.isActiveAndEnabled) continue;
            float z = b.transform.position.Z;
            if (best != null && z >= bestZ) continue;
            best = b;
            bestZ = z;
        }
        return best;
    }
}
