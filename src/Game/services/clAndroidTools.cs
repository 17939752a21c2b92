using Platform;

namespace Game;

/// <summary>Calls on the studio's Android support plugin. Off Android the answers are fixed.</summary>
public static class clAndroidTools
{
    public const string cNOT_ON_ANDROID = "Not on Android Platform when requesting locale";

    /// <summary>What the plugin answers on an Android device; the desktop has no plugin.</summary>
    public interface IPlugin
    {
        bool mIsConnected();
        string mGetLocaleLanguageCode();
        string mGetLocaleCountryCode();
    }

    /// <summary>The plugin, when one is present (tests may install a fake one and set the platform to Android).</summary>
    public static IPlugin? Plugin;

    public static bool mIsConnected() =>
        Application.platform == RuntimePlatform.Android && Plugin != null && Plugin.mIsConnected();

    public static string mGetAndroidLocaleLanguageCode() =>
        Application.platform == RuntimePlatform.Android && Plugin != null ? Plugin.mGetLocaleLanguageCode() : cNOT_ON_ANDROID;

    public static string mGetAndroidLocaleCountryCode() =>
        Application.platform == RuntimePlatform.Android && Plugin != null ? Plugin.mGetLocaleCountryCode() : cNOT_ON_ANDROID;
}
