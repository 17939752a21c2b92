using System.Diagnostics;
using System.Text.Json;

namespace Server;

/// <summary>
/// Plays a submitted run with the game's own program, headless, in a process of its own: the game's state is
/// class-wide, so one process replays one run. The process gets the replay and its folders as an argument list
/// (no shell), a heap limit, and is killed past the CPU-time cap. The verified run is the replay's last won run; the
/// claimed level, frames to the cup and coins must be what the replay did.
/// </summary>
public sealed class RunVerifier
{
    private readonly ServerOptions _o;
    private readonly string _game;
    private readonly string? _assets;

    public RunVerifier(ServerOptions o)
    {
        _o = o;
        _game = o.GamePath ?? typeof(Desktop.Program).Assembly.Location;
        _assets = o.AssetsDir ?? Platform.AssetStore.FindAssetsRoot();
    }

    public async Task<VerifyOutcome> VerifyAsync(string replay, ClaimedRun claimed, CancellationToken ct, string? course = null)
    {
        string dir = Path.Combine(_o.WorkDir, "tumbleflip-verify-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            string replayFile = Path.Combine(dir, "run.replay"), report = Path.Combine(dir, "report.json"), save = Path.Combine(dir, "save");
            string ghost = Path.Combine(dir, "ghost.json");
            // The game plays a level run on past its last frame by itself, to the run's end where it reports it.
            await File.WriteAllTextAsync(replayFile, replay, ct);
            var args = new List<string> { "--headless", "--replay", replayFile, "--report", report, "--ghost", ghost, "--save-dir", save };
            if (course != null)
            {
                // A course's run plays on its own level file, which the game checks again before it builds anything.
                string courseFile = Path.Combine(dir, "course.json");
                await File.WriteAllTextAsync(courseFile, course, ct);
                args.AddRange(new[] { "--level-file", courseFile });
            }
            var (exit, timedOut) = await RunGameAsync(args.ToArray(), ct);
            if (timedOut) return VerifyOutcome.Refused($"over the CPU time cap of {_o.MaxCpuTime.TotalSeconds:0} s");
            if (exit != 0 || !File.Exists(report)) return VerifyOutcome.Refused("does not replay: the game stopped with code " + exit);
            string? ghostJson = File.Exists(ghost) ? await File.ReadAllTextAsync(ghost, ct) : null;
            var outcome = Judge(await File.ReadAllTextAsync(report, ct), ghostJson, claimed);
            return outcome.Verified ? outcome with { Ghost = Game.clGhostPath.mParse(ghostJson!)!.mToJson() } : outcome;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine("WARNING: a verification folder could not be removed: " + dir + ": " + e.Message); }
        }
    }

    /// <summary>The verified run from the game's run report and ghost, or why the claim is refused.</summary>
    public static VerifyOutcome Judge(string reportJson, string? ghostJson, ClaimedRun claimed)
    {
        var (seen, reason) = Seen(reportJson, ghostJson);
        if (seen is not ClaimedRun run) return VerifyOutcome.Refused(reason);
        if (run != claimed)
            return VerifyOutcome.Refused($"the claimed result differs from the replayed one: claimed level {claimed.Level} in {claimed.Frames} frames with {claimed.Coins} coins, replayed level {run.Level} in {run.Frames} frames with {run.Coins} coins");
        return VerifyOutcome.Ok(run);
    }

    /// <summary>
    /// What the replay did: its last won run (level from 1, frames from going live to the cup, coins) from the run report, the frame
    /// the ball reached the cup from the ghost of that same run; else null and why.
    /// </summary>
    public static (ClaimedRun? run, string reason) Seen(string reportJson, string? ghostJson)
    {
        try
        {
            var runs = JsonDocument.Parse(reportJson).RootElement.GetProperty("runs");
            if (runs.GetArrayLength() == 0) return (null, "not a win: the replay finishes no run");
            JsonElement? won = null;
            for (int i = runs.GetArrayLength() - 1; i >= 0 && won == null; i--)
                if (runs[i].GetProperty("outcome").GetString() == "win") won = runs[i];
            if (won is not JsonElement w) return (null, "not a win: the replay's runs end in \"" + runs[runs.GetArrayLength() - 1].GetProperty("outcome").GetString() + "\"");
            int level = w.GetProperty("level").GetInt32() + 1, end = w.GetProperty("frames").GetInt32();
            var ghost = ghostJson == null ? null : Game.clGhostPath.mParse(ghostJson);
            if (ghost == null || ghost.pLevel != level || ghost.pFrames != end || ghost.pCup <= 0)
                return (null, "does not replay: the game did not say when the ball reached the cup");
            return (new ClaimedRun(level, ghost.mFramesToCup, w.GetProperty("money").GetInt32()), "");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return (null, "does not replay: the game's report is unreadable (" + e.Message + ")");
        }
    }

    private async Task<(int exit, bool timedOut)> RunGameAsync(string[] args, CancellationToken ct)
    {
        bool dll = _game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : _game)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (dll) psi.ArgumentList.Add(_game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A replay cannot take the machine's memory: the worker's heap is capped (512 MiB).
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x20000000";
        psi.Environment.Remove("TUMBLEFLIP_SAVE_DIR");
        // The game plays the courses this service was built with, wherever the program or the working folder is.
        if (_assets != null) psi.Environment[Game.GameAssembly.cASSETS_VARIABLE] = _assets;
        psi.WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(_game)) ?? "";
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game program could not be started: " + _game);
        p.StandardInput.Close();
        // Drained so a full pipe never stalls the game; what it prints is not needed.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var wall = Stopwatch.StartNew();
        try
        {
            while (!p.HasExited)
            {
                await Task.WhenAny(p.WaitForExitAsync(ct), Task.Delay(50, ct));
                if (p.HasExited) break;
                TimeSpan cpu;
                // Between the exit and its reaping the process's times can no longer be read: it has ended.
                try { cpu = p.TotalProcessorTime; }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { break; }
                // Wall time too: a worker that sleeps or waits uses no CPU but still holds a slot.
                if (cpu > _o.MaxCpuTime || wall.Elapsed > _o.MaxCpuTime * 3)
                {
                    Kill(p);
                    return (-1, true);
                }
            }
            await p.WaitForExitAsync(ct);
            return (p.ExitCode, false);
        }
        catch (OperationCanceledException)
        {
            Kill(p);
            throw;
        }
    }

    private static void Kill(Process p)
    {
        try { p.Kill(entireProcessTree: true); p.WaitForExit(5000); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }
}
