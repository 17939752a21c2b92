/*
 * Drives the ad manager through consent, initialisation and interstitial timing by calling its
 * callbacks directly and reading the fake SDK's call list, the manager's state and the log. xUnit
 * builds a new instance for each test case, so the constructor and Dispose frame every case with a
 * reset of the static game state. Time moves only when a test moves it, through GameOver or a
 * clock of its own. The last tests cover the privacy page and the cover object, which share the
 * host but not the ad flow.
 */
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Services;

/// <summary>The ad manager against a fake SDK whose callbacks the tests play by hand.</summary>
public sealed class AdManagerTests : IDisposable
{
    private readonly TestHost _t;
    private readonly FakeAdSdk _sdk;
    private readonly clAdManager _ads;
    /// <summary>
    /// The manager's clock reads this field at each call, so changing it is how a test lets time
    /// pass.
    /// </summary>
    private DateTime _now = new(2026, 3, 1, 10, 0, 0);

    /// <summary>
    /// The order matters: state is reset before anything registers itself, and the fake SDK is
    /// installed before the manager is created, because the manager asks for tracking at its
    /// creation and that call has to be recorded.
    /// </summary>
    public AdManagerTests()
    {
        GameStateReset.All();
        _t = new TestHost();
        _sdk = FakeAdSdk.Install();
        _ads = new GameObject("AdManager").AddComponent<clAdManager>();
        _ads.appKey = new string('a', 48);
        _ads.pClock = () => _now;
        clGameRefs.pAdManager = _ads;
    }

    public void Dispose()
    {
        _t.Dispose();
        GameStateReset.All();
    }

    /// <summary>
    /// Plays one game over: moves the clock on, lets the manager decide and returns whether an
    /// interstitial is now requested. The time added is counted from the previous call, not from
    /// the last close.
    /// </summary>
    private bool GameOver(double secondsLater = 0)
    {
        _now = _now.AddSeconds(secondsLater);
        _ads.mAvaliate();
        return _ads.pRequest.pInterstitial;
    }

    [Fact]
    public void Start_asks_for_consent_information_and_the_first_game_over_requests_an_interstitial_at_once()
    {
        Assert.Contains("tracking", _sdk.calls); // asked at creation
        _ads.mStart();
        Assert.Equal("consent info", _sdk.calls[^1]);
        Assert.True(_ads.pFirstRun);
        // The counter starts at 2, so the first game over is already the third that a request
        // needs; after a close it starts from 0 instead.
        Assert.Equal(2, _ads.pCounter.pInterstitial);
        Assert.True(GameOver(secondsLater: 3));   // well inside 45 s
        // Without a close, every later game over still asks (the counter is only reset by a close).
        Assert.True(GameOver(secondsLater: 3));
    }

    [Theory]
    [InlineData(new[] { 5.0, 5.0, 5.0 }, new[] { false, false, false })]     // the third comes 15 s after the close
    [InlineData(new[] { 5.0, 5.0, 35.0 }, new[] { false, false, true })]     // the third exactly at T + 45 s
    [InlineData(new[] { 5.0, 5.0, 34.9, 0.2 }, new[] { false, false, false, true })] // then the next one past 45 s
    [InlineData(new[] { 50.0, 1.0, 1.0, 1.0 }, new[] { false, false, true, true })]  // once due, every game over asks
    public void After_a_close_the_next_request_is_the_third_game_over_at_least_45_seconds_later(double[] gaps, bool[] expected)
    {
        _ads.mStart();
        Assert.True(GameOver(1));
        // The close happens without moving the clock, so the gaps below add up from this moment.
        _ads.onInterstitialClosed();
        Assert.False(_ads.pFirstRun);
        Assert.Equal(0, _ads.pCounter.pInterstitial);
        // Calls run in order and their gaps accumulate: 5 + 5 + 34.9 = 44.9 s is still too early,
        // and 0.2 s more gives 45.1 s and a request. With 50, 1, 1 the time is met at once but the
        // count only at the third. ToArray plays the sequence just once; enumerating it again
        // would move the clock again.
        var got = gaps.Select(g => GameOver(g)).ToArray();
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(-1.0, 50.0, true)]  // the clocks go back an hour (daylight saving ends): 52 s have still passed
    [InlineData(1.0, 5.0, false)]   // the clock is set an hour ahead: only 7 s have passed
    [InlineData(0.0, 50.0, true)]
    public void In_the_window_the_gap_between_interstitials_is_measured_on_a_clock_that_does_not_jump(double wallJumpHours, double seconds, bool requested)
    {
        var wall = new DateTime(2026, 10, 25, 2, 30, 0);
        double steady = 100;
        // With the test clock removed and the headless flag off, the manager falls back on the
        // steady clock, which is built here from a wall time and a steady count that the test
        // controls separately.
        _ads.pClock = null;
        _ads.pSteadyClock = new clSteadyClock(() => wall, () => steady);
        Application.isHeadless = false;
        try
        {
            _ads.mStart();
            _ads.onInterstitialClosed();
            // Moves both clocks together, as real time does; only the jump further down separates
            // them.
            void Later(double s) { steady += s; wall = wall.AddSeconds(s); }
            // Two game overs bring the counter to 2, so the one after the jump is the third and
            // the elapsed time alone decides.
            Later(1); _ads.mAvaliate();
            Later(1); _ads.mAvaliate();
            Assert.False(_ads.pRequest.pInterstitial);
            // Only the wall clock jumps. With +1 hour and 5 s it shows 3607 s since the close,
            // while the steady count shows 7, so no request may come; with -1 hour and 50 s the
            // steady 52 s are enough although the wall clock has gone backwards.
            wall = wall.AddHours(wallJumpHours);
            Later(seconds);
            _ads.mAvaliate();
            Assert.Equal(requested, _ads.pRequest.pInterstitial);
        }
        finally { Application.isHeadless = true; }
    }

