using Platform;

namespace Game;

/// <summary>
/// The run's enemy pools, one per type index. The pools are filled once when the run starts; this build of
/// the game places no enemies yet, so every pool is empty and a request for one finds none.
/// </summary>
public class clEnemyFactory : Behaviour
{
    public const int cENEMY_COIN = 0;
    public const int cENEMY_A = 1;
    public const int cENEMY_B = 2;
    public const int cENEMY_C = 3;
    public const int cENEMY_D = 4;
    public const int cENEMY_E = 5;
    public const int cENEMY_F = 6;
    public const int cENEMY_S = 12;
    public const int cENEMY_TYPE_COUNT = 13;

    /// <summary>Every pooled enemy of the run, addressed by its pool index.</summary>
    public List<clEnemyBase> enemyArray = new();

    public void Init() { }

    /// <summary>Advances every enemy in use.</summary>
    public void Process()
    {
        for (int i = 0; i < enemyArray.Count; i++)
        {
            var e = enemyArray[i];
            if (!e.isAvailable) e.Process();
        }
    }

    public void Finish()
    {
        for (int i = 0; i < enemyArray.Count; i++) enemyArray[i].Finish();
    }

    /// <summary>A free pooled enemy of the type, or -1. Only an out-of-range type is logged, and only when asked.</summary>
    public int GetEnemyOfTypeIndex(int type, bool warn)
    {
        if (type < 0 || type >= cENEMY_TYPE_COUNT)
        {
            Debug.Log("ERROR: enemy type index out of range: " + type);
            return -1;
        }
        for (int i = 0; i < enemyArray.Count; i++)
        {
            var e = enemyArray[i];
            if (e.isAvailable && e.factoryType == type) return i;
        }
        if (warn) Debug.Log("WARNING: out of pooled enemies of type " + type);
        return -1;
    }
}
