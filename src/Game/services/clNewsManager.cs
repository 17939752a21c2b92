using Platform;

namespace Game;

/// <summary>The news feed. (Stand-in until the feed is built.)</summary>
public class clNewsManager : Behaviour
{
    public void mEndGameRun() => Debug.Log("NewsManager: run ended (the news feed is not built yet)");
}
