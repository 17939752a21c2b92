namespace Game;

/// <summary>The English texts of the pause question asked by Escape during a run.</summary>
public static class clPauseTexts
{
    public const string cMESSAGE = "Paused";
    public const string cBTN_RESUME = "RESUME";
    public const string cBTN_MENU = "MENU";
}
