using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The gameplay camera: flies over the level while the main menu comes in, approaches the waiting piece,
/// then follows it from the side of the plane of play. All its work runs after the frame. While the player
/// decides (the piece waits at the start, or rests in play with nothing held) it eases out into the deciding
/// shot of <see cref="clShotFraming"/>, laid over the follow, which goes on underneath unchanged and takes over
/// again, blended, once the ball is thrown.
/// </summary>
public class clMainCamera : Behaviour
{
    public enum eState { IDLE = 0, FLY_BY = 1, FOLLOW_PLAYER = 2, LOCK_ON_PLAYER = 3 }

    /// <summary>The size an orthographic view covers.</summary>
    public struct stViewSize
    {
        public float pWidth, pHeight;

        public void mSetCurrent(float orthographicSize, float aspect)
        {
            // The orthographic size is half the view's height: size 5 at aspect 1.6 covers 16 by
            // 10 units.
            pWidth = 2f * orthographicSize * aspect;
            pHeight = 2f * orthographicSize;
        }
    }

    /// <summary>Front and back clipping distances.</summary>
    public struct stAperture
    {
        public float pFront, pBack;
    }

    /// <summary>
    /// Share of the remaining distance covered per LateUpdate, not per second, so the pace depends
    /// on the frame rate. From 10 units away the first frame moves 0.5 and leaves 9.5; after 14
    /// frames a little under half remains.
    /// </summary>
    public const float cFOLLOW_LERP = 0.05f;
    public const float cLOOK_LERP = 0.1f;
    public const string cNTF_SPRING_IN_SUB_MAIN = "NTF_SPRING_IN_SUB_MAIN";

    public Vector3 cDEFAULT_POS = new(0f, 1.242398f, 0f);
    public Transform? pTransform;
    public Camera? pCamera;
    public eState currentState = eState.IDLE;
    /// <summary>
    /// World-axis distance from the piece, with X leading out of the plane of play. A piece at (0,
    /// 5, 30) draws the camera towards (20, 6, 32).
    /// </summary>
    public float playerOffsetX = 20f, playerOffsetY = 1f, playerOffsetZ = 2f;
    public Vector3 initialRotation = new(15f, -90f, 0f);
    public Transform? flyByStartPivot, flyByEndPivot;
    public float flyByTravelTime, flyByStartDelay, flyByEndDelay;
    public float flyByInterpolationValue;
    /// <summary>
    /// Phase of the flight: 0 start delay, 1 travel, 2 end delay, 3 finished.
    /// </summary>
    public int flyBySubState;
    public eState flyByDestinationState;
    public Vector3 flyByViewOffset;
    public Vector3 flyByRotation;
    public string flyByNotificationMessage = "";
    public Transform? flyByStartBufferTransform, flyByEndBufferTransform;
    public Vector3 flyByBufferViewOffset;
    public Transform? followTarget;
    public Transform? jumperOffsetTransform;
    public Vector3 lookOffsetVector;
    /// <summary>
    /// Request to pass from LOCK_ON_PLAYER to FOLLOW_PLAYER; LateUpdate clears it as it acts on it.
    /// </summary>
    public bool lockToFollowFlag;
    public GameObject? gradientBG;
    public bool DEBUG_DONT_FOLLOW;
    public float playerWonOffsetY;

    /// <summary>Seconds the ball must lie still before the view opens out for the throw.</summary>
    public const float cREST_SECONDS = 0.25f;
    public const float cREST_SPEED = 0.15f;
    /// <summary>Seconds the view takes to open out, and to close back onto the follow once the ball is thrown.</summary>
    public const float cFRAME_IN_SECONDS = 0.9f;
    public const float cFRAME_OUT_SECONDS = 0.6f;
    /// <summary>How quickly the open view follows a goal that moves (per second).</summary>
    public const float cFRAME_TRACK_RATE = 4f;

    /// <summary>0: the view is the follow described above; 1: the deciding shot. Eased in between.</summary>
    public float framingWeight;
    /// <summary>The ball rests waiting for the press (or waits at the start behind the main screen).</summary>
    public bool pDeciding;
    public float pRestTime;
    public readonly clShotFraming pFraming = new();
    public clCoursePieces? pPieces;
    /// <summary>Where the follow would stand: everything in play that asks where the camera is reads this.</summary>
    public Vector3 pPlayPosition;
    public Quaternion pPlayRotation = Quaternion.Identity;
    private bool _blended;
    private bool _framingStarted;
    private Vector3 _framedPosition;
    private readonly List<Rect> _panelRects = new();
    private clMenuPanel[] _panels = Array.Empty<clMenuPanel>();
    private TextMesh[] _titles = Array.Empty<TextMesh>();
    private Behaviour? _panelsOwner;

