using System.Collections;
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The level director: builds the run's level, populates it, reports the engine ready once the piece waits
/// at the start, and follows the piece to the end of the run. Its statics carry the loss, skip, repeat and
/// last-level memory from one engine to the next.
/// </summary>
public class clMaestro : Behaviour
{
    public const int MODE_HARDCODED_LEVELS = 0;
    public const int STATE_INIT = -1;
    public const int STATE_IDLE = 0;
    public const int STATE_WAIT_PLAYER_GONE = 1;
    public const int STATE_WAIT_SKIP_DECISION = 3;
    public const int STATE_GAME_OVER = 333;
    public const int cENABLE_SKIP_AT_REPEAT_COUNT = 3;
    /// <summary>The engine-ready report comes on this waiting frame.</summary>
    public const int cFADE_IN_WAIT_FRAMES = 4;
    /// <summary>
    /// Bounds the search for a level other than the last one: with a single level in the list no
    /// draw can differ, and an open loop would not end.
    /// </summary>
    private const int cMAX_REDRAWS = 101;

    /// <summary>
    /// For both debug values -1 means off. The target level replaces currentLevel, and with it the
    /// background and the props; the boss level replaces just the index into the level list.
    /// </summary>
    public int DEBUG_TargetLevel = -1;
    public int DEBUG_BossLevel = -1;

    public int currentState = STATE_INIT;
    public int levelMode = MODE_HARDCODED_LEVELS;
    public bool playerRequestedSkip;
    public clLevelList prefHardcodedLevels = new();
    public Transform? root;
    public List<clPlatformBase> platformsArray = new();
    public int stagePlatformIndex;
    public int activeStageIndex;
    public int stageCount;
    public float stageProgress;
    public Transform? playerStartPos;
    public Transform? playerExitPos;
    public List<Template> modPrefabs = new();
    public clEnemyFactory? enemyFactory;
    public clJumper? jumper;
    public clEnemyDispenser? enemyDispenser;
    public float elapsedTime;
    public int currentLevel;
    /// <summary>Coins handed out in this run so far: each gets the next slot, the order its level always hands them in.</summary>
    public int coinSlotsHanded;
    public int startFadeInFramesDelay;
    public bool hasRequestedFadeIn;

    public static bool playerHasLostLastGame;
    public static bool playerRequestSkipLastGame;
    public static int levelRepeatCount;
    public static bool DEBUG_RepeatLevel;
    public static int lastHardcodedLevelIndex = -1;
    /// <summary>
    /// Debug: a level template played instead of the hand-made list (a test or showcase course), by asset
    /// path under "Levels/"; null plays the list.
    /// </summary>
    public static string? DEBUG_LevelAsset;
    /// <summary>A level held in memory played instead of the list (the level editor's course); null plays the list.</summary>
    public static Template? DEBUG_LevelTemplate;
    /// <summary>
    /// A level played again below the one reached (a retry after a win, the level map), or -1 for the profile's
    /// level. The flow sets it before it builds the engine; it holds for that whole run.
    /// </summary>
    public static int playLevelOverride = -1;

    /// <summary>The level number the run being built plays: the override when set, else the profile's level.</summary>
    public static int PlayedLevel() => playLevelOverride >= 0 ? playLevelOverride : clProfileLink.Level();

    /// <summary>Back to the values at class load (tests and a fresh start in the same process).</summary>
    public static void ResetStatics()
    {
        playerHasLostLastGame = false;
        playerRequestSkipLastGame = false;
        levelRepeatCount = 0;
        DEBUG_RepeatLevel = false;
        lastHardcodedLevelIndex = -1;
        DEBUG_LevelAsset = null;
        DEBUG_LevelTemplate = null;
        playLevelOverride = -1;
    }

    /// <summary>
    /// Whether a path may name a debug level: a template under "Levels/", without climbing out of it, and without
    /// a control character (a newline would break the line of the recording that keeps it).
    /// </summary>
    public static bool IsLevelAssetPath(string? path) =>
        !string.IsNullOrEmpty(path) && path.StartsWith("Levels/", StringComparison.Ordinal)
        && !path.Contains("..", StringComparison.Ordinal) && !path.Contains('\\') && !path.Contains(':')
        && !path.Any(char.IsControl);

