namespace Game;

/// <summary>The numbered bomb. Each run numbers its bombs from 1.</summary>
public class clEnemy_C : clEnemyBase
{
    public static int currentBombNumber;
}
