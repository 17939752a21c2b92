using Platform;

namespace Game;

/// <summary>The run engine: one per run.</summary>
public class clEngine : Behaviour
{
    /// <summary>The run is live (the piece has been launched and the run has not ended).</summary>
    public static bool gameIsLive;

    /// <summary>Game-time multiplier of the run; 1 unless a debug setting changes it.</summary>
    public static float scrollFactor = 1f;
}
