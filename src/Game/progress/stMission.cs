namespace Game;

/// <summary>One mission: what it asks (its text takes the goal), how far the records are toward it, and its reward.</summary>
public readonly struct stMission
{
    public readonly string pFormat;
    public readonly int pGoal;
    public readonly int pReward;
    public readonly Func<clLevelRecords, int> pMeasure;

    public stMission(string aFormat, int aGoal, int aReward, Func<clLevelRecords, int> aMeasure)
    {
        pFormat = aFormat;
        pGoal = aGoal;
        pReward = aReward;
        pMeasure = aMeasure;
    }
}
