using Platform;

namespace Game;

/// <summary>The settings of the bomb standing on an enemy spawn node: which pool it comes from.</summary>
public class clBombParams : Behaviour
{
    /// <summary>1 plain bomb, 3 numbered bomb.</summary>
    public int enemyType = clEnemyFactory.cENEMY_A;
}
