/*
 * Builds a menu camera, a menu manager and a popup manager parented to it, and returns the popup
 * manager after initialising it. The two managers are linked in both directions, by the transform
 * parent and by pPopupManager.
 */
using Game;
using Platform;

namespace Tests.Menus;

/// <summary>The menu manager with its popup manager, set up as the game's scene sets them up.</summary>
public static class TestMenus
{
    public static clPopupManager CreatePopupManager()
    {
        var camGo = new GameObject("MenuCamera") { layer = Layers.NameToLayer(clGameDefs.cLAYERMASK_MENU_CAMERA) };
        camGo.transform.position = new System.Numerics.Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        camGo.AddComponent<clMenuCamera>();
        var mm = new GameObject("MenuManager").AddComponent<clMenuManager>();
        mm.pMenuCameraObject = cam;
        var go = new GameObject("PopupManager");
        go.transform.SetParent(mm.transform);
        var pm = go.AddComponent<clPopupManager>();
        // Indexed by popup id, so the length must exceed the largest id used below; slots that get
        // no name stay null.
        pm.pPopupDefinitions = new string[17];
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_OK_A] = "PopupOk";
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_YES_NO_A] = "PopupYesNo";
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_STATS] = "PopupStats";
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_DEBUG_FEATURES] = "PopupDebugFeatures";
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_SKIP_LEVEL] = "PopupSkipLevel";
        pm.pShadowPrefab = AssetStore.Load<Template>("Menus/Popups/PopupShadow");
        mm.pPopupManager = pm;
        // Comes last, when the names, the shadow template and the link from the menu manager are
        // in place.
        pm.Initialize();
        return pm;
    }
}
