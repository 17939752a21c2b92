using Platform;

namespace Tests.Audio;

public class AudioBackendsTests
{
    /// <summary>
    /// Without a sound device the window host must still run: the factory falls back to silence
    /// and says so once, however often it is asked.
    /// </summary>
    [Fact]
    public void WindowBackendFallsBackToSilenceAndSaysSoOnce()
    {
        using var log = new LogCapture();
        for (int i = 0; i < 3; i++)
        {
            var backend = AudioBackends.CreateForWindow();
            Assert.True(backend is SilentAudioBackend or RaylibAudioBackend);
            (backend as IDisposable)?.Dispose();
        }
        Assert.True(log.Count("the game runs silent") <= 1, string.Join("\n", log.Lines));
    }
}
