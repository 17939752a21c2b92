using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A one-axis carousel for menus: a row (or column) of equal-pitch blocks the player drags with a finger or the
/// mouse, that keeps sliding after release with the swipe's momentum and then glides to and settles on one
/// block. Blocks shrink and disappear with their distance from the centre. While it is held, every menu button
/// ignores input (<see cref="SwipeControlHasInputLock"/>), so a drag across the carousel never presses one.
/// Scrolling moves the child "Cursor", which carries the blocks; the cursor position that centres block i is
/// minus that block's laid-out position.
/// </summary>
public class clSwipeControl : Behaviour
{
    public enum SCALE_MODE { SCALE_DEFAULT = 0, SCALE_BORDER = 1, SCALE_NONE = 2 }

    public const string cCURSOR_NAME = "Cursor";
    public const string cBLOCK_NAME = "SwipeBlock";
    /// <summary>The drag ratio is tuned for a screen of this height in pixels.</summary>
    public const float cREFERENCE_SCREEN_HEIGHT = 768f;
    /// <summary>Seconds between active-index updates while gliding.</summary>
    public const float cACTIVE_INDEX_INTERVAL = 0.05f;
    /// <summary>Stands in for a zero frame time or a zero scaling span.</summary>
    public const float cTINY = 0.0001f;
    /// <summary>The horizontal fling divides by this fixed value; the vertical one uses its multiplier.</summary>
    public const float cHORIZONTAL_FLING_DIVISOR = 5f;

    public bool verticalControl;
    public bool isInputEnabled = true;
    public bool touchEventsEnabled;
    public string touchDownNotification = "";
    public string touchUpNotification = "";
    public Vector2 blockSize;
    public Vector2 blockSpacing;
    public float overSwipeTolerance = 1f;
    public float screenToSwipeRatio = 0.01f;
    public float momentumDecay = 0.85f;
    public float momentumAcc = 0.0001f;
    public float momentumIndexFlingMultiplier = 0.005f;
    public float autoControlMaxSpeed = 7f;
    public float autoControlAccelFactor = 0.5f;
    public float autoControlSnapDistance = 0.008f;
    public SCALE_MODE scaleMode = SCALE_MODE.SCALE_DEFAULT;
    public Vector2 scalePivotOffset;
    public float scaleDownDistance = 4f;
    public float scaleInvisibleDistance = 5f;
    /// <summary>The carousel cannot rest before this block.</summary>
    public int hintMinIndex;
    /// <summary>Blocks held back from the far end of the range (0: none).</summary>
    public int hintMaxIndex;
    public List<clSwipeControlBlock> blocks = new();
    public bool showSceneViewGizmos = true;

    public Camera? pCamera;
    public GameObject? cursor;
    public bool isRollOverStateOn;
    public bool cursorAutoControl;
    public bool isIdle = true;
    public float cursorMax, cursorMin;
    public Vector2 lastScreenTouchPosition;
    public float momentum;
    public Vector3 cursorTargetPosition;
    public float autoControlCurrentSpeed;
    public float poolActiveIndexIntervalAcc;
    public int activeIndex;
    public bool poolActiveIndex;
    /// <summary>The mask of the layer "SwipeControl", asked alone while a carousel holds the grip.</summary>
    public int layerMaskSwipeControl;

    public static clSwipeControl? lastKnownInstance;
    public static bool swipeControlHasGrip;

    private Collider2D? _collider;

    /// <summary>Some swipe control holds the input; false (and the grip cleared) once the last one created is gone.</summary>
    public static bool SwipeControlHasInputLock()
    {
        if (lastKnownInstance == null)
        {
            swipeControlHasGrip = false;
            return false;
        }
        return swipeControlHasGrip;
    }

