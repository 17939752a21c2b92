using Platform;

namespace Game;

/// <summary>
/// A world text whose words depend on how the player holds the flippers: the template's text names the desktop's
/// mouse and keys, <see cref="handheldText"/> replaces it on a phone, where there is only a finger.
/// </summary>
public class clDeviceText : Behaviour
{
    public TextMesh? text;
    public string handheldText = "";

    protected override void Awake()
    {
        if (text == null) text = GetComponent<TextMesh>();
        if (text != null && Input.deviceType == DeviceType.Handheld && handheldText.Length > 0) text.text = handheldText;
    }
}
