namespace Tests.Window;

/// <summary>A test that needs a display through xvfb-run; skipped where xvfb-run is not installed (CI installs it).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window checks run under xvfb-run on Linux";
        else if (WindowRun.XvfbRun == null) Skip = "xvfb-run is not installed";
    }
}
