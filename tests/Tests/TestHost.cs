using Platform;

namespace Tests;

/// <summary>
/// A headless host for one test: its own world, a temporary save folder, log capture, and hook exceptions
/// rethrown so a faulty hook fails the test. A line logged at the error level ("ERROR: ...", "EXCEPTION ...")
/// fails the test when the host is disposed, unless the test expects it: a test that provokes errors on purpose
/// says so with <see cref="ExpectErrors"/>, naming a part of each line it expects (or nothing, for any).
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
        Game.GameAssembly.Install();
        ComponentTypes.Register(typeof(Desktop.DemoFlipper).Assembly); // the demo course
        Host = new HeadlessHost(options);
    }

    private List<string>? _expectedErrors;
    private bool _anyErrorExpected;

    /// <summary>
    /// Error lines containing one of these texts are expected and do not fail the test; with no text, every
    /// error line is. Chains: <c>using var t = new TestHost().ExpectErrors("template not found");</c>
    /// </summary>
    public TestHost ExpectErrors(params string[] fragments)
    {
        if (fragments.Length == 0) _anyErrorExpected = true;
        (_expectedErrors ??= new()).AddRange(fragments);
        return this;
    }

    /// <summary>The error lines the test did not say it expects.</summary>
    public IReadOnlyList<string> UnexpectedErrors() => _anyErrorExpected ? Array.Empty<string>()
        : Log.Errors.Where(l => _expectedErrors == null || !_expectedErrors.Exists(f => l.Contains(f, StringComparison.Ordinal))).ToArray();

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Step(); }
    public void Step(InputFrame input) => Host.Step(input);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        World.ThrowHookExceptions = false;
        try { Directory.Delete(SaveDir, true); } catch (IOException) { }
        var unexpected = UnexpectedErrors();
        if (unexpected.Count > 0)
            Assert.Fail("unexpected error lines in the log (a test that provokes them calls ExpectErrors):\n" + string.Join("\n", unexpected));
    }
}