    [Fact]
    public void Not_enabled_nothing_starts_and_no_interstitial_is_ever_loaded()
    {
        _ads.cENABLED = false;
        _ads.mStart();
        Assert.DoesNotContain("consent info", _sdk.calls);
        // The SDK does have an interstitial ready, so the refusals below can come only from the
        // manager being disabled.
        _sdk.interstitialLoaded = true;
        Assert.True(_ads.mNoAds());
        Assert.False(_ads.mIsInterstitialLoaded());
        _ads.mShowInterstitial();
        Assert.DoesNotContain("show", _sdk.calls);
    }

    /// <summary>
    /// The columns are platform, enabled, no ads in the profile, online, inside the editor, and the
    /// expected answer of mNoAds. The third row is the Android baseline that allows ads; the other
    /// Android rows each change one value of it.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, true, false, true, false, true)]
    [InlineData(RuntimePlatform.Android, true, false, false, false, true)]   // Android without a network
    [InlineData(RuntimePlatform.Android, true, false, true, false, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, true, false, false, false, false)] // the network is only asked on Android
    [InlineData(RuntimePlatform.IPhonePlayer, false, false, true, false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, true, true, true, false, true)]    // the player bought no ads
    [InlineData(RuntimePlatform.Android, true, false, true, true, true)]         // inside the editor
    public void No_ads_off_a_phone_offline_on_Android_when_disabled_or_when_the_profile_says_so(
        RuntimePlatform platform, bool enabled, bool profileNoAds, bool online, bool editor, bool expected)
    {
        Application.platform = platform;
        Application.isEditor = editor;
        try
        {
            clEmulatedPhone.pOnline = online;
            clEmulatedPhone.mInstall();
            _ads.cENABLED = enabled;
            var profile = new GameObject("Profile").AddComponent<clProfileManager>();
            profile.pData.pStore.pNoAds = profileNoAds;
            clGameRefs.pProfileManager = profile;
            Assert.Equal(expected, _ads.mNoAds());
            // With an interstitial ready in the SDK, mIsInterstitialLoaded depends on mNoAds alone
            // and must give the opposite answer.
            _sdk.interstitialLoaded = true;
            Assert.Equal(!expected, _ads.mIsInterstitialLoaded());
        }
        finally { Application.isEditor = false; }
    }

    /// <summary>
    /// A platform plugin whose connection query fails, while its locale answers stay usable, so
    /// that the exception can come only from the connection check.
    /// </summary>
    internal sealed class ThrowingPlugin : clAndroidTools.IPlugin
    {
        public bool mIsConnected() => throw new InvalidOperationException("bridge gone");
        public string mGetLocaleLanguageCode() => "en";
        public string mGetLocaleCountryCode() => "US";
    }

