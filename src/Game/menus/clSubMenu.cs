using Platform;

namespace Game;

/// <summary>
/// Base of every full-screen menu. The menu manager creates a screen from its template, then calls
/// <see cref="SpringInComponents"/> and <see cref="RegisterObservers"/>; when it goes, the manager calls
/// <see cref="SpringOutComponents"/> and <see cref="UnRegisterObservers"/> and destroys the object half a second
/// later. A screen's exit must undo its entry visually and its unregistering must remove every registration.
/// </summary>
public class clSubMenu : Behaviour
{
    /// <summary>A name for people reading the template; code does not use it.</summary>
    public string pMenuName = "";

    public virtual void SpringInComponents() { }
    public virtual void SpringOutComponents() { }
    public virtual void RegisterObservers() { }
    public virtual void UnRegisterObservers() { }
}
