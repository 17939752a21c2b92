using Platform;

namespace Game;

/// <summary>The ad types the SDK is initialised for, and the choice of SDK for the running platform.</summary>
public static class clAdSdk
{
    public const int cINTERSTITIAL = 1, cBANNER = 2, cREWARDED_VIDEO = 4;

    /// <summary>Builds the SDK in place of the platform's own (tests).</summary>
    public static Func<GameObject, IAdSdk>? DEBUG_Factory;

    /// <summary>
    /// The SDK for this platform, as a component of the ad manager's object: a phone platform (only ever
    /// emulated in this build) gets the emulated phone SDK, everything else the desktop one, which shows nothing.
    /// </summary>
    public static IAdSdk mCreate(GameObject owner)
    {
        if (DEBUG_Factory != null) return DEBUG_Factory(owner);
        bool phone = Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
        return phone ? owner.AddComponent<clEmulatedAdSdk>() : owner.AddComponent<clDesktopAdSdk>();
    }
}
