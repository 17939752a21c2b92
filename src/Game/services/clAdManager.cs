using Platform;

namespace Game;

/// <summary>
/// The game's only contact with the advertising SDK and its consent manager: it runs the consent step,
/// initialises the SDK once, keeps a banner at the bottom of the screen, decides at every game over whether
/// an interstitial is due, and passes the rewarded-video load events on as notifications.
/// </summary>
public class clAdManager : Behaviour, IAdSdkListener
{
    public struct stRequest { public bool pInterstitial; }
    public struct stCounter { public int pInterstitial; }
    public struct stTimeSpan { public DateTime pInterstitial; }

    /// <summary>What happened to an interstitial, for observers outside the game (the run report, tests).</summary>
    public enum enInterstitialEvent { Shown, Closed, ShowFailed }

    public const string cNTF_VIDEO_REWARD_LOADED = "NTF_VIDEO_REWARD_LOADED";
    public const string cNTF_VIDEO_REWARD_FAILED = "NTF_VIDEO_REWARD_FAILED";
    public const int cAD_TYPES = clAdSdk.cINTERSTITIAL | clAdSdk.cBANNER | clAdSdk.cREWARDED_VIDEO;
    /// <summary>The headless host's clock starts here, so its sessions replay the same whatever the machine's date.</summary>
    public static readonly DateTime cHEADLESS_EPOCH = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    // Settings of the template.
    public bool cENABLED = true;
    public int cREQUEST_COUNT_INTER = 3;
    public float cREQUEST_TIME_INTERSTITIAL = 45.0f;
    public string appKey = "";
    public bool pFirstRun;
    public stCounter pCounter;
    public stTimeSpan pTimeSpan;

    public bool pInitialized;
    public IAdConsentForm? consentForm;
    public IAdSdk? consentManager;
    public clConsent? currentConsent;
    public stRequest pRequest;

    /// <summary>The SDK of this platform (see <see cref="clAdSdk.mCreate"/>).</summary>
    public IAdSdk pSdk = null!;
    /// <summary>Stands in for the local clock (tests).</summary>
    public Func<DateTime>? pClock;
    /// <summary>The window's clock: the gap between interstitials must not follow a clock or daylight-saving change.</summary>
    public clSteadyClock pSteadyClock = new();

    public static event Action<enInterstitialEvent>? InterstitialEvent;

    protected override void Awake()
    {
        pSdk = clAdSdk.mCreate(gameObject);
        Debug.Log("AdManager: advertising SDK: " + pSdk.pName);
        pSdk.mRequestTrackingAuthorization(this);
    }

    /// <summary>The local date-time, on a clock that only moves forward: the host's own clock when headless, else a steady one.</summary>
    public DateTime mNow() =>
        pClock != null ? pClock() : Application.isHeadless ? cHEADLESS_EPOCH.AddSeconds(Time.realtimeSinceStartup) : pSteadyClock.mNow();

    public void mStart()
    {
        if (!cENABLED) return;
        consentManager = pSdk;
        consentManager.mRequestConsentInfoUpdate(appKey, this);
        pFirstRun = true;
        pCounter.pInterstitial = cREQUEST_COUNT_INTER - 1;
        pTimeSpan.pInterstitial = mNow();
    }

    /// <summary>Configures and starts the SDK, registers for its ads and shows the banner; only the first call does anything.</summary>
    public void mInitWithConsent(bool isConsent)
    {
        if (pInitialized) return;
        pSdk.mConfigure(new stAdSdkSettings
        {
            pLocationPermissionCheck = false,
            pExternalStoragePermissionCheck = false,
            pSmartBanners = true,
            pBannerAnimation = false,
            pTabletBanners = false,
            pBannerBackground = false,
            pMuteVideosIfCallsMuted = true,
            pAutoCacheInterstitial = true,
            pAutoCacheRewardedVideo = true,
            pUseSafeArea = true,
        });
        // Without a consent object (its information failed, or the form gave none) nothing says the player agreed.
        pSdk.mInitialize(appKey, cAD_TYPES, isConsent ? currentConsent : null, hasConsent: false);
        pSdk.mSetAdListener(this);
        // The banner shows whatever the profile's no-ads flag says; that flag only stops interstitials.
        pSdk.mShowBannerBottom();
        pInitialized = true;
    }

