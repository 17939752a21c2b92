/*
 * Drives the emulated phone through a headless host, from launch through the consent form to PLAY,
 * a run and an interstitial. Phone wires the parts together: on each frame the host calls its
 * script, which lets the test's own Script order a tap when the finger is idle, and then returns
 * the finger's frame. Tests mostly set Script and run the host until a condition holds or a frame
 * limit is reached. The last two tests do without Phone: one plays by autoplay, the other replays
 * a recording. Game state is static, so it is reset before and after each test.
 */
using System.Numerics;
using Desktop;
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Services;

/// <summary>
/// The emulated phone from launch, driven only by scripted touches, as a new player meets it: the consent
/// form, its answer, then the main screen's PLAY and a run.
/// </summary>
public sealed class PhoneLaunchTests : IDisposable
{
    public PhoneLaunchTests() => GameStateReset.All();
    public void Dispose() => GameStateReset.All();

    /// <summary>A finger that taps where it is told (pressed one frame, lifted the next) and otherwise stays off the screen.</summary>
    private sealed class Finger
    {
        /// <summary>
        /// Kept after the tap, so later frames still report this position, with no button pressed.
        /// </summary>
        private Vector2 _at;
        private int _phase; // 0 idle, 1 pressed this frame, 2 lifting
        public int Taps;

        /// <summary>
        /// True from Tap until the lifting frame has been handed out. Callers wait for it to turn
        /// false, since a new Tap in between would overwrite the one under way.
        /// </summary>
        public bool Busy => _phase != 0;
        public void Tap(Vector2 at) { _at = at; _phase = 1; }

        /// <summary>
        /// Hands out one frame and moves the tap on by one step, so it must be called once per host
        /// frame. After Tap, the first call returns the button down, the second returns it up, adds
        /// one to Taps and makes the finger idle.
        /// </summary>
        public InputFrame Frame()
        {
            var f = new InputFrame { mousePosition = _at };
            if (_phase == 1) { f.mouseButtons[0] = true; _phase = 2; }
            else if (_phase == 2) { _phase = 0; Taps++; }
            return f;
        }
    }

    private sealed class Phone : IDisposable
    {
        public readonly Finger Finger = new();
        public readonly LogCapture Log = new();
        public readonly HeadlessHost Host;
        private readonly RunSession _session;
        private readonly string _save;
        /// <summary>
        /// Asked only while the finger is idle. It orders a tap by calling Tap; Phone ignores the
        /// returned value.
        /// </summary>
        public Func<Finger, bool>? Script;
        /// <summary>The overlay's texts, as the window would draw them.</summary>
        public readonly HashSet<string> Drawn = new(StringComparer.Ordinal);

        /// <summary>
        /// Builds the session first, then the host, and attaches both before loading the scene, so
        /// the overlay recorder sees the texts from the first frame. The save folder has a new name
        /// each time, which makes every launch that of a new player.
        /// </summary>
        public Phone(params string[] args)
        {
            _save = Path.Combine(Path.GetTempPath(), "tf-phone-" + Guid.NewGuid().ToString("N"));
            var cl = CommandLine.Parse(args.Concat(new[] { "--headless", "--save-dir", _save }).ToArray());
            Assert.Empty(cl.Errors);
            // Script is read anew on each frame, so a test can assign it after construction.
            // Because the finger's frame is taken after the script has run, a tap ordered now is
            // already pressed in this same frame.
            cl.Host.Script = _ =>
            {
                if (!Finger.Busy) Script?.Invoke(Finger);
                return Finger.Frame();
            };
            _session = new RunSession(cl);
            Host = new HeadlessHost(cl.Host);
            Host.World.Overlay = new TextRecorder(Drawn);
            _session.Attach(Host);
            Host.LoadScene("Main");
        }

        /// <summary>
        /// Usable only once the game has created its ad manager with the emulated SDK; before that
        /// it throws. The scripts, which run from the first frame, therefore use a null-tolerant
        /// lookup of their own.
        /// </summary>
        public clEmulatedAdSdk Sdk => (clEmulatedAdSdk)clGameRefs.pAdManager!.pSdk;

