/*
 * Drives clAdManager and the emulated SDK together on a simulated phone, one frame at a time, and
 * checks state and log lines between frames. Most tests call Phone first, which sets up the phone,
 * the host and the manager, and then start the manager; StartAndAnswer goes on through the consent
 * form until the ads have loaded. Time passes only when a test steps the host, so delays are
 * counted in frames. The last two tests build their own host, one to load the real scene and one
 * to draw the form alone. Locale and online state are static and are reset around each test.
 */
using System.Numerics;
using Game;
using Platform;
using Tests.Flow;
using static Game.clEmulatedAdArt;

namespace Tests.Services;

/// <summary>The ad manager on an emulated phone: the stand-in SDK's timing, zones, taps and failures.</summary>
public sealed class EmulatedAdSdkTests : IDisposable
{
    private TestHost? _t;
    private clAdManager _ads = null!;
    /// <summary>
    /// The direct cast fails the test if the manager has picked any other SDK.
    /// </summary>
    private clEmulatedAdSdk Sdk => (clEmulatedAdSdk)_ads.pSdk;

    public EmulatedAdSdkTests() => GameStateReset.All();

    /// <summary>
    /// The host goes first, so anything it changes while shutting down is still wiped by the reset.
    /// It is null when a test failed before building one.
    /// </summary>
    public void Dispose()
    {
        _t?.Dispose();
        GameStateReset.All();
    }

