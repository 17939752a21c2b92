using System.Text.Json;
using Game;
using Platform;

namespace Desktop;

/// <summary>Collects one line per finished run and writes the summary as JSON on exit.</summary>
public sealed class RunReport : IDisposable
{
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
        clRunEvents.RunOver -= OnRunOver;
        clAdManager.InterstitialEvent -= OnInterstitial;
    }

    private void OnInterstitial(clAdManager.enInterstitialEvent e)
    {
        double now = Math.Round(Time.realtimeSinceStartup, 2);
        switch (e)
        {
            case clAdManager.enInterstitialEvent.Shown:
                interstitials.Add(new Interstitial { run = runs.Count, shownAt = now });
                break;
            case clAdManager.enInterstitialEvent.Closed:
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
        string outcome = j.finishedLevel ? "win" : m.playerRequestedSkip ? "skip" : j.retryRequestedFlag ? "retry" : "lose";
        runs.Add(new Run(m.currentLevel, outcome, j.collectedGold, e.frameCount));
    }

    public string ToJson()
    {
        var p = clGameRefs.pProfileManager;
        var doc = new
        {
            runs = runs.Select(r => new { r.level, r.outcome, r.money, r.frames }).ToArray(),
            interstitials = interstitials.Select(i => new { i.run, i.shownAt, i.closedAt, i.outcome }).ToArray(),
            profile = new { level = p ? p!.mGetLevel() : 0, money = p ? p!.mGetShopTokens() : 0L },
        };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the report; false (and an error line) when it could not be written.</summary>
    public bool Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            clAtomicFile.mWrite(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception ex)
        {
            Debug.Log("ERROR: the report could not be written to \"" + path + "\": " + ex.Message);
            return false;
        }
    }
}