    protected override void Awake()
    {
        Time.targetFrameRate = clGameDefs.cTARGET_FRAME_RATE;
        pTransform = transform;
        pCamera = GetComponent<Camera>();
        var go = GameObject.Find(clGameDefs.cTAG_CAMERA) ?? gameObject;
        var holder = new clGenericHolder<clMainCamera>();
        holder.mAssign(go);
        // When the found object carries no camera script, this instance takes the place, so users
        // of clGameRefs.pMainCamera still reach a script.
        if (!holder.pScript) holder.pScript = this;
        clGameRefs.pMainCamera = holder;
        currentState = eState.IDLE;
    }

    protected override void Start()
    {
        if (gradientBG) gradientBG!.SetActive(true);
    }

    public void ResetForNewRound()
    {
        mDropFraming();
        pPieces = null;
        transform.position = cDEFAULT_POS;
        transform.rotation = Quaternion.Identity;
        playerWonOffsetY = 0f;
        currentState = eState.IDLE;
    }

    /// <summary>
    /// Null without a director or when its level was not built; callers then use their own
    /// defaults.
    /// </summary>
    private static clPlatformBase? StagePlatform(clEngine e) => e.maestro ? e.maestro!.StagePlatform : null;

    public void StartInitialFlyBy()
    {
        var e = clEngine.Current();
        if (!e || !e!.maestro) return;
        var p = StagePlatform(e);
        // Without fly-over points of its own, the level is crossed backwards, from the exit to the
        // player's start, so the flight ends near the waiting piece.
        Transform? start = p && p!.flyByStart ? p.flyByStart : e.maestro!.playerExitPos;
        Transform? end = p && p!.flyByEnd ? p.flyByEnd : e.maestro!.playerStartPos;
        // Three times the normal side distance gives a wider view of the level: with the defaults
        // the offset is (60, 1, 2).
        var offset = p && p!.overrideFlyByViewOffset ? p.flyByViewOffset : new Vector3(3f * playerOffsetX, playerOffsetY, playerOffsetZ);
        flyByStartBufferTransform = start;
        flyByEndBufferTransform = end;
        flyByBufferViewOffset = offset;
        RequestFlyBy(1.0f, start, end, 1.0f, 0f, eState.LOCK_ON_PLAYER, offset, initialRotation, cNTF_SPRING_IN_SUB_MAIN);
    }

    /// <summary>Straight onto the waiting piece, as the fly-over would end, without the flight.</summary>
    public void mSnapToPiece(Transform piece)
    {
        var e = clEngine.Current();
        transform.position = piece.position + Offset;
        if (e) transform.LookAt(LookPoint(e!, piece));
        followTarget = piece;
        lockToFollowFlag = false;
        flyBySubState = 3;
        currentState = eState.LOCK_ON_PLAYER;
    }

    public void RequestFlyBy(float travelTime, Transform? start, Transform? end, float startDelay, float endDelay,
        eState destination, Vector3 viewOffset, Vector3 viewRotation, string notification)
    {
        flyByTravelTime = travelTime;
        flyByStartPivot = start;
        flyByEndPivot = end;
        flyByStartDelay = startDelay;
        flyByEndDelay = endDelay;
        flyByDestinationState = destination;
        flyByViewOffset = viewOffset;
        flyByRotation = viewRotation;
        flyByNotificationMessage = notification ?? "";
        mDropFraming();
        if (start) transform.position = start!.position + viewOffset;
        transform.localEulerAngles = viewRotation;
        flyByInterpolationValue = 0f;
        flyBySubState = 0;
        currentState = eState.FLY_BY;
    }

    protected override void LateUpdate()
    {
        mForgetDestroyed();
        if (DEBUG_DONT_FOLLOW) return;
        var e = clEngine.Current();
        if (!e || !e!.jumper) return;
        float dt = Time.deltaTime;
        // Below the kill height the camera stands still, the deciding shot's share and all.
        if (mFollowIsFrozen(e)) return;
        // The follow below works on its own pose; the deciding shot is laid over it afterwards.
        if (_blended)
        {
            transform.SetPositionAndRotation(pPlayPosition, pPlayRotation);
            _blended = false;
        }

        switch (currentState)
        {
            case eState.IDLE:
                break;

            case eState.FLY_BY:
                FlyBy(dt);
                break;

            case eState.LOCK_ON_PLAYER:
            {
                var piece = e.jumper!.transform;
                followTarget = piece;
                transform.position = Vector3.Lerp(transform.position, piece.position + Offset, PerFrame(cFOLLOW_LERP, dt));
                var look = LookPoint(e, piece);
                var wanted = Euler.LookRotation(look - transform.position, Vector3.UnitY);
                transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, wanted, PerFrame(cLOOK_LERP, dt)));
                if (lockToFollowFlag)
                {
                    lockToFollowFlag = false;
                    currentState = eState.FOLLOW_PLAYER;
                }
                break;
            }

