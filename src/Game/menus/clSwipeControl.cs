using Platform;

namespace Game;

/// <summary>
/// The swipe carousel. For now only its input grip: while a swipe holds it, no touch component reacts, so a
/// drag across the carousel never presses the buttons it passes over.
/// </summary>
public class clSwipeControl : Behaviour
{
    public static bool SwipeControlHasInputLock;
}
