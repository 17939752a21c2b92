using Platform;

namespace Game;

/// <summary>
/// The in-run overlay. This build shows the win and lose panels of the engine template; the top bar, the
/// money counter and the skip popup come with the menu framework.
/// </summary>
public class clInterface : Behaviour
{
    public GameObject? winPivot;
    public GameObject? losePivot;
    public bool shown;

    protected override void Start()
    {
        if (winPivot) winPivot!.SetActive(false);
        if (losePivot) losePivot!.SetActive(false);
    }

    public void Show() => shown = true;
    public void Hide() => shown = false;

    public void LevelCompletedEvent()
    {
        Hide();
        if (winPivot) winPivot!.SetActive(true);
    }

    public void LevelFailedEvent(bool failIsRetry)
    {
        Hide();
        if (failIsRetry) return;
        if (losePivot) losePivot!.SetActive(true);
    }
}