    [Fact]
    public void A_connection_query_that_throws_on_Android_is_logged_and_counts_as_no_connection()
    {
        Application.platform = RuntimePlatform.Android;
        clAndroidTools.Plugin = new ThrowingPlugin();
        try
        {
            _sdk.interstitialLoaded = true;
            // The exception must not reach the caller: mNoAds logs it and answers true, which in
            // turn blocks loading and showing even though the SDK has an interstitial ready.
            Assert.True(_ads.mNoAds());
            Assert.False(_ads.mIsInterstitialLoaded());
            _ads.mShowInterstitial();
            Assert.DoesNotContain("show", _sdk.calls);
            Assert.True(_t.Log.Contains("clAdManager::mNoAds -> Exception: bridge gone"));
        }
        finally { clAndroidTools.Plugin = null; }
    }

    /// <summary>
    /// Both conditions are needed: the answer must be True and the zone GDPR or CCPA. An Unknown
    /// answer counts like False.
    /// </summary>
    [Theory]
    [InlineData(enConsentShouldShow.True, enConsentZone.GDPR, true)]
    [InlineData(enConsentShouldShow.True, enConsentZone.CCPA, true)]
    [InlineData(enConsentShouldShow.True, enConsentZone.None, false)]
    [InlineData(enConsentShouldShow.True, enConsentZone.Unknown, false)]
    [InlineData(enConsentShouldShow.False, enConsentZone.GDPR, false)]
    [InlineData(enConsentShouldShow.Unknown, enConsentZone.CCPA, false)]
    public void The_consent_form_is_loaded_only_when_the_dialog_is_due_under_GDPR_or_CCPA(enConsentShouldShow answer, enConsentZone zone, bool form)
    {
        _sdk.shouldShow = answer;
        _sdk.zone = zone;
        _ads.mStart();
        var consent = new clConsent(clConsent.enStatus.Unknown, zone);
        _ads.onConsentInfoUpdated(consent);
        Assert.True(_t.Log.Contains("mShouldShowConsentDialog: " + answer.ToString().ToUpperInvariant()));
        Assert.True(_t.Log.Contains("onConsentInfoUpdated"));
        // The two outcomes exclude each other: either a form is being loaded and initialisation
        // waits for it, or the SDK is initialised at once.
        Assert.Equal(form, _sdk.calls.Contains("form load"));
        Assert.Equal(!form, _ads.pInitialized);
        if (!form) Assert.Same(consent, _sdk.initConsent); // initialised with the consent received
    }

    /// <summary>
    /// Follows the longest path: information updated, form loaded, opened, closed, then
    /// initialised. Each callback triggers the next stage, so their order here is the order the
    /// manager depends on.
    /// </summary>
    [Fact]
    public void The_form_continues_the_flow_loaded_shown_closed_initialised_and_only_once()
    {
        _sdk.shouldShow = enConsentShouldShow.True;
        _sdk.zone = enConsentZone.GDPR;
        _ads.mStart();
        _ads.onConsentInfoUpdated(new clConsent(clConsent.enStatus.Unknown, enConsentZone.GDPR));
        _ads.onConsentFormLoaded();
        Assert.Equal("form show", _sdk.calls[^1]);
        Assert.True(_t.Log.Contains("ConsentFormListener - onConsentFormLoaded"));
        _ads.onConsentFormOpened();
        Assert.True(_t.Log.Contains("ConsentFormListener - onConsentFormOpened"));
        // An open form is still unanswered, so initialising now would hand the SDK a consent the
        // player has not given yet.
        Assert.False(_ads.pInitialized);

        var given = new clConsent(clConsent.enStatus.PartlyPersonalized, enConsentZone.GDPR);
        // The consent from the closed form replaces the one received with the information update,
        // and the same object must reach the SDK.
        _ads.onConsentFormClosed(given);
        Assert.True(_t.Log.Contains("ConsentFormListener - onConsentFormClosed, consentStatus - PARTLY_PERSONALIZED"));
        Assert.Same(given, _ads.currentConsent);
        Assert.Same(given, _sdk.initConsent);
        // Skips the tracking and consent calls recorded earlier and fixes the start-up order:
        // configuration, initialisation, listener, then banner.
        Assert.Equal(new[] { "configure", "initialize", "listener", "banner" }, _sdk.calls.SkipWhile(c => c != "configure").ToArray());

        // Whatever arrives after, the SDK is initialised once.
        _ads.onConsentFormClosed(null);
        _ads.onConsentFormError(new clConsentError(1, "late"));
        _ads.onConsentInfoUpdated(given);
        _ads.onFailedToUpdateConsentInfo(new clConsentError(2, "late"));
        _ads.mInitWithConsent(false);
        // Five late calls, an explicit mInitWithConsent among them, must neither initialise again
        // nor ask for a second banner.
        Assert.Equal(1, _sdk.initCount);
        Assert.Single(_sdk.calls, "banner");
    }

