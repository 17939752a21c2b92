using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The weight at the end of a rope. It hangs still (kinematic) until a hazard or an enemy enters its trigger;
/// it is then released once and swings and falls on its chain.
/// </summary>
public class clRopeAttachment : Behaviour
{
    public float distanceFromChainEnd = 0.6f;
    public bool unkinematicOnCollision = true;
    public bool hapticReactionEnabled;
    public Rigidbody? rb;
    public bool wasMadeUnkinematic;

    public void ConnectRopeEnd(Rigidbody end)
    {
        var joint = gameObject.AddComponent<HingeJoint>();
        joint.autoConfigureConnectedAnchor = false;
        joint.connectedBody = end;
        joint.anchor = Vector3.Zero;
        joint.connectedAnchor = new Vector3(0f, -distanceFromChainEnd, 0f);
    }

    protected override void Start()
    {
        if (!unkinematicOnCollision) return;
        rb = GetComponent<Rigidbody>();
        if (rb) rb!.isKinematic = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!unkinematicOnCollision || wasMadeUnkinematic || !other) return;
        if (FindHazardOrEnemy(other.transform) == null) return;
        if (rb) rb!.isKinematic = false;
        wasMadeUnkinematic = true;
        if (hapticReactionEnabled) clIOSTools.Impact(clIOSTools.ImpactFeedback.Midium);
    }

    /// <summary>The nearest object tagged "Hazard" or "Enemy", from the given one up its parents.</summary>
    private static Transform? FindHazardOrEnemy(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.gameObject.CompareTag(clGameDefs.cTAG_HAZARD) || t.gameObject.CompareTag(clGameDefs.cTAG_ENEMY)) return t;
        return null;
    }
}
