using Platform;

namespace Game;

public class clNewsManager : Behaviour
{
}
