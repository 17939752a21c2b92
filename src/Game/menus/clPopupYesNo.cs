/*
 * Routes the manager's texts and notifications to two buttons, so that the one pressed decides
 * which result the requester gets before the popup is removed.
 */
using Platform;

namespace Game;

/// <summary>A question with two buttons: A (yes) and B (no).</summary>
public class clPopupYesNo : clPopup
{
    public TextMesh? caption;
    public TextMesh? message;
    public clMenuTouchComponent? buttonA;
    public TextMesh? buttonAText;
    public clMenuTouchComponent? buttonB;
    public TextMesh? buttonBText;

    public override clMenuTouchComponent? mDefaultButton => buttonA;
    /// <summary>
    /// From 2 up the manager also takes Y as A (result 0) and N as B (result 1).
    /// </summary>
    public override int mButtonCount => 2;

    protected override void Start()
    {
        // Disables the buttons while a press is still held; without it, releasing that press could
        // answer the question.
        base.Start();
        mCheckLinks(caption, message, buttonA, buttonAText, buttonB, buttonBText);
    }

    public override void SetCaption(string text) => mSetText(caption, text);
    public override void SetMessage(string text) => mSetText(message, text);
    public override void SetButtonAText(string text) => mSetText(buttonAText, text);
    public override void SetButtonBText(string text) => mSetText(buttonBText, text);
    public override void SetButtonANotification(string name) => mSetButtonNotification(buttonA, name);
    public override void SetButtonBNotification(string name) => mSetButtonNotification(buttonB, name);
}
