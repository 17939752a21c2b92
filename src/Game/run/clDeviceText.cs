using Platform;

namespace Game;

/// <summary>
/// A world text whose words depend on how the player holds the flippers: the template's text names the desktop's
/// mouse and keys, <see cref="handheldText"/> replaces it on a phone, where there is only a finger. With a text of
/// the table beside it (<see cref="clLocText"/>), the phone's text is the table's <see cref="handheldKey"/> instead.
/// </summary>
public class clDeviceText : Behaviour
{
    public TextMesh? text;
    public string handheldText = "";
    public string handheldKey = "";

    protected override void Awake()
    {
        if (text == null) text = GetComponent<TextMesh>();
        if (Input.deviceType != DeviceType.Handheld) return;
        if (handheldKey.Length > 0 && GetComponent<clLocText>() is { } loc)
        {
            loc.key = handheldKey;
            loc.mApply();
        }
        else if (text != null && handheldText.Length > 0) text.text = handheldText;
    }
}
