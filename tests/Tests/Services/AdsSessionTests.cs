/*
 * Plays whole headless sessions in the test process and checks consent, banner and interstitials
 * through the captured log and the JSON report. Session is the common path: it parses a command
 * line, attaches a RunSession to a HeadlessHost, steps until enough runs or closed interstitials
 * are counted, and returns report and log. The replay test records through Session, then builds a
 * second session by hand to play the recording. The last test stops at the command line parser.
 */
using System.Text.Json;
using Desktop;
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Services;

/// <summary>Whole sessions as the desktop's --headless runs them, with the run report read back.</summary>
public sealed class AdsSessionTests : IDisposable
{
    /// <summary>
    /// The game keeps state in statics such as clEngine.gameIsLive. xUnit makes a new instance for
    /// each test case, so the reset happens before and after every one and no session inherits the
    /// state of another.
    /// </summary>
    public AdsSessionTests() => GameStateReset.All();
    public void Dispose() => GameStateReset.All();

    /// <summary>
    /// Runs a headless autoplay session on the command line's platform; each run is ended by the retry key a
    /// second after it goes live, until the report holds `interstitials` of them or `runs` runs are over.
    /// </summary>
    private static (JsonDocument report, List<string> log) Session(string[] args, int runs, int interstitials, int maxFrames, string? recordTo = null)
    {
        string save = Path.Combine(Path.GetTempPath(), "tf-ads-" + Guid.NewGuid().ToString("N"));
        string reportFile = Path.Combine(save, "report.json");
        var cl = CommandLine.Parse(args.Concat(new[] { "--headless", "--autoplay", "--report", reportFile, "--save-dir", save }).ToArray());
        Assert.Empty(cl.Errors);
        // Recording is switched on directly in the parsed options; null leaves the session
        // unrecorded.
        cl.RecordFile = recordTo;
        int live = 0;
        // Called for each frame: counts the frames in a row in which the game is live and presses
        // R in the 60th alone. The count goes on past 60, so R isn't pressed again until the game
        // has stopped being live and the count has restarted.
        cl.Host.Script = _ =>
        {
            live = clEngine.gameIsLive ? live + 1 : 0;
            return new InputFrame().Hold(KeyCode.R, live == 60);
        };
        var log = new List<string>();
        // The log capture is opened before the session, so lines written while the session is set
        // up are caught too.
        using (var capture = new LogCapture())
        using (var session = new RunSession(cl))
        {
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            // Whichever goal is reached first ends the session, and only interstitials with the
            // outcome "closed" count. Callers therefore set one goal as the target and the other
            // as a ceiling.
            bool done = host.RunUntil(() => session.Report!.runs.Count >= runs
                || session.Report.interstitials.Count(i => i.outcome == "closed") >= interstitials, maxFrames);
            Assert.True(done, "the session did not get there in " + maxFrames + " frames");
            session.Finish();
            // The lines are copied out because the capture is disposed at the end of this block,
            // while the callers still search them.
            log.AddRange(capture.Lines);
            Assert.DoesNotContain(log, l => l.StartsWith("EXCEPTION"));
        }
        // The text is read into memory first, so the save folder, with the report in it, can go at
        // once. The document is left for the caller to dispose.
        var doc = JsonDocument.Parse(File.ReadAllText(reportFile));
        Directory.Delete(save, true);
        return (doc, log);
    }

