using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Everything of a run that can die (bombs, zombies, coins): a pooled instance the factory builds when the run
/// starts, parked far outside the level until the dispenser hands it out, and parked again when it dies.
/// </summary>
public abstract class clEnemyBase : Behaviour
{
    public const int STATE_LIMBO = -333;

    /// <summary>Index in the factory's pool; every notification about this enemy carries it.</summary>
    public int id;
    public bool isAvailable = true;
    public int currentState = STATE_LIMBO;
    public int factoryType;
    /// <summary>Parking position, local to the factory.</summary>
    public Vector3 defaultFactoryPosition;
    public clSpawnRegion? spawnRegion;
    public int spawnRegionGUID = -1;
    /// <summary>The template's layer, the one it plays on; parked it is on the parked layer.</summary>
    public int playLayer;

    public clEnemyDispenser? enemyDispenser;
    public clEnemyFactory? enemyFactory;
    public clMaestro? maestro;
    public clJumper? jumper;

    protected override void Start()
    {
        var e = clEngine.Current() ?? GetComponentInParent<clEngine>();
        if (e)
        {
            enemyDispenser = e!.enemyDispenser;
            enemyFactory = e.enemyFactory;
            maestro = e.maestro;
            jumper = e.jumper;
        }
        clNotificationCenter.AddObserver(this, "NTF_GLB_PAUSE_ANIMATIONS");
        clNotificationCenter.AddObserver(this, "NTF_GLB_UNPAUSE_ANIMATIONS");
    }

    public virtual void Finish()
    {
        mLeaveCenter();
        spawnRegion = null;
    }

    // Pooled enemies die with their run's engine; one that never reached Finish must not stay observed.
    protected override void OnDestroy() => mLeaveCenter();

    private void mLeaveCenter()
    {
        clNotificationCenter.RemoveObserver(this, "NTF_GLB_PAUSE_ANIMATIONS");
        clNotificationCenter.RemoveObserver(this, "NTF_GLB_UNPAUSE_ANIMATIONS");
    }

    /// <summary>Taken out of the pool (each kind then marks itself in use).</summary>
    public virtual void Init() { }
    public virtual void Process() { }
    /// <summary>The end-of-run hook; no kind of this game reacts to it.</summary>
    public virtual void GoUnder() { }
    public abstract void StartEnemy(Vector3 position, Vector3 direction, int param1, int param2, Vector3 param);
    /// <summary>The kind's clean-up when killed (parking).</summary>
    public abstract void KillFX();
    public abstract void PauseAnimations();
    public abstract void UnPauseAnimations();
    public virtual void CustomStartEnemy(Vector3 position, clBombParams parameters) { }
    public virtual void CustomStartEnemy(Vector3 position, clZombieParams parameters) { }
    /// <summary>Applies damage; returns the damage absorbed.</summary>
    public abstract float NotifyTakeDamage(float damage);

    /// <summary>The one way out of play: counted off, parked, free for reuse.</summary>
    public void Kill()
    {
        if (enemyDispenser) enemyDispenser!.NotifyEnemyHasBeenKilled(id);
        if (maestro) maestro!.NotifyEnemyHasBeenKilled(id);
        if (spawnRegion) spawnRegion!.NotifyEnemyKilled(id);
        KillFX();
        isAvailable = true;
        currentState = STATE_LIMBO;
    }

    public bool IsAvailable() => isAvailable;

    /// <summary>Stops a body and puts it to sleep.</summary>
    protected static void RestBody(Rigidbody? rb)
    {
        if (!rb) return;
        rb!.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        rb.Sleep();
    }

    /// <summary>Back in play at a world position: on its own layer, a falling body at rest.</summary>
    protected void PlaceInPlay(Rigidbody? rb, Vector3 position)
    {
        Unpark();
        if (!rb)
        {
            transform.position = position;
            return;
        }
        rb!.position = position;
        rb.isKinematic = false;
        rb.useGravity = true;
        rb.velocity = Vector3.Zero;
        rb.WakeUp();
    }

    /// <summary>Out of play: no contacts with anything.</summary>
    public void Park() => gameObject.layer = Layers.NameToLayer(clGameDefs.cLAYERMASK_PARKED);

    /// <summary>Back in play on its own layer.</summary>
    public void Unpark() => gameObject.layer = playLayer;

    /// <summary>A self-removing effect "Particles/PAR_" + name at a world position, under the run's engine.</summary>
    public GameObject? mFireParticle(string particleName, Vector3 worldPosition)
    {
        if (string.IsNullOrEmpty(particleName)) return null;
        // The run's own copies first; a new instance only when they are all showing.
        var pool = enemyFactory ? enemyFactory!.knockEffects : null;
        if (pool != null && pool.particleName == particleName && pool.Fire(worldPosition) is { } pooled) return pooled;
        if (!AssetStore.Exists<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + particleName)) return null;
        var t = AssetStore.Load<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + particleName);
        if (t == null) return null;
        var engine = clEngine.Current();
        var go = Instantiate(t, engine ? engine!.transform : null);
        go.name = particleName;
        go.transform.position = worldPosition;
        return go;
    }

    public void NTF_GLB_PAUSE_ANIMATIONS() => PauseAnimations();
    public void NTF_GLB_UNPAUSE_ANIMATIONS() => UnPauseAnimations();
}
