/*
 * Starts the desktop program and turns the outcome into the process exit code. Main first hands a
 * grading child to its own entry point, then parses the options, registers the component types and
 * picks the headless or the windowed run. Both runs follow one order: build the session, build the
 * host, attach, load the scene, run, finish. The session comes first because reading a replay can
 * change the seed, size and save folder that the host is then built from.
 */
using Platform;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTrace.Mark("runtime");
        StartWarmup.Begin();
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
        // Comes before option parsing, so a grading child's arguments never reach CommandLine or
        // its usage error, which exits with 2.
        if (CourseGrading.IsChild(args)) return CourseGrading.Run(args);
        var cl = CommandLine.Parse(args);
        StartTrace.Mark("options");
        if (cl.Errors.Count > 0)
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.ShowVersion)
        {
            Console.WriteLine("TumbleFlip " + Game.clGameDefs.cVERSION);
            return 0;
        }
        Debug.AddSink(Console.WriteLine);
        Game.GameAssembly.Install();
        ComponentTypes.Register(typeof(DemoFlipper).Assembly); // the demo course (--scene Demo)
        StartTrace.Mark("types");
        using var signals = new ExitSignals();
        return cl.Headless ? RunHeadless(cl) : RunWindow(cl);
    }

    private static int RunHeadless(CommandLine cl)
    {
        using var session = new RunSession(cl);
        if (session.Failed) return 1;
        StartTrace.Mark("session");
        using var host = new HeadlessHost(cl.Host);
        // Must precede the scene load: Attach installs the replay player and recorder on the host.
        session.Attach(host);
        StartTrace.Mark("host");
        if (!SceneLoaded(host, cl)) return 1;
        StartTrace.Mark("scene");
        StartTrace.Watch(host);
        // An explicit count wins, even 0; next comes the replay's length, which is -1 without a
        // replay; otherwise 600 frames run.
        int frames = cl.Host.Frames >= 0 ? cl.Host.Frames : session.ReplayFrames >= 0 ? session.ReplayFrames : 600;
        host.Run(frames);
        StartTrace.Mark("frames");
        // Runs before the using blocks dispose the session, which deletes a replay's temporary
        // save folder.
        bool ok = session.Finish();
        StartTrace.Mark("report");
        StartTrace.PrintFrames();
        return ok ? 0 : 1;
    }

    // A scene that is missing (or has nothing in it) is a failed start, not an empty game that exits 0.
    private static bool SceneLoaded(GameHost host, CommandLine cl)
    {
        if (host.LoadScene(cl.Host.Scene).Count > 0) return true;
        Console.Error.WriteLine("cannot start: the scene \"" + cl.Host.Scene + "\" is missing or has no objects");
        return false;
    }

    private static int RunWindow(CommandLine cl)
    {
        using var session = new RunSession(cl);
        if (session.Failed) return 1;
        StartTrace.Mark("session");
        using var host = new WindowHost(cl.Host);
        if (host.Failed) return 1;
        session.Attach(host);
        StartTrace.Mark("window");
        using var watcher = cl.Watch ? new LevelWatcher() : null;
        watcher?.Attach(host);
        if (!SceneLoaded(host, cl)) return 1;
        StartTrace.Mark("scene");
        StartTrace.Watch(host);
        int rc = host.Run();
        StartTrace.Mark("frames");
        bool ok = session.Finish();
        StartTrace.Mark("report");
        StartTrace.PrintFrames();
        // The host's own code is returned only if every output was written; a failed write gives
        // 1.
        return ok ? rc : 1;
    }
}
