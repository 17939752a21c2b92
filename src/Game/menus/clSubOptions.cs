using Platform;

namespace Game;

/// <summary>
/// The options screen (sub-menu 1), reached from the main screen's settings button. For now it holds its
/// panel and the back button; its back press slides the main screen in again at once.
/// </summary>
public class clSubOptions : clSubMenu
{
    public clMenuPositionComponent? pMainPivot;
    public bool willExit;

    public override void SpringInComponents() { if (pMainPivot) pMainPivot!.SpringToShowingPosition(0f); }
    public override void SpringOutComponents() { if (pMainPivot) pMainPivot!.SpringToHiddenPosition(0f); }

    public override void RegisterObservers() => clNotificationCenter.AddObserver(this, "NTF_BACK_BTN_PRESSED");
    public override void UnRegisterObservers() => clNotificationCenter.RemoveObserver(this, "NTF_BACK_BTN_PRESSED");

    public void NTF_BACK_BTN_PRESSED()
    {
        if (willExit) return;
        willExit = true;
        if (pMainPivot) pMainPivot!.SpringToHiddenPosition(0f);
        clSubMain.imediateSpringIn = true;
        clGameRefs.pMenuManager?.pScript?.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
    }
}
