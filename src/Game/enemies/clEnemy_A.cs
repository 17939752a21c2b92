using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The plain bomb: a heavy ball put on a spawn node that falls, rolls and is knocked about; it fells the
/// zombies it hits. Each death-zone contact costs it one hit point, with the hit sound; the last one parks it.
/// </summary>
public class clEnemy_A : clEnemyBase
{
    public const int STATE_ACTIVE = 1;

    public Rigidbody? rb;
    public float hp = 1f;
    public clBombParams? bombParams;

    protected override void Awake()
    {
        if (!rb) rb = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        base.Start();
        RestBody(rb);
    }

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        currentState = STATE_ACTIVE;
    }

    public override void CustomStartEnemy(Vector3 position, clBombParams parameters)
    {
        PlaceInPlay(rb, position);
        bombParams = parameters;
        currentState = STATE_ACTIVE;
    }

    public override void StartEnemy(Vector3 position, Vector3 direction, int param1, int param2, Vector3 param) =>
        Debug.Log("NOT USED IN THIS GAME");

    public override float NotifyTakeDamage(float damage)
    {
        if (currentState != STATE_ACTIVE) return 0f;
        float h = hp;
        hp = h - damage;
        if (hp <= 0f)
        {
            hp = 0f;
            Kill();
        }
        else clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_ENEMY_HIT);
        return MathF.Min(damage, h);
    }

    /// <summary>
    /// Parks the bomb in its row of the factory. It is held there (kinematic, at rest) rather than left to fall
    /// for the rest of the run.
    /// </summary>
    public override void KillFX()
    {
        var f = enemyFactory ? enemyFactory!.transform : transform.parent;
        if (f != null) transform.SetParent(f);
        var at = f != null ? f.TransformPoint(defaultFactoryPosition) : defaultFactoryPosition;
        if (rb)
        {
            rb!.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.isKinematic = true;
            rb.position = at;
        }
        else transform.position = at;
        Park();
    }

    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
}
