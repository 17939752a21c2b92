/*
 * Names the processor for the benchmark header by scanning Linux's /proc/cpuinfo.
 */
namespace Bench;

/// <summary>What the figures were measured on.</summary>
internal static class Machine
{
    public static string CpuModel()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Reached on a missing or unreadable file, or when no line starts with "model name".
        return "CPU model unknown";
    }
}