    [Fact]
    public void A_form_error_initialises_with_the_consent_at_hand()
    {
        // Called without mStart or an information update, so the manager holds no consent when the
        // error arrives.
        _ads.onConsentFormError(new clConsentError(2, "offline"));
        Assert.True(_t.Log.Contains("ConsentFormListener - onConsentFormError, reason - offline"));
        Assert.Null(_sdk.initConsent); // no consent object: the plain statement that consent is not given
        Assert.False(_sdk.initHasConsent);
        Assert.True(_ads.pInitialized);
    }

    [Fact]
    public void A_form_that_is_loaded_but_missing_initialises_and_says_so()
    {
        // No form was ever created, so the loaded callback finds nothing to show and initialises
        // instead of waiting for a close that would never come.
        _ads.onConsentFormLoaded();
        Assert.True(_t.Log.Contains("showForm - false"));
        Assert.True(_ads.pInitialized);
        Assert.DoesNotContain("form show", _sdk.calls);
    }

    [Fact]
    public void A_consent_manager_that_makes_no_form_initialises_at_once()
    {
        _sdk.shouldShow = enConsentShouldShow.True;
        _sdk.zone = enConsentZone.GDPR;
        // A form is due under this answer and zone, but the SDK makes none; the manager must not
        // wait for form callbacks that cannot arrive.
        _sdk.makesForm = false;
        _ads.mStart();
        _ads.onConsentInfoUpdated(null);
        Assert.True(_ads.pInitialized);
        Assert.Null(_sdk.initConsent);
    }

    [Theory]
    [InlineData(0, "onFailedToUpdateConsentInfo - UNKNOWN")]
    [InlineData(1, "onFailedToUpdateConsentInfo - INTERNAL - Error on SDK side. Includes JS-bridge or encoding/decoding errors")]
    [InlineData(2, "onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response ")]
    [InlineData(3, "onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage")]
    public void Each_consent_information_failure_code_logs_its_line_and_the_decision_runs(int code, string line)
    {
        // An Unknown answer never leads to a form, so running the decision after the failure ends
        // in initialisation.
        _sdk.shouldShow = enConsentShouldShow.Unknown;
        _ads.onFailedToUpdateConsentInfo(new clConsentError(code, "because"));
        // Keeps only this callback's lines, then compares the whole sequence: the callback's name,
        // the reason text and the line for the code, in that order and with nothing repeated.
        var lines = _t.Log.Lines.Where(l => l.StartsWith("onFailedToUpdateConsentInfo", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "onFailedToUpdateConsentInfo", "onFailedToUpdateConsentInfo Reason: because", line }, lines);
        Assert.True(_t.Log.Contains("mShouldShowConsentDialog: UNKNOWN"));
        Assert.True(_ads.pInitialized);
    }

    /// <summary>
    /// Three routes end without a consent object: failed information, a loaded callback with no
    /// form, and a form closed with null. Each must still initialise the SDK, but with the plain
    /// false flag.
    /// </summary>
    [Theory]
    [InlineData("info failed")]
    [InlineData("form missing")]
    [InlineData("form closed empty")]
    public void Without_a_consent_object_the_SDK_is_told_consent_is_not_given(string how)
    {
        _ads.mStart();
        switch (how)
        {
            case "info failed": _ads.onFailedToUpdateConsentInfo(new clConsentError(clConsentError.cNETWORKING, "offline")); break;
            case "form missing": _ads.onConsentFormLoaded(); break;
            case "form closed empty": _ads.onConsentFormClosed(null); break;
        }
        Assert.True(_ads.pInitialized);
        Assert.Null(_sdk.initConsent);
        Assert.False(_sdk.initHasConsent);
    }

    /// <summary>
    /// A null error stops after the first log line: no reason is logged and the consent decision
    /// does not run, so neither initialisation nor the banner follows.
    /// </summary>
    [Fact]
    public void A_consent_information_failure_without_an_error_leaves_the_SDK_uninitialised()
    {
        _ads.onFailedToUpdateConsentInfo(null);
        Assert.Equal(1, _t.Log.Count("onFailedToUpdateConsentInfo"));
        Assert.False(_ads.pInitialized);
        Assert.DoesNotContain("banner", _sdk.calls);
    }

