using System.Numerics;
using Platform;
using static Game.clAdSdkCallbacks;
using static Game.clEmulatedAdArt;

namespace Game;

/// <summary>
/// A stand-in advertising SDK for the emulated phone (--platform android or iphone). It finds the consent
/// zone from the phone's locale (GDPR in the European list, CCPA in the United States), shows a consent form
/// when one is due, keeps a banner strip at the bottom of the screen and serves interstitials as full-screen
/// house cards for this game's own features, whose close button comes alive after two seconds. Offline, the
/// consent information and every ad fail to load. Its callbacks arrive on the frame thread, a frame or more
/// after the call, as a real SDK's do. It draws on the overlay and reads the pointer itself.
/// </summary>
public class clEmulatedAdSdk : Behaviour, IAdSdk, IAdConsentForm
{
    public enum enForm { None, Loading, Loaded, Showing, Closed }

    public const float cCONSENT_INFO_DELAY = 0.25f;
    public const float cFORM_LOAD_DELAY = 0.3f;
    public const float cBANNER_LOAD_DELAY = 0.5f;
    public const float cINTERSTITIAL_LOAD_DELAY = 1.0f;
    public const float cREWARDED_LOAD_DELAY = 1.5f;
    public const float cBANNER_REFRESH = 30f;
    /// <summary>Seconds before an interstitial's close button answers.</summary>
    public const float cCLOSE_DELAY = 2f;
    public const int cBANNER_HEIGHT_DP = 50;
    public const int cDEPTH_BANNER = -900, cDEPTH_CARD = -1000, cDEPTH_FORM = -1100;

    public readonly clAdSdkCallbacks pCallbacks = new();

    /// <summary>The next show fails (tests of a flow that must not wait for a close that never comes).</summary>
    public bool DEBUG_FailNextShow;

    public enForm pForm { get; private set; }
    public enConsentZone pZone { get; private set; } = enConsentZone.Unknown;
    public clConsent.enStatus pStatus { get; private set; } = clConsent.enStatus.Unknown;
    public bool pInitialized { get; private set; }
    public bool pBannerShowing => _bannerWanted && _bannerLoaded;
    public bool pInterstitialShowing { get; private set; }
    public int pInterstitialsShown { get; private set; }
    /// <summary>Real seconds until the close button of the card on screen answers (0 once alive).</summary>
    public float pSecondsToClose => pInterstitialShowing ? MathF.Max(0f, _shownAt + cCLOSE_DELAY - Time.unscaledTime) : 0f;

    private IAdSdkListener? _consentListener, _adListener;
    private bool _infoKnown, _validKey;
    private int _adTypes;
    private bool _bannerWanted, _bannerLoaded, _interLoaded;
    private float _bannerLoadAt = -1f, _interLoadAt = -1f, _rewardLoadAt = -1f, _bannerRefreshAt;
    private float _shownAt;
    private int _card, _bannerLine;
    private enButton _pressed;

    public string pName => Application.platform == RuntimePlatform.IPhonePlayer ? "emulated iPhone" : "emulated Android phone";

    private string Log => "AdSdk (" + pName + "): ";

    private static bool Online => clEmulatedPhone.pOnline;

    /// <summary>The phone's country: through the device bridge on Android; an iPhone's SDK reads the system's own.</summary>
    private static string Country() =>
        Application.platform == RuntimePlatform.Android ? clAndroidTools.mGetAndroidLocaleCountryCode() : clEmulatedPhone.pCountry;

    public static enConsentZone mZoneOf(string country)
    {
        if (string.Equals(country, "US", StringComparison.Ordinal)) return enConsentZone.CCPA;
        foreach (var code in clGameData.cCOUNTRY_CODES_EU) if (string.Equals(code, country, StringComparison.Ordinal)) return enConsentZone.GDPR;
        return enConsentZone.None;
    }

