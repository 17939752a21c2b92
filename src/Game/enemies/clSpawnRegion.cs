/*
 * Update drives a small state machine: a few frames' wait, then Init once the run is live, then
 * bursts as the mode dictates until the region stops. Init fetches the factory, dispenser and
 * player from the current engine, takes a region number and checks the configuration, so it has to
 * come before any spawning. Burst chooses the positions and SpawnAt takes one instance for each,
 * stamping it with the region's number. When such an instance dies, NotifyEnemyKilled expects its
 * index; it compares that number and lowers activeCount, which frees a place under maxInstances.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Puts pickups into the run: a set of spawn points, or a rectangle filled with a grid of points, filled once
/// when the run starts, once when the watched object (normally the ball) comes within range, or again and
/// again at a fixed rate. Every instance comes through the dispenser; the region counts how many are alive.
/// </summary>
public class clSpawnRegion : Behaviour
{
    public enum eState { INIT_FRAME_DELAY = 0, STOPPED = 1, ACTIVE = 2 }
    public enum eShape { SINGLE_NODES = 0, RECT = 1 }
    public enum eMode { ONCE_ON_START = 0, ONCE_IN_RANGE = 1, ENDLESS_ON_START = 2, ENDLESS_IN_RANGE = 3 }
    public enum eRandom { NO_RANDOMNESS = 0, PROBABILITY = 1 }

    public const int cINIT_FRAME_DELAY = 3;

    public int enemyType = clEnemyFactory.cENEMY_COIN;
    public Vector3 paramDir;
    public int param1 = -1;
    public int param2 = -1;
    public bool rangeTransformIsPlayer = true;
    public Transform? rangeTransform;
    public eState startupStateAfterInit = eState.ACTIVE;
    public eShape shape = eShape.SINGLE_NODES;
    public List<Transform> spawnPoints = new();
    public int rowCount = 2;
    public int columnCount = 2;
    public eMode mode = eMode.ONCE_ON_START;
    public float range = 100f;
    /// <summary>
    /// Seconds between bursts in the endless modes, not bursts per second: 0.5 gives about two a
    /// second.
    /// </summary>
    public float rate = 1f;
    public int amountPerBurst = -1;
    public int targetCount = -1;
    public int maxInstances = -1;
    public eRandom randomness = eRandom.NO_RANDOMNESS;
    public int randomRange;
    public int requiresLevel;

    public eState currentState = eState.INIT_FRAME_DELAY;
    public int spawnRegionGUID = -1;
    public int activeCount;
    public int spawnedCount;
    public float elapsedTime;
    public int frameDelayCounter = cINIT_FRAME_DELAY;
    public clEnemyFactory? enemyFactory;
    public clEnemyDispenser? enemyDispenser;
    public clJumper? jumper;

    /// <summary>Region numbers keep growing over the life of the process; the first region ever gets 0.</summary>
    public static int spawnRegionGlobalUniqueIDGenerator = -1;

    /// <summary>As at process start (a session of the tools or the tests stands for a process of its own).</summary>
    public static void ResetStatics() => spawnRegionGlobalUniqueIDGenerator = -1;

    protected override void Start() => currentState = eState.INIT_FRAME_DELAY;

    protected override void Update()
    {
        switch (currentState)
        {
            case eState.INIT_FRAME_DELAY:
                frameDelayCounter--;
                // The counter goes on below zero, so once the wait is over the region tries again
                // each frame until the run is live. Starting from 3, the third Update is the first
                // that can call Init.
                if (frameDelayCounter > 0) break;
                if (clEngine.gameIsLive) Init();
                break;

            case eState.STOPPED:
                break;

            case eState.ACTIVE:
                // This also holds the endless timers still once the player is about to lose.
                if (jumper && jumper!.willDie) break;
                switch (mode)
                {
                    case eMode.ONCE_ON_START:
                        Burst();
                        // The region stops even if the burst placed nothing; there is no second
                        // try.
                        currentState = eState.STOPPED;
                        break;
                    case eMode.ONCE_IN_RANGE:
                        if (InRange())
                        {
                            Burst();
                            currentState = eState.STOPPED;
                        }
                        break;
                    case eMode.ENDLESS_ON_START:
                        elapsedTime += Time.deltaTime;
                        // The timer starts at zero, so the first burst comes after a full
                        // interval. Time beyond the interval is dropped: one long frame gives one
                        // burst, not several.
                        if (elapsedTime >= rate)
                        {
                            Burst();
                            elapsedTime = 0f;
                        }
                        break;
                    case eMode.ENDLESS_IN_RANGE:
                        elapsedTime += Time.deltaTime;
                        if (elapsedTime >= rate)
                        {
                            if (InRange()) Burst();
                            // Reset out of range as well, so a target arriving between two ticks
                            // waits for the next one.
                            elapsedTime = 0f;
                        }
                        break;
                }
                break;
        }
    }

    /// <summary>
    /// Measured in three dimensions from the region's own position, not from its spawn points. A
    /// missing target counts as out of range.
    /// </summary>
    private bool InRange() => rangeTransform && Vector3.Distance(transform.position, rangeTransform!.position) <= range;

    private void Init()
    {
        // Too low a level stops the region before it takes a number or registers with the factory.
        if (clProfileLink.Level() < requiresLevel)
        {
            currentState = eState.STOPPED;
            return;
        }
        if (startupStateAfterInit == eState.INIT_FRAME_DELAY)
        {
            // It would run this again every frame, registering each time and never spawning.
            Report("ERROR: startupStateAfterInit cannot be INIT_FRAME_DELAY on spawnRegion");
            return;
        }
        // Set before the checks below, because a failed check overrides it with STOPPED; set after
        // them, it would switch a rejected region back on.
        currentState = startupStateAfterInit;
        var engine = clEngine.Current();
        enemyFactory = engine ? engine!.enemyFactory : null;
        enemyDispenser = engine ? engine!.enemyDispenser : null;
        jumper = engine ? engine!.jumper : null;
        spawnRegionGUID = ++spawnRegionGlobalUniqueIDGenerator;
        if (enemyFactory) enemyFactory!.RegisterSpawnRegion(this);

        if (rangeTransformIsPlayer)
        {
            rangeTransform = jumper ? jumper!.transform : null;
            if (!rangeTransform)
            {
                Debug.Log("ERROR: Unable to fetch player for SpawnRegion");
                currentState = eState.STOPPED;
                return;
            }
        }
        else if ((mode == eMode.ONCE_IN_RANGE || mode == eMode.ENDLESS_IN_RANGE) && !rangeTransform)
        {
            Report("ERROR: range target is null on SpawnRegion, when mode is InRange.");
            return;
        }

        if (shape == eShape.RECT)
        {
            if (spawnPoints.Count != 2) Report("ERROR: Two spawned points to form a rect expected for spawnRegion");
            if (rowCount <= 0 || columnCount <= 0) Report("ERROR: invalid rect data for spawnRegion");
        }
        if (shape == eShape.SINGLE_NODES && spawnPoints.Count == 0) Report("ERROR: No spawned points defined for spawnRegion");
        if ((mode == eMode.ENDLESS_ON_START || mode == eMode.ENDLESS_IN_RANGE) && maxInstances <= 0)
            Report("ERROR: When in an endless, the maximum instances param cannot be infinite(-1)! Disabling spawnRegion");
    }

    /// <summary>A configuration error, with the region's object as context; the region stops.</summary>
    private void Report(string message)
    {
        Debug.Log(message + " (" + gameObject.name + ")");
        currentState = eState.STOPPED;
    }

    /// <summary>
    /// -1 switches a limit off. n is the index of the point, not the number placed, so skipped
    /// points use up amountPerBurst too: with 3 and five points, only points 0 to 2 are considered.
    /// Deaths lower activeCount but not spawnedCount, so targetCount is a lifetime total.
    /// </summary>
    private bool LimitReached(int n) =>
        (amountPerBurst != -1 && n >= amountPerBurst)
        || (maxInstances != -1 && activeCount >= maxInstances)
        || (targetCount != -1 && spawnedCount >= targetCount);

    private static int Draw(int n) => n <= 1 ? 0 : Platform.Random.Range(0, n);

    private void Burst()
    {
        if (shape == eShape.SINGLE_NODES)
        {
            for (int n = 0; n < spawnPoints.Count; n++)
            {
                if (LimitReached(n)) return;
                if (randomness == eRandom.PROBABILITY && Draw(randomRange) != 0) continue;
                var p = spawnPoints[n];
                if (!p) continue;
                if (!SpawnAt(p!.position)) return;
            }
            return;
        }

        if (spawnPoints.Count < 2 || !spawnPoints[0] || !spawnPoints[1]) return;
        var a = spawnPoints[0].position;
        var b = spawnPoints[1].position;
        // The grid starts at the first point and runs towards +X and -Z, at that point's height.
        // With Z from 10 to 4 and four rows the step is 6 / 3 = 2, giving rows at 10, 8, 6 and 4.
        // A single row or column divides by 1 instead of 0.
        float rowStep = MathF.Abs(a.Z - b.Z) / (rowCount > 1 ? rowCount - 1 : 1);
        float columnStep = MathF.Abs(a.X - b.X) / (columnCount > 1 ? columnCount - 1 : 1);
        for (int r = 0; r < rowCount; r++)
        {
            for (int c = 0; c < columnCount; c++)
            {
                if (LimitReached(r * columnCount + c)) return;
                var pos = a + new Vector3(columnStep * c, 0f, -rowStep * r);
                // Two draws, either of which fills the cell: with randomRange 4 the chance is 1 -
                // (3/4)², or 7 in 16. At 0 or 1 every cell passes.
                bool first = Draw(randomRange) == 0;
                bool second = Draw(randomRange) == 0;
                if (!(first || second)) continue;
                if (!SpawnAt(pos)) return;
            }
        }
    }

    private bool SpawnAt(Vector3 position)
    {
        int index = enemyDispenser ? enemyDispenser!.SpawnEnemy(enemyType) : -1;
        // Also reached when there is no dispenser, as after Finish. False makes Burst give up its
        // remaining points.
        if (index == -1) return false;
        var enemy = enemyFactory!.enemyArray[index];
        enemy.StartEnemy(position, paramDir, param1, param2, Vector3.Zero);
        enemy.spawnRegionGUID = spawnRegionGUID;
        var maestro = clEngine.Current()?.maestro;
        if (maestro) maestro!.TagCoin(enemy);
        enemy.spawnRegion = this;
        activeCount++;
        spawnedCount++;
        return true;
    }

    public void NotifyEnemyKilled(int enemyIndex)
    {
        var enemy = enemyFactory && enemyIndex >= 0 && enemyIndex < enemyFactory!.ENEMY_COUNT ? enemyFactory.enemyArray[enemyIndex] : null;
        // A dead instance's number is reset to -1 below, so a second notice for the same death is
        // refused here and cannot lower the count twice.
        if (!enemy || enemy!.spawnRegionGUID != spawnRegionGUID)
        {
            Debug.Log("ERROR: Spawnregion was notified of enemy kill which belongs to someone else");
            return;
        }
        if (activeCount <= 0)
        {
            Debug.Log("ERROR: Active count went bellow zero for Spawn region when killing enemy id " + enemyIndex + " (" + gameObject.name + ")");
            return;
        }
        activeCount--;
        enemy.spawnRegionGUID = -1;
        enemy.spawnRegion = null;
    }

    public void Finish()
    {
        enemyFactory = null;
        enemyDispenser = null;
    }
}
