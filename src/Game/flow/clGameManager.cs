using Platform;

namespace Game;

public class clGameManager : Behaviour
{
}