    public static bool mIsValidAppKey(string? key)
    {
        if (key == null || key.Length != 48) return false;
        foreach (char c in key) if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    // ---- Consent manager ----

    public void mRequestConsentInfoUpdate(string appKey, IAdSdkListener listener)
    {
        _consentListener = listener;
        Debug.Log(Log + "consent information asked for");
        if (!mIsValidAppKey(appKey))
            pCallbacks.mPost(listener, enKind.FailedToUpdateConsentInfo, cCONSENT_INFO_DELAY, data: new clConsentError(clConsentError.cINCONSISTENT, "the app key is not 48 lowercase hexadecimal characters"));
        else if (!Online)
            pCallbacks.mPost(listener, enKind.FailedToUpdateConsentInfo, cCONSENT_INFO_DELAY, data: new clConsentError(clConsentError.cNETWORKING, "no network connection"));
        else
        {
            _infoKnown = true;
            pZone = mZoneOf(Country());
            Debug.Log(Log + "consent zone " + pZone);
            pCallbacks.mPost(listener, enKind.ConsentInfoUpdated, cCONSENT_INFO_DELAY, data: new clConsent(pStatus, pZone));
        }
    }

    public enConsentShouldShow mShouldShowConsentDialog()
    {
        if (!_infoKnown) return enConsentShouldShow.Unknown;
        bool regulated = pZone is enConsentZone.GDPR or enConsentZone.CCPA;
        return regulated && pStatus == clConsent.enStatus.Unknown ? enConsentShouldShow.True : enConsentShouldShow.False;
    }

    public enConsentZone mGetConsentZone() => pZone;

    public IAdConsentForm? mCreateConsentForm(IAdSdkListener listener)
    {
        _consentListener = listener;
        pForm = enForm.None;
        Debug.Log(Log + "consent form built");
        return this;
    }

    public void mLoad()
    {
        if (_consentListener == null) return;
        Debug.Log(Log + "consent form loading");
        if (!Online)
        {
            pCallbacks.mPost(_consentListener, enKind.ConsentFormError, cFORM_LOAD_DELAY, data: new clConsentError(clConsentError.cNETWORKING, "no network connection"));
            return;
        }
        pForm = enForm.Loading;
        pCallbacks.mPost(_consentListener, enKind.ConsentFormLoaded, cFORM_LOAD_DELAY);
    }

    public void mShowAsDialog()
    {
        if (_consentListener == null || pForm is not (enForm.Loading or enForm.Loaded)) return;
        pForm = enForm.Showing;
        Input.pointerCaptured = true;
        Debug.Log(Log + "consent form shown");
        pCallbacks.mPost(_consentListener, enKind.ConsentFormOpened);
    }

    private void mAnswerForm(clConsent.enStatus status)
    {
        pStatus = status;
        pForm = enForm.Closed;
        Debug.Log(Log + "consent form answered " + status);
        if (_consentListener != null) pCallbacks.mPost(_consentListener, enKind.ConsentFormClosed, data: new clConsent(status, pZone));
    }

    // An iPhone asks the player; the emulation answers as a cautious one would. Android has no such prompt.
    public void mRequestTrackingAuthorization(IAdSdkListener listener)
    {
        if (Application.platform != RuntimePlatform.IPhonePlayer) return;
        Debug.Log(Log + "tracking authorisation asked for");
        pCallbacks.mPost(listener, enKind.TrackingDenied);
    }

    // ---- Advertising ----

    public void mConfigure(in stAdSdkSettings s) =>
        Debug.Log(Log + "configured: smart banners " + s.pSmartBanners + ", auto-load interstitials " + s.pAutoCacheInterstitial
            + ", auto-load rewarded videos " + s.pAutoCacheRewardedVideo + ", safe area " + s.pUseSafeArea);

    public void mInitialize(string appKey, int adTypes, clConsent? consent, bool hasConsent)
    {
        _validKey = mIsValidAppKey(appKey);
        _adTypes = adTypes;
        pInitialized = true;
        Debug.Log(Log + "initialised for ad types " + adTypes + (consent != null ? " with consent " + consent.mStatusName() : (hasConsent ? " with consent given" : " with consent not given"))
            + (_validKey ? "" : "; the app key is malformed, no ad will load"));
        float now = Time.unscaledTime;
        if ((adTypes & clAdSdk.cBANNER) != 0) _bannerLoadAt = now + cBANNER_LOAD_DELAY;
        if ((adTypes & clAdSdk.cINTERSTITIAL) != 0) _interLoadAt = now + cINTERSTITIAL_LOAD_DELAY;
        if ((adTypes & clAdSdk.cREWARDED_VIDEO) != 0) _rewardLoadAt = now + cREWARDED_LOAD_DELAY;
    }

    public void mSetAdListener(IAdSdkListener listener) => _adListener = listener;

    public void mShowBannerBottom()
    {
        Debug.Log(Log + "banner asked for at the bottom");
        _bannerWanted = true;
        if (_bannerLoaded && _adListener != null) pCallbacks.mPost(_adListener, enKind.BannerShown);
    }

    public bool mIsInterstitialLoaded() => _interLoaded && !pInterstitialShowing;

    public void mShowInterstitial()
    {
        if (_adListener == null) return;
        if (!_interLoaded || pInterstitialShowing || DEBUG_FailNextShow)
        {
            Debug.Log(Log + "interstitial could not be shown");
            DEBUG_FailNextShow = false;
            // The failed one is spent; another is fetched.
            _interLoaded = false;
            _interLoadAt = Time.unscaledTime + cINTERSTITIAL_LOAD_DELAY;
            pCallbacks.mPost(_adListener, enKind.InterstitialShowFailed);
            return;
        }
        pInterstitialShowing = true;
        Input.pointerCaptured = true;
        pInterstitialsShown++;
        _shownAt = Time.unscaledTime;
        _pressed = enButton.None;
        Debug.Log(Log + "interstitial shown: house card \"" + cCARDS[_card % cCARDS.Length].pTitle + "\"");
        pCallbacks.mPost(_adListener, enKind.InterstitialShown);
    }

    private void mCloseInterstitial()
    {
        pInterstitialShowing = false;
        _interLoaded = false;
        _card++;
        _interLoadAt = Time.unscaledTime + cINTERSTITIAL_LOAD_DELAY;
        Debug.Log(Log + "interstitial closed");
        if (_adListener != null) pCallbacks.mPost(_adListener, enKind.InterstitialClosed);
    }

    // ---- The frame ----

    protected override void Update()
    {
        pCallbacks.mDeliver();
        mLoadDue();
        mPointer();
        mKeepMenusAboveBanner();
    }

    // A phone game lays its menus out above the banner: here the menus' camera is given the screen above the
    // strip while the banner shows (the level behind still fills the screen, as under a real banner).
    private void mKeepMenusAboveBanner()
    {
        var cam = clGameRefs.pMenuCamera?.pScript?.pCamera;
        if (cam == null) return;
        float bottom = pBannerShowing && Screen.height > 0 ? mBanner(Screen.width, Screen.height).height / Screen.height : 0f;
        if (cam.rect.y != bottom) cam.rect = new Rect(0f, bottom, 1f, 1f - bottom);
    }

    // The network fetches that fell due: each ends loaded (online, with a valid key) or failed.
    private void mLoadDue()
    {
        if (_adListener == null) return;
        float now = Time.unscaledTime;
        bool ok = Online && _validKey;
        if (_bannerLoadAt >= 0f && now >= _bannerLoadAt)
        {
            _bannerLoadAt = -1f;
            _bannerLoaded = ok;
            pCallbacks.mPost(_adListener, ok ? enKind.BannerLoaded : enKind.BannerFailedToLoad, value: cBANNER_HEIGHT_DP);
            if (ok && _bannerWanted) pCallbacks.mPost(_adListener, enKind.BannerShown);
            _bannerRefreshAt = now + cBANNER_REFRESH;
        }
        if (_interLoadAt >= 0f && now >= _interLoadAt)
        {
            _interLoadAt = -1f;
            _interLoaded = ok;
            pCallbacks.mPost(_adListener, ok ? enKind.InterstitialLoaded : enKind.InterstitialFailedToLoad);
        }
        if (_rewardLoadAt >= 0f && now >= _rewardLoadAt)
        {
            _rewardLoadAt = -1f;
            pCallbacks.mPost(_adListener, ok ? enKind.RewardedVideoLoaded : enKind.RewardedVideoFailedToLoad);
        }
        if (_bannerLoaded && now >= _bannerRefreshAt)
        {
            _bannerLine++;
            _bannerRefreshAt = now + cBANNER_REFRESH;
        }
    }

    /// <summary>The button under an overlay point, the topmost view first: the form, then the card, then the banner.</summary>
    public enButton mHit(Vector2 gui)
    {
        int w = Screen.width, h = Screen.height;
        if (pForm == enForm.Showing)
        {
            if (mButton(enButton.Accept, w, h).Contains(gui)) return enButton.Accept;
            if (mButton(enButton.Decline, w, h).Contains(gui)) return enButton.Decline;
            if (mButton(enButton.Privacy, w, h).Contains(gui)) return enButton.Privacy;
            return enButton.None;
        }
        if (pInterstitialShowing)
        {
            if (mButton(enButton.Close, w, h).Contains(gui)) return pSecondsToClose <= 0f ? enButton.Close : enButton.None;
            return enButton.Card;
        }
        if (pBannerShowing && mButton(enButton.Banner, w, h).Contains(gui)) return enButton.Banner;
        return enButton.None;
    }

    /// <summary>The centre of a button in the pointer's screen coordinates (origin bottom left), for scripted taps.</summary>
    public static Vector2 mTapPoint(enButton b)
    {
        var r = mButton(b, Screen.width, Screen.height);
        return new Vector2(r.x + r.width * 0.5f, Screen.height - (r.y + r.height * 0.5f));
    }

    // A tap counts when the finger lifts over the button it went down on. While the form or a card is up it
    // takes every touch, as the SDK's own view does on a phone; the game beneath sees none.
    private void mPointer()
    {
        var m = Input.mousePosition;
        var gui = new Vector2(m.X, Screen.height - m.Y);
        if (Input.RawMouseButtonDown(0)) _pressed = mHit(gui);
        bool up = Input.RawMouseButtonUp(0);
        bool wasModal = mModal();
        if (up) mTap(gui);
        // The finger that closed a view stays the view's through the frame it lifts in; any other lift is the
        // game's (a tap on the game's own buttons fires in that frame).
        Input.pointerCaptured = mModal() || (up && wasModal);
        // The banner's strip takes the presses that land on it.
        var b = mBanner(Screen.width, Screen.height);
        Input.pointerCaptureRegion = pBannerShowing ? new Rect(b.x, Screen.height - b.yMax, b.width, b.height) : default;
    }

    /// <summary>Pages the form's policy link opened (one per completed tap).</summary>
    public int pPrivacyOpened { get; private set; }

    // The form stays up: the player reads the policy and comes back to answer.
    private void mOpenPrivacyPolicy()
    {
        var policy = GetComponent<clPrivacyPolicy>();
        if (policy == null) { Debug.Log("WARNING: " + Log + "no privacy page is set for the consent form's link"); return; }
        Debug.Log(Log + "consent form's privacy policy link tapped");
        if (policy.mOpen()) pPrivacyOpened++;
    }

    private bool mModal() => pForm == enForm.Showing || pInterstitialShowing;

    protected override void OnDisable()
    {
        Input.pointerCaptured = false;
        Input.pointerCaptureRegion = default;
        var cam = clGameRefs.pMenuCamera?.pScript?.pCamera;
        if (cam != null) cam.rect = new Rect(0f, 0f, 1f, 1f);
    }

    private void mTap(Vector2 gui)
    {
        var b = _pressed;
        _pressed = enButton.None;
        if (b == enButton.None || mHit(gui) != b) return;
        switch (b)
        {
            case enButton.Accept: mAnswerForm(clConsent.enStatus.Personalized); break;
            case enButton.Decline: mAnswerForm(clConsent.enStatus.NonPersonalized); break;
            case enButton.Privacy: mOpenPrivacyPolicy(); break;
            case enButton.Close: mCloseInterstitial(); break;
            case enButton.Card: if (_adListener != null) pCallbacks.mPost(_adListener, enKind.InterstitialClicked); break;
            case enButton.Banner: if (_adListener != null) pCallbacks.mPost(_adListener, enKind.BannerClicked); break;
        }
    }

    protected override void OnGUI()
    {
        int w = Screen.width, h = Screen.height;
        var keepColor = GUI.color;
        int keepDepth = GUI.depth;
        if (pBannerShowing && !pInterstitialShowing)
        {
            GUI.depth = cDEPTH_BANNER;
            mDrawBanner(w, h, _bannerLine);
        }
        if (pInterstitialShowing)
        {
            GUI.depth = cDEPTH_CARD;
            mDrawCard(w, h, _card, pSecondsToClose);
        }
        if (pForm == enForm.Showing)
        {
            GUI.depth = cDEPTH_FORM;
            mDrawForm(w, h, pZone, _pressed);
        }
        GUI.color = keepColor;
        GUI.depth = keepDepth;
    }
}
