using Platform;

namespace Game;

/// <summary>
/// Rate-limited "managed" sounds: anything may ask for one many times a second, and it plays at most once per
/// cool-down; requests inside the cool-down are dropped, not queued. One instance lives in the scene.
/// </summary>
public class clGameFx : Behaviour
{
    public struct stManagedSound
    {
        public int soundID;
        public float timeCap;
        public float elapsedTime;
        public stManagedSound(int aSoundID, float aTimeCap) { soundID = aSoundID; timeCap = aTimeCap; elapsedTime = 0f; }
    }

    public const int cMANAGED_SOUND_COIN = 0;
    public const int cMANAGED_SOUND_COIN_DROP = 1;
    public const int cMANAGED_SOUND_ENEMY_HIT = 2;
    public const int cMANAGED_SOUND_ENEMY_DIES = 3;
    public const int cMANAGED_SOUND_WOOD_DESTROYED = 4;

    public static clGameFx? instance;

    /// <summary>
    /// Indexed by the managed numbers above. The cool-downs are short enough that a burst still sounds like
    /// several events, long enough that a pile of coins or bombs does not stack voices.
    /// </summary>
    public static readonly stManagedSound[] managedSoundsArray =
    {
        new(clGameDefs.cSOUND_COIN, 0.1f),
        new(clGameDefs.cSOUND_COIN_DROP, 0.08f),
        new(clGameDefs.cSOUND_ENEMY_HIT, 0.12f),
        new(clGameDefs.cSOUND_ENEMY_DIES, 0.15f),
        new(clGameDefs.cSOUND_WOOD_DESTROYED, 0.2f),
    };

    protected override void Awake()
    {
        instance = this;
        mResetCoolDowns();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays a managed sound unless it is cooling down.</summary>
    public static void PlayManagedSound(int id)
    {
        if (id < 0 || id >= managedSoundsArray.Length)
        {
            Debug.Log("ERROR: Attempt to play invalid managed sound. Have you supplied a clgameDefs const by mistake? value:" + id);
            return;
        }
        ref var entry = ref managedSoundsArray[id];
        if (entry.elapsedTime > 0f) return;
        var sm = clGameRefs.pSoundManager;
        if (sm != null) sm.mPlaySound(entry.soundID);
        entry.elapsedTime = entry.timeCap;
    }

    /// <summary>Every cool-down back to zero (a new instance, tests).</summary>
    public static void mResetCoolDowns()
    {
        for (int i = 0; i < managedSoundsArray.Length; i++) managedSoundsArray[i].elapsedTime = 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < managedSoundsArray.Length; i++)
            if (managedSoundsArray[i].elapsedTime > 0f) managedSoundsArray[i].elapsedTime -= dt;
    }
}
