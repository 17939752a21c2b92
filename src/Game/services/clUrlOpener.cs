using Platform;

namespace Game;

/// <summary>The game's way out to a browser: the device's by default, any <see cref="IUrlOpener"/> in tests.</summary>
public static class clUrlOpener
{
    private sealed class clDeviceBrowser : IUrlOpener
    {
        public void mOpen(string url) => Application.OpenURL(url);
    }

    public static readonly IUrlOpener cDEVICE = new clDeviceBrowser();

    public static IUrlOpener pCurrent = cDEVICE;

    /// <summary>Opens an https page (what names it in the warning); anything else (plain http, a file, a malformed text) is refused with a warning.</summary>
    public static bool mOpenHttps(string url, string what)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.Log("WARNING: " + what + " is not an https address: \"" + url + "\"");
            return false;
        }
        pCurrent.mOpen(uri.AbsoluteUri);
        return true;
    }
}
