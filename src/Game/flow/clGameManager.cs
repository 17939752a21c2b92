using Platform;

namespace Game;

public class clGameManager : Behaviour
{
    // Temporary until the flow lands.
    public void mEventEngineReady() { }
    public void mEventPlayerGameOver() { }
}
