using Platform;

namespace Game;

/// <summary>The run engine: one per run. (Stand-in until the run is built: it only answers the flow's calls.)</summary>
public class clEngine : Behaviour
{
    /// <summary>The run is live (the piece has been launched and the run has not ended).</summary>
    public static bool gameIsLive;

    /// <summary>Game-time multiplier of the run; 1 unless a debug setting changes it.</summary>
    public static float scrollFactor = 1f;

    /// <summary>Set at start and when the player takes control; informational.</summary>
    public bool pEnabled;

    protected override void Start() => pEnabled = true;

    /// <summary>The player takes control: the run goes live.</summary>
    public void mGameBegin()
    {
        gameIsLive = true;
        Debug.Log("Engine: the run is not built yet; the game begins with nothing to play");
    }
}
