using Platform;

namespace Game;

/// <summary>Native iOS functions; everywhere else they do nothing.</summary>
public static class clIOSTools
{
    public enum ImpactFeedback { Light = 0, Midium = 1, Heavy = 2 }

    /// <summary>A haptic tap on iOS; a no-op on the desktop and Android.</summary>
    public static void Impact(ImpactFeedback strength)
    {
        if (Application.platform != RuntimePlatform.IPhonePlayer) return;
        // No native haptics are reachable from this build; the call is accepted and ignored.
    }
}