    [Fact]
    public void Callback_log_lines_and_the_rewarded_video_notifications()
    {
        _ads.onInterstitialLoaded(false);
        _ads.onInterstitialFailedToLoad();
        _ads.onInterstitialShown();
        _ads.onInterstitialClicked();
        _ads.onInterstitialExpired();
        // Each permission callback gets a non-zero code and 0, which is Android's code for
        // granted, so both of its log lines must appear.
        _ads.writeExternalStorageResponse(1);
        _ads.writeExternalStorageResponse(0);
        _ads.accessCoarseLocationResponse(-1);
        _ads.accessCoarseLocationResponse(0);
        _ads.onTrackingAuthorized();
        _ads.onRewardedVideoLoaded(true);
        _ads.onRewardedVideoFailedToLoad();
        foreach (var line in new[]
        {
            "Interstitial loaded", "Interstitial failed", "Interstitial opened", "Interstitial clicked", "Interstitial expired",
            "WRITE_EXTERNAL_STORAGE permission grant refused", "WRITE_EXTERNAL_STORAGE permission granted",
            "ACCESS_COARSE_LOCATION permission grant refused", "ACCESS_COARSE_LOCATION permission granted",
            "Tracking authorization: authorized", "Video rewarded loaded", "Video rewarded failed",
            // Nothing observes the two notifications.
            "Notify list not found in PostNotification: NTF_VIDEO_REWARD_LOADED", "Notify list not found in PostNotification: NTF_VIDEO_REWARD_FAILED",
        })
            Assert.True(_t.Log.Contains(line), line);
    }

    [Fact]
    public void The_privacy_button_opens_the_https_page_of_the_template_and_nothing_else()
    {
        var opened = new List<string>();
        // Collects the addresses in a list in place of opening a browser. The opener is static, so
        // the finally block has to remove it.
        Application.UrlOpener = opened.Add;
        try
        {
            var go = Object.Instantiate(Resources.Load<Template>("Managers/AdManager")!);
            var policy = go.GetComponent<clPrivacyPolicy>()!;
            // Lets the new components run a frame before the notification is posted; one posted
            // with no observer registered would open nothing.
            _t.Step();
            clNotificationCenter.PostNotification(null, clPrivacyPolicy.cNTF_PRIVACY_POLICY);
            Assert.Single(opened);
            Assert.StartsWith("https://", opened[0]);
            Assert.EndsWith(clPrivacyPolicy.cPAGE_PATH, opened[0]);

            policy.privacyPolicyUrl = "http://ads.example.com/home/privacy-policy/";
            clNotificationCenter.PostNotification(null, clPrivacyPolicy.cNTF_PRIVACY_POLICY);
            // Still the one address from the first press: the http page is refused with a warning
            // and never reaches the opener.
            Assert.Single(opened);
            Assert.True(_t.Log.Contains("WARNING: PrivacyPolicy: the privacy page is not an https address"));
            Assert.True(clEmulatedAdSdk.mIsValidAppKey(go.GetComponent<clAdManager>()!.appKey));
        }
        finally { Application.UrlOpener = null; }
    }

    [Theory]
    [InlineData(true, -0.75f)]
    [InlineData(false, 0f)]
    public void The_ads_cover_moves_down_its_own_axis_once_on_a_tall_notch_screen_and_stops_after_a_second(bool notch, float moved)
    {
        clMenuCamera.isIphoneX = notch;
        var cover = new GameObject("Cover");
        // A quarter turn about X points the cover's up axis along world Z, so a move along world Y
        // would give 0 here; only a move along the cover's own axis gives -0.75.
        cover.transform.rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, MathF.PI / 2f);
        var c = new GameObject("AdsCover").AddComponent<clAdsCover>();
        c.adsCover = cover;
        var up = cover.transform.up;
        _t.Step(3);
        // With a notch the component has finished and switched itself off within three frames;
        // without one it is still enabled and waiting.
        Assert.Equal(notch, !c.enabled);
        Assert.Equal(moved, System.Numerics.Vector3.Dot(cover.transform.position, up), 4);
        // After 60 more frames it is off in both cases, and the unchanged offset shows that the
        // move was not repeated on later frames.
        _t.Step(60);
        Assert.False(c.enabled);
        Assert.Equal(moved, System.Numerics.Vector3.Dot(cover.transform.position, up), 4);
    }
}
