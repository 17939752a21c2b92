using Platform;

namespace Game;

/// <summary>A tappable element. (Stand-in with the fields the popups set, until the touch components land.)</summary>
public class clMenuTouchComponent : Behaviour
{
    public const string HASHTABLE_STR = "dataStr";
    public const string HASHTABLE_STR2 = "dataStr2";
    public bool isInputEnabled = true;
    public bool previousInputEnableState;
    public bool touchEventsEnabled;
    public string touchDownNotification = "";
    public string touchUpNotification = "";
    public string touchNotificationHash = "";
    public string touchNotificationHash2 = "";

    public void SetInputEnabled(bool state) { previousInputEnableState = isInputEnabled; isInputEnabled = state; }
}
