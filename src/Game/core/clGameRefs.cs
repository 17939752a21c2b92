namespace Game;

/// <summary>The one live instance of each long-lived manager. The scene owns them; this only points at them.</summary>
public static class clGameRefs
{
    public static clGenericHolder<clMainCamera>? pMainCamera;
    public static clGenericHolder<clMenuCamera>? pMenuCamera;
    public static clGenericHolder<clMenuManager>? pMenuManager;
    public static clSoundManager? pSoundManager;
    public static clProfileManager? pProfileManager;
    public static clAdManager? pAdManager;
    public static clNewsManager? pNewsManager;
    public static clPlayfield? pPlayfield;
    public static clGameManager? pGameManager;
    public static clGenericHolder<clEngine>? pEngine;

    /// <summary>Forgets every entry (tests and a fresh start in the same process).</summary>
    public static void mClearForTests()
    {
        pMainCamera = null; pMenuCamera = null; pMenuManager = null; pSoundManager = null; pProfileManager = null;
        pAdManager = null; pNewsManager = null; pPlayfield = null; pGameManager = null; pEngine = null;
    }
}
