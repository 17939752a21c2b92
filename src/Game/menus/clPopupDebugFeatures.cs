using Platform;

namespace Game;

/// <summary>
/// The debug popup: its extra buttons post the debug notifications that the options screen underneath
/// handles; it shows the current language and the repeat-level switch, and stays until closed.
/// </summary>
public class clPopupDebugFeatures : clPopup
{
    public const string cREPEAT_ON = "Repeat level is ON";
    public const string cREPEAT_OFF = "Repeat level is OFF";

    public TextMesh? caption;
    public TextMesh? message;
    public clMenuTouchComponent? buttonA;
    public TextMesh? buttonAText;
    public TextMesh? txtLanguage;
    public TextMesh? txtCohorts;
    public TextMesh? txtRepeatLevelState;

    public override clMenuTouchComponent? mDefaultButton => buttonA;
    public override int mButtonCount => 1;

    protected override void Start()
    {
        base.Start();
        mCheckLinks(caption, message, buttonA, buttonAText, txtLanguage, txtRepeatLevelState);
    }

    public override void SetCaption(string text) => mSetText(caption, text);
    public override void SetMessage(string text) => mSetText(message, text);
    public override void SetButtonAText(string text) => mSetText(buttonAText, text);
    public override void SetButtonANotification(string name) => mSetButtonNotification(buttonA, name);

    protected override void Update()
    {
        base.Update();
        mSetText(txtLanguage, clLocStrings.mGet(clLocStrings.cLST_COUNTRY));
        mSetText(txtRepeatLevelState, clMaestro.DEBUG_RepeatLevel ? cREPEAT_ON : cREPEAT_OFF);
    }
}
