using Game;
using Platform;

namespace Tests.Services;

/// <summary>An SDK that answers what the test sets and calls nothing back by itself: the test plays the SDK's callbacks.</summary>
public sealed class FakeAdSdk : IAdSdk, IAdConsentForm
{
    public readonly List<string> calls = new();
    public enConsentShouldShow shouldShow = enConsentShouldShow.False;
    public enConsentZone zone = enConsentZone.None;
    public bool interstitialLoaded;
    public bool makesForm = true;
    public clConsent? initConsent;
    /// <summary>The plain statement passed with no consent object.</summary>
    public bool? initHasConsent;
    public int initCount;

    public string pName => "fake";

    /// <summary>Installs a fake for the ad manager the next boot creates, on a phone (an iPhone: no network test).</summary>
    public static FakeAdSdk Install()
    {
        var fake = new FakeAdSdk();
        clAdSdk.DEBUG_Factory = _ => fake;
        Application.platform = RuntimePlatform.IPhonePlayer;
        return fake;
    }

    public void mRequestConsentInfoUpdate(string appKey, IAdSdkListener listener) => calls.Add("consent info");
    public enConsentShouldShow mShouldShowConsentDialog() => shouldShow;
    public enConsentZone mGetConsentZone() => zone;
    public IAdConsentForm? mCreateConsentForm(IAdSdkListener listener) { calls.Add("form"); return makesForm ? this : null; }
    public void mLoad() => calls.Add("form load");
    public void mShowAsDialog() => calls.Add("form show");
    public void mRequestTrackingAuthorization(IAdSdkListener listener) => calls.Add("tracking");
    public void mConfigure(in stAdSdkSettings settings) => calls.Add("configure");
    public void mInitialize(string appKey, int adTypes, clConsent? consent, bool hasConsent)
    {
        calls.Add("initialize");
        initCount++;
        initConsent = consent;
        initHasConsent = hasConsent;
    }
    public void mSetAdListener(IAdSdkListener listener) => calls.Add("listener");
    public void mShowBannerBottom() => calls.Add("banner");
    public bool mIsInterstitialLoaded() => interstitialLoaded;
    public void mShowInterstitial() => calls.Add("show");
}
