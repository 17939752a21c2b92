namespace Game;

/// <summary>
/// The advertising SDK and its consent manager, as far as the ad manager uses them. Every answer that takes
/// time comes back through <see cref="IAdSdkListener"/>, on the frame thread, a frame or more after the call.
/// </summary>
public interface IAdSdk
{
    /// <summary>Short name for the log ("desktop", "emulated Android phone").</summary>
    string pName { get; }

    // ---- Consent manager ----
    /// <summary>Asks for the consent information of this application; answers onConsentInfoUpdated or onFailedToUpdateConsentInfo.</summary>
    void mRequestConsentInfoUpdate(string appKey, IAdSdkListener listener);
    enConsentShouldShow mShouldShowConsentDialog();
    enConsentZone mGetConsentZone();
    /// <summary>Builds a consent form reporting to the listener; null when the manager cannot make one.</summary>
    IAdConsentForm? mCreateConsentForm(IAdSdkListener listener);

    /// <summary>The app-tracking prompt (iOS); answers with one of the four tracking callbacks, or not at all elsewhere.</summary>
    void mRequestTrackingAuthorization(IAdSdkListener listener);

    // ---- Advertising ----
    void mConfigure(in stAdSdkSettings settings);
    /// <summary>
    /// Starts the SDK for the ad types (<see cref="clAdSdk"/> flags) with the consent object, or, without one,
    /// with the plain statement <paramref name="hasConsent"/>.
    /// </summary>
    void mInitialize(string appKey, int adTypes, clConsent? consent, bool hasConsent);
    /// <summary>The listener of banners, interstitials and rewarded videos.</summary>
    void mSetAdListener(IAdSdkListener listener);
    void mShowBannerBottom();
    bool mIsInterstitialLoaded();
    /// <summary>Shows the loaded interstitial; answers onInterstitialShown, later onInterstitialClosed, or onInterstitialShowFailed.</summary>
    void mShowInterstitial();
}
