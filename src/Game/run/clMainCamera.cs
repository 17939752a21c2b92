using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The gameplay camera: flies over the level while the main menu comes in, approaches the waiting piece,
/// then follows it from the side of the plane of play. All its work runs after the frame.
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
            pWidth = 2f * orthographicSize * aspect;
            pHeight = 2f * orthographicSize;
        }
    }

    /// <summary>Front and back clipping distances.</summary>
    public struct stAperture
    {
        public float pFront, pBack;
    }

    public const float cFOLLOW_LERP = 0.05f;
    public const float cLOOK_LERP = 0.1f;
    public const string cNTF_SPRING_IN_SUB_MAIN = "NTF_SPRING_IN_SUB_MAIN";

    public Vector3 cDEFAULT_POS = new(0f, 1.242398f, 0f);
    public Transform? pTransform;
    public Camera? pCamera;
    public eState currentState = eState.IDLE;
    public float playerOffsetX = 20f, playerOffsetY = 1f, playerOffsetZ = 2f;
    public Vector3 initialRotation = new(15f, -90f, 0f);
    public Transform? flyByStartPivot, flyByEndPivot;
    public float flyByTravelTime, flyByStartDelay, flyByEndDelay;
    public float flyByInterpolationValue;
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
    public bool lockToFollowFlag;
    public GameObject? gradientBG;
    public bool DEBUG_DONT_FOLLOW;
    public float playerWonOffsetY;

    protected override void Awake()
    {
        Time.targetFrameRate = clGameDefs.cTARGET_FRAME_RATE;
        pTransform = transform;
        pCamera = GetComponent<Camera>();
        var go = GameObject.Find(clGameDefs.cTAG_CAMERA) ?? gameObject;
        var holder = new clGenericHolder<clMainCamera>();
        holder.mAssign(go);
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
        transform.position = cDEFAULT_POS;
        transform.rotation = Quaternion.Identity;
        playerWonOffsetY = 0f;
        currentState = eState.IDLE;
    }

    private static clPlatformBase? StagePlatform(clEngine e) => e.maestro ? e.maestro!.StagePlatform : null;

    public void StartInitialFlyBy()
    {
        var e = clEngine.Current();
        if (!e || !e!.maestro) return;
        var p = StagePlatform(e);
        Transform? start = p && p!.flyByStart ? p.flyByStart : e.maestro!.playerExitPos;
        Transform? end = p && p!.flyByEnd ? p.flyByEnd : e.maestro!.playerStartPos;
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
        if (start) transform.position = start!.position + viewOffset;
        transform.localEulerAngles = viewRotation;
        flyByInterpolationValue = 0f;
        flyBySubState = 0;
        currentState = eState.FLY_BY;
    }

    protected override void LateUpdate()
    {
        if (DEBUG_DONT_FOLLOW) return;
        var e = clEngine.Current();
        if (!e || !e!.jumper) return;
        float dt = Time.deltaTime;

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
                transform.position = Vector3.Lerp(transform.position, piece.position + Offset, cFOLLOW_LERP);
                var look = LookPoint(e, piece);
                var wanted = Euler.LookRotation(look - transform.position, Vector3.UnitY);
                transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, wanted, cLOOK_LERP));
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
                transform.position = Vector3.Lerp(transform.position, target!.position + Offset, cFOLLOW_LERP);
                var look = LookPoint(e, target);
                transform.LookAt(look);
                break;
            }
        }
    }

    private Vector3 Offset => new(playerOffsetX, playerOffsetY, playerOffsetZ);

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
                bool done = flyByInterpolationValue + dt >= 1f;
                flyByInterpolationValue = MathF.Min(flyByInterpolationValue + dt, 1f);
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
                    currentState = flyByDestinationState;
                    flyBySubState = 3;
                    if (!string.IsNullOrEmpty(flyByNotificationMessage))
                        clNotificationCenter.PostNotification(this, flyByNotificationMessage);
                    lockToFollowFlag = false;
                }
                break;
        }
    }
}