    /// <summary>
    /// Gives the position of the first line with the text, or -1 if there is none; callers compare
    /// positions to check the order of events.
    /// </summary>
    private static int Index(List<string> log, string text) => log.FindIndex(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void On_an_Android_phone_in_Portugal_consent_then_banner_then_the_interstitial_at_the_first_game_over_and_its_cadence()
    {
        var (doc, log) = Session(new[] { "--platform", "android", "--locale", "pt_PT" }, runs: 60, interstitials: 2, maxFrames: 30000);
        using (doc)
        {
            // Consent form, accepted by a tap, then the SDK starts with that consent and shows its banner.
            int form = Index(log, "consent form shown"), closed = Index(log, "onConsentFormClosed, consentStatus - PERSONALIZED");
            int init = Index(log, "initialised for ad types 7 with consent PERSONALIZED"), banner = Index(log, "banner asked for at the bottom");
            // The order asked for is form shown, then SDK initialised, then the line for the
            // closed form, which is logged after the initialisation. The banner also has to follow
            // the initialisation, but its place relative to the closed form isn't checked.
            Assert.True(form >= 0 && form < closed && closed > init && init < banner, string.Join("\n", log.Take(40)));
            Assert.True(Index(log, "run started") > banner);

            var runs = doc.RootElement.GetProperty("runs").EnumerateArray().ToList();
            var ads = doc.RootElement.GetProperty("interstitials").EnumerateArray().ToList();
            Assert.Equal(2, ads.Count);
            // Each run was ended by the script's R key, so any other outcome would mean the game
            // ended a run by itself.
            Assert.All(runs, r => Assert.Equal("retry", r.GetProperty("outcome").GetString()));
            // The first game over of the session shows one, closed once its close button came alive.
            Assert.Equal(1, ads[0].GetProperty("run").GetInt32());
            Assert.Equal("closed", ads[0].GetProperty("outcome").GetString());
            double close1 = ads[0].GetProperty("closedAt").GetDouble();
            // The close button works only after cCLOSE_DELAY, and the autoplay gets half a second
            // more to tap it.
            Assert.InRange(close1 - ads[0].GetProperty("shownAt").GetDouble(), clEmulatedAdSdk.cCLOSE_DELAY, clEmulatedAdSdk.cCLOSE_DELAY + 0.5);
            // Then nothing at game overs 2 and 3, and the next comes at the third game over or later, 45 s after the close.
            Assert.True(ads[1].GetProperty("run").GetInt32() >= 4);
            // The 45 seconds count from the close, not from the showing. Runs end about a second
            // after going live, so this can take many of them, and the ceiling of 60 runs leaves
            // room for it.
            Assert.True(ads[1].GetProperty("shownAt").GetDouble() >= close1 + 45.0);
        }
    }

    [Fact]
    public void On_the_desktop_no_banner_no_interstitial_and_no_consent_form_ever()
    {
        // A closed interstitial would end this session early, and the count of four runs below
        // would then fail as well.
        var (doc, log) = Session(Array.Empty<string>(), runs: 4, interstitials: 1, maxFrames: 12000);
        using (doc)
        {
            Assert.Equal(4, doc.RootElement.GetProperty("runs").GetArrayLength());
            Assert.Equal(0, doc.RootElement.GetProperty("interstitials").GetArrayLength());
            Assert.Contains("AdManager: advertising SDK: desktop", log);
            Assert.Contains(log, l => l.Contains("banner asked for at the bottom; none is drawn on the desktop"));
            Assert.DoesNotContain(log, l => l.Contains("ConsentFormListener") || l.StartsWith("Interstitial ") || l.Contains("onInterstitialShowFailed"));
            Assert.Contains("mShouldShowConsentDialog: FALSE", log);
        }
    }

    [Fact]
    public void A_recorded_phone_session_replays_to_the_same_consent_and_interstitials()
    {
        // The recording lies outside the save folder, because Session deletes that folder before
        // it returns.
        string rec = Path.Combine(Path.GetTempPath(), "tf-ads-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            string recorded;
            // The second run ends this session, as five closed interstitials are out of reach in
            // two runs. Their JSON is kept as text because the document is disposed right here.
            using (var first = Session(new[] { "--platform", "iphone", "--locale", "en_US" }, runs: 2, interstitials: 5, maxFrames: 6000, rec).report)
                recorded = first.RootElement.GetProperty("interstitials").ToString();
            Assert.Contains("\"closed\"", recorded); // the first game over showed one and the tap closed it
            var file = ReplayFile.Load(rec)!;
            // Platform, locale and online state are stored in the recording, which is why the
            // replay's command line below names none of them.
            Assert.Equal(("IPhonePlayer", "en_US", "1"), (file.Get(RunSession.cKEY_PLATFORM), file.Get(RunSession.cKEY_LOCALE), file.Get(RunSession.cKEY_ONLINE)));
            GameStateReset.All(); // the replay brings its own phone

            string save = Path.Combine(Path.GetTempPath(), "tf-ads-" + Guid.NewGuid().ToString("N"));
            var cl = CommandLine.Parse(new[] { "--headless", "--replay", rec, "--report", Path.Combine(save, "r.json"), "--save-dir", save });
            using (var log = new LogCapture())
            using (var session = new RunSession(cl))
            {
                using var host = new HeadlessHost(cl.Host);
                session.Attach(host);
                host.LoadScene("Main");
                host.Run(session.ReplayFrames + 1);
                Assert.Null(session.Tapper); // the taps are in the recording
                Assert.True(log.Contains("consentStatus - PERSONALIZED"));
                Assert.Equal(2, session.Report!.runs.Count);
                // The report file is read just below, so the session has to be finished first.
                session.Finish();
            }
            using var again = JsonDocument.Parse(File.ReadAllText(Path.Combine(save, "r.json")));
            // The raw JSON is compared, so run numbers, outcomes and times must all come out the
            // same to the last digit.
            Assert.Equal(recorded, again.RootElement.GetProperty("interstitials").ToString());
            Directory.Delete(save, true);
        }
        finally { File.Delete(rec); }
    }

    /// <summary>
    /// A null error means the options must parse cleanly. Locale and offline are refused alone,
    /// since they need an emulated phone, and a locale needs the form language_COUNTRY, so
    /// "portugal" fails where "pt_PT" passes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--platform", "android", "--locale", "pt_PT" }, null)]
    [InlineData(new[] { "--platform", "iphone", "--offline" }, null)]
    [InlineData(new[] { "--platform", "tablet" }, "option --platform needs android, iphone or desktop")]
    [InlineData(new[] { "--platform", "android", "--locale", "portugal" }, "option --locale needs language_COUNTRY, e.g. pt_PT or en_US")]
    [InlineData(new[] { "--locale", "pt_PT" }, "--locale and --offline describe the emulated phone; they need --platform android or iphone")]
    [InlineData(new[] { "--offline" }, "--locale and --offline describe the emulated phone; they need --platform android or iphone")]
    [InlineData(new[] { "--language", "cn" }, null)]
    [InlineData(new[] { "--language", "pt_BR" }, null)]
    [InlineData(new[] { "--language", "de" }, "option --language needs en, pt, br, es, fr or cn")]
    public void The_phone_options_are_checked(string[] args, string? error)
    {
        var cl = CommandLine.Parse(args);
        // Only the expected message has to be among the errors; others beside it don't fail the
        // case.
        if (error == null) Assert.Empty(cl.Errors);
        else Assert.Contains(error, cl.Errors);
    }
}
