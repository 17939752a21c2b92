namespace Platform;

/// <summary>
/// Runs the game with a fixed frame time, scripted input and no window, GPU or sound device, as fast as
/// the CPU allows. Tests and benchmarks use it.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions())
    {
        Application.isHeadless = true;
    }

    /// <summary>Runs one frame at the fixed frame time, with scripted input when there is a script.</summary>
    public void Step(InputFrame? input = null) => RunFrame(Options.FrameTime, input ?? Options.Script?.Invoke(FrameIndex + 1));

    /// <summary>Runs n frames (or stops early when the game asks to quit).</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Application.quitRequested; i++) Step();
    }

    /// <summary>Runs until the condition holds or maxFrames pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
