using System.Globalization;
using Desktop;
using Game;
using Platform;

namespace ReplayBot;

/// <summary>
/// Sessions driven through the menus with mouse clicks aimed through the menu camera, as a player would
/// play them, recorded as replays:
///   skip LEVEL OUT      play and lose three times (one hold 150 frames after each launch, for 60 frames: level 4
///                       loses by it), then take the skip offer; ends on the next main screen
///   options OUT [PRESS] open the options screen from the main screen and stay there; PRESS names buttons of its
///                       panel to click then, in order, with a count ("Sound*7,Leaderboard")
///   stuck LEVEL OUT     play and hold the flippers up for good: the ball comes to rest on them
///   win LEVEL OUT       play as a patient player (hold 40 frames once the ball has rested 30) until the run ends
///   phonewin LEVEL OUT  the same on an emulated Android phone in Portugal, from launch: tap Accept on the consent
///                       form, tap PLAY, hold a finger in the middle of the screen for the flippers
///   retries LEVEL OUT   win as the patient player, press the win moment's RETRY, press the round arrow a second and
///                       a half into that run, win the run played again in place, go to the main screen by MENU and
///                       open the level map
///   missions LEVEL OUT  as retries, but opens the missions popup at the end instead of the map
/// "--width W --height H" after these records for a screen of that size (clicks are aimed for it).
/// </summary>
public static class MenuScript
{
    private const int cCLICK_COOLDOWN = 12;

