namespace Platform;

/// <summary>What a host is asked to do, from the command line or a test.</summary>
public sealed class HostOptions
{
    public string Scene = "Main";
    public int Frames = -1;              // -1: until quit
    public float FrameTime = 1f / 60f;   // headless fixed frame time
    /// <summary>Frames a second asked for (0: the game's own rate, with vsync in the window); headless, 1/FrameTime.</summary>
    public int FrameRate;
    public int Seed = 1;
    public string? SaveDir;
    public int Width = 540, Height = 960;
    public string? ScreenshotFile;
    public int ScreenshotFrame = -1;
    public RuntimePlatform Platform = RuntimePlatform.Desktop;
    /// <summary>The key light's shadows in the window: a shadow map, contact blobs (weak GPUs) or none.</summary>
    public ShadowMode Shadows = ShadowMode.Map;
    /// <summary>Scripted input for frame n (1-based), or null when nothing changed (held keys and buttons stay held).</summary>
    public Func<int, InputFrame?>? Script;
}
