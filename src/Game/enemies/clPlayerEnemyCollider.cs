using Platform;

namespace Game;

/// <summary>The player's sensor: coins it enters are taken, a death zone it enters ends the run.</summary>
public class clPlayerEnemyCollider : Behaviour
{
    public clJumper? jumper;

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = other.GetComponent<clEnemyBase>();
        if (!enemy && other.transform.parent != null) enemy = other.transform.parent.GetComponent<clEnemyBase>();
        if (enemy)
        {
            if (enemy!.factoryType == clEnemyFactory.cENEMY_COIN) enemy.NotifyTakeDamage(1);
            return;
        }
        var zone = other.GetComponent<clEnemyToEnemyCollider>();
        if (zone && zone!.colliderType == clEnemyToEnemyCollider.eColliderType.DEATH_ZONE && jumper)
            jumper!.NotifyEnemyOfContact_Explode();
    }
}
