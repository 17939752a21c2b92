using Platform;

namespace Game;

/// <summary>Opens the advertising partner's privacy page in the device's browser when a menu button posts NTF_PRIVACY_POLICY.</summary>
public class clPrivacyPolicy : Behaviour
{
    public const string cNTF_PRIVACY_POLICY = "NTF_PRIVACY_POLICY";
    public const string cPAGE_PATH = "/home/privacy-policy/";

    /// <summary>The partner's privacy page: an https address (a setting of the template).</summary>
    public string privacyPolicyUrl = "";

    protected override void Start() => clNotificationCenter.AddObserver(this, cNTF_PRIVACY_POLICY);

    protected override void OnDestroy()
    {
        if (!World.Current.Quitting) clNotificationCenter.RemoveObserver(this, cNTF_PRIVACY_POLICY);
    }

    public void NTF_PRIVACY_POLICY()
    {
        // Only a secure page is opened, whatever the template says.
        if (!Uri.TryCreate(privacyPolicyUrl, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.Log("WARNING: PrivacyPolicy: the privacy page is not an https address: \"" + privacyPolicyUrl + "\"");
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }
}
