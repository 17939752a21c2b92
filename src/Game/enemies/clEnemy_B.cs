using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The zombie: an animated figure on a physics body that stands, walks or follows a target about the
/// platforms. A hazard, a plain bomb or another zombie knocks it down (it plays a death, lies two seconds and
/// leaves play where it lies); falling below the kill height kills it once it is far down.
/// </summary>
public class clEnemy_B : clEnemyBase
{
    public enum eAnimation { AUTO = -1, IDLE_1 = 0, IDLE_2 = 1, IDLE_3 = 2, WALK = 3, RUN = 4, CONVERSATION_1 = 5, CONVERSATION_2 = 6 }

    public const int STATE_SLEEPING = 1;
    public const int STATE_MOVING = 2;
    public const int STATE_FALLING_TO_DEATH = 3;
    public const int STATE_ROLL_TO_DEATH = 4;
    public const int STATE_FOLLOW_TARGET = 5;

    public const float cCROSS_FADE = 0.01f;
    public const float cROLL_TO_DEATH_TIME = 2f;
    public const float cFALL_KILL_Y = -12f;
    /// <summary>Less than this since the last evaluation is a stall.</summary>
    public const float cSTALL_DISTANCE = 0.15f;
    public const float cSTALLED_HOLD = 0.25f;
    public const float cMOVING_HOLD = 1f;
    /// <summary>Ground speed at which the run clip's stride matches the motion (units per second, at the rig's scale).</summary>
    public float runClipSpeed = 2.2f;
    public const float cRUN_PLAYBACK_MIN = 0.5f;
    public const float cRUN_PLAYBACK_MAX = 1.6f;
    /// <summary>The knock effect appears this far along the way from the zombie to the camera, in front of the figure.</summary>
    public const float cHIT_FX_TOWARD_CAMERA = 0.1f;

    public readonly float cFOLLOW_SPEED = 50f;
    public readonly float cROTATION_SPEED = 5f;
    public readonly float cPLAYER_MAX_PROXIMITY = 0.1f;
    public readonly float cPLAYER_TRACKING_DIST = 10f;

    public readonly int cANIMATION_IDLE_1 = Animator.StringToHash("Base Layer.StandIdle");
    public readonly int cANIMATION_IDLE_2 = Animator.StringToHash("Base Layer.MOB_Stand_Relaxed_Fgt_v1_IP");
    // The third idle names the same state as the second: a zombie picking the third idle looks relaxed too.
    public readonly int cANIMATION_IDLE_3 = Animator.StringToHash("Base Layer.MOB_Stand_Relaxed_Fgt_v1_IP");
    public readonly int cANIMATION_RUN = Animator.StringToHash("Base Layer.RunForward");
    public readonly int cANIMATION_WALK = Animator.StringToHash("Base Layer.WalkFWD");
    public readonly int cANIMATION_FALL = Animator.StringToHash("Base Layer.Falling");
    public readonly int cANIMATION_DEATH_1 = Animator.StringToHash("Base Layer.MOB_Stand_Relaxed_Death_B_IP");
    public readonly int cANIMATION_DEATH_2 = Animator.StringToHash("Base Layer.MOB_Stand_Relaxed_Death_F_IP");
    public readonly int cANIMATION_DEATH_3 = Animator.StringToHash("Base Layer.MOB_Stand_Relaxed_Death_L_IP");
    public readonly int cANIMATION_DEATH_4 = Animator.StringToHash("Base Layer.MOB_Stand_Relaxed_Death_R_IP");
    public readonly int cANIMATION_CONVERSATION_1 = Animator.StringToHash("Base Layer.MOB_Stand_Relaxed_Conv_v2_IP");
    public readonly int cANIMATION_CONVERSATION_2 = Animator.StringToHash("Base Layer.MOB_Stand_Relaxed_Conv_v3_IP");

    public Rigidbody? rb;
    public Transform? meshActive;
    public Animator? pAnimator;
    public bool isRunning;
    public float animationEvaluationElapsedTime;
    public float toDeathElapsedTime;
    public Vector3 desiredMoveVector;
    public Vector3 lastPos;
    public Transform? followTarget;
    public clZombieParams? zombieParams;
    /// <summary>This walker has walked in a live run (a walker placed before the launch waits for it).</summary>
    public bool hasBeenLive;

