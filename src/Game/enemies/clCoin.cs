using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A gold coin placed by a spawn region: it sits still, or is thrown along a short spinning arc and settles.
/// The ball touching it collects it; it pays in the factory's next pass (a coin still in the air pays when it
/// lands), once per placement, with the coin sound.
/// </summary>
public class clCoin : clEnemyBase
{
    public const int cDEFAULT_GOLD_COIN_VALUE = 10;
    public const int STATE_HAS_INIT = 1;
    public const int STATE_IDLE = 2;
    public const int STATE_ARCH = 3;
    public const int STATE_DELIVER_PAYLOAD = 4;
    public const int STATE_DEAD = 100;

    public const float cTHROW_START_SPEED = 25f;
    public const float cTHROW_GRAVITY = 85f;
    public const float cTHROW_START_HEIGHT = 1f;
    public const float cTHROW_SPIN_DEGREES_PER_SECOND = 360f;
    public const float cREST_ROTATION_X = -90f;

    /// <summary>The visible model, a child of the coin.</summary>
    public Transform? coinMesh;
    /// <summary>Turns the disc about the vertical so a coin at rest glints; purely visual.</summary>
    public Transform? spinPivot;
    public float spinDegreesPerSecond = 180f;

    public bool hasBeenCollected;
    /// <summary>This coin's slot in its level's records (-1: none): a slot pays only the first time it is taken.</summary>
    public int coinSlot = -1;
    public float accel;
    public float newY;
    public float rotX;
    public Vector3 dir;

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        currentState = STATE_HAS_INIT;
        hasBeenCollected = false;
        coinSlot = -1;
    }

    public override void StartEnemy(Vector3 position, Vector3 direction, int param1, int param2, Vector3 param)
    {
        Unpark();
        transform.position = position;
        dir = direction;
        if (param1 == -1)
        {
            if (coinMesh)
            {
                coinMesh!.localPosition = Vector3.Zero;
                coinMesh.localRotation = Euler.ToQuaternion(cREST_ROTATION_X, 0f, 0f);
            }
            currentState = STATE_IDLE;
        }
        else
        {
            accel = cTHROW_START_SPEED;
            newY = cTHROW_START_HEIGHT;
            if (coinMesh) coinMesh!.localPosition = new Vector3(0f, cTHROW_START_HEIGHT, 0f);
            currentState = STATE_ARCH;
        }
    }

    public override void Process()
    {
        float dt = Time.deltaTime;
        switch (currentState)
        {
            case STATE_ARCH:
                accel -= cTHROW_GRAVITY * dt;
                newY += accel * dt;
                rotX += cTHROW_SPIN_DEGREES_PER_SECOND * dt;
                if (newY <= 0f)
                {
                    newY = 0f;
                    rotX = cREST_ROTATION_X;
                    currentState = hasBeenCollected ? STATE_DELIVER_PAYLOAD : STATE_IDLE;
                }
                transform.position += dir * dt;
                if (coinMesh)
                {
                    var p = coinMesh!.localPosition;
                    coinMesh.localPosition = new Vector3(p.X, newY, p.Z);
                    coinMesh.localRotation = Euler.ToQuaternion(rotX, 0f, 0f);
                }
                break;

            case STATE_IDLE:
                if (spinPivot) spinPivot!.localRotation *= Euler.AngleAxis(spinDegreesPerSecond * dt, Vector3.UnitZ);
                break;

            case STATE_DELIVER_PAYLOAD:
                if (jumper) jumper!.CollectCoin(coinSlot, cDEFAULT_GOLD_COIN_VALUE);
                clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_COIN);
                Kill();
                break;
        }
    }

    /// <summary>A force field's push on a coin in flight (a coin counts as one unit of mass); a settled coin stays put.</summary>
    public void AddPush(Vector3 acceleration, float dt)
    {
        if (currentState == STATE_ARCH) dir += acceleration * dt;
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.collider);

    private void Touched(Collider other)
    {
        if (hasBeenCollected || isAvailable) return;
        if (!other.GetComponent<clJumper>() && !(other.attachedRigidbody is { } b && b.GetComponent<clJumper>())) return;
        hasBeenCollected = true;
        if (currentState == STATE_IDLE) currentState = STATE_DELIVER_PAYLOAD;
    }

    /// <summary>
    /// Removed without paying; a parked coin is not in play and a collected one is the ball's (its payment in
    /// the next pass stands), so neither is killed again.
    /// </summary>
    public override float NotifyTakeDamage(float damage)
    {
        if (isAvailable || currentState == STATE_LIMBO || hasBeenCollected) return 0f;
        Kill();
        return 0f;
    }

    public override void KillFX()
    {
        var f = enemyFactory ? enemyFactory!.transform : transform.parent;
        if (f != null) transform.SetParent(f);
        transform.localPosition = defaultFactoryPosition;
        Park();
    }

    public override void GoUnder() { }
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
}
