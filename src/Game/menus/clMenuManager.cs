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

    /// <summary>
    /// True once the main screen has sprung in (the camera's fly-over has ended) and until the menus are
    /// cleared: the play button is only on screen, and pressable, in that window.
    /// </summary>
    public bool pPlayArmed;

    protected override void Awake()
    {
        instance = this;
        clNotificationCenter.AddObserver(this, clMainCamera.cNTF_SPRING_IN_SUB_MAIN);
    }

    // No removal from the center here: at shutdown that would make a fresh center, and a destroyed
    // observer is dropped by the center on the next post anyway.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The camera's fly-over has ended: the main screen springs in with its play button.</summary>
    public void NTF_SPRING_IN_SUB_MAIN()
    {
        pPlayArmed = true;
        Debug.Log("MenuManager: main screen in, play armed");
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
        pPlayArmed = false;
        Debug.Log("MenuManager: menus cleared (the menus are not built yet)");
    }
}
