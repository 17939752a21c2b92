using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The player's piece: a ball that waits at the start, is launched by the level's impulse when the run goes
/// live, wins in the landing target and loses below the kill height, in a death zone or on a retry.
/// </summary>
public class clJumper : Behaviour
{
    public enum ePlayerState { IDLE = 0, INIT = 1, FLYING = 2, LOSE = 3, WIN = 6, WAIT_FOR_GAME_IS_LIVE = 7, DEAD = 333 }

    /// <summary>The end delays count a fixed step per frame, not the frame time.</summary>
    public const float cEND_STEP = 0.016f;
    public const float cEND_DELAY = 1.0f;
    public const float cRETRY_DELAY = 0.25f;

    public static readonly Vector3 cDEFAULT_POS = Vector3.Zero;

    public ePlayerState currentState = ePlayerState.IDLE;
    public bool willDie;
    public bool finishedLevel;
    public bool isInvincible;
    public bool retryRequestedFlag;
    public int collectedGold;
    /// <summary>The coin slots taken in this run, one bit each (the level's records pay each slot once).</summary>
    public ulong takenCoinSlots;
    /// <summary>Seconds of play since the launch (the time to the cup of a win).</summary>
    public float flightTime;
    /// <summary>What this run changed in its level's record, once the run is decided.</summary>
    public stRunRecordResult runRecord;
    /// <summary>The money this run paid (the first-time coins; every coin when there are no records).</summary>
    public int paidGold;
    /// <summary>The run's money that came without a coin slot (a coin placed by hand, a bonus).</summary>
    public int untrackedGold;
    public float winElapsedTime;
    public float lostElapsedTime;
    public Rigidbody? rb;
    public clEnemyDispenser? enemyDispenser;
    public clEnemyFactory? enemyFactory;
    public clMaestro? maestro;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        transform.position = cDEFAULT_POS;
        clNotificationCenter.AddObserver(this, "NTF_GAME_RETRY");
    }

    public void Init()
    {
        var engine = clEngine.Current() ?? GetComponentInParent<clEngine>();
        enemyDispenser = engine ? engine!.enemyDispenser : null;
        enemyFactory = engine ? engine!.enemyFactory : null;
        maestro = engine ? engine!.maestro : null;
        if (!enemyDispenser) Debug.Log("ERROR: Jumper was unable to retrieve enemy dispenser.");
        if (!enemyFactory) Debug.Log("ERROR: Jumper was unable to retrieve enemy factory.");
        currentState = ePlayerState.INIT;
    }

    private clPlatformBase? Platform => maestro ? maestro!.StagePlatform : null;

    public void Process()
    {
        switch (currentState)
        {
            case ePlayerState.INIT:
                if (!maestro || maestro!.currentState != clMaestro.STATE_IDLE) break;
                var p = Platform;
                if (p && p!.playerStartPos && rb)
                {
                    rb!.position = p.playerStartPos!.position;
                    transform.position = p.playerStartPos.position;
                }
                // A run started in place (a retry, the next level) skips the fly-over: the camera is on the ball.
                var cam = clGameRefs.pMainCamera?.pScript;
                var gm = clGameRefs.pGameManager;
                if (cam && gm && gm!.pQuickStart) cam!.mSnapToPiece(transform);
                else if (cam) cam!.StartInitialFlyBy();
                currentState = ePlayerState.IDLE;
                break;

            case ePlayerState.IDLE:
                if (rb)
                {
                    rb!.isKinematic = false;
                    rb.constraints = RigidbodyConstraints.FreezePositionX;
                }
                currentState = ePlayerState.WAIT_FOR_GAME_IS_LIVE;
                break;

            case ePlayerState.WAIT_FOR_GAME_IS_LIVE:
                if (!clEngine.gameIsLive) break;
                var camera = clGameRefs.pMainCamera?.pScript;
                if (camera) camera!.lockToFollowFlag = true;
                currentState = ePlayerState.FLYING;
                var plat = Platform;
                if (plat && rb) rb!.AddForce(plat!.playerStartForce, ForceMode.Impulse);
                break;

            case ePlayerState.FLYING:
                flightTime += Time.deltaTime;
                if (retryRequestedFlag) TerminateThePlayerAndGameOver();
                else
                {
                    var kp = Platform;
                    if (kp && kp!.pivotKillY && Height() < kp.pivotKillY!.position.Y) TerminateThePlayerAndGameOver();
                }
                break;

            case ePlayerState.LOSE:
                lostElapsedTime += cEND_STEP;
                if (lostElapsedTime >= cEND_DELAY || (retryRequestedFlag && lostElapsedTime >= cRETRY_DELAY))
                    currentState = ePlayerState.DEAD;
                break;

            case ePlayerState.WIN:
                winElapsedTime += cEND_STEP;
                if (winElapsedTime >= cEND_DELAY) currentState = ePlayerState.DEAD;
                break;

            case ePlayerState.DEAD:
                break;
        }
    }

    private float Height() => rb ? rb!.position.Y : transform.position.Y;

    public void Finish()
    {
        clNotificationCenter.RemoveObserver(this, "NTF_GAME_RETRY");
    }

    // A run destroyed before its game over (a reload, a quit) leaves the center too.
    protected override void OnDestroy() => Finish();

    public void NotifyEnemyOfContact_Explode()
    {
        if (isInvincible || willDie) return;
        TerminateThePlayerAndGameOver();
    }

    /// <summary>Money for the run that no coin slot stands for: it pays as it came.</summary>
    public void CollectGold(int amount)
    {
        collectedGold += amount;
        untrackedGold += amount;
    }

    /// <summary>A coin of slot aSlot reached the ball: it counts in the run, and its slot is remembered.</summary>
    public void CollectCoin(int aSlot, int amount)
    {
        if (aSlot < 0) { CollectGold(amount); return; }
        collectedGold += amount;
        // Slots past the record's 64 are remembered nowhere, so they never pay: a level cannot be farmed through them.
        if (aSlot < 64) takenCoinSlots |= 1UL << aSlot;
    }

    /// <summary>
    /// Books the decided run on its level's record and pays the coins taken there for the first time. Without
    /// records (a bare engine, a course outside the level list, a course of the player's) the run's coins pay as they came.
    /// </summary>
    private void BookRun(bool won)
    {
        var levels = clGameRefs.pProfileManager ? clGameRefs.pProfileManager!.pLevels : null;
        if (levels == null || clMaestro.DEBUG_LevelAsset != null || clMaestro.DEBUG_LevelTemplate != null || !maestro)
        {
            paidGold = collectedGold;
            clProfileLink.AddTokens(collectedGold);
            return;
        }
        var p = Platform;
        float par = p && p!.parSeconds > 0f ? p.parSeconds : clPlatformBase.cDEFAULT_PAR_SECONDS;
        runRecord = levels.mRecordRun(maestro!.currentLevel, won, flightTime, takenCoinSlots, maestro.coinSlotsHanded, par, clCoin.cDEFAULT_GOLD_COIN_VALUE);
        paidGold = runRecord.pPaid + untrackedGold;
        clProfileLink.AddTokens(paidGold);
    }

    /// <summary>
    /// Only raises a flag; the next Process in FLYING ends the run. The flag stays set, which
    /// shortens the LOSE delay and keeps the lose panel closed.
    /// </summary>
    public void NTF_GAME_RETRY()
    {
        if (currentState != ePlayerState.FLYING || willDie || retryRequestedFlag) return;
        if (!maestro || maestro!.currentState != clMaestro.STATE_IDLE) return;
        retryRequestedFlag = true;
    }

    public void TerminateThePlayerAndGameOver()
    {
        lostElapsedTime = 0f;
        willDie = true;
        currentState = ePlayerState.LOSE;
        if (clGameRefs.pGameManager) clGameRefs.pGameManager!.mEventRunDecided();
        BookRun(false);
        if (maestro) maestro!.EventPlayerLost(retryRequestedFlag);
        var ui = clEngine.Current()?.theInterface;
        if (ui) ui!.LevelFailedEvent(retryRequestedFlag);
    }

    public void ActivateWinCondition()
    {
        if (willDie) return;
        winElapsedTime = 0f;
        willDie = true;
        finishedLevel = true;
        if (clGameRefs.pGameManager) clGameRefs.pGameManager!.mEventRunDecided();
        BookRun(true);
        if (maestro) maestro!.EventPlayerWin();
        if (clGameRefs.pSoundManager != null) clGameRefs.pSoundManager.mPlaySound(clGameDefs.cSOUND_WIN);
        var ui = clEngine.Current()?.theInterface;
        if (ui) ui!.LevelCompletedEvent();
        currentState = ePlayerState.WIN;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (currentState == ePlayerState.FLYING && other.gameObject.tag == clGameDefs.cTAG_LANDING_TARGET) ActivateWinCondition();
    }

    /// <summary>The hold test: true when the player is not holding.</summary>
    public static bool VerifyNoInput()
    {
        // A finger or the mouse dragging the shop's carousel is not a hold: the course's flippers behind it stay down.
        if (clSwipeControl.SwipeControlHasInputLock()) return true;
        if (Input.deviceType == DeviceType.Desktop) return !Input.GetButton("Fire1");
        // On other devices any touch counts as a hold, wherever it lands.
        return Input.touchCount == 0;
    }
}
