/*
 * Turns a placed level piece into a playable one and hands its spawn points to the maestro.
 * SetupPlaformsInitialization stores the maestro, settles which prop shows and mounts the force
 * mods as children of the piece. SpawnEnemies and SpawnZombies walk their node lists, read the
 * parameter component on each node and let the maestro found by Director do the placing. They can
 * run without the setup as long as the engine or a parent supplies a maestro. The remaining fields
 * are only held here, for other code to read.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A level piece: where the player starts and with what push, the kill height, the spawn nodes, the optional
/// props, the force mods to mount, the camera's fly-over points and the tutorial overlay.
/// </summary>
public class clPlatformBase : Behaviour
{
    public enum ePlatformType { START = 0, LINK = 1, HUB = 2, END = 3, HARDCODED = 4 }

    /// <summary>Props appear from this level on, on even levels only.</summary>
    public const int cPROPS_MIN_LEVEL = 7;

    public ePlatformType platformType = ePlatformType.HARDCODED;
    public List<Transform> enemySpawnNodes = new();
    public List<Transform> zombieSpawnNodes = new();
    public List<GameObject> props = new();
    /// <summary>
    /// Each entry carries settings in and results out: the setup writes the mounted object and its
    /// script back into it.
    /// </summary>
    public List<stMod> mods = new();
    public Transform? pivotKillY;
    public GameObject? tutorialRoot;
    public List<stStage> stages = new();
    public Transform? flyByStart;
    public Transform? flyByEnd;
    public bool overrideFlyByViewOffset;
    public Vector3 flyByViewOffset;
    public Transform? playerStartPos;
    public Vector3 playerStartForce;
    /// <summary>Seconds from the launch to the cup that earn the level's time star; 0: the level has no par.</summary>
    public float parSeconds;
    /// <summary>The par of a level that sets none.</summary>
    public const float cDEFAULT_PAR_SECONDS = 10f;
    public Transform? playerExitPos;
    /// <summary>Where the camera looks relative to the piece (along the world axes).</summary>
    public Vector3 camLookOffset = new(0, -2, 3);
    public int platformID;
    public clMaestro? maestro;

    /// <summary>
    /// Call once per piece: every call instantiates another set of mods and leaves those already
    /// mounted in place.
    /// </summary>
    public void SetupPlaformsInitialization(clMaestro l)
    {
        maestro = l;

        // All props go off first, so at most the one chosen below is showing.
        for (int i = 0; i < props.Count; i++)
            if (props[i] && props[i].activeSelf) props[i].SetActive(false);
        // Level 7 passes the minimum but is odd, so the first level with a prop is 8, then 10.
        if (props.Count > 0 && l.currentLevel >= cPROPS_MIN_LEVEL && l.currentLevel % 2 == 0)
        {
            var chosen = props[Platform.Random.Range(0, props.Count)];
            if (chosen) chosen.SetActive(true);
        }

        for (int i = 0; i < mods.Count; i++)
        {
            var slot = mods[i];
            if (slot == null)
            {
                Debug.Log("ERROR: " + gameObject.name + ": mod slot " + i + " is empty");
                continue;
            }
            // The mod type's number is the index into the maestro's modPrefabs, so that list must
            // keep the enum's order.
            int t = (int)slot.modType;
            if (t < 0 || t >= l.modPrefabs.Count)
            {
                Debug.Log("ERROR: No mod available with mod type index: " + t + " registered on maestro");
                continue;
            }
            GameObject? go = null;
            // A throwing instantiation ends as a null object, logged below, so the remaining slots
            // still get their mods.
            try
            {
                var at = slot.spawnPoint ? slot.spawnPoint! : transform;
                go = Instantiate(l.modPrefabs[t], at.position, at.rotation, transform);
            }
            catch (Exception) { go = null; }
            slot.modGameObj = go;
            if (!go)
            {
                Debug.Log("ERROR: Can't instantiate mod with mod type index: " + t);
                continue;
            }
            slot.modScript = go!.GetComponent<clModBase>();
            if (!slot.modScript)
            {
                Debug.Log("ERROR: Can't retrive mod script with mod Type index : " + t + " mod level array index : " + i + " DISABLED");
                go.SetActive(false);
                continue;
            }
            switch (slot.modScript)
            {
                case clModMagnet magnet:
                    magnet.magnetForce = slot.magnetForce;
                    magnet.magnetRadius = slot.magnetRadius;
                    magnet.magnetRepel = slot.magnetRepel;
                    break;
                case clModFan fan:
                    fan.fanForce = slot.fanForce;
                    break;
            }
            // Must follow the copying above: a magnet passes its radius to its collider and picks
            // its particles here, so earlier it would apply its defaults.
            slot.modScript!.ApplyModSettings();
        }
    }

    public void InitTutorial()
    {
        if (tutorialRoot) tutorialRoot!.SetActive(true);
    }

    /// <summary>
    /// The count only decides whether to spawn. With 4 nodes, 0 places nothing, 5 logs an error and
    /// places nothing, while -1 or 2 goes through all 4.
    /// </summary>
    public void SpawnEnemies(int targetCount)
    {
        if (targetCount == 0 || enemySpawnNodes.Count == 0) return;
        if (targetCount != -1 && targetCount > enemySpawnNodes.Count)
        {
            Debug.Log("ERROR: attempting to generate more enemies at platform than available spawn nodes: " + gameObject.name);
            return;
        }
        var l = Director();
        if (!l) return;
        for (int i = 0; i < enemySpawnNodes.Count; i++)
        {
            var node = enemySpawnNodes[i];
            var p = node ? node.GetComponent<clBombParams>() : null;
            if (p) l!.PlaceEnemyAt(node!.position, p!);
            else Debug.Log("WARNING: " + gameObject.name + ": enemy spawn node " + i + " has no clBombParams");
        }
    }

    public void SpawnZombies()
    {
        var l = Director();
        if (!l) return;
        for (int i = 0; i < zombieSpawnNodes.Count; i++)
        {
            var node = zombieSpawnNodes[i];
            var p = node ? node.GetComponent<clZombieParams>() : null;
            if (p) l!.PlaceZombieAt(node!.position, p!);
            else Debug.Log("WARNING: " + gameObject.name + ": zombie spawn node " + i + " has no clZombieParams");
        }
    }

    /// <summary>
    /// The running engine's maestro wins, then the one stored by the setup, then one on a parent;
    /// with none the callers return without spawning.
    /// </summary>
    private clMaestro? Director()
    {
        var e = clEngine.Current();
        if (e && e!.maestro) return e.maestro;
        return maestro ? maestro : GetComponentInParent<clMaestro>();
    }
}
