using Platform;

namespace Game;

/// <summary>The base of every full-screen menu. (Stand-in with the four operations the manager calls, until the menus land.)</summary>
public class clSubMenu : Behaviour
{
    public string pMenuName = "";

    public virtual void SpringInComponents() { }
    public virtual void SpringOutComponents() { }
    public virtual void RegisterObservers() { }
    public virtual void UnRegisterObservers() { }
}
