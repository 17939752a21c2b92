namespace Game;

/// <summary>
/// The text-table keys of the deciding view's edge marker (the texts are in assets/Text, one file per language).
/// </summary>
public static class clShotTexts
{
    /// <summary>The edge marker toward a cup beyond the view: the distance in whole units ("metres"), then the way.</summary>
    public const string cGOAL_MARKER_RIGHT = "run.goal_right";
    public const string cGOAL_MARKER_LEFT = "run.goal_left";
}
