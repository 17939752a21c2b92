using Platform;

namespace Game;

/// <summary>
/// The SDK on the desktop: there is no advertising here. Consent information arrives (no regulation, no
/// dialog), initialisation succeeds, no banner is drawn and no interstitial is ever loaded; every call is
/// written to the log so a session shows what the game asked for.
/// </summary>
public class clDesktopAdSdk : Behaviour, IAdSdk
{
    public const string cLOG = "AdSdk (desktop): ";

    public readonly clAdSdkCallbacks pCallbacks = new();
    private bool _infoKnown;
    private IAdSdkListener? _adListener;

    public string pName => "desktop";

    protected override void Update() => pCallbacks.mDeliver();

    public void mRequestConsentInfoUpdate(string appKey, IAdSdkListener listener)
    {
        Debug.Log(cLOG + "consent information asked for");
        _infoKnown = true;
        pCallbacks.mPost(listener, clAdSdkCallbacks.enKind.ConsentInfoUpdated, data: new clConsent(clConsent.enStatus.Unknown, enConsentZone.None));
    }

    public enConsentShouldShow mShouldShowConsentDialog() => _infoKnown ? enConsentShouldShow.False : enConsentShouldShow.Unknown;

    public enConsentZone mGetConsentZone() => _infoKnown ? enConsentZone.None : enConsentZone.Unknown;

    public IAdConsentForm? mCreateConsentForm(IAdSdkListener listener)
    {
        Debug.Log(cLOG + "consent form asked for; the desktop has none");
        return null;
    }

    public void mRequestTrackingAuthorization(IAdSdkListener listener) => Debug.Log(cLOG + "tracking authorisation asked for; nothing to ask on the desktop");

    public void mConfigure(in stAdSdkSettings settings) => Debug.Log(cLOG + "configured");

    public void mInitialize(string appKey, int adTypes, clConsent? consent, bool hasConsent) =>
        Debug.Log(cLOG + "initialised for ad types " + adTypes + (consent != null ? " with consent " + consent.mStatusName() : (hasConsent ? " with consent given" : " with consent not given")));

    public void mSetAdListener(IAdSdkListener listener)
    {
        _adListener = listener;
        Debug.Log(cLOG + "ad listener set");
    }

    public void mShowBannerBottom() => Debug.Log(cLOG + "banner asked for at the bottom; none is drawn on the desktop");

    public bool mIsInterstitialLoaded() => false;

    // Nothing is ever loaded, so a show fails, and says so as an SDK would.
    public void mShowInterstitial()
    {
        Debug.Log(cLOG + "interstitial asked for; none is loaded on the desktop");
        if (_adListener != null) pCallbacks.mPost(_adListener, clAdSdkCallbacks.enKind.InterstitialShowFailed);
    }
}
