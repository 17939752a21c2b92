using Platform;

namespace Game;

/// <summary>
/// The skip-level question: its texts are its template's own (the caller's texts are ignored); A skips,
/// B plays the level again. Enter gives the safe answer, playing again: a player pressing it to carry on
/// must not lose the level; skipping takes its own button (or Y).
/// </summary>
public class clPopupSkipLevel : clPopup
{
    public const string cMESSAGE = "skip.caption";

    public TextMesh? message;
    public TextMesh? buttonAText;
    public TextMesh? buttonBText;
    public clMenuTouchComponent? buttonA;
    public clMenuTouchComponent? buttonB;

    public override clMenuTouchComponent? mDefaultButton => buttonB;
    public override int mDefaultButtonIndex => 1;
    public override int mButtonCount => 2;

    protected override void Start()
    {
        base.Start();
        mSetText(message, clLocStrings.mText(cMESSAGE));
    }

    public override void SetButtonANotification(string name) => mSetButtonNotification(buttonA, name);
    public override void SetButtonBNotification(string name) => mSetButtonNotification(buttonB, name);
}
