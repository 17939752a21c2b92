using System.Runtime.InteropServices;
using Platform;

namespace Desktop;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP end the game as closing its window does: the frame loop stops at the end of the
/// frame and the normal exit writes the recording, the report and the last save. A second signal while that
/// exit is under way ends the process at once, so a game that hangs can still be stopped.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public ExitSignals()
    {
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP on Windows
        }
    }

    private void OnSignal(PosixSignalContext ctx)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // the default: the process ends now
        ctx.Cancel = true;
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
