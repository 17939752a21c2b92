namespace Game;

/// <summary>
/// The player-visible English texts of the deciding view, the miss line and the hint panel, each said once here.
/// </summary>
public static class clShotTexts
{
    /// <summary>The edge marker toward a cup beyond the view: the distance in whole units ("metres"), then the way.</summary>
    public const string cGOAL_MARKER_RIGHT = "CUP {0} m >";
    public const string cGOAL_MARKER_LEFT = "< CUP {0} m";
}
