/*
 * Runs the desktop program as a child process, sends it SIGINT or SIGTERM in the middle of play,
 * and checks that it exits with code 0 and leaves its files behind. The steps depend on their
 * order: wait for the profile file, let some frames pass, send the signal, wait for the exit, then
 * read the files. It uses the kill command and returns at once on Windows.
 */
using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Tests.Hosts;

/// <summary>A game ended by a signal exits as a closed window does: the recording, the report and the saves are written.</summary>
public sealed class ExitSignalTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each case, so files from one signal cannot satisfy the checks for the
    /// other.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));

    public ExitSignalTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_signal_ends_the_game_with_its_recording_report_and_profile_written(string signal)
    {
        if (OperatingSystem.IsWindows()) return;
        Game.GameAssembly.Install(); // the game's replay header
        string save = Path.Combine(_dir, "save"), record = Path.Combine(_dir, "run.replay"), report = Path.Combine(_dir, "run.json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame count is far beyond what can run in the time allowed, so only the signal ends
        // the game.
        foreach (var a in new[] { typeof(Desktop.Program).Assembly.Location, "--headless", "--autoplay", "--frames", "10000000",
                     "--save-dir", save, "--record", record, "--report", report })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // The output is read and dropped, because a child blocks once a redirected pipe fills up.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var sw = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(save, "profiles.dat")) && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(20);
            Assert.True(File.Exists(Path.Combine(save, "profiles.dat")), "the game never booted");
            // Leaves time for frames to be recorded, which the replay check below requires.
            Thread.Sleep(300);
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, game.Id.ToString(CultureInfo.InvariantCulture) } })!)
                kill.WaitForExit();
            Assert.True(game.WaitForExit(20_000), "the game did not end on SIG" + signal);
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            var replay = ReplayFile.Load(record);
            Assert.NotNull(replay);
            Assert.True(replay!.frames.Count > 0);
            Assert.True(File.Exists(report));
        }
        finally { if (!game.HasExited) game.Kill(true); }
    }
}
