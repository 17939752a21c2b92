namespace Game;

/// <summary>The English texts of the level map.</summary>
public static class clLevelMapTexts
{
    public const string cLEVEL_FORMAT = "LEVEL {0}";
    public const string cBEST_FORMAT = "Best {0:0.0} s  ·  coins {1}";
    public const string cNOT_WON = "Not won yet";
    public const string cLOCKED = "Win level {0} to open it";
    public const string cBTN_PLAY = "PLAY";
    public const string cBTN_LOCKED = "LOCKED";
    public const string cMAP_BUTTON = "Levels";
}
