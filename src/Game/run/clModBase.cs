using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A force field mounted on a level piece when the level is populated. Every body that stays in its trigger
/// (the ball, bombs, zombies, and coins still in flight) gets the field's push once per physics step, however
/// many of its colliders are inside.
/// </summary>
public abstract class clModBase : Behaviour
{
    public enum eMod { FAN = 0, MAGNET = 1 }

    public eMod modType;

    // Who has had this step's push; sized for a busy field so a step never grows them.
    private readonly List<Rigidbody> _pushedBodies = new(32);
    private readonly List<clCoin> _pushedCoins = new(32);

    public abstract void ApplyModSettings();

    /// <summary>The field's force on a body at that world position.</summary>
    public abstract Vector3 ForceOn(Vector3 bodyPosition);

    protected override void FixedUpdate()
    {
        // The stays of a step are delivered after it; a new step starts a new round of pushes.
        _pushedBodies.Clear();
        _pushedCoins.Clear();
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.attachedRigidbody;
        if (body && !body!.isKinematic)
        {
            if (Contains(_pushedBodies, body)) return;
            _pushedBodies.Add(body);
            body.AddForce(ForceOn(body.position), ForceMode.Force);
            return;
        }
        // A coin is carried along its arc by its own code, not by the physics: the push bends its travel.
        var coin = other.GetComponent<clCoin>();
        if (!coin && body) coin = body!.GetComponent<clCoin>();
        if (!coin || Contains(_pushedCoins, coin!)) return;
        _pushedCoins.Add(coin!);
        coin!.AddPush(ForceOn(coin.transform.position), Time.fixedDeltaTime);
    }

    private static bool Contains<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return true;
        return false;
    }
}