    protected override void Start()
    {
        // Registration passes a name and no delegate, and the handler below is spelled the same,
        // so the string and the method name must stay in step. Finish takes the registration away.
        clNotificationCenter.AddObserver(this, "NTF_SKIP_LEVEL_RESULT");
    }

    public void Init()
    {
        var engine = clEngine.Current() ?? GetComponent<clEngine>();
        if (engine)
        {
            enemyFactory = engine!.enemyFactory;
            jumper = engine.jumper;
            enemyDispenser = engine.enemyDispenser;
        }

        currentLevel = PlayedLevel();
        if (clThemeManager.instance) clThemeManager.instance!.ApplyThemeModulus(currentLevel);
        if (DEBUG_TargetLevel != -1) currentLevel = DEBUG_TargetLevel;
        var records = clGameRefs.pProfileManager ? clGameRefs.pProfileManager!.pLevels : null;
        records?.mReserve(currentLevel);

        int i = DEBUG_BossLevel != -1 ? DEBUG_BossLevel : currentLevel;
        int count = prefHardcodedLevels.Count;
        if (i >= count)
        {
            if (!playerHasLostLastGame || playerRequestSkipLastGame)
            {
                playerRequestSkipLastGame = false;
                i = Platform.Random.Range(0, count);
                for (int n = 0; n < cMAX_REDRAWS && i == lastHardcodedLevelIndex; n++) i = Platform.Random.Range(0, count);
            }
            else
            {
                i = lastHardcodedLevelIndex;
            }
        }

        levelMode = MODE_HARDCODED_LEVELS;
        LoadHardcodedLevel(i);
        lastHardcodedLevelIndex = i;

        if (clBgMaster.instance) clBgMaster.instance!.SetBgAccordingToLevel(currentLevel);
        currentState = STATE_INIT;
    }

    private void LoadHardcodedLevel(int i)
    {
        platformsArray = new List<clPlatformBase>(1);
        var template = i >= 0 && i < prefHardcodedLevels.Count ? prefHardcodedLevels[i] : null;
        if (DEBUG_LevelAsset != null)
            template = IsLevelAssetPath(DEBUG_LevelAsset) ? AssetStore.Load<Template>(DEBUG_LevelAsset) : null;
        if (DEBUG_LevelTemplate != null) template = DEBUG_LevelTemplate;
        GameObject? level = null;
        if (template != null && clLevelCheck.Check(template) is { } fault)
        {
            // Refused before anything is built: one line, and the level stays empty as for a missing template.
            Debug.Log(clLevelCheck.RefusalLine(Path.Combine(AssetStore.Root, template.path + ".json"), fault, "the level is refused"));
            return;
        }
        if (template != null)
        {
            try { level = Instantiate(template, Vector3.Zero, Quaternion.Identity, root); }
            catch (Exception) { level = null; }
        }
        if (!level)
        {
            Debug.Log("ERROR: Unable to instantiate Hardcoded level with index: " + currentLevel);
            return;
        }
        var platform = level!.GetComponent<clPlatformBase>();
        if (!platform)
        {
            Debug.Log("ERROR: Unable to retrieve hardcoded level platform script with index: " + currentLevel);
            return;
        }
        platformsArray.Add(platform!);
        platform!.platformID = 0;
        playerStartPos = platform.playerStartPos;
        playerExitPos = platform.playerExitPos;
        stageCount = platform.stages.Count;
        stageProgress = 0f;
    }

    /// <summary>The asset path of the level this director built (the debug course, or the list's entry); null when none.</summary>
    public string? mLevelInPlay()
    {
        if (StagePlatform == null) return null;
        if (DEBUG_LevelAsset != null) return IsLevelAssetPath(DEBUG_LevelAsset) ? DEBUG_LevelAsset : null;
        int i = lastHardcodedLevelIndex;
        return i >= 0 && i < prefHardcodedLevels.Count ? prefHardcodedLevels[i]?.path : null;
    }