            case eState.FOLLOW_PLAYER:
            {
                var p = StagePlatform(e);
                var piece = e.jumper!.transform;
                if (p && p!.pivotKillY && piece.position.Y < p.pivotKillY!.position.Y) break;
                Transform? target = piece;
                if (!target && p && p!.stages.Count > 0) target = p.stages[0].stagePivot;
                if (!target) break;
                followTarget = target;
                transform.position = Vector3.Lerp(transform.position, target!.position + Offset, PerFrame(cFOLLOW_LERP, dt));
                var look = LookPoint(e, target);
                transform.LookAt(look);
                break;
            }
        }
        mApplyFraming(e, dt);
    }

    /// <summary>The camera's place as the follow alone would have it (the framing only changes what is drawn).</summary>
    public Vector3 mPlayPosition() => _blended ? pPlayPosition : transform.position;

    private bool mFollowIsFrozen(clEngine e)
    {
        if (currentState != eState.FOLLOW_PLAYER) return false;
        var p = StagePlatform(e);
        var piece = e.jumper!.transform;
        return p && p!.pivotKillY && piece.position.Y < p.pivotKillY!.position.Y;
    }

    private void mDropFraming()
    {
        if (_blended) transform.SetPositionAndRotation(pPlayPosition, pPlayRotation);
        _blended = false;
        framingWeight = 0f;
        pDeciding = false;
        pRestTime = 0f;
        _framingStarted = false;
    }

    /// <summary>
    /// Whether the player is deciding: the piece waits at the start while the main screen is up, or it has lain
    /// still in play for a moment and nothing is held.
    /// </summary>
    private bool mIsDeciding(clEngine e, float dt)
    {
        var j = e.jumper!;
        if (currentState == eState.LOCK_ON_PLAYER) return j.currentState == clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE;
        if (currentState != eState.FOLLOW_PLAYER) { pRestTime = 0f; return false; }
        if (j.currentState != clJumper.ePlayerState.FLYING || j.willDie || !j.rb) { pRestTime = 0f; return false; }
        if (!clJumper.VerifyNoInput()) { pRestTime = 0f; return false; }
        pRestTime = j.rb!.velocity.Length() < cREST_SPEED ? pRestTime + dt : 0f;
        return pRestTime >= cREST_SECONDS;
    }

    private void mApplyFraming(clEngine e, float dt)
    {
        pPlayPosition = transform.position;
        pPlayRotation = transform.rotation;
        pDeciding = mIsDeciding(e, dt);
        float rate = pDeciding ? 1f / cFRAME_IN_SECONDS : -1f / cFRAME_OUT_SECONDS;
        framingWeight = Math.Clamp(framingWeight + rate * dt, 0f, 1f);
        if (framingWeight <= 0f) { _framingStarted = false; return; }
        if (!mComputeShot(e)) return;
        if (!_framingStarted) { _framedPosition = pFraming.pPosition; _framingStarted = true; }
        else _framedPosition = Vector3.Lerp(_framedPosition, pFraming.pPosition, 1f - MathF.Exp(-cFRAME_TRACK_RATE * dt));
        float w = framingWeight * framingWeight * (3f - 2f * framingWeight);
        transform.SetPositionAndRotation(Vector3.Lerp(pPlayPosition, _framedPosition, w),
            Quaternion.Normalize(Quaternion.Slerp(pPlayRotation, pFraming.pRotation, w)));
        _blended = true;
    }

    /// <summary>The deciding shot for this frame, inside the part of the screen the current overlay leaves free.</summary>
    private bool mComputeShot(clEngine e)
    {
        var platform = StagePlatform(e);
        if (!platform || !pCamera) return false;
        if (pPieces == null || pPieces.platform != platform) pPieces = clCoursePieces.mGather(platform!);
        mInsets(e, out float left, out float right, out float top, out float bottom);
        return pFraming.mCompute(pPieces, e.jumper!.transform.position, pCamera!.aspect, pCamera.fieldOfView, top, bottom, left, right);
    }

    /// <summary>The screen bands the overlay covers: the main screen's panels at the start, the run's top bar in play.</summary>
    private void mInsets(clEngine e, out float left, out float right, out float top, out float bottom)
    {
        left = right = top = bottom = 0f;
        var menuCam = clGameRefs.pMenuCamera?.pScript?.pCamera;
        if (menuCam == null) return;
        Behaviour? owner = currentState == eState.LOCK_ON_PLAYER ? clMenuManager.instance?.pSubMenu : e.theInterface;
        if (!owner) return;
        if (owner != _panelsOwner)
        {
            _panelsOwner = owner;
            var root = owner is clInterface ui && ui.pivotTop ? ui.pivotTop!.gameObject : owner!.gameObject;
            _panels = root.GetComponentsInChildren<clMenuPanel>();
            _titles = root.GetComponentsInChildren<TextMesh>();
        }
        _panelRects.Clear();
        clSafeArea.mPanelRects(_panels, menuCam, _panelRects);
        clSafeArea.mTitleRects(_titles, menuCam, _panelRects);
        clSafeArea.mInsets(_panelRects, out left, out right, out top, out bottom);
        // The hint panel at the foot of the screen, while it shows.
        if (clHintPanel.pCurrent is { } hint && hint.pShowing) bottom = MathF.Max(bottom, hint.mViewportBottom(Screen.height));
    }

    private Vector3 Offset => new(playerOffsetX, playerOffsetY, playerOffsetZ);

    /// <summary>
    /// Lets go of pieces of a run that has been destroyed: a level played again in place has no fly-over to set
    /// the pivots anew, and the camera outlives every run, so it would keep an old course reachable.
    /// </summary>
    private void mForgetDestroyed()
    {
        if (flyByStartPivot is not null && !flyByStartPivot) flyByStartPivot = null;
        if (flyByEndPivot is not null && !flyByEndPivot) flyByEndPivot = null;
        if (followTarget is not null && !followTarget) followTarget = null;
        if (flyByStartBufferTransform is not null && !flyByStartBufferTransform) flyByStartBufferTransform = null;
        if (flyByEndBufferTransform is not null && !flyByEndBufferTransform) flyByEndBufferTransform = null;
        if (pPieces?.platform is not null && !pPieces.platform) pPieces = null;
        if (_panelsOwner is not null && !_panelsOwner)
        {
            _panelsOwner = null;
            _panels = Array.Empty<clMenuPanel>();
            _titles = Array.Empty<TextMesh>();
        }
    }

    /// <summary>
    /// A 60 fps frame's share of the way, for a frame of dt: the camera closes on the ball as fast at any frame rate
    /// (taken once a frame as it is, a 144 Hz screen followed tighter and a 30 fps one trailed).
    /// </summary>
    public static float PerFrame(float share, float dt)
    {
        if (dt <= 0f) return 0f;
        float frames = dt * clGameDefs.cTARGET_FRAME_RATE;
        return MathF.Abs(frames - 1f) < 1e-4f ? share : 1f - MathF.Pow(1f - share, frames);
    }

    /// <summary>
    /// Besides returning the point, this refreshes lookOffsetVector and moves the optional helper
    /// transform there. The offset is added along the world axes, so a rolling piece does not swing
    /// the aim: with (0, -2, 3) a piece at (0, 5, 30) gives (0, 3, 33).
    /// </summary>
    private Vector3 LookPoint(clEngine e, Transform piece)
    {
        var p = StagePlatform(e);
        lookOffsetVector = p ? p!.camLookOffset : new Vector3(0, -2, 3);
        var point = piece.position + lookOffsetVector;
        if (jumperOffsetTransform)
        {
            jumperOffsetTransform!.SetPositionAndRotation(point, piece.rotation);
        }
        return point;
    }

    private void FlyBy(float dt)
    {
        switch (flyBySubState)
        {
            case 0:
                flyByInterpolationValue += dt;
                if (flyByInterpolationValue > flyByStartDelay)
                {
                    flyByInterpolationValue = 0f;
                    flyBySubState = 1;
                }
                break;
            case 1:
            {
                // Decided before the value is capped at 1, so the last step lands exactly on the
                // end pivot. The value grows by the frame time and thus reaches 1 after one
                // second.
                bool done = flyByInterpolationValue + dt >= 1f;
                flyByInterpolationValue = MathF.Min(flyByInterpolationValue + dt, 1f);
                // Taking the view offset off the current position cancels the one added below, so
                // with both pivots missing the camera stays still.
                var a = flyByStartPivot ? flyByStartPivot!.position : transform.position - flyByViewOffset;
                var b = flyByEndPivot ? flyByEndPivot!.position : a;
                transform.position = Vector3.Lerp(a, b, flyByInterpolationValue) + flyByViewOffset;
                if (done)
                {
                    flyByInterpolationValue = 0f;
                    flyBySubState = 2;
                }
                break;
            }
            case 2:
                flyByInterpolationValue += dt;
                if (flyByInterpolationValue > flyByEndDelay)
                {
                    flyByInterpolationValue = 0f;
                    // The new state is in place before the notification goes out, so observers
                    // already see the flight as finished.
                    currentState = flyByDestinationState;
                    flyBySubState = 3;
                    if (!string.IsNullOrEmpty(flyByNotificationMessage))
                        clNotificationCenter.PostNotification(this, flyByNotificationMessage);
                    // Cleared after the post, so a follow request made earlier or by an observer
                    // does not cut the locked-on approach short.
                    lockToFollowFlag = false;
                }
                break;
        }
    }
}
