namespace Game;

/// <summary>The keys of the level map's texts in the text table.</summary>
public static class clLevelMapTexts
{
    public const string cLEVEL_FORMAT = "map.level";
    /// <summary>The best time (to a tenth of a second), then the most coins taken.</summary>
    public const string cBEST_FORMAT = "map.best";
    public const string cNOT_WON = "map.not_won";
    public const string cLOCKED = "map.locked";
    public const string cBTN_PLAY = "map.play";
    public const string cBTN_LOCKED = "map.locked_button";
    public const string cMAP_BUTTON = "map.button";
}
