using Platform;

namespace Game;

public class clMainCamera : Behaviour
{
}