    protected override void Awake()
    {
        var mm = clMenuManager.instance;
        pCamera = mm != null && mm.pMenuCameraObject ? mm.pMenuCameraObject!.GetComponent<Camera>() : null;
        if (pCamera == null) Debug.Log("ERROR: No Menu Camera Found!");
        _collider = GetComponent<Collider2D>();

        isRollOverStateOn = false;
        cursorAutoControl = false;
        isIdle = true;
        cursor = new GameObject(cCURSOR_NAME);
        cursor.transform.SetParent(transform, false);
        cursor.transform.localPosition = Vector3.Zero;

        screenToSwipeRatio = screenToSwipeRatio * cREFERENCE_SCREEN_HEIGHT / Math.Max(1, Screen.height);

        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b == null) continue;
            b.index = i;
            b.blockSize = blockSize;
            b.transform.SetParent(cursor.transform, false);
        }
        UpdateBlockOffsets();

        poolActiveIndexIntervalAcc = 0f;
        activeIndex = 0;
        int layer = Layers.NameToLayer(clGameDefs.cLAYERMASK_SWIPE_CONTROL);
        gameObject.layer = layer;
        layerMaskSwipeControl = 1 << layer;
        lastKnownInstance = this;
    }

    // The owner of a built menu may put its whole tree on its own layer after creation; the carousel's
    // collider must stay on its layer, or the query restricted to it would lose the grip every other frame.
    protected override void Start()
    {
        int layer = Layers.NameToLayer(clGameDefs.cLAYERMASK_SWIPE_CONTROL);
        if (gameObject.layer != layer) gameObject.layer = layer;
    }

    // A carousel switched off or deactivated while held would otherwise keep every button locked.
    protected override void OnDisable() => mLetGo();

    private void mLetGo()
    {
        if (!isRollOverStateOn) return;
        isRollOverStateOn = false;
        swipeControlHasGrip = false;
    }

    // ---- Layout ----

    /// <summary>Lays the blocks out along the axis at their pitch and works out the scroll range.</summary>
    public void UpdateBlockOffsets()
    {
        float offset = 0f, step = 0f;
        int n = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b == null) continue;
            n++;
            var lp = b.transform.localPosition;
            var p = verticalControl ? new Vector3(0f, -offset, lp.Z) : new Vector3(offset, 0f, lp.Z);
            b.transform.localPosition = p;
            b.originalPosition = p;
            step = verticalControl ? b.blockSize.Y + blockSpacing.Y : b.blockSize.X + blockSpacing.X;
            offset += step;
        }
        // Horizontally the range runs from 0 down to minus the far end; vertically from 0 up.
        float sign = verticalControl ? 1f : -1f;
        cursorMax = hintMinIndex == 0 || n == 0 ? 0f : sign * step * Math.Min(hintMinIndex, n - 1);
        if (n == 0) cursorMin = 0f;
        else if (hintMaxIndex <= 0) cursorMin = sign * step * (n - 1);
        else
        {
            int k = hintMaxIndex < n - 1 ? hintMaxIndex + 1 : n;
            cursorMin = sign * step * (n - k);
        }
    }

    // ---- Frame ----

    protected override void Update()
    {
        if (!isInputEnabled) { mLetGo(); return; }
        float dt = Time.deltaTime;

        bool hit = mHitTest(out bool ended, out Vector2 drag);
        mGrip(hit, ended, drag);
        mMove(dt, drag);

        if (poolActiveIndex)
        {
            if (isIdle) return;
            poolActiveIndexIntervalAcc += dt;
            if (poolActiveIndexIntervalAcc > cACTIVE_INDEX_INTERVAL)
            {
                poolActiveIndexIntervalAcc = 0f;
                activeIndex = GetNearestIndex();
            }
        }
        if (!isIdle) UpdateBlockScales();
    }

    /// <summary>
    /// Whether the first touch (or, on a desktop, the held mouse) is over this control's collider. While some
    /// control holds the grip only the carousel layer is asked, so buttons in front of it cannot take it over.
    /// The drag position comes back in the cursor's frame.
    /// </summary>
    private bool mHitTest(out bool ended, out Vector2 drag)
    {
        ended = false;
        drag = lastScreenTouchPosition;
        if (pCamera == null || _collider == null) return false;
        int mask = swipeControlHasGrip ? layerMaskSwipeControl : Physics2D.DefaultRaycastLayers;
        bool hit = false;
        Vector2 pixel = default;
        bool any = false;
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            pixel = t.position;
            any = true;
            if (mIsOver(pixel, mask))
            {
                hit = true;
                ended = t.phase == TouchPhase.Ended;
            }
        }
        if (Input.deviceType == DeviceType.Desktop && Input.GetButton("Fire1"))
        {
            var m = Input.mousePosition;
            pixel = new Vector2(m.X, m.Y);
            any = true;
            if (mIsOver(pixel, mask)) hit = true;
        }
        if (any)
        {
            var local = cursor != null ? cursor.transform.InverseTransformPoint(new Vector3(pixel, 0f)) : new Vector3(pixel, 0f);
            drag = new Vector2(local.X, local.Y);
        }
        return hit;
    }

    private bool mIsOver(Vector2 pixel, int mask)
    {
        var w = pCamera!.ScreenToWorldPoint(new Vector3(pixel, 0f));
        return Physics2D.OverlapPoint(new Vector2(w.X, w.Y), mask) == _collider;
    }

    private void mGrip(bool hit, bool ended, Vector2 drag)
    {
        if (!hit)
        {
            isRollOverStateOn = false;
            swipeControlHasGrip = false;
            return;
        }
        swipeControlHasGrip = true;
        if (!isRollOverStateOn)
        {
            isRollOverStateOn = true;
            cursorAutoControl = false;
            isIdle = false;
            lastScreenTouchPosition = drag;
            if (touchEventsEnabled && !string.IsNullOrEmpty(touchDownNotification))
                clNotificationCenter.PostNotification(this, touchDownNotification);
        }
        else if (ended && touchEventsEnabled && !string.IsNullOrEmpty(touchUpNotification))
            clNotificationCenter.PostNotification(this, touchUpNotification);
    }

    private void mMove(float dt, Vector2 drag)
    {
        if (cursor == null) return;
        var ct = cursor.transform;
        var lp = ct.localPosition;
        if (cursorAutoControl && !isIdle)
        {
            float p = mAxis(lp), target = mAxis(cursorTargetPosition);
            p += (target - p) * autoControlCurrentSpeed * dt;
            if (MathF.Abs(target - p) < autoControlSnapDistance)
            {
                p = target;
                isIdle = true;
                mSetCursor(lp, p);
                activeIndex = GetNearestIndex();
            }
            p = mCap(p);
            autoControlCurrentSpeed += autoControlAccelFactor * dt;
            mSetCursor(lp, p);
        }
        else if (isRollOverStateOn && !cursorAutoControl)
        {
            float delta = verticalControl ? drag.Y - lastScreenTouchPosition.Y : drag.X - lastScreenTouchPosition.X;
            float p = mAxis(lp) + delta * screenToSwipeRatio;
            momentum = (momentum + delta / (dt == 0f ? cTINY : dt) * momentumAcc) * momentumDecay;
            p = mCap(p);
            mSetCursor(lp, p);
            lastScreenTouchPosition = drag;
        }
        else if (!isRollOverStateOn && !cursorAutoControl)
        {
            TravelToBlockIndex(mReleaseTarget(mAxis(lp)));
            cursorAutoControl = true;
        }
    }

    /// <summary>The block a release glides to: an end when let go past it, otherwise the nearest plus the fling.</summary>
    private int mReleaseTarget(float p)
    {
        int n = blocks.Count;
        bool beforeFirst = verticalControl ? p < cursorMax : p > cursorMax;
        bool pastLast = verticalControl ? p > cursorMin : p < cursorMin;
        if (beforeFirst) return 0;
        if (pastLast) return n - 1;
        return Math.Clamp(GetNearestIndex() + FlingOffset(momentum, verticalControl, momentumIndexFlingMultiplier), 0, Math.Max(0, n - 1));
    }

    /// <summary>Blocks a release with this momentum travels beyond the nearest one (halves round to even).</summary>
    public static int FlingOffset(float momentum, bool vertical, float flingMultiplier)
    {
        if (vertical)
        {
            int e = (int)MathF.Round(MathF.Abs(momentum) * 10f * flingMultiplier);
            return momentum > 0f ? e : -e;
        }
        // Dragging right (positive momentum) brings the earlier blocks in.
        int h = (int)MathF.Round(MathF.Abs(momentum) * 10f / cHORIZONTAL_FLING_DIVISOR);
        return momentum < 0f ? h : -h;
    }

    private float mAxis(Vector3 v) => verticalControl ? v.Y : v.X;

    private void mSetCursor(Vector3 lp, float p) =>
        cursor!.transform.localPosition = verticalControl ? new Vector3(lp.X, p, 0f) : new Vector3(p, lp.Y, 0f);

    /// <summary>Holds the position within the over-swipe tolerance past either end; any capping kills the momentum.</summary>
    private float mCap(float p)
    {
        float lo, hi;
        if (verticalControl) { lo = cursorMax - overSwipeTolerance; hi = cursorMin + overSwipeTolerance; }
        else { lo = cursorMin - overSwipeTolerance; hi = cursorMax + overSwipeTolerance; }
        if (p < lo) { momentum = 0f; return lo; }
        if (p > hi) { momentum = 0f; return hi; }
        return p;
    }

    // ---- Travel ----

    /// <summary>Glides to a block (ignored out of range); with hint indices, never beyond the allowed range.</summary>
    /// <summary>
    /// One block on for the arrow keys and the wheel, gliding there. While a glide is under way the step counts
    /// from where it is going (aKeyTarget), so quick presses add up. Returns the block it travels to, or
    /// aKeyTarget when nothing was pressed.
    /// </summary>
    public int mTravelByKeys(int aKeyTarget)
    {
        int step = 0;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.DownArrow)) step++;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.UpArrow)) step--;
        float wheel = Input.mouseScrollDelta;
        if (wheel < 0f) step++;
        else if (wheel > 0f) step--;
        if (step == 0) return aKeyTarget;
        int from = isIdle || aKeyTarget < 0 ? GetActiveIndex() : aKeyTarget;
        int to = Math.Clamp(from + step, 0, blocks.Count - 1);
        TravelToBlockIndex(to);
        return to;
    }

    public void TravelToBlockIndex(int index)
    {
        if (index < 0 || index >= blocks.Count || blocks[index] == null) return;
        var t = -blocks[index].originalPosition;
        if (hintMinIndex != 0 || hintMaxIndex != 0)
        {
            float lo = Math.Min(cursorMax, cursorMin), hi = Math.Max(cursorMax, cursorMin);
            float a = mAxis(t), c = Math.Clamp(a, lo, hi);
            if (c != a)
            {
                momentum = 0f;
                t = verticalControl ? new Vector3(t.X, c, t.Z) : new Vector3(c, t.Y, t.Z);
            }
        }
        cursorTargetPosition = t;
        cursorAutoControl = true;
        isIdle = false;
        autoControlCurrentSpeed = autoControlMaxSpeed;
    }

    /// <summary>Jumps to a block at once (ignored out of range).</summary>
    public void SnapToBlockIndex(int index)
    {
        if (index < 0 || index >= blocks.Count || blocks[index] == null || cursor == null) return;
        cursorTargetPosition = -blocks[index].originalPosition;
        cursor.transform.localPosition = cursorTargetPosition;
        cursorAutoControl = false;
        momentum = 0f;
    }

    public int GetActiveIndex() => activeIndex;

    /// <summary>The block closest to the control's centre along the axis (the first on ties), -1 with none.</summary>
    public int GetNearestIndex()
    {
        float centre = mAxis(transform.position);
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b == null) continue;
            float d = MathF.Abs(mAxis(b.transform.position) - centre);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    // ---- Scaling ----

    /// <summary>Shrinks the blocks with their distance from the scaling centre and hides those beyond sight.</summary>
    public void UpdateBlockScales()
    {
        var pivot = new Vector3(scalePivotOffset, 0f) + transform.position;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b == null) continue;
            float d = MathF.Abs(mAxis(pivot) - mAxis(b.transform.position));
            if (d > scaleInvisibleDistance)
            {
                if (b.gameObject.activeSelf) b.gameObject.SetActive(false);
                continue;
            }
            if (!b.gameObject.activeSelf) b.gameObject.SetActive(true);
            float s = ScaleAt(d, scaleMode, scaleDownDistance, scaleInvisibleDistance);
            if (scaleMode != SCALE_MODE.SCALE_NONE) b.transform.localScale = new Vector3(s, s, s);
        }
    }

    /// <summary>A visible block's uniform scale at distance d from the centre (1 in SCALE_NONE).</summary>
    public static float ScaleAt(float d, SCALE_MODE mode, float downDistance, float invisibleDistance)
    {
        if (mode == SCALE_MODE.SCALE_NONE) return 1f;
        float near = downDistance == 0f ? cTINY : downDistance;
        float span = invisibleDistance - downDistance;
        if (span == 0f) span = cTINY;
        if (mode == SCALE_MODE.SCALE_DEFAULT)
            return d <= downDistance
                ? 0.5f + (1f - 0.5f) * Math.Clamp(1f - d / near, 0f, 1f)
                : 0.5f * Math.Clamp(1f - (d - downDistance) / span, 0f, 1f);
        return d <= downDistance ? 1f : Math.Clamp(1f - (d - downDistance) / span, 0f, 1f);
    }

    // ---- Blocks from code ----

    /// <summary>Appends an empty block "SwipeBlock" + its number; none if the block component cannot be added.</summary>
    public clSwipeControlBlock? AppendBlock()
    {
        var go = new GameObject(cBLOCK_NAME + blocks.Count);
        var b = go.AddComponent<clSwipeControlBlock>();
        if (b == null)
        {
            Debug.Log("ERROR: Unable to attach swipe control block script do block: " + go.name);
            return null;
        }
        mAdopt(b);
        return b;
    }

    /// <summary>Appends an object that carries its own block component.</summary>
    public clSwipeControlBlock? AppendCustomBlock(GameObject? obj)
    {
        if (obj == null)
        {
            Debug.Log("ERROR: Cannot add a null object to the swipe control!");
            return null;
        }
        var b = obj.GetComponent<clSwipeControlBlock>();
        if (b == null)
        {
            Debug.Log("ERROR: Unable to get swipe control block script from object: " + obj.name);
            return null;
        }
        mAdopt(b);
        return b;
    }

    private void mAdopt(clSwipeControlBlock b)
    {
        b.blockSize = blockSize;
        b.index = blocks.Count;
        if (cursor != null) b.transform.SetParent(cursor.transform, false);
        blocks.Add(b);
        UpdateBlockOffsets();
    }
}
