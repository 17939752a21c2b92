using System.Numerics;
using Platform;

namespace Game;

/// <summary>A pooled run object that can die: parked and available until the dispenser hands it out.</summary>
public class clEnemyBase : Behaviour
{
    public int factoryType;
    public int poolIndex;
    public bool isAvailable = true;

    /// <summary>Taken from the pool: in use.</summary>
    public virtual void Init() { isAvailable = false; }
    public virtual void CustomStartEnemy(Vector3 position, Component parameters) { transform.position = position; }
    public virtual void Process() { }
    public virtual void Finish() { }
    public virtual void GoUnder() { }
    public virtual void NotifyTakeDamage(int amount) { }
}
