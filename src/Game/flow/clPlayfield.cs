using Platform;

namespace Game;

public class clPlayfield : Behaviour
{
}
