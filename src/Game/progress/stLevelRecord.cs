namespace Game;

/// <summary>What the game remembers of one level: how often it was played and won, the best win, and which coins have paid.</summary>
public struct stLevelRecord
{
    /// <summary>Stars of <see cref="pStars"/>, one bit each.</summary>
    public const byte cSTAR_WON = 1, cSTAR_ALL_COINS = 2, cSTAR_PAR = 4;

    public int pAttempts;
    public int pWins;
    /// <summary>Seconds from the launch to the cup of the fastest win; 0 before the first win.</summary>
    public float pBestTime;
    /// <summary>The most coins taken in one winning run.</summary>
    public int pBestCoins;
    /// <summary>One bit per coin of the level (in the order the level hands them out): set once it has paid.</summary>
    public ulong pCoinsTaken;
    public byte pStars;

    public readonly bool mWon => pWins > 0;

    /// <summary>How many of the stars are earned (0 to 3).</summary>
    public readonly int mStarCount => System.Numerics.BitOperations.PopCount((uint)(pStars & 7));

    /// <summary>Whether coin slot aSlot has paid already; slots past the mask's 64 count as paid (they never pay).</summary>
    public readonly bool mCoinPaid(int aSlot) => aSlot < 0 || aSlot >= 64 || (pCoinsTaken & (1UL << aSlot)) != 0;
}
