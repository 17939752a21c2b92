namespace Game;

/// <summary>The studio's Android support plugin as the emulated phone answers it.</summary>
public sealed class clEmulatedAndroidPlugin : clAndroidTools.IPlugin
{
    public bool mIsConnected() => clEmulatedPhone.pOnline;
    public string mGetLocaleLanguageCode() => clEmulatedPhone.pLanguage;
    public string mGetLocaleCountryCode() => clEmulatedPhone.pCountry;
}
