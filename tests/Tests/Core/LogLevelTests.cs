/*
 * Checks how a log line gets its level, from its wording and from the method that logged it, and
 * how TestHost uses the error lines to decide whether a test met errors it did not announce.
 */
using Platform;

namespace Tests.Core;

public class LogLevelTests
{
    /// <summary>
    /// Position and case matter: ERROR or EXCEPTION opening the line makes an error, "Exception:"
    /// further in makes a warning, and "ERROR:" further in counts for nothing.
    /// </summary>
    [Theory]
    [InlineData("ERROR: Out of bombs cache!", LogLevel.Error)]
    [InlineData("EXCEPTION in Thrower.Update on bad: boom", LogLevel.Error)]
    [InlineData("WARNING: SoundManager: no audio clips in \"Sounds\"", LogLevel.Warning)]
    [InlineData("clProfiles::mLoadData -> Exception: Unable to read beyond the end of the stream.", LogLevel.Warning)]
    [InlineData("SoundManager: Need More AudioSource!!!", LogLevel.Info)]
    [InlineData("an ERROR: later in the line", LogLevel.Info)]
    public void ALinesLevelComesFromItsOwnWords(string line, LogLevel level) => Assert.Equal(level, Debug.LevelOf(line));

    [Fact]
    public void TheTextStaysExactAndTheCallCanRaiseTheLevel()
    {
        var seen = new List<(LogLevel, string)>();
        Action<LogLevel, string> sink = (l, s) => seen.Add((l, s));
        // Sinks are registered on a static class, so the finally block removes this one before
        // other tests log.
        Debug.AddSink(sink);
        try
        {
            Debug.LogError("The variable 'x' was somehow invalid.");
            // The more severe of the two wins: the call says warning, the text says error, and the
            // result is Error.
            Debug.LogWarning("ERROR: stays an error");
            Debug.Log("plain");
        }
        finally { Debug.RemoveSink(sink); }
        Assert.Equal(new[] { (LogLevel.Error, "The variable 'x' was somehow invalid."), (LogLevel.Error, "ERROR: stays an error"), (LogLevel.Info, "plain") }, seen);
    }

    [Fact]
    public void ATestHostReportsTheErrorLinesItWasNotToldToExpect()
    {
        using var t = new TestHost();
        Debug.Log("ERROR: expected one");
        Debug.Log("ERROR: a surprise");
        // Expectations may be added after the lines were logged, since they are compared when
        // UnexpectedErrors is asked.
        t.ExpectErrors("expected");
        Assert.Equal(new[] { "ERROR: a surprise" }, t.UnexpectedErrors());
        t.ExpectErrors(); // now any: the host's own check at the end passes
        Assert.Empty(t.UnexpectedErrors());
    }
}