    /// <summary>
    /// The order matters: locale and connection are set before the phone is installed, and the
    /// phone is installed before the host and the ad manager exist. The app key is set on the new
    /// component, so it is in place before a test calls mStart.
    /// </summary>
    private TestHost Phone(RuntimePlatform platform = RuntimePlatform.Android, string locale = "pt_PT", bool online = true, string? appKey = null)
    {
        Assert.True(clEmulatedPhone.mTrySetLocale(locale));
        clEmulatedPhone.pOnline = online;
        clEmulatedPhone.mInstall();
        _t = new TestHost(new HostOptions { Platform = platform, Width = 1080, Height = 2340 });
        _ads = new GameObject("AdManager").AddComponent<clAdManager>();
        _ads.appKey = appKey ?? new string('0', 24) + "0123456789abcdef01234567";
        clGameRefs.pAdManager = _ads;
        return _t;
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second, so at least the asked time passes: 1.6 s is 96
    /// frames, and 0.51 s becomes 31 rather than 30.
    /// </summary>
    private void Seconds(float s) => _t!.Step((int)MathF.Ceiling(s * 60f));

    /// <summary>
    /// A tap is one frame pressed and one frame released at the same point, so each call also moves
    /// time on by two frames.
    /// </summary>
    private void Tap(Vector2 at)
    {
        var down = new InputFrame { mousePosition = at };
        down.mouseButtons[0] = true;
        _t!.Step(down);
        _t.Step(new InputFrame { mousePosition = at });
    }

    private void Tap(enButton b) => Tap(clEmulatedAdSdk.mTapPoint(b));

    /// <summary>
    /// Needs a locale whose zone brings up the form, such as pt_PT or en_US; the wait for it is
    /// limited to 120 frames, two seconds.
    /// </summary>
    private void StartAndAnswer(enButton answer)
    {
        _ads.mStart();
        _t!.Host.RunUntil(() => Sdk.pForm == clEmulatedAdSdk.enForm.Showing, 120);
        Tap(answer);
        Seconds(1.6f); // the banner and the interstitial load
    }

    [Fact]
    public void Callbacks_arrive_on_later_frames_never_inside_the_call()
    {
        // This locale has no consent rules, so the callbacks run through to initialisation without
        // a tap.
        var t = Phone(locale: "ja_JP");
        _ads.mStart();
        Assert.False(t.Log.Contains("onConsentInfoUpdated"));
        t.Step();
        Assert.False(t.Log.Contains("onConsentInfoUpdated")); // the answer takes a quarter second
        Seconds(clEmulatedAdSdk.cCONSENT_INFO_DELAY);
        Assert.True(t.Log.Contains("onConsentInfoUpdated"));
        Assert.True(_ads.pInitialized);     // no regulation: initialised at once, no form
        Assert.Equal(clEmulatedAdSdk.enForm.None, Sdk.pForm);
        Assert.False(Sdk.pBannerShowing);  // the banner is still loading
        Seconds(clEmulatedAdSdk.cBANNER_LOAD_DELAY + 0.1f);
        Assert.True(Sdk.pBannerShowing);
    }

    [Theory]
    [InlineData("pt_PT", enConsentZone.GDPR)]
    [InlineData("en_GB", enConsentZone.GDPR)]
    [InlineData("en_US", enConsentZone.CCPA)]
    [InlineData("ja_JP", enConsentZone.None)]
    public void The_zone_comes_from_the_phone_locale_and_only_GDPR_or_CCPA_shows_the_form(string locale, enConsentZone zone)
    {
        var t = Phone(locale: locale);
        _ads.mStart();
        Seconds(1f);
        Assert.Equal(zone, Sdk.pZone);
        // One flag drives three expectations: where a form is due, initialisation waits for the
        // answer; where none is, it has already happened.
        bool form = zone != enConsentZone.None;
        Assert.Equal(form, Sdk.pForm == clEmulatedAdSdk.enForm.Showing);
        Assert.Equal(!form, _ads.pInitialized);
        Assert.Equal(form, t.Log.Contains("ConsentFormListener - onConsentFormOpened"));
    }

    [Fact]
    public void Accepting_the_form_by_a_tap_initialises_with_that_consent_and_the_banner_and_interstitial_load()
    {
        var t = Phone(locale: "pt_PT");
        _ads.mStart();
        t.Host.RunUntil(() => Sdk.pForm == clEmulatedAdSdk.enForm.Showing, 120);
        Tap(new Vector2(10, 10)); // beside the buttons: nothing
        Seconds(0.5f);
        Assert.False(_ads.pInitialized);
        Tap(enButton.Accept);
        Assert.Equal(clEmulatedAdSdk.enForm.Closed, Sdk.pForm);
        Assert.False(_ads.pInitialized); // the close is reported a frame later
        t.Step();
        Assert.True(t.Log.Contains("ConsentFormListener - onConsentFormClosed, consentStatus - PERSONALIZED"));
        Assert.True(_ads.pInitialized);
        Assert.Equal(clConsent.enStatus.Personalized, _ads.currentConsent!.pStatus);
        Seconds(1.6f);
        Assert.True(Sdk.pBannerShowing);
        Assert.True(t.Log.Contains("Interstitial loaded"));
        Assert.True(t.Log.Contains("Video rewarded loaded"));
        Assert.True(_ads.mIsInterstitialLoaded());
    }

    [Fact]
    public void Declining_gives_non_personalised_consent()
    {
        // This locale falls under CCPA, so the form's answer is also tested in a zone other than
        // the default GDPR one.
        var t = Phone(locale: "en_US");
        StartAndAnswer(enButton.Decline);
        Assert.True(t.Log.Contains("consentStatus - NON_PERSONALIZED"));
        Assert.True(t.Log.Contains("initialised for ad types 7 with consent NON_PERSONALIZED"));
    }

    [Fact]
    public void The_close_button_of_an_interstitial_comes_alive_after_two_seconds()
    {
        var t = Phone();
        StartAndAnswer(enButton.Accept);
        _ads.mShowInterstitial();
        Assert.True(Sdk.pInterstitialShowing);
        Assert.False(_ads.mIsInterstitialLoaded()); // the one on screen is spent
        t.Step();
        Assert.True(t.Log.Contains("Interstitial opened"));
        Seconds(1f);
        // About one second after the show the button is still dead, so this tap must leave the
        // card open.
        Tap(enButton.Close);
        Assert.True(Sdk.pInterstitialShowing);
        // The middle of the 1080 by 2340 screen: a tap there counts as a click on the advert and
        // does not close it.
        Tap(new Vector2(540, 1170)); // the card itself
        t.Step();
        Assert.True(t.Log.Contains("Interstitial clicked"));
        // By the end of this wait 1 + 60 + 2 + 2 + 1 + 60 = 126 frames have passed since the show,
        // or 2.1 s, just over the two-second delay.
        Seconds(1f);
        Assert.Equal(0f, Sdk.pSecondsToClose);
        Tap(enButton.Close);
        Assert.False(Sdk.pInterstitialShowing);
        t.Step();
        Assert.True(t.Log.Contains("Interstitial closed"));
        // The flag falls with a completed close; a failed show leaves it set.
        Assert.False(_ads.pFirstRun);
        Seconds(clEmulatedAdSdk.cINTERSTITIAL_LOAD_DELAY + 0.1f);
        Assert.True(_ads.mIsInterstitialLoaded()); // the next one is fetched by itself
    }

    [Fact]
    public void A_show_that_fails_is_reported_on_a_later_frame()
    {
        var t = Phone();
        StartAndAnswer(enButton.Accept);
        // Set once the interstitial has loaded, so the failure comes from the show and not from a
        // missing advert.
        Sdk.DEBUG_FailNextShow = true;
        _ads.mShowInterstitial();
        Assert.False(Sdk.pInterstitialShowing);
        Assert.False(t.Log.Contains("onInterstitialShowFailed"));
        t.Step();
        Assert.True(t.Log.Contains("onInterstitialShowFailed"));
    }

    [Fact]
    public void Offline_on_Android_the_consent_information_fails_and_no_ad_loads()
    {
        // With a connection this phone's default locale would bring up the form, so its absence
        // here comes from the failed request.
        var t = Phone(online: false);
        _ads.mStart();
        Seconds(2f);
        Assert.True(t.Log.Contains("onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response "));
        Assert.True(_ads.pInitialized); // the decision runs on: no form without the information
        Assert.True(t.Log.Contains("with consent not given")); // no consent object says the player agreed
        Assert.False(Sdk.pBannerShowing);
        Assert.True(t.Log.Contains("Interstitial failed"));
        Assert.True(_ads.mNoAds());
        Assert.False(_ads.mIsInterstitialLoaded());
    }

    [Fact]
    public void On_an_iPhone_the_tracking_prompt_is_answered_and_offline_only_the_loading_fails()
    {
        var t = Phone(RuntimePlatform.IPhonePlayer, "ja_JP", online: false);
        // A single step before mStart is enough: the tracking answer does not wait for the ad
        // manager to be started.
        t.Step();
        Assert.True(t.Log.Contains("Tracking authorization: denied"));
        _ads.mStart();
        Seconds(2f);
        Assert.False(_ads.mNoAds()); // the network is only asked on Android
        Assert.False(_ads.mIsInterstitialLoaded());
    }

    [Fact]
    public void A_malformed_app_key_is_refused_as_an_inconsistent_use()
    {
        // The phone is online and its locale needs no form, which leaves the key as the only
        // reason for ads not to load.
        var t = Phone(locale: "ja_JP", appKey: "not-a-key");
        _ads.mStart();
        Seconds(2f);
        Assert.True(t.Log.Contains("onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage"));
        Assert.False(Sdk.pBannerShowing);
        Assert.False(_ads.mIsInterstitialLoaded());
    }

    [Fact]
    public void While_the_form_or_a_card_is_up_the_game_sees_no_pointer_but_keys_still_reach_it()
    {
        var t = Phone();
        _ads.mStart();
        t.Host.RunUntil(() => Sdk.pForm == clEmulatedAdSdk.enForm.Showing, 120);
        var held = new InputFrame { mousePosition = new Vector2(20, 20) };
        held.mouseButtons[0] = true;
        held.Hold(KeyCode.Space);
        t.Step(held);
        // The raw reading still sees the finger, while the button and touch readings the game uses
        // are blanked.
        Assert.True(Input.RawMouseButton(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0, Input.touchCount);
        Assert.True(Input.GetButton("Fire1")); // the keyboard is not the phone's screen
        // Lets go of the button first, so the tap on Accept begins as a new press and not as a
        // continued hold.
        t.Step(new InputFrame());
        Tap(enButton.Accept);
        Assert.True(Input.pointerCaptured); // through the frame the closing finger lifts in
        // The very input that was hidden before now gets through, one frame after the closing
        // tap's release.
        t.Step(held);
        Assert.False(Input.pointerCaptured);
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(1, Input.touchCount);

        Seconds(1.6f);
        _ads.mShowInterstitial();
        // Capture starts inside the show call, before another frame is stepped, so no press can
        // slip through to the game in between.
        Assert.True(Input.pointerCaptured);
    }

    [Fact]
    public void A_press_on_the_banner_is_the_banner_s_and_one_beside_it_the_game_s()
    {
        var t = Phone(locale: "ja_JP");
        _ads.mStart();
        Seconds(1f);
        Assert.True(Sdk.pBannerShowing);
        var onBanner = new InputFrame { mousePosition = clEmulatedAdSdk.mTapPoint(enButton.Banner) };
        onBanner.mouseButtons[0] = true;
        t.Step(onBanner);
        // The second frame checks that a press begun on the banner stays the banner's while it is
        // held, not just when it starts.
        t.Step(onBanner);
        Assert.True(Input.RawMouseButton(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0, Input.touchCount);
        t.Step(new InputFrame { mousePosition = onBanner.mousePosition });
        Assert.False(Input.GetMouseButtonUp(0)); // its release too
        t.Step(new InputFrame());

        // About half way up the screen, well clear of the banner at the bottom.
        var above = new InputFrame { mousePosition = new Vector2(540, 1200) };
        above.mouseButtons[0] = true;
        t.Step(above);
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(1, Input.touchCount);
    }

    [Fact]
    public void While_the_banner_shows_the_menus_are_drawn_above_it()
    {
        Assert.True(clEmulatedPhone.mTrySetLocale("ja_JP"));
        clEmulatedPhone.mInstall();
        // Phone is not used here because the Main scene brings its own ad manager.
        _t = new TestHost(new HostOptions { Platform = RuntimePlatform.Android, Width = 1080, Height = 2340 });
        _t.Host.LoadScene("Main");
        // The pattern is simply false while the manager or its SDK is missing, so the wait can
        // begin before either exists.
        Assert.True(_t.Host.RunUntil(() => clGameRefs.pAdManager?.pSdk is clEmulatedAdSdk { pBannerShowing: true }, 600));
        _t.Step();
        var cam = clGameRefs.pMenuCamera!.pScript!.pCamera!;
        float strip = mBanner(1080, 2340).height;
        // The camera's viewport starts where the strip ends, as a fraction of the height: a strip
        // of 234 pixels would give 0.1. The next check keeps its top at 1, so the view shrinks
        // only from below.
        Assert.Equal(strip / 2340f, cam.rect.y, 4);
        Assert.Equal(1f, cam.rect.y + cam.rect.height, 4);
        // The pixel height is a whole number, so one pixel either way is allowed for rounding.
        Assert.InRange(cam.pixelHeight, 2340 - (int)strip - 1, 2340 - (int)strip + 1);
    }

    /// <summary>
    /// Draws the form straight from OnGUI with no SDK or consent flow behind it. The screen size is
    /// read at each draw, so a resize takes effect on the next frame.
    /// </summary>
    private sealed class FormPainter : Behaviour
    {
        protected override void OnGUI() => mDrawForm(Screen.width, Screen.height, enConsentZone.GDPR, enButton.None);
    }

    [Fact]
    public void A_resized_screen_bakes_the_form_s_panels_again_in_their_own_textures_instead_of_new_ones()
    {
        _t = new TestHost(new HostOptions { Width = 1080, Height = 2340 });
        var batch = new OverlayBatch();
        _t.World.Overlay = batch;
        new GameObject("Painter").AddComponent<FormPainter>();
        // Steps one frame and returns the distinct textures it drew. The batch is cleared first so
        // that earlier frames do not count, and entries without a texture are skipped.
        HashSet<Texture2D> Drawn()
        {
            batch.Clear();
            _t!.Step();
            var set = new HashSet<Texture2D>();
            for (int i = 0; i < batch.Count; i++) if (batch[i].texture != null) set.Add(batch[i].texture);
            return set;
        }
        var first = Drawn();
        // The set tells which textures are in use and the version tells whether their content was
        // written again; the test needs both to tell reuse from replacement.
        var versions = first.ToDictionary(t => t, t => t.version);
        Assert.Equal(first, Drawn());
        Assert.All(first, t => Assert.Equal(versions[t], t.version)); // an unchanged screen bakes nothing
        // Both the size and the proportions change, from 1080 by 2340 to 540 by 960, so the panels
        // cannot keep their old pixels.
        _t.World.Input.screenWidth = 540;
        _t.World.Input.screenHeight = 960;
        var second = Drawn();
        Assert.Equal(first, second);
        Assert.Contains(second, t => t.version != versions[t]);
        batch.Clear();
    }
}
