using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The run's enemy pools, one per type index, filled once when the run starts: every bomb, zombie and coin of
/// the run is one of these instances, switched into use and parked again when it dies. The factory advances
/// the enemies in use every frame and shuts the spawn regions down with the run.
/// </summary>
public class clEnemyFactory : Behaviour
{
    public const int cENEMY_COIN = 0;
    public const int cENEMY_A = 1;
    public const int cENEMY_B = 2;
    public const int cENEMY_C = 3;
    public const int cENEMY_D = 4;
    public const int cENEMY_E = 5;
    public const int cENEMY_F = 6;
    public const int cENEMY_S = 12;

    /// <summary>Origin of the parking area, local to the factory: far outside every level.</summary>
    public static readonly Vector3 cDEFAULT_ENEMY_POSITION = new(30f, 0f, -5000f);
    /// <summary>Each type parks in its own row this far apart along X, its instances this far apart along Z.</summary>
    public const float cPARK_ROW_STEP = 15f;
    public const float cPARK_SLOT_STEP = 2f;

    /// <summary>One template per type index.</summary>
    public List<Template?> enemyPrefabs = new();
    /// <summary>Pool size per type index, the same length as the templates.</summary>
    public int[] enemyTypeCacheCount = Array.Empty<int>();

    public clEnemyBase[] enemyArray = Array.Empty<clEnemyBase>();
    public int[] enemyTypeStartingIndexes = Array.Empty<int>();
    public int ENEMY_COUNT;
    public List<clSpawnRegion?>? spawnRegions;
    /// <summary>Copies of the knock a felled zombie shows, built with the pools.</summary>
    public const int cKNOCK_EFFECTS = 4;
    public clEffectPool? knockEffects;

    /// <summary>Builds the pools: every instance of the run exists from here on.</summary>
    public void Init()
    {
        ParkedLayerCollidesWithNothing();
        int types = enemyTypeCacheCount.Length;
        int total = 0;
        for (int k = 0; k < types; k++) total += Math.Max(0, enemyTypeCacheCount[k]);
        enemyArray = new clEnemyBase[total];
        enemyTypeStartingIndexes = new int[types];
        int j = 0;
        for (int k = 0; k < types; k++)
        {
            enemyTypeStartingIndexes[k] = j;
            var template = k < enemyPrefabs.Count ? enemyPrefabs[k] : null;
            for (int i = 0; i < enemyTypeCacheCount[k]; i++)
            {
                GameObject? go = template != null ? Instantiate(template, transform) : null;
                var enemy = go ? go!.GetComponent<clEnemyBase>() : null;
                if (!enemy)
                {
                    Debug.Log("ERROR: Unable to create enemy Type with index: " + k);
                    if (go) Destroy(go!);
                    break;
                }
                go!.name = template!.name + i;
                go.transform.localPosition = cDEFAULT_ENEMY_POSITION + new Vector3(cPARK_ROW_STEP * k, 0f, cPARK_SLOT_STEP * i);
                enemyArray[j] = enemy!;
                enemy!.id = j;
                enemy.currentState = clEnemyBase.STATE_LIMBO;
                enemy.factoryType = k;
                enemy.defaultFactoryPosition = go.transform.localPosition;
                enemy.playLayer = go.layer;
                enemy.Park();
                j++;
            }
        }
        // A short pool leaves its slots empty at the end: the array holds only what was built.
        if (j < total) Array.Resize(ref enemyArray, j);
        ENEMY_COUNT = enemyArray.Length;
        spawnRegions = new List<clSpawnRegion?>();
        var engine = clEngine.Current();
        knockEffects = clEffectPool.Build(clGameDefs.cPARTICLE_MEELEE_HIT, cKNOCK_EFFECTS, engine ? engine!.transform : transform);
    }

    /// <summary>
    /// Parked instances share the parking rows' points of the plane (the rows differ only across it) and would
    /// otherwise be tested against each other every step; on this layer they take no part in contacts at all.
    /// </summary>
    private static void ParkedLayerCollidesWithNothing()
    {
        int parked = Layers.NameToLayer(clGameDefs.cLAYERMASK_PARKED);
        if (Physics.GetLayerCollisionMask(parked) == 0) return;
        for (int l = 0; l < 32; l++) Physics.IgnoreLayerCollision(parked, l);
    }

    /// <summary>Advances every enemy in use, in pool order.</summary>
    public void Process()
    {
        for (int j = 0; j < ENEMY_COUNT; j++)
        {
            var e = enemyArray[j];
            if (e.currentState != clEnemyBase.STATE_LIMBO) e.Process();
        }
    }

    /// <summary>The lowest free slot of the type, or -1. An out-of-range type is always logged, an empty pool only when asked.</summary>
    public int GetEnemyOfTypeIndex(int type, bool warn)
    {
        if (type < 0 || type >= enemyTypeStartingIndexes.Length)
        {
            Debug.Log("ERROR -> unable to get enemy type: " + type);
            return -1;
        }
        int start = enemyTypeStartingIndexes[type];
        int end = Math.Min(start + enemyTypeCacheCount[type], ENEMY_COUNT);
        for (int j = start; j < end; j++)
        {
            // A short pool of this type may end early: its slots belong to the next type.
            if (enemyArray[j].factoryType != type) break;
            if (enemyArray[j].isAvailable) return j;
        }
        if (warn) Debug.Log("WARNING: Out of enemy cache for enemy index type " + type);
        return -1;
    }

    public void Finish()
    {
        for (int j = 0; j < ENEMY_COUNT; j++) enemyArray[j].Finish();
        if (spawnRegions == null) return;
        for (int i = 0; i < spawnRegions.Count; i++)
        {
            if (spawnRegions[i]) spawnRegions[i]!.Finish();
            spawnRegions[i] = null;
        }
        spawnRegions.Clear();
        spawnRegions = null;
    }

    public void RegisterSpawnRegion(clSpawnRegion region)
    {
        spawnRegions ??= new List<clSpawnRegion?>();
        spawnRegions.Add(region);
    }
}
