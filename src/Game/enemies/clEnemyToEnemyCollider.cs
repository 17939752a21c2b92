using Platform;

namespace Game;

/// <summary>
/// A level collider that hurts enemies: a death zone wears plain bombs down by one hit point per contact.
/// Zombies, coins and numbered bombs pass through unharmed. A trigger zone counts bodies entering it, a solid
/// one (a floor that bombs bounce on) counts each new contact.
/// </summary>
public class clEnemyToEnemyCollider : Behaviour
{
    public enum eColliderType { DEATH_ZONE = 0, SENTRY = 1, FINISH_LINE = 2 }

    public eColliderType colliderType = eColliderType.DEATH_ZONE;

    protected override void OnTriggerEnter(Collider other) => Touched(other.GetComponent<clEnemyBase>() ?? other.attachedRigidbody?.GetComponent<clEnemyBase>());

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.gameObject.GetComponent<clEnemyBase>());

    private void Touched(clEnemyBase? enemy)
    {
        if (!enemy || enemy!.isAvailable) return;
        if (enemy.factoryType == clEnemyFactory.cENEMY_A && colliderType == eColliderType.DEATH_ZONE) enemy.NotifyTakeDamage(1f);
    }
}
