using System.Reflection;

namespace Bench;

/// <summary>
/// Benchmarks. Each benchmark is a class named "*Bench" with `public static int Run(string[] args)`.
/// `dotnet run -c Release --project tools/Bench -- physics` runs PhysicsBench (no name runs every one); `-- all` runs the ones that compare
/// our work with a baseline (physics, run, flow, render, spike, start, and scale where present) and prints one table of their
/// figures beside their targets. The window benchmarks need a display (xvfb-run -a); without one they are listed
/// as not run.
/// </summary>
public static class Program
{
    /// <summary>What `all` runs, in this order.</summary>
    private static readonly string[] AllKeys = { "physics", "run", "flow", "scale", "render", "spike", "start" };
    private static readonly HashSet<string> NeedDisplay = new() { "render", "ads", "spike" };

    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench") && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static) != null)
            .ToDictionary(t => t.Name[..^"Bench".Length].ToLowerInvariant());
        string? want = args.Length > 0 ? args[0] : null;
        if (want == "all") return All(benches, args.Skip(1).ToArray());
        if (want == null)
        {
            // No name: every benchmark in turn, as before `all` existed.
            int all = 0;
            foreach (var b in benches.OrderBy(kv => kv.Key).Select(kv => kv.Value)) { Console.WriteLine($"== {b.Name}"); all |= Invoke(b, Array.Empty<string>()); }
            return all;
        }
        if (!benches.TryGetValue(want, out var bench))
        {
            Console.Error.WriteLine("usage: Bench all | " + string.Join(" | ", benches.Keys.OrderBy(k => k)) + " [arguments]");
            return 2;
        }
        Console.WriteLine($"== {bench.Name}");
        int rc = Invoke(bench, args.Skip(1).ToArray());
        if (BenchTable.All.Count > 0) { Console.WriteLine(); BenchTable.Print(Console.Out); }
        return rc;
    }

    private static int Invoke(Type bench, string[] args) => (int)bench.GetMethod("Run")!.Invoke(null, new object[] { args })!;

    private static int All(Dictionary<string, Type> benches, string[] args)
    {
        int rc = 0;
        bool display = OperatingSystem.IsLinux() ? !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) : true;
        Console.WriteLine($"date {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC; {Environment.ProcessorCount} logical processors; {Machine.CpuModel()}; .NET {Environment.Version}");
        foreach (var key in AllKeys)
        {
            if (!benches.TryGetValue(key, out var bench)) continue;
            if (NeedDisplay.Contains(key) && !display)
            {
                BenchTable.Report(key, "not run: it needs a display (run `all` under xvfb-run -a)", "", "", null);
                continue;
            }
            Console.WriteLine($"== {bench.Name}");
            int before = BenchTable.All.Count;
            // A benchmark that reports nothing to the table still has its "(target ...)" lines copied into it.
            var tee = new TeeWriter(Console.Out);
            Console.SetOut(tee);
            int r;
            try { r = Invoke(bench, args); }
            catch (TargetInvocationException e) { Console.WriteLine($"{bench.Name} failed: {e.InnerException?.Message}"); r = 1; }
            finally { Console.SetOut(tee.inner); }
            if (BenchTable.All.Count == before) tee.ReportTargetLines(key);
            rc |= r;
        }
        Console.WriteLine();
        Console.WriteLine("== all: figures beside their targets");
        BenchTable.Print(Console.Out);
        return rc;
    }
}
