using Platform;

namespace Game;

/// <summary>The popup manager under the menu manager. (Stand-in until the popups are built.)</summary>
public class clPopupManager : Behaviour
{
    /// <summary>Called once by the menu manager when it initialises.</summary>
    public void Initialize() { }
}