    /// <summary>
    /// Rebuilds the level in place from a new template (the designers' hot reload), under the same root, while the
    /// camera, the ball and the run carry on; a retry and the next run of the level use the new template. A template
    /// that builds with "ERROR: " lines, or without a clPlatformBase, is refused (logged) and the old level stays.
    /// </summary>
    public bool mReloadLevel(Template aTemplate)
    {
        string path = aTemplate.path;
        var old = StagePlatform;
        // Pieces edited along with the level come in fresh too.
        AssetStore.ClearCache();
        // Built under a switched-off holder, so nothing of a broken level wakes, moves or shows.
        var holder = new GameObject("LevelReload");
        holder.SetActive(false);
        GameObject level;
        int errors;
        using (var log = new LogCapture())
        {
            level = Instantiate(aTemplate, Vector3.Zero, Quaternion.Identity, holder.transform);
            errors = log.Errors.Count;
        }
        var platform = level.GetComponent<clPlatformBase>();
        if (errors > 0 || !platform)
        {
            if (!platform) Debug.Log("ERROR: level \"" + path + "\" has no clPlatformBase; the last good level stays");
            else Debug.Log("ERROR: level \"" + path + "\" has errors (above); the last good level stays");
            Destroy(holder);
            return false;
        }
        bool tutorialShown = old != null && old.tutorialRoot && old.tutorialRoot!.activeSelf;
        if (old != null)
        {
            // Off at once, so the old and the new course never collide together; gone at the end of the frame.
            old.gameObject.SetActive(false);
            Destroy(old.gameObject);
        }
        level.transform.SetParent(root, false);
        Destroy(holder);
        if (platformsArray.Count == 0) platformsArray.Add(platform!);
        else platformsArray[stagePlatformIndex] = platform!;
        platform!.platformID = 0;
        playerStartPos = platform.playerStartPos;
        playerExitPos = platform.playerExitPos;
        stageCount = platform.stages.Count;
        platform.SetupPlaformsInitialization(this);
        if (tutorialShown) platform.InitTutorial();
        if (DEBUG_LevelAsset == null && lastHardcodedLevelIndex >= 0 && lastHardcodedLevelIndex < prefHardcodedLevels.Count)
            prefHardcodedLevels[lastHardcodedLevelIndex] = aTemplate;
        Debug.Log("level \"" + path + "\" reloaded");
        return true;
    }

    /// <summary>The platform the player and the camera refer to, when the level was built.</summary>
    public clPlatformBase? StagePlatform =>
        stagePlatformIndex >= 0 && stagePlatformIndex < platformsArray.Count ? platformsArray[stagePlatformIndex] : null;

    public void Process()
    {
        switch (currentState)
        {
            case STATE_INIT:
                elapsedTime = 0f;
                // Enemies come before mods. The platform receives its own maestro reference during
                // mod setup, so on this first spawn it has to find its director through the engine
                // or its parents.
                GenerateEnemiesOnLevelMap();
                GenerateMods();
                currentState = STATE_IDLE;
                break;

            case STATE_IDLE:
                // Death is tested before the ready count, so a dying piece stops the count. The
                // state change leaves this case, so the dispenser is halted once.
                if (jumper && jumper!.willDie)
                {
                    if (enemyDispenser) enemyDispenser!.Halt();
                    currentState = STATE_WAIT_PLAYER_GONE;
                }
                else if (!hasRequestedFadeIn && jumper && jumper!.currentState == clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE)
                {
                    startFadeInFramesDelay++;
                    if (startFadeInFramesDelay >= cFADE_IN_WAIT_FRAMES)
                    {
                        // Set before the manager is told, and tested above, so later waiting
                        // frames do not repeat the report.
                        hasRequestedFadeIn = true;
                        if (clGameRefs.pGameManager) clGameRefs.pGameManager!.mEventEngineReady();
                    }
                }
                break;

            case STATE_WAIT_PLAYER_GONE:
                if (jumper && jumper!.currentState == clJumper.ePlayerState.DEAD) currentState = STATE_GAME_OVER;
                break;

            // Process leaves both states alone. A pending skip decision ends through
            // NTF_SKIP_LEVEL_RESULT, so the run is not declared over while the answer is awaited.
            case STATE_WAIT_SKIP_DECISION:
            case STATE_GAME_OVER:
                break;
        }
    }

