using Platform;

namespace Game;

public class clMenuCamera : Behaviour
{
}
