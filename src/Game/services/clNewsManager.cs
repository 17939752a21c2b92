using Platform;

namespace Game;

/// <summary>The news feed. (Stand-in until the feed is built.)</summary>
public class clNewsManager : Behaviour
{
    /// <summary>The store address of the promoted game (the feed fills it in).</summary>
    public string pStoreURL = "";

    public void mEndGameRun() => Debug.Log("NewsManager: run ended (the news feed is not built yet)");
}
