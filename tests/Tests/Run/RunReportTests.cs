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
        clNotificationCenter.PostNotification(null, "NTF_SKIP_LEVEL_RESULT", new Hashtable { ["result"] = 0 });
        Assert.True(f.RunToGameOver());                // skip

        using var doc = JsonDocument.Parse(report.ToJson());
        var runs = doc.RootElement.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(new[] { "lose", "retry", "win", "skip" }, runs.Select(r => r.GetProperty("outcome").GetString()).ToArray());
        Assert.Equal(new[] { 2, 2, 2, 3 }, runs.Select(r => r.GetProperty("level").GetInt32()).ToArray());
        Assert.Equal(7, runs[2].GetProperty("money").GetInt32());
        Assert.All(runs, r => Assert.True(r.GetProperty("frames").GetInt32() > 0));
        var profile = doc.RootElement.GetProperty("profile");
        Assert.Equal(4, profile.GetProperty("level").GetInt32());
        Assert.Equal(7, profile.GetProperty("money").GetInt64());
    }
}
