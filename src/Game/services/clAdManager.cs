using Platform;

namespace Game;

public class clAdManager : Behaviour
{
}
