namespace Tests.Server;

/// <summary>A test that looks at a page in headless Chromium; skipped where it is not installed (CI installs it).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public static string? Program => new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    public ChromiumFactAttribute()
    {
        if (Program == null) Skip = "chromium is not installed (apt-get install chromium)";
    }
}
