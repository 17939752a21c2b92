using System.Reflection;

namespace Bench;

/// <summary>
/// Benchmarks. Each benchmark is a class named "*Bench" with `public static int Run(string[] args)`.
/// `dotnet run -c Release --project tools/Bench -- physics` runs PhysicsBench; no argument runs them all.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench") && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static) != null)
            .OrderBy(t => t.Name).ToList();
        string? want = args.Length > 0 ? args[0] : null;
        int rc = 0;
        foreach (var b in benches)
        {
            string key = b.Name[..^"Bench".Length].ToLowerInvariant();
            if (want != null && want != key) continue;
            Console.WriteLine($"== {b.Name}");
            rc |= (int)b.GetMethod("Run")!.Invoke(null, new object[] { args.Skip(1).ToArray() })!;
        }
        if (want != null && !benches.Any(b => b.Name[..^"Bench".Length].ToLowerInvariant() == want))
        {
            Console.Error.WriteLine("unknown benchmark " + want + "; have: " + string.Join(", ", benches.Select(b => b.Name)));
            return 2;
        }
        return rc;
    }
}
