using Platform;

namespace Desktop;

/// <summary>The desktop executable's options.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public bool Autoplay;
    public string? RecordFile, ReplayFile, ReportFile;
    public readonly HostOptions Host = new();
    public readonly List<string> Errors = new();

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            int NextInt() => int.TryParse(Next(), out var v) ? v : Fail(c, a);
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Host.Frames = NextInt(); break;
                case "--save-dir": c.Host.SaveDir = Next(); break;
                case "--seed": c.Host.Seed = NextInt(); break;
                case "--scene": c.Host.Scene = Next() ?? "Main"; break;
                case "--screenshot": c.Host.ScreenshotFile = Next(); break;
                case "--at-frame": c.Host.ScreenshotFrame = NextInt(); break;
                case "--width": c.Host.Width = NextInt(); break;
                case "--height": c.Host.Height = NextInt(); break;
                case "--record": c.RecordFile = Next(); break;
                case "--replay": c.ReplayFile = Next(); break;
                case "--report": c.ReportFile = Next(); break;
                case "--autoplay": c.Autoplay = true; break;
                default: c.Errors.Add("unknown option " + a); break;
            }
        }
        return c;
    }

    private static int Fail(CommandLine c, string opt) { c.Errors.Add("option " + opt + " needs a number"); return -1; }

    public const string Usage =
        "usage: Desktop [--headless --frames N] [--save-dir DIR] [--seed S] [--scene NAME]\n" +
        "               [--screenshot FILE --at-frame N] [--width W --height H]\n" +
        "               [--record FILE | --replay FILE] [--report FILE] [--autoplay]";
}
