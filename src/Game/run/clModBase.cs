using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A force field mounted on a level piece when the level is populated. Every body that stays in its trigger
/// (the ball, bombs, zombies) gets the field's push once per physics step, however many of its colliders are
/// inside; so does every coin in flight over the field.
/// </summary>
public abstract class clModBase : Behaviour
{
    public enum eMod { FAN = 0, MAGNET = 1 }

    public eMod modType;

    // Who has had this step's push; sized for a busy field so a step never grows it.
    private readonly List<Rigidbody> _pushedBodies = new(32);
    private Collider? _field;

    public abstract void ApplyModSettings();

    /// <summary>The field's force on a body at that world position.</summary>
    public abstract Vector3 ForceOn(Vector3 bodyPosition);

    protected override void Awake()
    {
        var c = GetComponent<Collider>();
        _field = c != null && c.isTrigger ? c : null;
    }

    protected override void FixedUpdate()
    {
        // The stays of a step are delivered after it; a new step starts a new round of pushes.
        _pushedBodies.Clear();
        PushCoinsInFlight();
    }

    /// <summary>
    /// A coin has no physics body (it is carried along its arc by its own code), so the field looks for the
    /// coins in flight inside it itself: few, and only while they fly.
    /// </summary>
    private void PushCoinsInFlight()
    {
        var f = clEngine.Current()?.enemyFactory;
        if (!f || f!.enemyTypeStartingIndexes.Length == 0 || !_field) return;
        int start = f.enemyTypeStartingIndexes[clEnemyFactory.cENEMY_COIN];
        for (int j = start; j < f.ENEMY_COUNT; j++)
        {
            if (f.enemyArray[j] is not clCoin coin) break;
            if (coin.currentState != clCoin.STATE_ARCH) continue;
            var p = coin.transform.position;
            if (FieldContains(p)) coin.AddPush(ForceOn(p), Time.fixedDeltaTime);
        }
    }

    /// <summary>Whether a point lies inside the field's trigger, in the plane of play.</summary>
    public bool FieldContains(Vector3 p)
    {
        var local = transform.InverseTransformPoint(p);
        switch (_field)
        {
            case BoxCollider box:
                return MathF.Abs(local.Y - box.center.Y) <= box.size.Y * 0.5f && MathF.Abs(local.Z - box.center.Z) <= box.size.Z * 0.5f;
            case SphereCollider sphere:
                var d = local - sphere.center;
                return d.Y * d.Y + d.Z * d.Z <= sphere.radius * sphere.radius;
            default:
                return false;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.attachedRigidbody;
        if (!body || body!.isKinematic || Contains(_pushedBodies, body)) return;
        _pushedBodies.Add(body);
        body.AddForce(ForceOn(body.position), ForceMode.Force);
    }

    private static bool Contains<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return true;
        return false;
    }
}