    /// <summary>The template's linear drag: it gives a walker its pace. A follower's speed is set outright, without it.</summary>
    private float _walkerDrag;
    private bool _noTargetReported;

    protected override void Awake()
    {
        if (!rb) rb = GetComponent<Rigidbody>();
        if (rb) _walkerDrag = rb!.drag;
    }

    protected override void Start()
    {
        base.Start();
        RestBody(rb);
        if (pAnimator)
        {
            pAnimator!.StopPlayback();
            // A parked zombie is out of sight: its animator waits switched off until the zombie is placed.
            if (isAvailable) pAnimator.enabled = false;
        }
        animationEvaluationElapsedTime = 0f;
    }

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        currentState = STATE_SLEEPING;
    }

    public override void CustomStartEnemy(Vector3 position, clZombieParams parameters)
    {
        if (pAnimator) pAnimator!.enabled = true;
        PlaceInPlay(rb, position);
        if (rb) rb!.drag = parameters.isFollower ? 0f : _walkerDrag;
        lastPos = position;
        hasBeenLive = false;
        _noTargetReported = false;
        isRunning = false;
        zombieParams = parameters;
        desiredMoveVector = parameters.desiredMoveVector;
        if (meshActive) meshActive!.rotation = Euler.ToQuaternion(parameters.startMeshRotation);

        if (parameters.isFollower)
        {
            currentState = STATE_FOLLOW_TARGET;
            isRunning = true;
            followTarget = parameters.followTarget;
        }
        else currentState = desiredMoveVector != Vector3.Zero ? STATE_MOVING : STATE_SLEEPING;

        switch (parameters.initialAnim)
        {
            case eAnimation.IDLE_1: Play(cANIMATION_IDLE_1); break;
            case eAnimation.IDLE_2: Play(cANIMATION_IDLE_2); break;
            case eAnimation.IDLE_3: Play(cANIMATION_IDLE_3); break;
            case eAnimation.WALK: Play(cANIMATION_WALK); break;
            case eAnimation.RUN: Play(cANIMATION_RUN); break;
            case eAnimation.CONVERSATION_1: Play(cANIMATION_CONVERSATION_1); break;
            case eAnimation.CONVERSATION_2: Play(cANIMATION_CONVERSATION_2); break;
            default:
                if (parameters.isFollower) CrossFade(cANIMATION_WALK);
                else PlayRandomAnim_Idle();
                break;
        }
    }

    public override void StartEnemy(Vector3 position, Vector3 direction, int param1, int param2, Vector3 param) { }

    private void Play(int state)
    {
        if (!pAnimator) return;
        pAnimator!.speed = 1f;
        pAnimator.Play(state);
    }

    private void CrossFade(int state)
    {
        if (!pAnimator) return;
        pAnimator!.speed = 1f;
        pAnimator.CrossFadeInFixedTime(state, cCROSS_FADE);
    }

    public void PlayRandomAnim_Idle()
    {
        switch (Platform.Random.Range(0, 3))
        {
            case 0: CrossFade(cANIMATION_IDLE_1); break;
            case 1: CrossFade(cANIMATION_IDLE_2); break;
            default: CrossFade(cANIMATION_IDLE_3); break;
        }
    }


    /// <summary>
    /// Leaving a moving state: the body is stopped, and so is its push, which the physics step would otherwise
    /// add once more before the new state's first frame (a follower stopping would lurch at full speed).
    /// </summary>
    public void ClearPreviousState()
    {
        switch (currentState)
        {
            case STATE_FOLLOW_TARGET:
                RestBody(rb);
                desiredMoveVector = Vector3.Zero;
                break;
            case STATE_MOVING:
                RestBody(rb);
                desiredMoveVector = Vector3.Zero;
                isRunning = false;
                break;
        }
    }

    public void RequestState(int s)
    {
        ClearPreviousState();
        currentState = s;
        switch (s)
        {
            case STATE_ROLL_TO_DEATH:
                switch (Platform.Random.Range(0, 4))
                {
                    case 0: CrossFade(cANIMATION_DEATH_1); break;
                    case 1: CrossFade(cANIMATION_DEATH_2); break;
                    case 2: CrossFade(cANIMATION_DEATH_3); break;
                    default: CrossFade(cANIMATION_DEATH_4); break;
                }
                desiredMoveVector = Vector3.Zero;
                if (rb) rb!.constraints = RigidbodyConstraints.FreezeRotationZ;
                toDeathElapsedTime = 0f;
                break;
            case STATE_FALLING_TO_DEATH:
                CrossFade(cANIMATION_FALL);
                if (rb)
                {
                    rb!.constraints = RigidbodyConstraints.None;
                    // Leaving the walk put the body to sleep: without its push nothing else would wake it, and
                    // it would hang in the air below the kill height instead of falling.
                    rb.WakeUp();
                }
                break;
            case STATE_SLEEPING:
                PlayRandomAnim_Idle();
                break;
        }
    }

    private Vector3 BodyPosition => rb ? rb!.position : transform.position;

    private float KillHeight()
    {
        var p = maestro ? maestro!.StagePlatform : null;
        return p && p!.pivotKillY ? p.pivotKillY!.position.Y : float.NegativeInfinity;
    }

    public override void Process()
    {
        float dt = Time.deltaTime;
        switch (currentState)
        {
            case STATE_SLEEPING:
                desiredMoveVector = Vector3.Zero;
                if (clEngine.gameIsLive && BodyPosition.Y < KillHeight()) RequestState(STATE_FALLING_TO_DEATH);
                break;

            case STATE_MOVING:
                if (!clEngine.gameIsLive)
                {
                    // Zombies are placed while the camera flies over, before the run is live: a walker waits
                    // for the launch instead of giving up its walk; once the run has been live, it stops for good.
                    if (hasBeenLive) RequestState(STATE_SLEEPING);
                    break;
                }
                hasBeenLive = true;
                EvaluateWalkAnimation(dt);
                if (BodyPosition.Y < KillHeight()) RequestState(STATE_FALLING_TO_DEATH);
                else EndOfRunRule();
                break;

            case STATE_FALLING_TO_DEATH:
                if (BodyPosition.Y < cFALL_KILL_Y)
                {
                    Kill();
                    // Far below the course nothing sees it: hold it there instead of letting it fall for the rest of the run.
                    if (rb) { rb!.velocity = Vector3.Zero; rb.isKinematic = true; }
                }
                break;

            case STATE_ROLL_TO_DEATH:
                toDeathElapsedTime += dt;
                if (toDeathElapsedTime > cROLL_TO_DEATH_TIME) Kill();
                break;

            case STATE_FOLLOW_TARGET:
                Follow(dt);
                EndOfRunRule();
                break;
        }
    }

    /// <summary>
    /// The walking animation of a moving zombie. Its distance since the last evaluation decides: under 0.15
    /// units is a stall (idle, looked at again after 0.25 s), more is running (looked at again after 1 s).
    /// Between evaluations the choice is held as it is: no state change, however the motion varies in between,
    /// so a zombie that bumps and stops for a moment does not flicker. While running, the run clip plays at the
    /// rate of the speed measured over the last interval, so the stride keeps up with the ground it covers.
    /// </summary>
    public void EvaluateWalkAnimation(float dt)
    {
        animationEvaluationElapsedTime -= dt;
        if (animationEvaluationElapsedTime > 0f) return;
        float interval = isRunning ? cMOVING_HOLD : cSTALLED_HOLD;
        var pos = BodyPosition;
        float moved = Vector3.Distance(pos, lastPos);
        if (moved < cSTALL_DISTANCE)
        {
            if (isRunning || !IsPlaying(cANIMATION_IDLE_1)) CrossFade(cANIMATION_IDLE_1);
            isRunning = false;
            animationEvaluationElapsedTime = cSTALLED_HOLD;
        }
        else
        {
            if (!isRunning) CrossFade(cANIMATION_RUN);
            isRunning = true;
            animationEvaluationElapsedTime = cMOVING_HOLD;
            if (pAnimator)
            {
                float speed = moved / MathF.Max(interval, 1e-3f);
                pAnimator!.speed = Math.Clamp(speed / runClipSpeed, cRUN_PLAYBACK_MIN, cRUN_PLAYBACK_MAX);
            }
        }
        lastPos = pos;
    }

    private bool IsPlaying(int state) => pAnimator && pAnimator!.GetCurrentAnimatorStateInfo(0).fullPathHash == state;

    private void Follow(float dt)
    {
        if (!followTarget)
        {
            // A template fault: said once, and the follower stands where it is.
            if (!_noTargetReported) Debug.Log("ERROR: follower without a followTarget: " + name);
            _noTargetReported = true;
            desiredMoveVector = Vector3.Zero;
            return;
        }
        var t = followTarget!.position;
        var p = BodyPosition;
        var flat = t - p;
        flat.Y = 0f;
        // The distance is measured along the ground, as the run is: a target high above (the ball in the air)
        // would otherwise keep the follower at speed right under it, overshooting to and fro every step.
        float d = flat.Length();
        var forward = d > 1e-6f ? flat / d : Vector3.Zero;
        float speed = cFOLLOW_SPEED * Math.Clamp(d / cPLAYER_TRACKING_DIST, 0f, 1f);
        desiredMoveVector = d > cPLAYER_MAX_PROXIMITY ? forward * speed : Vector3.Zero;
        if (forward != Vector3.Zero && meshActive)
            meshActive!.rotation = Quaternion.Slerp(meshActive.rotation, Euler.LookRotation(forward, Vector3.UnitY), dt * cROTATION_SPEED);
    }

    /// <summary>When the player is about to lose, moving and following zombies stop and idle.</summary>
    private void EndOfRunRule()
    {
        if (jumper && jumper!.willDie && !jumper.finishedLevel) RequestState(STATE_SLEEPING);
    }

    protected override void FixedUpdate()
    {
        if (!rb || rb!.isKinematic) return;
        switch (currentState)
        {
            case STATE_ROLL_TO_DEATH:
                break;
            case STATE_FOLLOW_TARGET:
                rb.velocity = new Vector3(0f, rb.velocity.Y, 0f);
                if (desiredMoveVector != Vector3.Zero) rb.AddForce(new Vector3(desiredMoveVector.X, 0f, desiredMoveVector.Z), ForceMode.VelocityChange);
                break;
            case STATE_MOVING:
                if (desiredMoveVector != Vector3.Zero && clEngine.gameIsLive) rb.AddForce(desiredMoveVector, ForceMode.VelocityChange);
                break;
            default:
                if (desiredMoveVector != Vector3.Zero) rb.AddForce(desiredMoveVector, ForceMode.VelocityChange);
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        bool standing = currentState == STATE_SLEEPING || currentState == STATE_MOVING || currentState == STATE_FOLLOW_TARGET;
        if (other.tag == clGameDefs.cTAG_HAZARD)
        {
            if (standing) RequestState(STATE_ROLL_TO_DEATH);
            return;
        }
        if (other.tag != clGameDefs.cTAG_ENEMY) return;
        var t = other.transform;
        while (t.parent != null && t.parent.gameObject.tag == clGameDefs.cTAG_ENEMY) t = t.parent;
        var enemy = t.GetComponent<clEnemyBase>();
        if (!enemy) return;
        if ((enemy!.factoryType == clEnemyFactory.cENEMY_A || enemy.factoryType == clEnemyFactory.cENEMY_B) && standing)
        {
            RequestState(STATE_ROLL_TO_DEATH);
            var p = BodyPosition;
            var cam = clGameRefs.pMainCamera?.pScript;
            var c = cam ? cam!.transform.position : p;
            mFireParticle(clGameDefs.cPARTICLE_MEELEE_HIT, p + (c - p) * cHIT_FX_TOWARD_CAMERA);
        }
    }

    public override float NotifyTakeDamage(float damage) => 0f;

    /// <summary>It stays where it died, but its push goes: the physics step would otherwise add it for ever.</summary>
    public override void KillFX() => desiredMoveVector = Vector3.Zero;
    public override void GoUnder() { }
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
}
