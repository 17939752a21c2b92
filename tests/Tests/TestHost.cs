using Platform;

namespace Tests;

/// <summary>
/// A headless host for one test: its own world, a temporary save folder, log capture, and hook exceptions
/// rethrown so a faulty hook fails the test.
/// </summary>
public sealed class TestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();
    public string SaveDir { get; }
    public World World => Host.World;

    public TestHost(HostOptions? options = null, bool throwHookExceptions = true)
    {
        SaveDir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(SaveDir);
        options ??= new HostOptions();
        options.SaveDir = SaveDir;
        World.ThrowHookExceptions = throwHookExceptions;
        ComponentTypes.Register(typeof(Game.GameAssembly).Assembly);
        Host = new HeadlessHost(options);
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Step(); }
    public void Step(InputFrame input) => Host.Step(input);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        World.ThrowHookExceptions = false;
        try { Directory.Delete(SaveDir, true); } catch (IOException) { }
    }
}