    public static int Run(string[] args)
    {
        string mode = args[0];
        bool phone = mode == "phonewin";
        if (phone) mode = "win";
        int level = mode == "options" ? 0 : int.Parse(args[1], CultureInfo.InvariantCulture);
        string output = mode == "options" ? args[1] : args[2];
        var presses = new Queue<string>();
        if (mode == "options" && args.Length > 2 && !args[2].StartsWith("--", StringComparison.Ordinal))
            foreach (var item in args[2].Split(','))
            {
                var parts = item.Split('*');
                int n = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
                for (int i = 0; i < n; i++) presses.Enqueue(parts[0]);
            }
        var clicker = new Clicker { Phone = phone };
        int liveFrames = 0;
        bool holdFlippers = mode == "stuck";
        int settleFrames = 0;
        var report = new RunReport();
        Func<RunReport, bool> done = mode switch
        {
            // The skip ends the third run; the session goes on until the next main screen is live.
            "skip" => r => r.runs.Count >= 3 && RunSession.LivePlayButton() != null && ++settleFrames > 30,
            "options" => _ => clMenuManager.instance?.pSubMenu is clSubOptions && presses.Count == 0 && ++settleFrames > 90,
            "win" => r => r.runs.Count >= 1 && ++settleFrames > 60,
            "retries" => r => r.runs.Count >= 3 && clMenuManager.instance?.pSubMenu is clSubLevelMap map && map.swipe!.isIdle && ++settleFrames > 60,
            "missions" => r => r.runs.Count >= 3 && clPopupManager.mOfMenus() is { popupList.Count: > 0 } && ++settleFrames > 60,
            _ => r => clEngine.Current()?.theInterface is { stuckWarning: true } && ++settleFrames > 60,
        };
        clicker.Target = () =>
        {
            if (mode == "options")
            {
                var sub = clMenuManager.instance?.pSubMenu;
                if (sub is clSubMain m) return m.mIsPlayLive() ? m.tcSettingsButtons[clSubMain.cSETTINGS_BTN_SETTINGS] : null;
                if (sub is not clSubOptions o || presses.Count == 0 || clPopupManager.mOfMenus()?.mBlocksInput() == true) return null;
                return o.transform.Find("MainPivot/Panel/" + presses.Peek())?.GetComponent<clMenuTouchComponent>();
            }
            if (mode == "skip" && clPopupManager.mOfMenus() is { popupList.Count: > 0 } pm && pm.popupList[^1] is clPopupSkipLevel skip)
                return skip.buttonA;
            if (mode is "retries" or "missions")
            {
                var ui = clEngine.Current()?.theInterface;
                if (ui != null && ui.winShown && ui.winButtonsLive) return report.runs.Count >= 3 ? ui.winBtnMenu : ui.winBtnRetry;
                if (ui != null && report.runs.Count == 1 && liveFrames >= 90) return ui.retryShaker?.GetComponent<clMenuTouchComponent>();
                if (report.runs.Count >= 3 && clMenuManager.instance?.pSubMenu is clSubMain main && main.mIsPlayLive())
                    return main.tcSettingsButtons[mode == "missions" ? clSubMain.cSETTINGS_BTN_MISSION : clSubMain.cSETTINGS_BTN_LEVEL_MAP];
                return report.runs.Count == 0 ? RunSession.LivePlayButton() : null;
            }
            return (mode == "skip" && report.runs.Count >= 3) || (mode == "win" && report.runs.Count >= 1) ? null : RunSession.LivePlayButton();
        };
        var patient = new RestPolicy(30, 40);
        clicker.Clicked = () => { if (clMenuManager.instance?.pSubMenu is clSubOptions && presses.Count > 0) presses.Dequeue(); };
        clicker.Hold = () =>
        {
            liveFrames = clEngine.gameIsLive ? liveFrames + 1 : 0;
            if (mode == "win") return clEngine.Current() is { } e && e.jumper && patient.Hold(e);
            if (mode is "retries" or "missions") return report.runs.Count != 1 && clEngine.Current() is { } r && r.jumper && clEngine.gameIsLive && patient.Hold(r);
            return holdFlippers ? clEngine.gameIsLive : mode == "skip" && liveFrames > 150 && liveFrames <= 210;
        };

        string save = Path.Combine(Path.GetTempPath(), "replaybot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(save);
        int extra = Array.IndexOf(args, "--width");
        var cl = CommandLine.Parse(new[] { "--headless", "--seed", "1", "--save-dir", save }
            .Concat(phone ? new[] { "--platform", "android", "--locale", "pt_PT" } : Array.Empty<string>())
            .Concat(extra > 0 ? args[extra..] : Array.Empty<string>()).ToArray());
        cl.RecordFile = output;
        using (var session = new RunSession(cl) { StartLevel = level })
        {
            cl.Host.Script = clicker.Frame;
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            int f = 0;
            for (; f < 60 * 120 && !done(report); f++)
            {
                host.Step();
                if (Environment.GetEnvironmentVariable("MENUSCRIPT_TRACE") == "1" && (f % 60 == 0 || clPopupManager.mOfMenus()?.popupList.Count > 0))
                    Console.WriteLine($"{f}: sub {clMenuManager.instance?.pSubMenu?.GetType().Name} play {RunSession.LivePlayButton() != null} live {clEngine.gameIsLive} mouse {Input.mousePosition} popups {clPopupManager.mOfMenus()?.popupList.Count}");
            }
            session.Finish();
            Console.WriteLine($"{mode}: {f} frames; runs: {string.Join(", ", report.runs.Select(r => r.outcome))}; wrote {output}");
        }
        report.Dispose();
        try { Directory.Delete(save, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Clicks whatever button the scenario wants next: mouse down over it for a frame, then up.</summary>
    private sealed class Clicker
    {
        public Func<clMenuTouchComponent?> Target = () => null;
        /// <summary>On an emulated phone: the finger holds the flippers, and the consent form's Accept is tapped first.</summary>
        public bool Phone;
        public Func<bool> Hold = () => false;
        public Action? Clicked;
        private readonly InputFrame _input = new();
        private int _cooldown;
        private System.Numerics.Vector2 _releaseAt;
        private bool _releasing;
        private clMenuTouchComponent? _seen;
        private int _seenFrames;
        private int _formFrames;

        public InputFrame Frame(int frame)
        {
            _input.Clear();
            if (Hold())
            {
                if (!Phone) _input.keys[(int)KeyCode.Space] = true;
                else
                {
                    // A finger anywhere raises the flippers: the middle of the screen, clear of the bar and the banner.
                    _input.mousePosition = new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
                    _input.mouseButtons[0] = true;
                    return _input;
                }
            }
            if (_releasing)
            {
                _releasing = false;
                _input.mousePosition = _releaseAt;
                _cooldown = cCLICK_COOLDOWN;
                return _input;
            }
            if (_cooldown > 0) { _cooldown--; return _input; }
            if (Phone && clGameRefs.pAdManager?.pSdk is clEmulatedAdSdk { pForm: clEmulatedAdSdk.enForm.Showing })
            {
                if (++_formFrames < 30) return _input;
                _releaseAt = clEmulatedAdSdk.mTapPoint(clEmulatedAdArt.enButton.Accept);
                _input.mousePosition = _releaseAt;
                _input.mouseButtons[0] = true;
                _releasing = true;
                return _input;
            }
            var b = Target();
            var cam = clGameRefs.pMenuCamera?.pScript;
            if (b == null || !b.isInputEnabled || !b.isActiveAndEnabled || cam == null) { _seen = null; return _input; }
            // A player sees the button for a moment (half a second) before pressing it, once it has settled.
            if (b != _seen) { _seen = b; _seenFrames = 0; }
            if (++_seenFrames < 30) return _input;
            _releaseAt = cam.mWorldToScreen(b.transform.position);
            _input.mousePosition = _releaseAt;
            _input.mouseButtons[0] = true;
            _releasing = true;
            Clicked?.Invoke();
            return _input;
        }
    }
}
