namespace Game;

/// <summary>The keys of the missions' texts in the text table (each mission's text takes its goal).</summary>
public static class clMissionTexts
{
    public const string cWIN_LEVELS = "mission.win_levels";
    public const string cALL_COINS_ONE = "mission.all_coins_one";
    public const string cALL_COINS = "mission.all_coins";
    public const string cPAR_ONE = "mission.par_one";
    public const string cPAR = "mission.par";
    public const string cSTARS = "mission.stars";
    /// <summary>A line of the missions popup: the mission, its progress and its reward.</summary>
    public const string cLINE_FORMAT = "mission.line";
    public const string cALL_DONE = "mission.all_done";
}
