using Platform;

namespace Game;

/// <summary>One stage of a level; only their count and the first one's pivot are read.</summary>
public class stStage
{
    public Transform? stagePivot;
    public Transform? interestPivot;
    public List<int> tagsForCompletion = new();
    public float extraTimeOut;
}
