/*
 * Listens to the game's static run and advert events, gathers them in two lists, and turns these
 * with the current profile into JSON. The constructor subscribes and Dispose unsubscribes, so a
 * report collects only between the two. Nothing reaches disk until Write is called, which
 * RunSession does in Finish, before it disposes the report.
 */
using System.Text.Json;
using Game;
using Platform;

namespace Desktop;

/// <summary>Collects one line per finished run and writes the summary as JSON on exit.</summary>
public sealed class RunReport : IDisposable
{
    /// <summary>
    /// The level is the maestro's currentLevel unchanged, whereas RunSession adds 1 for the
    /// leaderboard. Frames is the engine's whole frameCount, without subtracting those before the
    /// ball went live.
    /// </summary>
    public sealed record Run(int level, string outcome, int money, int frames);

    /// <summary>One interstitial: the run whose game over it followed (1-based), when it opened and closed (seconds since start) and how it ended.</summary>
    public sealed class Interstitial
    {
        public int run;
        public double shownAt;
        public double? closedAt;
        public string outcome = "open";
    }

    public readonly List<Run> runs = new();
    public readonly List<Interstitial> interstitials = new();

    public RunReport()
    {
        clRunEvents.RunOver += OnRunOver;
        clAdManager.InterstitialEvent += OnInterstitial;
    }

    public void Dispose()
    {
        // The events are static, so without this they would keep the report alive and add later
        // sessions' runs to it.
        clRunEvents.RunOver -= OnRunOver;
        clAdManager.InterstitialEvent -= OnInterstitial;
    }

    private void OnInterstitial(clAdManager.enInterstitialEvent e)
    {
        double now = Math.Round(Time.realtimeSinceStartup, 2);
        switch (e)
        {
            case clAdManager.enInterstitialEvent.Shown:
                // Finished runs are already in the list, so its count is the 1-based number of the
                // latest one, or 0 before any has ended.
                interstitials.Add(new Interstitial { run = runs.Count, shownAt = now });
                break;
            case clAdManager.enInterstitialEvent.Closed:
                // Searches from the end for an entry still open; failed shows are skipped, and a
                // close with no match changes nothing.
                var open = interstitials.FindLast(i => i.outcome == "open");
                if (open != null) { open.closedAt = now; open.outcome = "closed"; }
                break;
            case clAdManager.enInterstitialEvent.ShowFailed:
                interstitials.Add(new Interstitial { run = runs.Count, shownAt = now, outcome = "show failed" });
                break;
        }
    }

    private void OnRunOver(clEngine e)
    {
        var j = e.jumper!;
        var m = e.maestro!;
        // The first true flag decides: a finished level counts as a win even if a skip or retry
        // was also requested.
        string outcome = j.finishedLevel ? "win" : m.playerRequestedSkip ? "skip" : j.retryRequestedFlag ? "retry" : "lose";
        runs.Add(new Run(m.currentLevel, outcome, j.collectedGold, e.frameCount));
    }

    // Written field by field: the serializer's reflection would cost a start-up of its own at every exit.
    public string ToJson()
    {
        var p = clGameRefs.pProfileManager;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        // The writer's block has to end before the buffer is read, since disposing it flushes the
        // last bytes.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("runs");
            foreach (var r in runs)
            {
                w.WriteStartObject();
                w.WriteNumber("level", r.level);
                w.WriteString("outcome", r.outcome);
                w.WriteNumber("money", r.money);
                w.WriteNumber("frames", r.frames);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("interstitials");
            foreach (var i in interstitials)
            {
                w.WriteStartObject();
                w.WriteNumber("run", i.run);
                w.WriteNumber("shownAt", i.shownAt);
                // Null marks an interstitial still open at exit or one that failed to show.
                if (i.closedAt is double c) w.WriteNumber("closedAt", c);
                else w.WriteNull("closedAt");
                w.WriteString("outcome", i.outcome);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("profile");
            // Without a profile, level and money are both written as 0, so the object keeps its
            // shape.
            w.WriteNumber("level", p ? p!.mGetLevel() : 0);
            w.WriteNumber("money", p ? p!.mGetShopTokens() : 0L);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the report; false (and an error line) when it could not be written.</summary>
    public bool Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            // Creates missing parent folders first; a failure here is caught below like a failed
            // write and makes the result false.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteThrough(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception ex)
        {
            Debug.Log("ERROR: the report could not be written to \"" + path + "\": " + ex.Message);
            return false;
        }
    }
}
