namespace Tests.Progress;

public class KillStormTests
{
    // The full storm (200 kills) is the KillStorm tool; this is its small version, a few seconds long.
    [Fact]
    public void KillsAtRandomMomentsOfASavingReplayLeaveAWholeProfileAndNoTempFile()
    {
        string? replay = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && replay == null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "tests", "Tests", "Fixtures", "Replays", "Level01.replay");
            if (File.Exists(p)) replay = p;
        }
        Assert.NotNull(replay);
        var storm = new KillStorm.Storm { Kills = 6, Seed = 7, Replay = replay! };
        var r = storm.Run();
        Assert.Equal(6, r.kills);
        Assert.Empty(r.faults);
    }
}
