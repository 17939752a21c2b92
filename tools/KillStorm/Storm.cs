using System.Diagnostics;
using Game;

namespace KillStorm;

/// <summary>
/// Kills the headless game with SIGKILL at random moments of a replay whose runs end in saves, and checks after
/// every kill that the profile is whole (102 bytes, a level the replay can have reached), and after the next
/// start that no temp file is left beside it.
/// </summary>
public sealed class Storm
{
    public int Kills = 200;
    public int Seed = 1;
    public string Replay = "";
    /// <summary>Frames each run plays: past the replay's end the game goes on, each lost run saving again.</summary>
    public int Frames = 2400;
    public string WorkDir = Path.Combine(Path.GetTempPath(), "tf-killstorm-" + Guid.NewGuid().ToString("N"));
    public Action<string>? Log;

    public sealed record Result(int kills, int landedMidSave, int tempFilesRemovedAtStart, int runsStarted, List<string> faults, double calibrationMs, double saveAtMs);

    private string SaveDir => Path.Combine(WorkDir, "save");
    private string ProfilePath => Path.Combine(SaveDir, clProfileManagerDefs.cDATA_FILENAME);
    // Each process writes its own "profiles.dat.PID.tmp"; any of them left over counts.
    private string TempPath => Directory.Exists(SaveDir)
        ? Directory.EnumerateFiles(SaveDir, clProfileManagerDefs.cDATA_FILENAME + "*" + clAtomicFile.cTEMP_SUFFIX).FirstOrDefault() ?? ProfilePath + clAtomicFile.cTEMP_SUFFIX
        : ProfilePath + clAtomicFile.cTEMP_SUFFIX;

    public Result Run()
    {
        Directory.CreateDirectory(SaveDir);
        var faults = new List<string>();
        var rng = new Random(Seed);
        try
        {
            // One whole run first: how long it lasts bounds the kill moments.
            var sw = Stopwatch.StartNew();
            var t0 = DateTime.UtcNow;
            using (var first = Start(Frames)) first.WaitForExit();
            double calibration = sw.Elapsed.TotalMilliseconds;
            Check("after the first whole run", faults);
            // When the win's save came, so that half the kills fall close around it (a save lasts well under a
            // millisecond; kills spread evenly over the run would almost never meet one).
            double saveAt = Math.Clamp((File.GetLastWriteTimeUtc(ProfilePath) - t0).TotalMilliseconds, 0, calibration);
            int kills = 0, midSave = 0, removed = 0, started = 1;
            while (kills < Kills)
            {
                using var p = Start(Frames);
                started++;
                double at = kills % 2 == 0 ? rng.NextDouble() * calibration : saveAt + (rng.NextDouble() - 0.5) * 2 * NearSaveMs;
                SleepUntil(p, Math.Max(0, at));
                if (p.HasExited) continue; // finished before the kill: not a kill
                p.Kill();
                p.WaitForExit();
                kills++;
                bool tempLeft = File.Exists(TempPath);
                if (tempLeft) midSave++;
                Check($"after kill {kills}", faults);
                if (tempLeft)
                {
                    // The next start (long enough to create the profile manager) removes it.
                    using var next = Start(30);
                    next.WaitForExit();
                    started++;
                    if (File.Exists(TempPath)) faults.Add($"after kill {kills}: the next start left \"{TempPath}\"");
                    else removed++;
                    Check($"after the start that followed kill {kills}", faults);
                }
                if (kills % 20 == 0) Log?.Invoke($"{kills} kills, {midSave} mid-save, {faults.Count} faults");
            }
            using (var last = Start(30)) last.WaitForExit();
            if (File.Exists(TempPath)) faults.Add("a temp file is left after the last start");
            Check("after the last start", faults);
            return new Result(kills, midSave, removed, started + 1, faults, calibration, saveAt);
        }
        finally
        {
            try { Directory.Delete(WorkDir, true); } catch (IOException) { }
        }
    }

    /// <summary>Half the kill moments fall within this many milliseconds of the save.</summary>
    public double NearSaveMs = 25;

    // Sleep is only good to a millisecond or so; the last stretch spins.
    private static void SleepUntil(Process p, double ms)
    {
        var started = p.StartTime.ToUniversalTime();
        double Elapsed() => (DateTime.UtcNow - started).TotalMilliseconds;
        while (ms - Elapsed() > 3) Thread.Sleep(1);
        while (Elapsed() < ms) Thread.SpinWait(50);
    }

    private Process Start(int frames)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(Desktop.Program).Assembly.Location, "--headless", "--replay", Replay, "--save-dir", SaveDir,
                     "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Drained so a full pipe never stalls the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The profile is there once the first run has saved, and is always whole: the old state or the new one.
    private void Check(string when, List<string> faults)
    {
        if (!File.Exists(ProfilePath)) { faults.Add(when + ": no profile"); return; }
        var bytes = File.ReadAllBytes(ProfilePath);
        if (bytes.Length != clProfileManagerDefs.cDATA_FILE_SIZE) { faults.Add($"{when}: the profile has {bytes.Length} bytes"); return; }
        var d = new clProfileManagerDefs.clData();
        clProfileManager.mReadFrom(new MemoryStream(bytes), d);
        // The replay starts at level 0 and wins once; later runs are lost and keep the level.
        if (d.pScore.pLevel is < 0 or > 1) faults.Add($"{when}: the profile's level is {d.pScore.pLevel}");
        if (d.pVersion != clProfileManagerDefs.cDATA_VERSION) faults.Add($"{when}: the profile's version is {d.pVersion}");
    }
}
