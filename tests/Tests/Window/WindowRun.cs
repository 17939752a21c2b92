using System.Diagnostics;

namespace Tests.Window;

/// <summary>Runs the desktop build in a window under xvfb-run (a 1280x1024 virtual screen) and reads its screenshot.</summary>
public static class WindowRun
{
    public const int ScreenWidth = 1280, ScreenHeight = 1024;

    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The exit code and everything printed, for a window run of the desktop with these options.</summary>
    public static (int code, string output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {ScreenWidth}x{ScreenHeight}x24", "dotnet", typeof(Desktop.Program).Assembly.Location }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["TUMBLEFLIP_ASSETS"] = Platform.AssetStore.Root;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not finish: " + string.Join(' ', args));
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
