using System.Globalization;
using System.Numerics;
using Game;
using Platform;

namespace Desktop;

/// <summary>
/// One whole session headless (boot, the main screen, PLAY clicked with the mouse, the run), a policy holding the
/// flippers, until the first run is over or a minute of game time has passed. The level checker and the editor's
/// Grade play every try this way, so a try plays as a player's session does.
/// </summary>
public static class PolicyRun
{
    /// <summary>Frames the recorded click holds the mouse button on PLAY.</summary>
    public const int cCLICK_FRAMES = 4;

    public sealed record Result(string outcome, int frames, int profileLevel, IReadOnlyList<RunReport.Run> runs);

    /// <param name="options">More of the game's options (such as "--level-file", FILE).</param>
    /// <param name="eachFrame">Called after every frame with its number and the input fed (a tracer's).</param>
    public static Result Play(int level, IPolicy policy, string? recordTo, IEnumerable<string>? options = null,
        Action<int, InputFrame>? eachFrame = null, int seed = 1, int runs = 1)
    {
        string save = Path.Combine(Path.GetTempPath(), "replaybot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(save);
        var all = new List<string> { "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--save-dir", save };
        if (options != null) all.AddRange(options);
        var cl = CommandLine.Parse(all.ToArray());
        cl.RecordFile = recordTo;
        cl.ReportFile = null;
        var report = new RunReport();
        using var session = new RunSession(cl) { StartLevel = level };
        var input = new InputFrame();
        // The session starts from launch: the player clicks PLAY with the mouse once the button is live
        // (aimed through the menu camera), then plays with Space.
        var clickAt = Vector2.Zero;
        int click = 0; // 0: not yet; 1..cCLICK_FRAMES: the button held; after: released, the pointer stays
        cl.Host.Script = _ =>
        {
            input.Clear();
            if (click == 0 && RunSession.LivePlayButton() is { } play && clGameRefs.pMenuCamera?.pScript is { } mc)
            {
                clickAt = mc.mWorldToScreen(play.transform.position);
                click = 1;
            }
            else if (click > 0 && click <= cCLICK_FRAMES) click++;
            input.mousePosition = clickAt;
            input.mouseButtons[0] = click >= 1 && click <= cCLICK_FRAMES;
            var e = clEngine.Current();
            if (e && e!.jumper && clEngine.gameIsLive) input.keys[(int)KeyCode.Space] = policy.Hold(e);
            return input;
        };
        using var host = new HeadlessHost(cl.Host);
        session.Attach(host);
        host.LoadScene("Main");
        int limit = 60 * 60 * runs;
        int f = 0;
        for (; f < limit && report.runs.Count < runs; f++)
        {
            host.Step();
            eachFrame?.Invoke(f, input);
        }
        // Let the flow save and come back to the menu, so the replay also shows the level moving on.
        for (int k = 0; k < 60; k++) host.Step();
        session.Finish();
        report.Dispose();
        int profileLevel = clGameRefs.pProfileManager ? clGameRefs.pProfileManager!.mGetLevel() : -1;
        try { Directory.Delete(save, true); } catch (IOException) { }
        string outcome = report.runs.Count > 0 ? report.runs[0].outcome : "timeout";
        return new Result(outcome, f, profileLevel, report.runs);
    }
}
