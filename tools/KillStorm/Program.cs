using System.Globalization;

namespace KillStorm;

/// <summary>
/// kill storm: KillStorm [--kills N] [--seed S] [--frames F] --replay FILE
/// Prints the figures and exits 1 when a kill left a broken profile or a start left a temp file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var storm = new Storm { Log = Console.WriteLine };
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--kills": storm.Kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": storm.Seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": storm.Frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--replay": storm.Replay = Path.GetFullPath(args[i + 1]); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        if (!File.Exists(storm.Replay)) { Console.Error.WriteLine("usage: KillStorm [--kills N] [--seed S] [--frames F] --replay FILE"); return 2; }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var r = storm.Run();
        Console.WriteLine($"kills {r.kills}, landed mid-save (temp file present) {r.landedMidSave}, temp files removed by the next start {r.tempFilesRemovedAtStart}, " +
                          $"processes started {r.runsStarted}, one whole run {r.calibrationMs:0} ms (the win saved at {r.saveAtMs:0} ms), storm {sw.Elapsed.TotalSeconds:0.0} s, faults {r.faults.Count}");
        foreach (var f in r.faults) Console.WriteLine("FAULT: " + f);
        return r.faults.Count == 0 ? 0 : 1;
    }
}
