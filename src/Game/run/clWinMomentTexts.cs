namespace Game;

/// <summary>The English texts of the win moment (the panel over a won level).</summary>
public static class clWinMomentTexts
{
    public const string cLEVEL_FORMAT = "LEVEL {0}";
    public const string cCOINS_FORMAT = "Coins {0} / {1}";
    public const string cPAID_FORMAT = "+{0}";
    public const string cTIME_FORMAT = "Time {0:0.0} s";
    public const string cBEST_FORMAT = "Best {0:0.0} s";
    public const string cNEW_BEST = "New best!";
    public const string cBTN_NEXT = "NEXT";
    public const string cBTN_RETRY = "RETRY";
    public const string cBTN_MENU = "MENU";
}
