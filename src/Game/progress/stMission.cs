namespace Game;

/// <summary>One mission: what it asks (the key of its text, which takes the goal), how far the records are toward it, and its reward.</summary>
public readonly struct stMission
{
    public readonly string pKey;
    public readonly int pGoal;
    public readonly int pReward;
    public readonly Func<clLevelRecords, int> pMeasure;

    public stMission(string aKey, int aGoal, int aReward, Func<clLevelRecords, int> aMeasure)
    {
        pKey = aKey;
        pGoal = aGoal;
        pReward = aReward;
        pMeasure = aMeasure;
    }
}
