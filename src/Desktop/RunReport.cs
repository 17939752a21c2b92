using System.Text.Json;
using Game;
using Platform;

namespace Desktop;

/// <summary>Collects one line per finished run and writes the summary as JSON on exit.</summary>
public sealed class RunReport : IDisposable
{
    public sealed record Run(int level, string outcome, int money, int frames);

    public readonly List<Run> runs = new();

    public RunReport() { clRunEvents.RunOver += OnRunOver; }

    public void Dispose() { clRunEvents.RunOver -= OnRunOver; }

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
