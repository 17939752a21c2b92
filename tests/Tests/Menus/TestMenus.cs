using Game;
using Platform;

namespace Tests.Menus;

/// <summary>The menu manager with its popup manager, set up as the game's scene sets them up.</summary>
public static class TestMenus
{
    public static clPopupManager CreatePopupManager()
    {
        var mm = new GameObject("MenuManager").AddComponent<clMenuManager>();
        var go = new GameObject("PopupManager");
        go.transform.SetParent(mm.transform);
        var pm = go.AddComponent<clPopupManager>();
        pm.pPopupDefinitions = new string[17];
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_OK_A] = "PopupOk";
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_YES_NO_A] = "PopupYesNo";
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_STATS] = "PopupStats";
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_DEBUG_FEATURES] = "PopupDebugFeatures";
        pm.pPopupDefinitions[clPopupManager.POPUP_ID_SKIP_LEVEL] = "PopupSkipLevel";
        pm.pShadowPrefab = AssetStore.Load<Template>("Menus/Popups/PopupShadow");
        mm.pPopupManager = pm;
        pm.Initialize();
        return pm;
    }
}