    /// <summary>True when no interstitial may be shown.</summary>
    public bool mNoAds()
    {
        if (Application.platform == RuntimePlatform.Android && !mIsConnected()) return true;
        if (!clAuxFunctions.mIsMobile()) return true;
        if (!cENABLED) return true;
        var profile = clGameRefs.pProfileManager;
        return profile != null && profile.mGetNoAds();
    }

    // The flow asks this every frame of its game-over step: a plugin that throws must not stop the flow there.
    private static bool mIsConnected()
    {
        try { return clAndroidTools.mIsConnected(); }
        catch (Exception e)
        {
            Debug.Log("clAdManager::mNoAds -> Exception: " + e.Message);
            return false;
        }
    }

    /// <summary>The game-over evaluation: whether an interstitial is due. The counter is reset only when one closes.</summary>
    public void mAvaliate()
    {
        pRequest.pInterstitial = false;
        pCounter.pInterstitial++;
        if (pCounter.pInterstitial < cREQUEST_COUNT_INTER) return;
        double since = (mNow() - pTimeSpan.pInterstitial).TotalSeconds;
        if (since >= cREQUEST_TIME_INTERSTITIAL || pFirstRun) pRequest.pInterstitial = true;
    }

    public bool mIsInterstitialLoaded() => !mNoAds() && pSdk.mIsInterstitialLoaded();

    public void mShowInterstitial()
    {
        if (mNoAds()) return;
        pSdk.mShowInterstitial();
    }

    // ---- Consent ----

    /// <summary>After the consent information: a form when the dialog is due under GDPR or CCPA, else initialise at once.</summary>
    private void mConsentDecision()
    {
        var manager = consentManager ?? pSdk;
        var shouldShow = manager.mShouldShowConsentDialog();
        var zone = manager.mGetConsentZone();
        Debug.Log("mShouldShowConsentDialog: " + mAnswerName(shouldShow));
        if (shouldShow == enConsentShouldShow.True && (zone == enConsentZone.GDPR || zone == enConsentZone.CCPA))
        {
            consentForm = manager.mCreateConsentForm(this);
            // A manager that cannot build a form would leave the SDK uninitialised for good.
            if (consentForm != null) consentForm.mLoad();
            else mInitWithConsent(currentConsent != null);
            return;
        }
        mInitWithConsent(currentConsent != null);
    }

    private static string mAnswerName(enConsentShouldShow a) => a switch
    {
        enConsentShouldShow.True => "TRUE",
        enConsentShouldShow.False => "FALSE",
        _ => "UNKNOWN",
    };

    public void onConsentInfoUpdated(clConsent? consent)
    {
        currentConsent = consent;
        mConsentDecision();
        Debug.Log("onConsentInfoUpdated");
    }

    public void onFailedToUpdateConsentInfo(clConsentError? error)
    {
        Debug.Log("onFailedToUpdateConsentInfo");
        if (error == null) return;
        Debug.Log("onFailedToUpdateConsentInfo Reason: " + error.pReason);
        switch (error.pCode)
        {
            case clConsentError.cUNKNOWN: Debug.Log("onFailedToUpdateConsentInfo - UNKNOWN"); break;
            case clConsentError.cINTERNAL: Debug.Log("onFailedToUpdateConsentInfo - INTERNAL - Error on SDK side. Includes JS-bridge or encoding/decoding errors"); break;
            case clConsentError.cNETWORKING: Debug.Log("onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response "); break;
            case clConsentError.cINCONSISTENT: Debug.Log("onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage"); break;
        }
        mConsentDecision();
    }

