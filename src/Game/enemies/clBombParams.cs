using Platform;

namespace Game;

/// <summary>The settings of the bomb standing on an enemy spawn node.</summary>
public class clBombParams : Behaviour
{
    public int enemyType = clEnemyFactory.cENEMY_A;
    public int hp = 1;
}
