using Raylib_cs;

namespace Platform;

/// <summary>Chooses the audio backend for a host.</summary>
public static class AudioBackends
{
    private static bool _toldSilent;

    /// <summary>
    /// Opens the sound device and plays through raylib; on a machine without one, returns the silent
    /// backend and says so once in the log. Dispose the result (if IDisposable) when the window closes.
    /// </summary>
    public static IAudioBackend CreateForWindow()
    {
        string? reason = null;
        try
        {
            // Without a device the audio libraries print many lines of their own; the one below says it all.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (QuietStderr.Begin()) Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                // Music loaded from now on decodes on a worker, so its first play does not hold up a frame.
                AudioClip.decodeAhead = true;
                return new RaylibAudioBackend();
            }
            reason = "no sound device";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the audio library could not be loaded: " + e.Message;
        }
        if (!_toldSilent)
        {
            _toldSilent = true;
            Debug.Log($"WARNING: Audio: {reason}, the game runs silent");
        }
        return new SilentAudioBackend();
    }
}
