namespace Game;

/// <summary>The keys of the win moment's texts (the panel over a won level) in the text table.</summary>
public static class clWinMomentTexts
{
    public const string cLEVEL_FORMAT = "win.level";
    public const string cCOINS_FORMAT = "win.coins";
    public const string cPAID_FORMAT = "win.paid";
    /// <summary>The flight time, to a tenth of a second (<see cref="clLocStrings.mDecimal(double, int)"/>).</summary>
    public const string cTIME_FORMAT = "win.time";
    public const string cBEST_FORMAT = "win.best";
    public const string cNEW_BEST = "win.new_best";
    public const string cBTN_NEXT = "win.next";
    public const string cBTN_RETRY = "win.retry";
    public const string cBTN_MENU = "win.menu";
    /// <summary>The leaderboard's answer on the win panel: the run's rank, or no service.</summary>
    public const string cRANK_FORMAT = "win.rank";
    public const string cOFFLINE = "win.offline";
}
