/*
 * Hands out pooled enemies by index and keeps the live count. SpawnEnemy takes a free slot from
 * the factory and raises the count; clEnemyBase.Kill reports back through
 * NotifyEnemyHasBeenKilled, which lowers it. Init must run first, once the engine holds its
 * factory.
 */
using Platform;

namespace Game;

/// <summary>The single way into the enemy pools during a run; counts what it handed out that is still alive.</summary>
public class clEnemyDispenser : Behaviour
{
    public const int STATE_IDLE = 0;
    public const int STATE_GAME_OVER = 2;
    public const int STATE_WAVE_HALT = 3;

    public int currentState = STATE_IDLE;
    public int enemyCount;
    public clEnemyFactory? enemyFactory;

    public void Init()
    {
        currentState = STATE_IDLE;
        var engine = clEngine.Current() ?? GetComponent<clEngine>();
        enemyFactory = engine ? engine!.enemyFactory : null;
        enemyCount = 0;
    }

    public void Process() { }

    /// <summary>
    /// Returns the index into enemyArray, or -1 without a factory or a free slot; the caller still
    /// has to place the enemy with its start method.
    /// </summary>
    public int SpawnEnemy(int type)
    {
        if (!enemyFactory) return -1;
        int index = enemyFactory!.GetEnemyOfTypeIndex(type, false);
        if (index == -1) return -1;
        // Init must clear isAvailable, as clCoin does, or the next search would return this same
        // slot.
        enemyFactory.enemyArray[index].Init();
        enemyCount++;
        return index;
    }

    public void NotifyEnemyHasBeenKilled(int index)
    {
        enemyCount--;
        if (enemyCount < 0) Debug.Log("Enemy count went bellow zero with enemy index " + index);
    }

    public void Halt() => currentState = STATE_WAVE_HALT;

    public void Finish() => currentState = STATE_GAME_OVER;

    public void SendEnemiesUnder()
    {
        if (!enemyFactory) return;
        var list = enemyFactory!.enemyArray;
        for (int i = 0; i < enemyFactory.ENEMY_COUNT; i++) if (!list[i].isAvailable) list[i].GoUnder();
    }
}
