namespace Game;

/// <summary>What one finished run changed in its level's record: what the win moment and the money need.</summary>
public struct stRunRecordResult
{
    /// <summary>Coins taken for the first time in this run (each pays once).</summary>
    public int pNewCoins;
    /// <summary>The money those coins paid.</summary>
    public int pPaid;
    /// <summary>The win beat the level's best time (or was its first win).</summary>
    public bool pNewBest;
    /// <summary>The record after the run.</summary>
    public stLevelRecord pRecord;
}
