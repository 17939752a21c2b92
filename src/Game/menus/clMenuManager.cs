using Platform;

namespace Game;

public class clMenuManager : Behaviour
{
}
