using System.Diagnostics;

namespace ReplayBot;

/// <summary>
/// Runs this tool again once per item, in parallel processes (the game's state is class-wide, so one session a
/// process; <see cref="Jobs"/> at a time), and keeps the first line of each that starts with the given prefix (null when none came).
/// </summary>
public static class ChildRuns
{
    /// <summary>How many child processes run at once: "--jobs N" when given, else all cores but two.</summary>
    public static int Jobs(List<string> args) =>
        Option(args, "--jobs") is { } n && int.TryParse(n, out int j) && j > 0 ? j : Math.Max(1, Environment.ProcessorCount - 2);

    public static string?[] Run(int count, Func<int, IEnumerable<string>> argsOf, string prefix, int jobs)
    {
        var lines = new string?[count];
        string self = Environment.ProcessPath!;
        var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? new[] { typeof(Program).Assembly.Location } : Array.Empty<string>();
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in selfArgs) psi.ArgumentList.Add(a);
            foreach (var a in argsOf(i)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            lines[i] = output.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        });
        return lines;
    }

    /// <summary>Takes "--name VALUE" out of the arguments; null when it is not there.</summary>
    public static string? Option(List<string> args, string name)
    {
        int i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count) return null;
        string v = args[i + 1];
        args.RemoveRange(i, 2);
        return v;
    }
}
