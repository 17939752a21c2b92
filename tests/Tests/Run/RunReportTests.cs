/*
 * Plays four runs through RunFixture and checks what RunReport notes about each of them, then
 * compares the report's hand-written JSON with the serializer's output. The report listens from
 * its construction on, so the first test creates it before the first run and starts each further
 * run with CreateEngine followed by Launch. The second test needs no run: it fills the report's
 * lists directly.
 */
using System.Collections;
using System.Text.Json;
using Desktop;
using Game;

namespace Tests.Run;

public class RunReportTests
{
    [Fact]
    public void EachRunIsReportedWithItsOutcomeAndTheProfileAtExit()
    {
        using var f = new RunFixture(level: 2);
        using var report = new RunReport();
        f.LoseRun();                                   // lose
        f.CreateEngine();
        f.Launch(); f.T.Step();
        clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");
        Assert.True(f.RunToGameOver());                // retry
        f.CreateEngine();
        f.Launch(); f.T.Step();
        f.Jumper.CollectGold(7);
        f.Jumper.ActivateWinCondition();
        Assert.True(f.RunToGameOver());                // win
        clMaestro.levelRepeatCount = 2;
        f.CreateEngine();
        f.Launch(); f.T.Step();
        f.Jumper.NotifyEnemyOfContact_Explode();
        // Posted in the same frame as the fatal contact, with no step between, and the run must
        // still count as a skip, not a loss.
        clNotificationCenter.PostNotification(null, "NTF_SKIP_LEVEL_RESULT", new Hashtable { ["result"] = 0 });
        Assert.True(f.RunToGameOver());                // skip

        using var doc = JsonDocument.Parse(report.ToJson());
        var runs = doc.RootElement.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(new[] { "lose", "retry", "win", "skip" }, runs.Select(r => r.GetProperty("outcome").GetString()).ToArray());
        // Each run carries the level it was played at: the win at 2 moves the profile to 3, and
        // the skip at 3 moves it to 4, the level read from the profile below.
        Assert.Equal(new[] { 2, 2, 2, 3 }, runs.Select(r => r.GetProperty("level").GetInt32()).ToArray());
        Assert.Equal(7, runs[2].GetProperty("money").GetInt32());
        Assert.All(runs, r => Assert.True(r.GetProperty("frames").GetInt32() > 0));
        var profile = doc.RootElement.GetProperty("profile");
        Assert.Equal(4, profile.GetProperty("level").GetInt32());
        Assert.Equal(7, profile.GetProperty("money").GetInt64());
    }

    [Fact]
    public void TheReportsTextIsTheOneEarlierReportsWereWrittenIn()
    {
        // Reports are compared as files across versions: the hand-written form must stay the serializer's.
        using var t = new TestHost();
        using var report = new RunReport();
        report.runs.Add(new RunReport.Run(3, "win", 40, 1234));
        report.runs.Add(new RunReport.Run(4, "show failed \"x\"", 0, 1));
        report.interstitials.Add(new RunReport.Interstitial { run = 1, shownAt = 12.34, closedAt = 15.5, outcome = "closed" });
        // Leaves closedAt and outcome unset, so the text of an interstitial that has not closed is
        // compared too.
        report.interstitials.Add(new RunReport.Interstitial { run = 2, shownAt = 20 });
        var doc = new
        {
            runs = report.runs.Select(r => new { r.level, r.outcome, r.money, r.frames }).ToArray(),
            interstitials = report.interstitials.Select(i => new { i.run, i.shownAt, i.closedAt, i.outcome }).ToArray(),
            profile = new { level = 0, money = 0L },
        };
        Assert.Equal(JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }), report.ToJson());
        // Empty lists are a separate case, since the indented serializer writes them as [] on one
        // line.
        using var empty = new RunReport();
        Assert.Equal(JsonSerializer.Serialize(new { runs = Array.Empty<int>(), interstitials = Array.Empty<int>(), profile = new { level = 0, money = 0L } },
            new JsonSerializerOptions { WriteIndented = true }), empty.ToJson());
    }
}
