using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The root of every popup template. The manager sets its identity, depth and result name; each kind
/// overrides the text and button setters its template supports (the base ignores them all).
/// </summary>
public class clPopup : Behaviour
{
    public clPopupManager? managerRef;
    public int popupType;
    public int popupID;
    public float zOrder;
    public string resultNotificationName = "";
    public clFadeShadow? shadowInstance;
    public clMenuPositionComponent? pivot;

    private clMenuTouchComponent[] _buttons = Array.Empty<clMenuTouchComponent>();
    private bool _armed;

    /// <summary>
    /// A press or key already held when the popup appears (the flippers' hold, the key that opened it) must not
    /// answer it when let go: the buttons stay dead until everything is released.
    /// </summary>
    protected override void Start()
    {
        _buttons = GetComponentsInChildren<clMenuTouchComponent>(true);
        if (!mInputHeld()) { _armed = true; return; }
        foreach (var b in _buttons) b.SetInputEnabled(false);
    }

    protected override void Update()
    {
        if (_armed || mInputHeld()) return;
        _armed = true;
        foreach (var b in _buttons) if (b) b.SetInputEnabled(true);
    }

    private static bool mInputHeld() =>
        Input.GetButton("Fire1") || Input.touchCount > 0
        || clMenuTouchComponent.mKeyHeld(clMenuTouchComponent.enKeyRole.Default)
        || clMenuTouchComponent.mKeyHeld(clMenuTouchComponent.enKeyRole.Back);

    public virtual void SetCaption(string text) { }
    public virtual void SetMessage(string text) { }
    public virtual void SetButtonAText(string text) { }
    public virtual void SetButtonBText(string text) { }
    public virtual void SetButtonCText(string text) { }
    public virtual void SetButtonDText(string text) { }
    public virtual void SetButtonANotification(string name) { }
    public virtual void SetButtonBNotification(string name) { }
    public virtual void SetButtonCNotification(string name) { }
    public virtual void SetButtonDNotification(string name) { }
    public virtual void SetButtonInputBlockerNotification(string name) { }
    public virtual void SetButtonSelfCancelNotification(string name) { }
    /// <summary>Called just before the popup is removed.</summary>
    public virtual void WillCleanup() { }

    /// <summary>How many answer buttons (A, B, ...) the kind has; the keyboard answers through them.</summary>
    public virtual int mButtonCount => 0;

    /// <summary>The button Enter presses, when the kind has one (A unless <see cref="mDefaultButtonIndex"/> says otherwise).</summary>
    public virtual clMenuTouchComponent? mDefaultButton => null;

    /// <summary>Which answer the default button gives: 0 for A, 1 for B.</summary>
    public virtual int mDefaultButtonIndex => 0;

    public void Cleanup()
    {
        WillCleanup();
        managerRef = null;
        if (shadowInstance) shadowInstance!.RequestfadeOut();
    }

    /// <summary>Drawing orders per unit of depth: a popup's own orders (0 to 4) sit above everything further back, its shadow 5 below them.</summary>
    public const int cORDERS_PER_DEPTH = 10;

    /// <summary>
    /// The popup's depth; its panel moves there on its position component's next frame. Blended drawing goes by
    /// sorting order before distance, so the popup's artwork and texts are also lifted above the screen's and
    /// the older popups' by the same depth.
    /// </summary>
    public void SetZorder(float value)
    {
        zOrder = value;
        mLiftDrawingOrder(gameObject, mOrderBase(value));
        if (!pivot) return;
        pivot!.showingPosition.Z = value;
        pivot.hiddenPosition.Z = value;
    }

    private int _liftedBy;

    private static int mOrderBase(float depth) => (int)MathF.Round(-depth) * cORDERS_PER_DEPTH;

    private void mLiftDrawingOrder(GameObject root, int orderBase)
    {
        int by = orderBase - _liftedBy;
        _liftedBy = orderBase;
        foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(true)) r.sortingOrder += by;
        foreach (var t in root.GetComponentsInChildren<TextMesh>(true)) t.sortingOrder += by;
    }

    /// <summary>A shadow one unit behind the popup, from the manager's shadow template.</summary>
    public void AttachShadow()
    {
        var template = managerRef ? managerRef!.pShadowPrefab : null;
        if (template == null) return;
        var go = Instantiate(template);
        go.transform.position += new Vector3(0f, 0f, zOrder + 1f);
        // Its depth is the older popup's, if any: drawn between that one and this one.
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(true)) r.sortingOrder += mOrderBase(zOrder) - cORDERS_PER_DEPTH / 2;
        shadowInstance = go.GetComponent<clFadeShadow>();
    }

    /// <summary>Writes a text into a label when the template linked one.</summary>
    protected static void mSetText(TextMesh? label, string text)
    {
        if (label) label!.text = text;
    }

    /// <summary>A button posts the name with this popup's identifier, so the manager knows whose answer it is.</summary>
    protected void mSetButtonNotification(clMenuTouchComponent? button, string name)
    {
        if (!button) return;
        button!.touchUpNotification = name;
        button.touchNotificationHash = popupID.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected void mCheckLinks(params Platform.Object?[] links)
    {
        bool missing = !pivot;
        foreach (var l in links) missing |= l == null;
        if (missing) Debug.Log("ERROR: Null components found on popup: " + name);
    }
}
