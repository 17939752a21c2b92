using Platform;

namespace Game;

public class clSoundManager : Behaviour
{
}
