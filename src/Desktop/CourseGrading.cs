using System.Globalization;
using Game;
using Platform;

namespace Desktop;

/// <summary>
/// The game's program as one of the editor's grading runs (the game's state is class-wide, so each play of a
/// course is a session of its own, in a process of its own, never a thread of the game being edited):
///   --grade-tries COURSE.json FIRST COUNT [--parent PID]       plays tries FIRST.. of the grade, printing "GRADE i outcome"
///   --grade-record COURSE.json OUT I,J,... [--parent PID]      records the first of those tries whose run wins to OUT,
///                                                              printing "GRADE-RECORD i" (or "GRADE-RECORD none")
/// With --parent it ends itself as soon as that process is gone, so a grade never outlives the editor.
/// </summary>
public static class CourseGrading
{
    public const string cTRIES = "--grade-tries", cRECORD = "--grade-record";
    /// <summary>The level number a course plays as (its theme: the first level's).</summary>
    public const int cLEVEL = 0;

    public static bool IsChild(string[] args) => args.Length > 0 && args[0] is cTRIES or cRECORD;

    /// <summary>The grade's try i: the patient grid's first, then the random player's patterns, drawn in order.</summary>
    public static IPolicy Try(int level, int i)
    {
        int holds = clLevelGrading.Holds.Length;
        if (i < clLevelGrading.GridCount) return new RestPolicy(clLevelGrading.Waits[i / holds], clLevelGrading.Holds[i % holds]);
        var rng = new System.Random(clLevelGrading.RandomSeed(level));
        var p = Pattern.Random(rng);
        for (int k = clLevelGrading.GridCount; k < i; k++) p = Pattern.Random(rng);
        return new PatternPolicy(p);
    }

    public static int Run(string[] args)
    {
        Debug.ClearSinks();
        GameAssembly.Install();
        var rest = args.ToList();
        if (Option(rest, "--parent") is { } parent && int.TryParse(parent, CultureInfo.InvariantCulture, out int pid)) WatchParent(pid);
        var inv = CultureInfo.InvariantCulture;
        if (rest.Count == 4 && rest[0] == cTRIES && int.TryParse(rest[2], inv, out int first) && int.TryParse(rest[3], inv, out int count)
            && first >= 0 && count >= 0 && first + count <= clLevelGrading.TryCount)
        {
            if (!Readable(rest[1])) return 1;
            for (int i = first; i < first + count; i++)
            {
                var r = PolicyRun.Play(cLEVEL, Try(cLEVEL, i), null, new[] { "--level-file", rest[1] });
                Console.WriteLine("GRADE " + i.ToString(inv) + " " + r.outcome);
            }
            return 0;
        }
        if (rest.Count == 4 && rest[0] == cRECORD)
        {
            if (!Readable(rest[1])) return 1;
            foreach (var part in rest[3].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(part, inv, out int i) || i < 0 || i >= clLevelGrading.TryCount) continue;
                var r = PolicyRun.Play(cLEVEL, Try(cLEVEL, i), rest[2], new[] { "--level-file", rest[1] });
                if (r.outcome == "win") { Console.WriteLine("GRADE-RECORD " + i.ToString(inv)); return 0; }
            }
            Console.WriteLine("GRADE-RECORD none");
            return 0;
        }
        Console.Error.WriteLine("usage: " + cTRIES + " COURSE.json FIRST COUNT | " + cRECORD + " COURSE.json OUT I,J,... [--parent PID]");
        return 2;
    }

    private static bool Readable(string file)
    {
        if (clCourseFile.mLoad(file, out string? why) != null) return true;
        Console.WriteLine("GRADE-REFUSED " + why);
        return false;
    }

    private static string? Option(List<string> args, string name)
    {
        int i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count) return null;
        string v = args[i + 1];
        args.RemoveRange(i, 2);
        return v;
    }

    // A grading run whose editor is gone (closed, or killed before it could end its runs) ends itself.
    private static void WatchParent(int pid)
    {
        System.Diagnostics.Process parent;
        try { parent = System.Diagnostics.Process.GetProcessById(pid); }
        catch (ArgumentException) { Environment.Exit(3); return; }
        var t = new Thread(() =>
        {
            // Polled: a process the child did not start cannot be waited on everywhere.
            while (!parent.HasExited) Thread.Sleep(250);
            Environment.Exit(3);
        })
        { IsBackground = true, Name = "grading parent" };
        t.Start();
    }
}
