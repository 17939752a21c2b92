using System.Collections.Concurrent;
using System.Diagnostics;

namespace Platform;

/// <summary>
/// Starts helper programs (the video decoder's ffmpeg and ffprobe) so that they never outlive the game and never
/// read a path as options of their own:
/// - every argument is its own entry of the program's argument list, never part of a joined command line;
/// - on Linux the child is started through setpriv with the parent-death signal set to KILL, so whatever ends the
///   game (a normal exit, SIGTERM, SIGHUP or SIGKILL) the kernel ends the child too. That signal fires when the
///   thread that started the child ends, not the process, so every child is started from one launcher thread that
///   lives as long as the process.
/// Elsewhere, or without setpriv, the child is started directly and ended by its owner when done.
/// </summary>
public static class ChildProcess
{
    private static readonly BlockingCollection<(ProcessStartInfo psi, TaskCompletionSource<Process> done)> Requests = new();
    private static readonly object Gate = new();
    private static Thread? _launcher;
    private static string? _setpriv;
    private static bool _setprivLooked;

    /// <summary>Whether children are tied to the game's life by the parent-death signal on this machine.</summary>
    public static bool DiesWithParent => SetprivPath() != null;

    /// <summary>The full path of a program: in the folder when one is given, else the first on the PATH; null when absent.</summary>
    public static string? Find(string name, string? folder = null)
    {
        string exe = OperatingSystem.IsWindows() ? name + ".exe" : name;
        if (folder != null)
        {
            string p = Path.Combine(folder, exe);
            return File.Exists(p) ? p : null;
        }
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// The start info for a program and its arguments, each argument passed as it is. With the parent-death
    /// signal available the program becomes setpriv's: "setpriv --pdeathsig KILL -- PROGRAM ARGS...".
    /// </summary>
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> args)
    {
        var setpriv = SetprivPath();
        var psi = new ProcessStartInfo(setpriv ?? program) { UseShellExecute = false };
        if (setpriv != null)
        {
            psi.ArgumentList.Add("--pdeathsig");
            psi.ArgumentList.Add("KILL");
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(program);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Starts the program from the launcher thread; throws as Process.Start does when it cannot.</summary>
    public static Process Start(ProcessStartInfo psi)
    {
        if (!OperatingSystem.IsLinux()) return Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        EnsureLauncher();
        var done = new TaskCompletionSource<Process>(TaskCreationOptions.RunContinuationsAsynchronously);
        Requests.Add((psi, done));
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Ends a child and its own children, quietly when it has already gone.</summary>
    public static void Kill(Process? p)
    {
        if (p == null) return;
        try { if (!p.HasExited) p.Kill(true); }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    private static void EnsureLauncher()
    {
        lock (Gate)
        {
            if (_launcher != null) return;
            _launcher = new Thread(Launch) { IsBackground = true, Name = "Child process launcher" };
            _launcher.Start();
        }
    }

    private static void Launch()
    {
        foreach (var (psi, done) in Requests.GetConsumingEnumerable())
        {
            try { done.SetResult(Process.Start(psi) ?? throw new InvalidOperationException("the program did not start")); }
            catch (Exception e) { done.SetException(e); }
        }
    }

    private static bool Works(string setpriv)
    {
        try
        {
            var psi = new ProcessStartInfo(setpriv) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "--pdeathsig", "KILL", "--", "true" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return false;
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) { Kill(p); return false; }
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return false; }
    }

    private static string? SetprivPath()
    {
        if (!OperatingSystem.IsLinux()) return null;
        lock (Gate)
        {
            if (!_setprivLooked)
            {
                _setprivLooked = true;
                _setpriv = Find("setpriv");
                // An old setpriv without the option would make every child fail: it is used only when it works.
                if (_setpriv != null && !Works(_setpriv)) _setpriv = null;
            }
            return _setpriv;
        }
    }
}
