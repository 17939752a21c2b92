using Platform;

namespace Game;

/// <summary>
/// The player's sensor: a death zone it meets ends the run; a coin entering a trigger sensor is removed
/// without paying. The ball's own solid collider carries this component too: there a coin it touches is the
/// ball collecting it (the coin pays through its own contact hook), so only a trigger sensor removes coins.
/// </summary>
public class clPlayerEnemyCollider : Behaviour
{
    public clJumper? jumper;

    private bool _isSensor;

    protected override void Awake()
    {
        var c = GetComponent<Collider>();
        _isSensor = c != null && c.isTrigger;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = other.GetComponent<clEnemyBase>();
        if (!enemy && other.transform.parent != null) enemy = other.transform.parent.GetComponent<clEnemyBase>();
        if (enemy)
        {
            if (_isSensor && enemy!.factoryType == clEnemyFactory.cENEMY_COIN) enemy.NotifyTakeDamage(1f);
            return;
        }
        DeathZoneMet(other);
    }

    /// <summary>A solid death zone (one that bombs bounce on) kills on contact, as a trigger one does on entry.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.GetComponent<clEnemyBase>()) return;
        DeathZoneMet(collision.collider);
    }

    private void DeathZoneMet(Collider other)
    {
        var zone = other.GetComponent<clEnemyToEnemyCollider>();
        if (zone && zone!.colliderType == clEnemyToEnemyCollider.eColliderType.DEATH_ZONE && jumper)
            jumper!.NotifyEnemyOfContact_Explode();
    }
}
