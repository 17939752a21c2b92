/*
 * Carries the SDK's answers back to the game: clAdSdkCallbacks queues each one and calls the
 * matching method in a later frame, and clAdManager responds by moving consent, initialisation and
 * the game-over flow along.
 */
namespace Game;

/// <summary>What the advertising SDK and its consent manager call back, in the order of the ad manager's listener slots.</summary>
public interface IAdSdkListener
{
    void onBannerLoaded(int height, bool isPrecache);
    void onBannerLoaded(bool isPrecache);
    void onBannerFailedToLoad();
    void onBannerShown();
    void onBannerClicked();
    void onBannerExpired();

    void onInterstitialLoaded(bool isPrecache);
    void onInterstitialFailedToLoad();
    /// <summary>
    /// Ends a show as onInterstitialClosed does: clAdManager goes on to the game results from
    /// either, but only a close resets its counter.
    /// </summary>
    void onInterstitialShowFailed();
    void onInterstitialShown();
    void onInterstitialClosed();
    void onInterstitialClicked();
    void onInterstitialExpired();

    void onRewardedVideoLoaded(bool isPrecache);
    void onRewardedVideoFailedToLoad();

    void onConsentFormLoaded();
    void onConsentFormError(clConsentError? error);
    void onConsentFormOpened();
    /// <summary>
    /// With null consent, clAdManager still initialises the SDK, passing no consent object.
    /// </summary>
    void onConsentFormClosed(clConsent? consent);
    void onConsentInfoUpdated(clConsent? consent);
    void onFailedToUpdateConsentInfo(clConsentError? error);

    /// <summary>
    /// Zero means granted; clAdManager logs any other value as refused.
    /// </summary>
    void writeExternalStorageResponse(int result);
    void accessCoarseLocationResponse(int result);

    void onTrackingNotDetermined();
    void onTrackingRestricted();
    void onTrackingDenied();
    void onTrackingAuthorized();
}