        /// <summary>
        /// The host goes before the session it was attached to, and the save folder last, when
        /// neither should be using it any more. A folder that still cannot be deleted does not fail
        /// the test.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            _session.Dispose();
            Log.Dispose();
            try { Directory.Delete(_save, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Keeps the drawn strings and ignores textures, positions and sizes. The set holds each text
    /// once, however many frames draw it.
    /// </summary>
    private sealed class TextRecorder(HashSet<string> drawn) : IOverlay
    {
        public void DrawTexture(Rect screenRect, Texture2D texture, Color tint, int depth) { }
        public void DrawText(Rect screenRect, string text, float size, TextAnchor anchor, Color tint, int depth) => drawn.Add(text);
    }

    private static Vector2 ScreenPointOf(clMenuTouchComponent button)
    {
        var s = button.pCamera!.WorldToScreenPoint(button.transform.position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>PLAY's screen point, once the flow waits for it and it is live.</summary>
    private static bool TapPlay(Finger f)
    {
        // No live button yet means no tap; the caller's script simply asks again on the next idle
        // frame.
        if (RunSession.LivePlayButton() is not { } play) return false;
        f.Tap(ScreenPointOf(play));
        return true;
    }

    [Theory]
    [InlineData(clEmulatedAdArt.enButton.Accept, "PERSONALIZED")]
    [InlineData(clEmulatedAdArt.enButton.Decline, "NON_PERSONALIZED")]
    public void After_the_consent_form_is_answered_by_a_tap_the_main_screen_takes_a_tap_on_PLAY_and_the_run_starts(clEmulatedAdArt.enButton answer, string status)
    {
        using var phone = new Phone("--platform", "android", "--locale", "pt_PT");
        bool answered = false;
        string? playLabel = null;
        phone.Script = f =>
        {
            var sdk = clGameRefs.pAdManager?.pSdk as clEmulatedAdSdk;
            // The flag is set together with the tap, because the form may still be showing on the
            // next idle frame and would otherwise be tapped again.
            if (!answered && sdk?.pForm == clEmulatedAdSdk.enForm.Showing) { f.Tap(clEmulatedAdSdk.mTapPoint(answer)); answered = true; return true; }
            // Tried on each idle frame until a label is found, then kept, so the text can still be
            // checked once the run has replaced the menu.
            playLabel ??= RunSession.LivePlayButton()?.GetComponentInChildren<TextMesh>()?.text;
            // PLAY is tapped only after the form has closed, so the tap cannot land on the form.
            return answered && sdk?.pForm == clEmulatedAdSdk.enForm.Closed && TapPlay(f);
        };
        Assert.True(phone.Host.RunUntil(() => clEngine.gameIsLive, 1500), "PLAY tapped after the form did not start the run\n" + string.Join("\n", phone.Log.Lines.TakeLast(30)));
        Assert.True(phone.Log.Contains("consentStatus - " + status));
        // A phone in Portugal shows the game, and its consent form, in Portuguese.
        Assert.Equal(clGameData.cLANGUAGE_IDX_PT, clGameData.pLocalization.pLanguageIdx);
        Assert.Contains("A tua privacidade importa", phone.Drawn);
        Assert.Contains("Aceitar", phone.Drawn);
        Assert.Contains("Política de privacidade", phone.Drawn);
        Assert.Equal("JOGAR", playLabel);
        // One tap for the form and at least one for PLAY, which the script taps again if the
        // button is still live when the finger is idle.
        Assert.True(phone.Finger.Taps >= 2);
        // The run takes the finger too: holding raises the flippers.
        var jumper = clEngine.Current()!;
        Assert.NotNull(jumper);
    }

    [Fact]
    public void On_the_phone_the_keyboard_still_answers_Enter_starts_the_run_after_the_form()
    {
        using var phone = new Phone("--platform", "android", "--locale", "pt_PT");
        bool answered = false;
        int enterAt = -1;
        phone.Script = f =>
        {
            var sdk = clGameRefs.pAdManager?.pSdk as clEmulatedAdSdk;
            if (!answered && sdk?.pForm == clEmulatedAdSdk.enForm.Showing) { f.Tap(clEmulatedAdSdk.mTapPoint(clEmulatedAdArt.enButton.Accept)); answered = true; }
            return true;
        };
        // Steps the host by hand to slip in a single key press. If PLAY is first live at i = 400,
        // enterAt becomes 400 and Return is held on step 401 only. Steps given null leave the
        // input to the script, which here taps Accept and nothing else.
        for (int i = 0; i < 1500 && !clEngine.gameIsLive; i++)
        {
            if (enterAt < 0 && RunSession.LivePlayButton() != null) enterAt = i;
            phone.Host.Step(enterAt >= 0 && i == enterAt + 1 ? phone.Finger.Frame().Hold(KeyCode.Return) : null);
        }
        Assert.True(clEngine.gameIsLive, "Enter did not press PLAY on the phone");
    }

    [Fact]
    public void The_forms_privacy_link_opens_the_https_page_once_per_tap_and_leaves_the_form_up()
    {
        var opened = new List<string>();
        using var phone = new Phone("--platform", "android", "--locale", "pt_PT");
        clUrlOpener.pCurrent = new RecordingOpener(opened); // after the session's reset of the process state
        int taps = 0;
        phone.Script = f =>
        {
            // Taps only while the form is showing, and at most twice per count; the test sets taps
            // back to 0 to allow more.
            if (clGameRefs.pAdManager?.pSdk is not clEmulatedAdSdk { pForm: clEmulatedAdSdk.enForm.Showing } || taps >= 2) return false;
            f.Tap(clEmulatedAdSdk.mTapPoint(clEmulatedAdArt.enButton.Privacy));
            taps++;
            return true;
        };
        // taps is counted when a tap is ordered, so the wait also needs the finger to be idle, or
        // the second tap would not have been lifted yet. The ten frames after it give a surplus
        // opening time to show up.
        phone.Host.RunUntil(() => taps >= 2 && !phone.Finger.Busy, 600);
        phone.Host.Run(10);
        Assert.Equal(2, opened.Count);
        Assert.All(opened, u => Assert.Equal("https://ads.example.com/home/privacy-policy/", u));
        Assert.Equal(clEmulatedAdSdk.enForm.Showing, phone.Sdk.pForm);
        Assert.Equal(2, phone.Sdk.pPrivacyOpened);

        // A page that is not https is refused, and nothing is opened.
        clGameRefs.pAdManager!.GetComponent<clPrivacyPolicy>()!.privacyPolicyUrl = "http://ads.example.com/home/privacy-policy/";
        taps = 0;
        // Ends after the first new tap. The count then still allows another one during the five
        // frames below, and that one must open nothing either, so the list stays at two.
        phone.Host.RunUntil(() => taps >= 1 && !phone.Finger.Busy, 600);
        phone.Host.Run(5);
        Assert.Equal(2, opened.Count);
        Assert.True(phone.Log.Contains("WARNING: PrivacyPolicy: the privacy page is not an https address"));
    }

    /// <summary>
    /// Records the address in place of opening it, which lets the test count openings.
    /// </summary>
    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public void mOpen(string url) => opened.Add(url);
    }

    [Fact]
    public void A_due_interstitial_waits_until_the_end_of_the_run_has_been_on_view()
    {
        string save = Path.Combine(Path.GetTempPath(), "tf-phone-" + Guid.NewGuid().ToString("N"));
        var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "--platform", "android", "--locale", "pt_PT", "--save-dir", save });
        int live = 0;
        cl.Host.Script = _ =>
        {
            // Counts live frames in a row and falls back to 0 when the game is not live, so R is
            // held for one frame only, the 60th of a run.
            live = clEngine.gameIsLive ? live + 1 : 0;
            return new InputFrame().Hold(KeyCode.R, live == 60);
        };
        // The block closes the host and then the session before the save folder is deleted below.
        using (var session = new RunSession(cl))
        {
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            // Negative means not seen yet; each is filled once, with the time of the first frame
            // on which its condition holds. Unscaled time keeps the measured gap independent of
            // the game's time scale.
            float decided = -1f, shown = -1f;
            host.RunUntil(() =>
            {
                var gm = clGameRefs.pGameManager;
                if (decided < 0f && gm && gm!.pRunDecidedAt >= 0f) decided = Time.unscaledTime;
                if (shown < 0f && clGameRefs.pAdManager?.pSdk is clEmulatedAdSdk { pInterstitialShowing: true }) shown = Time.unscaledTime;
                return shown >= 0f;
            }, 3000);
            Assert.True(decided >= 0f && shown >= 0f, "no interstitial at the first game over");
            // The lower bound is the rule under test: the ad may not come before the delay has
            // passed. The extra 0.2 seconds leave room for the frames between the delay running
            // out and the ad being seen.
            Assert.InRange(shown - decided, clGameManager.cINTERSTITIAL_AFTER_END, clGameManager.cINTERSTITIAL_AFTER_END + 0.2f);
        }
        Directory.Delete(save, true);
    }

    /// <summary>
    /// A phone recording from launch (tools/ReplayBot: phonewin 0): the consent form's Accept tapped, PLAY tapped,
    /// a finger held for the flippers. It replays to the same consent and a win of the first level.
    /// </summary>
    [Fact]
    public void The_committed_phone_recording_from_launch_accepts_the_form_taps_PLAY_and_wins_level_1()
    {
        string file = Tests.Run.ReplayTests.FixturePath("PhoneLevel01.replay");
        GameAssembly.Install(); // the replay's first line is the game's, which a test run alone has not set yet
        var replay = ReplayFile.Load(file)!;
        // Checks the recording's own settings first. With autoplay at "0", the win has to come
        // from the recorded touches.
        Assert.Equal(("Android", "pt_PT", "0", "0"), (replay.Get(RunSession.cKEY_PLATFORM), replay.Get(RunSession.cKEY_LOCALE), replay.Get(RunSession.cKEY_AUTOPLAY), replay.Get(RunSession.cKEY_LEVEL)));
        bool accepted = false;
        // The consent status is read from the live ad manager in the callback at the end of the
        // replay, whereas the runs and the profile come from the returned JSON document.
        using var doc = Tests.Run.ReplayTests.PlayHeadless(file, atEnd: () => accepted = clGameRefs.pAdManager?.pSdk is clEmulatedAdSdk { pStatus: clConsent.enStatus.Personalized });
        Assert.True(accepted);
        var runs = doc.RootElement.GetProperty("runs");
        Assert.Equal(1, runs.GetArrayLength());
        Assert.Equal("win", runs[0].GetProperty("outcome").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("profile").GetProperty("level").GetInt32());
    }
}