    public void onConsentFormLoaded()
    {
        if (consentForm != null) consentForm.mShowAsDialog();
        else
        {
            mInitWithConsent(currentConsent != null);
            Debug.Log("showForm - false");
        }
        Debug.Log("ConsentFormListener - onConsentFormLoaded");
    }

    public void onConsentFormError(clConsentError? error)
    {
        mInitWithConsent(currentConsent != null);
        Debug.Log("ConsentFormListener - onConsentFormError, reason - " + error?.pReason);
    }

    public void onConsentFormOpened() => Debug.Log("ConsentFormListener - onConsentFormOpened");

    public void onConsentFormClosed(clConsent? consent)
    {
        currentConsent = consent;
        mInitWithConsent(currentConsent != null);
        Debug.Log("ConsentFormListener - onConsentFormClosed, consentStatus - " + (consent != null ? consent.mStatusName() : "UNKNOWN"));
    }

    public void writeExternalStorageResponse(int result) =>
        Debug.Log(result != 0 ? "WRITE_EXTERNAL_STORAGE permission grant refused" : "WRITE_EXTERNAL_STORAGE permission granted");

    public void accessCoarseLocationResponse(int result) =>
        Debug.Log(result != 0 ? "ACCESS_COARSE_LOCATION permission grant refused" : "ACCESS_COARSE_LOCATION permission granted");

    public void onTrackingNotDetermined() => Debug.Log("Tracking authorization: not determined");
    public void onTrackingRestricted() => Debug.Log("Tracking authorization: restricted");
    public void onTrackingDenied() => Debug.Log("Tracking authorization: denied");
    public void onTrackingAuthorized() => Debug.Log("Tracking authorization: authorized");

    // ---- Banners ----

    public void onBannerLoaded(int height, bool isPrecache) { }
    public void onBannerLoaded(bool isPrecache) { }
    public void onBannerFailedToLoad() { }
    public void onBannerShown() { }
    public void onBannerClicked() { }
    public void onBannerExpired() { }

    // ---- Interstitials ----

    public void onInterstitialLoaded(bool isPrecache) => Debug.Log("Interstitial loaded");
    public void onInterstitialFailedToLoad() => Debug.Log("Interstitial failed");

    /// <summary>An interstitial that could not show carries the flow on as a close would; the cadence is kept, as no advert was seen.</summary>
    public void onInterstitialShowFailed()
    {
        Debug.Log("onInterstitialShowFailed");
        InterstitialEvent?.Invoke(enInterstitialEvent.ShowFailed);
        if (clGameRefs.pGameManager != null) clGameRefs.pGameManager.mShowGameResults();
    }

    public void onInterstitialShown()
    {
        Debug.Log("Interstitial opened");
        InterstitialEvent?.Invoke(enInterstitialEvent.Shown);
    }

    public void onInterstitialClosed()
    {
        Debug.Log("Interstitial closed");
        pFirstRun = false;
        pCounter.pInterstitial = 0;
        pTimeSpan.pInterstitial = mNow();
        InterstitialEvent?.Invoke(enInterstitialEvent.Closed);
        if (clGameRefs.pGameManager != null) clGameRefs.pGameManager.mShowGameResults();
    }

    public void onInterstitialClicked() => Debug.Log("Interstitial clicked");
    public void onInterstitialExpired() => Debug.Log("Interstitial expired");

    // ---- Rewarded videos (the game never shows one; only their loading is passed on) ----

    public void onRewardedVideoLoaded(bool isPrecache)
    {
        Debug.Log("Video rewarded loaded");
        clNotificationCenter.PostNotification(this, cNTF_VIDEO_REWARD_LOADED);
    }

    public void onRewardedVideoFailedToLoad()
    {
        Debug.Log("Video rewarded failed");
        clNotificationCenter.PostNotification(this, cNTF_VIDEO_REWARD_FAILED);
    }
}
