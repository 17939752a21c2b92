using Platform;

namespace Game;

/// <summary>
/// The run engine: one per run. It initialises the run's parts in a fixed order, advances them in a fixed
/// order every frame, decides when the run is over, moves the player's level on and reports the end.
/// </summary>
public class clEngine : Behaviour
{
    public const int STATE_DEAD = -1;
    public const int STATE_INIT = 0;
    public const int STATE_START_GAME = 1;
    public const int STATE_IDLE = 2;
    public const float DEFAULT_SCROLL_FACTOR = 1.0f;
    /// <summary>The level must be built and this long must have passed before the run proper starts.</summary>
    public const float cSTART_GAME_MIN_TIME = 0.25f;

    /// <summary>The run is live (the piece has been launched and the run has not ended).</summary>
    public static bool gameIsLive;

    /// <summary>Game-time multiplier of the run; 1 unless a debug setting changes it.</summary>
    public static float scrollFactor = DEFAULT_SCROLL_FACTOR;

    public bool pEnabled;
    public clEnemyFactory? enemyFactory;
    public clJumper? jumper;
    public clMaestro? maestro;
    public clEnemyDispenser? enemyDispenser;
    public clInterface? theInterface;

    public int currentState = STATE_INIT;
    public float elapsedTime;

    public bool allowScrollFactorManipulator;
    public float scrollFactorManipulator = DEFAULT_SCROLL_FACTOR;

    public GameObject? tutorialPivot;
    public GameObject? revivePivot;
    public bool dumData;
    /// <summary>Frames this engine has run (the run report reads it).</summary>
    public int frameCount;

    protected override void Start()
    {
        pEnabled = true;
        scrollFactor = DEFAULT_SCROLL_FACTOR;
        if (tutorialPivot) tutorialPivot!.SetActive(clMaestro.PlayedLevel() == 0);
        clEnemy_C.currentBombNumber = 0;
    }

    protected override void Update()
    {
        frameCount++;
        if (allowScrollFactorManipulator) scrollFactor = scrollFactorManipulator;

        switch (currentState)
        {
            case STATE_INIT:
                if (revivePivot) revivePivot!.SetActive(false);
                enemyFactory!.Init();
                jumper!.Init();
                maestro!.Init();
                enemyDispenser!.Init();
                currentState = STATE_START_GAME;
                elapsedTime = 0f;
                break;

            case STATE_START_GAME:
                elapsedTime += Time.deltaTime;
                maestro!.Process();
                if (elapsedTime >= cSTART_GAME_MIN_TIME && maestro.currentState == clMaestro.STATE_IDLE)
                {
                    currentState = STATE_IDLE;
                    elapsedTime = 0f;
                }
                break;

            case STATE_IDLE:
                maestro!.Process();
                jumper!.Process();
                enemyFactory!.Process();
                enemyDispenser!.Process();
                if (maestro.currentState == clMaestro.STATE_GAME_OVER) RunOver();
                break;

            case STATE_DEAD:
                // Objects still moving finish their motion while the flow fades out.
                maestro!.Process();
                jumper!.Process();
                enemyFactory!.Process();
                break;
        }
    }

    /// <summary>The player takes control: the run goes live.</summary>
    public void mGameBegin()
    {
        gameIsLive = true;
        if (theInterface) theInterface!.Show();
        maestro!.EventGameBegin();
    }

    private void RunOver()
    {
        gameIsLive = false;
        if (dumData) Debug.Log("ENGINE: GAME OVER!");

        if ((jumper!.finishedLevel || maestro!.playerRequestedSkip) && !clMaestro.DEBUG_RepeatLevel)
        {
            var profile = clGameRefs.pProfileManager;
            // A level played again below the one reached leaves the player's level where it is.
            if (profile && (clMaestro.playLevelOverride < 0 || clMaestro.playLevelOverride >= profile!.mGetLevel()))
            {
                profile!.mSetLevel(NextLevel(profile.mGetLevel()));
                if (maestro!.levelMode == clMaestro.MODE_HARDCODED_LEVELS) profile.mSetBossLevel(NextLevel(profile.mGetBossLevel()));
            }
        }

        jumper.Finish();
        enemyFactory!.Finish();
        maestro!.Finish();
        enemyDispenser!.Finish();
        currentState = STATE_DEAD;
        enemyDispenser.SendEnemiesUnder();
        clRunEvents.RaiseRunOver(this);
        if (clGameRefs.pGameManager) clGameRefs.pGameManager!.mEventPlayerGameOver();
    }

    /// <summary>The level after this one; the largest stays the largest rather than wrapping to a negative one with no course.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : level + 1;

    /// <summary>The engine of the registry, when there is one with its script.</summary>
    public static clEngine? Current()
    {
        var h = clGameRefs.pEngine;
        return h != null && h.pScript ? h.pScript : null;
    }
}
