using System.Diagnostics;
using System.Text.Json;

namespace Package;

/// <summary>
/// Publishes the desktop program for one system into a folder of its own: self-contained, precompiled into one
/// composite image (the project's publish settings), with its build's intermediate files in a fresh folder so
/// nothing left by an earlier build with other options leaks in, and source paths mapped (continuous-integration
/// build) so the bytes do not depend on where the checkout lies. No debug symbols are shipped.
/// </summary>
public static class Publisher
{
    /// <summary>The published folder, or null (with the tool's output shown) when the publish failed.</summary>
    public static string? Publish(string root, string rid, string work, IEnumerable<string> extraProperties)
    {
        string output = Path.Combine(work, "publish");
        var args = new List<string>
        {
            "publish", Path.Combine(root, "src", "Desktop", "Desktop.csproj"), "-c", "Release", "-r", rid,
            "--self-contained", "-o", output, "--artifacts-path", Path.Combine(work, "artifacts"), "-nologo",
            "-p:ContinuousIntegrationBuild=true", "-p:DebugType=none", "-p:DebugSymbols=false",
        };
        args.AddRange(extraProperties.Select(p => "-p:" + p));
        var (code, text) = Run("dotnet", args, root);
        if (code != 0)
        {
            Console.Error.WriteLine(text);
            Console.Error.WriteLine("ERROR: dotnet publish for " + rid + " failed (exit code " + code + ")");
            return null;
        }
        return output;
    }

    /// <summary>The runtime pack a self-contained publish used, from its dependency file: name and version.</summary>
    public static (string id, string version)? RuntimePack(string published)
    {
        var deps = Path.Combine(published, "Desktop.deps.json");
        if (!File.Exists(deps)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(deps));
        foreach (var lib in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            const string prefix = "runtimepack.Microsoft.NETCore.App.Runtime.";
            if (!lib.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            int slash = lib.Name.IndexOf('/');
            return (lib.Name["runtimepack.".Length..slash], lib.Name[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>NuGet's global packages folder, where the runtime packs were restored.</summary>
    public static string? GlobalPackagesFolder(string root)
    {
        var env = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        if (!string.IsNullOrEmpty(env)) return env;
        var (code, text) = Run("dotnet", new[] { "nuget", "locals", "global-packages", "--list" }, root);
        const string key = "global-packages:";
        if (code != 0 || !text.Contains(key)) return null;
        return text[(text.IndexOf(key, StringComparison.Ordinal) + key.Length)..].Trim();
    }

    /// <summary>Runs a program to its end; its exit code and its output (both streams).</summary>
    public static (int code, string output) Run(string program, IEnumerable<string> args, string workingDirectory, IDictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, outText.Result + err.Result + "\n(stopped after " + (timeout ?? TimeSpan.FromMinutes(10)).TotalSeconds + " s)");
        }
        return (p.ExitCode, outText.Result + err.Result);
    }
}