    public void EventGameBegin()
    {
        if (levelMode == MODE_HARDCODED_LEVELS && StagePlatform) StagePlatform!.InitTutorial();
    }

    public void EventPlayerWin()
    {
        playerHasLostLastGame = false;
        levelRepeatCount = 0;
    }

    public void EventPlayerLost(bool lostByRetryRequest)
    {
        playerHasLostLastGame = true;
        if (lostByRetryRequest) return;
        // A level played again from the map, below the one reached, has no skip offer: the counter is the current level's.
        if (playLevelOverride >= 0 && playLevelOverride < clProfileLink.Level()) return;
        levelRepeatCount++;
        if (levelRepeatCount >= cENABLE_SKIP_AT_REPEAT_COUNT) currentState = STATE_WAIT_SKIP_DECISION;
    }

    public void NTF_SKIP_LEVEL_RESULT(clNotification n)
    {
        // Null data or a result that is not an int reads as -1 and is handled as a refusal; 0
        // means the skip was accepted.
        int result = n.pData != null && n.pData["result"] is int r ? r : -1;
        if (result == 0)
        {
            playerRequestedSkip = true;
            // This static outlives the director: in the next Init it outweighs the loss flag and
            // allows a new draw.
            playerRequestSkipLastGame = true;
            levelRepeatCount = 0;
        }
        // Either answer resumes the wait for the piece to be DEAD, so the run still ends through
        // Process.
        currentState = STATE_WAIT_PLAYER_GONE;
    }

    public void Finish()
    {
        clNotificationCenter.RemoveObserver(this, "NTF_SKIP_LEVEL_RESULT");
    }

    // A run destroyed before its game over (a reload, a quit) leaves the center too.
    protected override void OnDestroy() => Finish();

    public void GenerateEnemiesOnLevelMap()
    {
        for (int i = 0; i < platformsArray.Count; i++)
        {
            // -1 names no particular count, which bypasses the platform's check against its number
            // of nodes.
            platformsArray[i].SpawnEnemies(-1);
            platformsArray[i].SpawnZombies();
        }
    }

    public void GenerateMods()
    {
        for (int i = 0; i < platformsArray.Count; i++) platformsArray[i].SetupPlaformsInitialization(this);
    }

    public void PlaceEnemyAt(Vector3 position, clBombParams parameters)
    {
        int index = enemyDispenser ? enemyDispenser!.SpawnEnemy(parameters.enemyType) : -1;
        if (index == -1)
        {
            Debug.Log("ERROR: Out of bombs cache!");
            return;
        }
        enemyFactory!.enemyArray[index].CustomStartEnemy(position, parameters);
        TagCoin(enemyFactory.enemyArray[index]);
    }

    /// <summary>
    /// Works as PlaceEnemyAt does, except that the type is fixed to cENEMY_B and not read from the
    /// parameters.
    /// </summary>
    public void PlaceZombieAt(Vector3 position, clZombieParams parameters)
    {
        int index = enemyDispenser ? enemyDispenser!.SpawnEnemy(clEnemyFactory.cENEMY_B) : -1;
        if (index == -1)
        {
            Debug.Log("ERROR: Out of zombies cache!");
            return;
        }
        enemyFactory!.enemyArray[index].CustomStartEnemy(position, parameters);
    }

    public void NotifyEnemyHasBeenKilled(int enemyId) { }

    /// <summary>Gives a coin just put in play its slot in the level's records (which coins have paid).</summary>
    public void TagCoin(clEnemyBase enemy)
    {
        if (enemy is clCoin coin) coin.coinSlot = coinSlotsHanded++;
    }
}
