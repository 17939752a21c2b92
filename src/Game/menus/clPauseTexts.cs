namespace Game;

/// <summary>The keys of the pause question's texts (asked by Escape during a run) in the text table.</summary>
public static class clPauseTexts
{
    public const string cMESSAGE = "pause.message";
    public const string cBTN_RESUME = "pause.resume";
    public const string cBTN_MENU = "pause.menu";
}
