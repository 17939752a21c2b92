using Platform;

namespace Game;

/// <summary>
/// The menu manager on the scene object "MenuManager". (Stand-in until the menus are built: it keeps the
/// requested sub-menu index and logs what it would show.)
/// </summary>
public class clMenuManager : Behaviour
{
    public static clMenuManager? instance;

    /// <summary>Index of the sub-menu on screen, -1 for none.</summary>
    public int activeSubMenuIndex = -1;
    public int initializationMenuIndex;
    /// <summary>The popup manager (linked in the scene).</summary>
    public Component? pPopupManager;
    /// <summary>The menu camera (linked in the scene).</summary>
    public Component? pMenuCameraObject;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the initial sub-menu.</summary>
    public void Initialize()
    {
        activeSubMenuIndex = -1;
        RequestMenuIndex(initializationMenuIndex);
    }

    public void RequestMenuIndex(int menuIdx)
    {
        activeSubMenuIndex = menuIdx;
        Debug.Log("MenuManager: sub-menu " + menuIdx + " requested (the menus are not built yet)");
    }

    public void RequestClearMenu()
    {
        activeSubMenuIndex = -1;
        Debug.Log("MenuManager: menus cleared (the menus are not built yet)");
    }
}
