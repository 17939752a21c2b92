using Platform;

namespace Game;

public class clProfileManager : Behaviour
{
}
