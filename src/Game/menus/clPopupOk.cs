/*
 * Forwards the manager's caption, message and button text to the template's linked labels, and
 * gives button A the notification that, posted with this popup's identifier, brings back the
 * result.
 */
using Platform;

namespace Game;

/// <summary>A message with one button.</summary>
public class clPopupOk : clPopup
{
    public TextMesh? caption;
    public TextMesh? message;
    public clMenuTouchComponent? buttonA;
    public TextMesh? buttonAText;

    public override clMenuTouchComponent? mDefaultButton => buttonA;
    /// <summary>
    /// Below 2, so the manager ignores Y and N while this popup is in front.
    /// </summary>
    public override int mButtonCount => 1;

    protected override void Start()
    {
        base.Start();
        mCheckLinks(caption, message, buttonA, buttonAText);
    }

    public override void SetCaption(string text) => mSetText(caption, text);
    public override void SetMessage(string text) => mSetText(message, text);
    public override void SetButtonAText(string text) => mSetText(buttonAText, text);
    public override void SetButtonANotification(string name) => mSetButtonNotification(buttonA, name);
}
