/*
 * Gives one light haptic tap for the first qualifying collision and then stays silent. Update only
 * runs down the optional grace period, while OnCollisionEnter filters contacts by tag and enemy
 * type before calling React.
 */
using Platform;

namespace Game;

/// <summary>Records the first hit by a hazard, a plain bomb or a zombie; contacts in the first second are ignored.</summary>
public class clHapticCollisionReact : Behaviour
{
    private const float cIGNORE_TIME = 1f;

    public bool ignoreFirstContact;
    public bool hasReactedToCollision;
    public float elapsedTime;

    protected override void Update()
    {
        if (!ignoreFirstContact) return;
        elapsedTime += Time.deltaTime;
        // The grace period applies only if ignoreFirstContact was set beforehand; clearing the
        // flag also stops the timer.
        if (elapsedTime > cIGNORE_TIME) ignoreFirstContact = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (ignoreFirstContact || hasReactedToCollision) return;
        var other = collision.gameObject;
        if (other.CompareTag(clGameDefs.cTAG_HAZARD)) { React(); return; }
        if (!other.CompareTag(clGameDefs.cTAG_ENEMY)) return;
        // A hit may land on a child collider, so climb while the parent is also tagged as an
        // enemy; the type is read from the topmost object of that unbroken chain.
        var t = other.transform;
        while (t.parent != null && t.parent.gameObject.CompareTag(clGameDefs.cTAG_ENEMY)) t = t.parent;
        var enemy = t.GetComponent<clEnemyBase>();
        if (enemy && (enemy!.factoryType == clEnemyFactory.cENEMY_A || enemy.factoryType == clEnemyFactory.cENEMY_B)) React();
    }

    private void React()
    {
        hasReactedToCollision = true;
        clIOSTools.Impact(clIOSTools.ImpactFeedback.Light);
    }
}
