namespace Game;

/// <summary>The English texts of the missions (each format takes the mission's goal).</summary>
public static class clMissionTexts
{
    public const string cWIN_LEVELS = "Win {0} levels";
    public const string cALL_COINS_ONE = "Take every coin of a level";
    public const string cALL_COINS = "Take every coin of {0} levels";
    public const string cPAR_ONE = "Beat a level's par time";
    public const string cPAR = "Beat the par time of {0} levels";
    public const string cSTARS = "Earn {0} stars";
    /// <summary>A line of the missions popup: the mission, its progress and its reward.</summary>
    public const string cLINE_FORMAT = "{0}\n{1} / {2}   +{3} coins";
    public const string cALL_DONE = "Every mission done!";
}
