using Platform;

namespace Game;

/// <summary>The settings of the zombie standing on a zombie spawn node.</summary>
public class clZombieParams : Behaviour
{
    public bool startWalking;
}
