using System.Diagnostics;
using System.Numerics;
using System.Text;
using Platform;
using Object = Platform.Object;

namespace Bench;

/// <summary>
/// How the scene's costs grow with the number of objects. Each object is a small template (a root with a
/// behaviour that moves it every frame, and a drawn child with a mesh renderer), built as a root of the scene,
/// run for some frames and destroyed one by one, in the order it was built:
///   dotnet run -c Release --project tools/Bench -- scale [SESSIONS] [SESSIONS_OF_64K]
/// prints, for 400 to 6400 objects, the nanoseconds per object of the build, of the destroy and of one
/// headless frame (median and spread over the sessions; the build and the destroy each end with a full collection
/// of the garbage they made), then the time to build and to destroy one template
/// with 64k children. Targets: every per-object cost at 6400 within 1.5 times its cost at 400; 64k children
/// built in under a second.
/// </summary>
public static class ScaleBench
{
    private static readonly int[] Counts = { 400, 800, 1600, 3200, 6400 };
    private const int Frames = 60;
    private const int BigChildren = 65536;

    private const string ObjectJson = """
        { "name": "Obj", "components": [ { "type": "ScaleMover" } ],
          "children": [ { "name": "Look", "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer" } ] } ] }
        """;

    public static int Run(string[] args)
    {
        int sessions = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 5;
        int bigSessions = args.Length > 1 && int.TryParse(args[1], out var bs) ? bs : 3;
        ComponentTypes.Register(typeof(ScaleBench).Assembly);
        Platform.Debug.ClearSinks();
        var template = Template.FromJson(ObjectJson, "Bench/ScaleObject");

        // Untimed passes until the JIT has tiered the code up (it keeps at it for a while after the first pass).
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) foreach (int n in Counts) Session(template, n);

        var build = Counts.ToDictionary(n => n, _ => new List<double>());
        var destroy = Counts.ToDictionary(n => n, _ => new List<double>());
        var frame = Counts.ToDictionary(n => n, _ => new List<double>());
        // Sessions interleaved across the sizes, so a slow spell of the machine hits every size alike.
        for (int k = 0; k < sessions; k++)
            foreach (int n in Counts)
            {
                var r = Session(template, n);
                build[n].Add(r.build * 1e6 / n);
                destroy[n].Add(r.destroy * 1e6 / n);
                frame[n].Add(r.frame * 1e6 / n);
            }

        Console.WriteLine($"scene growth, {sessions} sessions: nanoseconds per object, median (lowest-highest)");
        Console.WriteLine($"{"objects",8} {"build",22} {"destroy",22} {"frame",22}");
        foreach (int n in Counts)
            Console.WriteLine($"{n,8} {Cell(build[n]),22} {Cell(destroy[n]),22} {Cell(frame[n]),22}");
        int rc = 0;
        Console.WriteLine("growth from 400 to 6400 objects (target at most 1.5):");
        foreach (var (name, table) in new[] { ("build", build), ("destroy", destroy), ("frame", frame) })
        {
            double g = Median(table[Counts[^1]]) / Median(table[Counts[0]]);
            Console.WriteLine($"  {name,-8} {g,6:0.00}  {(g <= 1.5 ? "ok" : "OVER")}");
            BenchTable.Report("scale", $"{name}: cost per object at {Counts[^1]} / at {Counts[0]} objects", $"{g:0.00}x", "<= 1.5x", g <= 1.5);
            if (g > 1.5) rc = 1;
        }

        // Parsed only now: a large live tree would add to every collection of the sessions above.
        var big = Template.FromJson(BigJson(BigChildren), "Bench/ScaleBig");
        var bigBuild = new List<double>();
        var bigDestroy = new List<double>();
        for (int k = 0; k < bigSessions; k++)
        {
            var (b, d) = BigSession(big);
            bigBuild.Add(b);
            bigDestroy.Add(d);
        }
        double bb = Median(bigBuild);
        Console.WriteLine($"template with {BigChildren} children: build {Cell(bigBuild)} ms, destroy {Cell(bigDestroy)} ms (target: build under 1000 ms)  {(bb < 1000 ? "ok" : "OVER")}");
        BenchTable.Report("scale", $"template with {BigChildren} children: build (destroy)", $"{Cell(bigBuild)} ms ({Cell(bigDestroy)} ms)", "< 1000 ms build", bb < 1000);
        if (bb >= 1000) rc = 1;
        return rc;
    }

    private static (double build, double destroy, double frame) Session(Template template, int n)
    {
        // Each session starts from a collected heap, so one does not pay for the garbage of the one before.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var host = new HeadlessHost(new HostOptions());
        var objs = new GameObject[n];
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) objs[i] = Object.Instantiate(template, new Vector3(0, i * 0.01f, 0), Quaternion.Identity);
        // The build pays for collecting its own garbage: otherwise the sizes that cross the collector's budget
        // pay for it and the small ones (which never do) look cheaper than they are.
        GC.Collect();
        double build = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        host.Step(); // Start runs here
        var times = new double[Frames];
        for (int f = 0; f < Frames; f++)
        {
            long f0 = Stopwatch.GetTimestamp();
            host.Step();
            times[f] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
        }
        Array.Sort(times);
        long d0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) Object.Destroy(objs[i]);
        host.Step(); // the teardown happens at the end of this frame
        GC.Collect();
        double destroy = Stopwatch.GetElapsedTime(d0).TotalMilliseconds;
        return (build, destroy, times[Frames / 2]);
    }

    private static (double build, double destroy) BigSession(Template big)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var host = new HeadlessHost(new HostOptions());
        long t0 = Stopwatch.GetTimestamp();
        var go = Object.Instantiate(big);
        GC.Collect();
        double build = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        host.Step();
        long d0 = Stopwatch.GetTimestamp();
        Object.Destroy(go);
        host.Step();
        GC.Collect();
        return (build, Stopwatch.GetElapsedTime(d0).TotalMilliseconds);
    }

    private static string BigJson(int children)
    {
        var sb = new StringBuilder("{ \"name\": \"Big\", \"children\": [");
        for (int i = 0; i < children; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{ \"name\": \"C").Append(i).Append("\", \"components\": [ { \"type\": \"MeshFilter\", \"primitive\": \"Cube\" }, { \"type\": \"MeshRenderer\" } ] }");
        }
        return sb.Append("] }").ToString();
    }

    private static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

    private static string Cell(List<double> v, string fmt = "0")
    {
        var s = v.OrderBy(x => x).ToList();
        return $"{s[s.Count / 2].ToString(fmt)} ({s[0].ToString(fmt)}-{s[^1].ToString(fmt)})";
    }
}
