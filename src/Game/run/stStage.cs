using Platform;

namespace Game;

/// <summary>One stage of a level, as the level's data lists it; the run only counts them.</summary>
public class stStage
{
    public Transform? stagePivot;
    public Transform? interestPivot;
    public List<int> tagsForCompletion = new();
    public float extraTimeOut;
}
