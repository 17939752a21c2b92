/*
 * Drives clMaestro through whole runs and checks which lost runs count toward the skip decision
 * and which level is loaded next. A test builds a RunFixture at a level counted from 0, launches,
 * steps, ends the run by an enemy contact, a win or a posted notification, and reads the result at
 * game over. The repeat count, the last level index and the flags about the last game are static
 * on clMaestro, so they carry over when f.CreateEngine() starts the next attempt. The last tests
 * check the ready report and level lists with unusable entries.
 */
using System.Collections;
using Game;
using Platform;

namespace Tests.Run;

public class LevelDirectorTests
{
    /// <summary>
    /// Answers the skip decision: 0 accepts and 1 declines. From level 1, a 0 takes the profile to
    /// level 2, while a 1 leaves it at 1 and the failures still counted.
    /// </summary>
    private static void Skip(int result) =>
        clNotificationCenter.PostNotification(null, "NTF_SKIP_LEVEL_RESULT", new Hashtable { ["result"] = result });

    /// <summary>
    /// Two lost runs bring levelRepeatCount to 1 and then 2. The third failure holds the run in
    /// STATE_WAIT_SKIP_DECISION instead of ending it, and accepting the skip sets the count back to
    /// 0.
    /// </summary>
    [Fact]
    public void TheThirdCountedFailureReachesTheSkipDecision()
    {
        using var f = new RunFixture(level: 1);
        for (int run = 1; run <= 2; run++)
        {
            f.LoseRun();
            Assert.Equal(run, clMaestro.levelRepeatCount);
            f.CreateEngine();
        }
        // The third run is ended by a direct contact rather than by LoseRun, so that the state
        // between the failure and the game over can be looked at.
        f.Launch();
        f.T.Step();
        f.Jumper.NotifyEnemyOfContact_Explode();
        Assert.Equal(clMaestro.STATE_WAIT_SKIP_DECISION, f.Maestro.currentState);
        // The run waits for the decision however long the piece has been gone.
        f.T.Step(200);
        Assert.Equal(clMaestro.STATE_WAIT_SKIP_DECISION, f.Maestro.currentState);
        Assert.Equal(clEngine.STATE_IDLE, f.Engine.currentState);

        Skip(0);
        Assert.True(f.RunToGameOver());
        Assert.Equal(2, f.Profile.mGetLevel());
        Assert.Equal(0, clMaestro.levelRepeatCount);
        Assert.True(clMaestro.playerRequestSkipLastGame);
    }

    [Fact]
    public void ALevelPlayedAgainBelowTheOneReachedCountsNoFailuresAndAWinThereLeavesThePlayersLevel()
    {
        // The profile stands at level 3 while the override plays level 1. Four losses are one more
        // than would bring the skip decision on the player's own level, so a count still at 0
        // shows that these losses are left out.
        using var f = new RunFixture(level: 3);
        clMaestro.playLevelOverride = 1;
        for (int run = 0; run < 4; run++)
        {
            // The fixture already made an engine before the override was set, so each pass, the
            // first included, starts with a new one.
            f.CreateEngine();
            f.LoseRun();
            Assert.Equal(1, f.Maestro.currentLevel);
            Assert.Equal(0, clMaestro.levelRepeatCount);
        }
        f.CreateEngine();
        f.Launch();
        f.T.Step();
        f.Jumper.ActivateWinCondition();
        Assert.True(f.RunToGameOver());
        Assert.Equal(3, f.Profile.mGetLevel());
    }

    [Fact]
    public void DecliningTheSkipOffersItAgainOnTheNextFailure()
    {
        using var f = new RunFixture(level: 1);
        // These two losses bring the count to 2, so the contact below is the third failure and the
        // one that can be declined.
        f.LoseRun(); f.CreateEngine();
        f.LoseRun(); f.CreateEngine();
        f.Launch(); f.T.Step();
        f.Jumper.NotifyEnemyOfContact_Explode();
        Skip(1);
        Assert.True(f.RunToGameOver());
        Assert.Equal(1, f.Profile.mGetLevel());
        // Declining keeps the count at 3 rather than clearing it. That is why one more failure is
        // enough to reach the decision again, not three.
        Assert.Equal(3, clMaestro.levelRepeatCount);

        f.CreateEngine();
        f.Launch(); f.T.Step();
        f.Jumper.NotifyEnemyOfContact_Explode();
        Assert.Equal(clMaestro.STATE_WAIT_SKIP_DECISION, f.Maestro.currentState);
    }

    [Fact]
    public void ARetryIsNotAFailure()
    {
        // Four retries would pass the limit of three if they were counted. The last game is still
        // marked as lost, but the repeat count and the profile's level do not move.
        using var f = new RunFixture(level: 1);
        for (int run = 0; run < 4; run++)
        {
            f.Launch();
            f.T.Step();
            clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");
            f.T.Step();
            Assert.True(f.Jumper.willDie);
            Assert.NotEqual(clMaestro.STATE_WAIT_SKIP_DECISION, f.Maestro.currentState);
            // Frames are counted from after the step that set willDie. Fifteen of them make 0.240
            // s, still short of the delay, and the sixteenth makes 0.256 s.
            int frames = 0;
            while (f.Jumper.currentState != clJumper.ePlayerState.DEAD) { f.T.Step(); frames++; }
            Assert.Equal(16, frames); // 0.25 s counted at 0.016 a frame
            Assert.True(f.RunToGameOver());
            Assert.Equal(0, clMaestro.levelRepeatCount);
            Assert.True(clMaestro.playerHasLostLastGame);
            Assert.Equal(1, f.Profile.mGetLevel());
            f.CreateEngine();
        }
    }

    [Fact]
    public void ARetryWhileWaitingForTheSkipDecisionIsIgnored()
    {
        using var f = new RunFixture(level: 1);
        // Setting the count to 2 takes the place of two lost runs, so the next contact goes
        // straight to the skip decision.
        clMaestro.levelRepeatCount = 2;
        f.Launch(); f.T.Step();
        f.Jumper.NotifyEnemyOfContact_Explode();
        clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");
        Assert.False(f.Jumper.retryRequestedFlag);
    }

    [Fact]
    public void LevelsOfTheListLoadTheirOwnTemplateWhateverHappenedBefore()
    {
        using var f = new RunFixture(level: 3);
        // A lost last game and a remembered index of 5 would make a level past the end of the list
        // repeat index 5. Inside the list both must be ignored: level 3 loads index 3, whose
        // template is named Level04 because the names count from 1.
        clMaestro.playerHasLostLastGame = true;
        clMaestro.lastHardcodedLevelIndex = 5;
        f.T.Step();
        Assert.Equal("Level04", f.Maestro.platformsArray[0].gameObject.name);
        Assert.Equal(3, clMaestro.lastHardcodedLevelIndex);
    }

    [Fact]
    public void BeyondTheListALossRepeatsTheLevelAndAWinDrawsAnother()
    {
        // A profile past the last level of the list, however long the list grows.
        int beyond = global::Levels.LevelCatalog.All.Count + 6;
        using var f = new RunFixture(level: beyond);
        f.T.Step();
        int count = f.Maestro.prefHardcodedLevels.Count;
        Assert.True(beyond >= count);
        // Past the end of the list the profile's level is no index, so the level in play is read
        // from lastHardcodedLevelIndex, once the first step has loaded it.
        int first = clMaestro.lastHardcodedLevelIndex;
        Assert.InRange(first, 0, count - 1);

        // Lose it three times: the same level each time.
        for (int i = 0; i < 2; i++)
        {
            // These losses take the count to 2 at most, so the run ends normally and is not held
            // at the skip decision.
            f.LoseRun();
            f.CreateEngine();
            f.T.Step();
            Assert.Equal(first, clMaestro.lastHardcodedLevelIndex);
        }
        // Win it: the next draw differs (the profile's level moved on too, still beyond the list).
        f.Launch(); f.T.Step();
        f.Jumper.ActivateWinCondition();
        Assert.True(f.RunToGameOver());
        // A single differing draw could be luck, so ten wins in a row are checked, each draw
        // against the one just before it. The old index has to be read before the step that loads
        // the new engine's level, because that step overwrites it.
        for (int i = 0; i < 10; i++)
        {
            int before = clMaestro.lastHardcodedLevelIndex;
            f.CreateEngine();
            f.T.Step();
            Assert.NotEqual(before, clMaestro.lastHardcodedLevelIndex);
            f.Launch(); f.T.Step();
            f.Jumper.ActivateWinCondition();
            Assert.True(f.RunToGameOver());
        }
    }

    [Fact]
    public void BeyondTheListAnAcceptedSkipDrawsANewLevel()
    {
        using var f = new RunFixture(level: 45);
        f.T.Step();
        int first = clMaestro.lastHardcodedLevelIndex;
        // With the count at 2, the contact below is the third failure and Skip(0) is accepted. The
        // next engine must then draw another level, as after a win, and clear the skip request so
        // that it works only once.
        clMaestro.levelRepeatCount = 2;
        f.Launch(); f.T.Step();
        f.Jumper.NotifyEnemyOfContact_Explode();
        Skip(0);
        Assert.True(f.RunToGameOver());
        f.CreateEngine();
        f.T.Step();
        Assert.NotEqual(first, clMaestro.lastHardcodedLevelIndex);
        Assert.False(clMaestro.playerRequestSkipLastGame);
    }

    [Fact]
    public void TheEngineReadyReportComesOnTheFourthWaitingFrameOnce()
    {
        using var f = new RunFixture();
        int waiting = 0;
        // The limit of 300 frames ends the loop if the report never comes, and the assertion after
        // it then fails.
        for (int i = 0; i < 300 && !f.Maestro.hasRequestedFadeIn; i++)
        {
            // A frame counts when the piece already waited as it began (the director runs before the player).
            if (f.Jumper.currentState == clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE) waiting++;
            f.T.Step();
        }
        Assert.True(f.Maestro.hasRequestedFadeIn);
        Assert.Equal(4, waiting);
        Assert.Equal(4, f.Maestro.startFadeInFramesDelay);
        // Thirty more frames must leave the counter at 4, which shows that it stops once the
        // report is made.
        f.T.Step(30);
        Assert.Equal(4, f.Maestro.startFadeInFramesDelay);
    }

    [Fact]
    public void AMissingLevelTemplateIsLoggedAndLeavesTheLevelEmpty()
    {
        using var f = new RunFixture(level: 2);
        f.T.ExpectErrors("hardcoded level", "Hardcoded level");
        // The entry is replaced before the first step, which is when the level is loaded. The
        // template itself is readable but has no platform script, so the failure comes at
        // retrieving the script and not at instantiating the level.
        f.Maestro.prefHardcodedLevels[2] = Template.FromJson("""{ "name": "NoPlatform" }""");
        f.T.Step();
        Assert.True(f.T.Log.Contains("ERROR: Unable to retrieve hardcoded level platform script with index: 2"));
        Assert.Empty(f.Maestro.platformsArray);
    }

    public enum Broken { NullEntry, EmptyList, NoPlatform }

    /// <summary>
    /// A null entry and an empty list both fail at instantiating, and a template without a platform
    /// fails one step later, at retrieving its script. The logged index is the profile's level,
    /// even 9 in a list with no entries.
    /// </summary>
    [Theory]
    [InlineData(Broken.NullEntry, 2, "ERROR: Unable to instantiate Hardcoded level with index: 2")]
    [InlineData(Broken.EmptyList, 0, "ERROR: Unable to instantiate Hardcoded level with index: 0")]
    [InlineData(Broken.EmptyList, 9, "ERROR: Unable to instantiate Hardcoded level with index: 9")]
    [InlineData(Broken.NoPlatform, 4, "ERROR: Unable to retrieve hardcoded level platform script with index: 4")]
    public void ABrokenLevelListIsLoggedAndTheEmptyRunStillGoesThroughItsStates(Broken broken, int level, string line)
    {
        using var f = new RunFixture(level: level);
        // Both spellings are needed because one message writes "Hardcoded" and the other
        // "hardcoded".
        f.T.ExpectErrors("hardcoded level", "Hardcoded level");
        var list = f.Maestro.prefHardcodedLevels;
        switch (broken)
        {
            case Broken.NullEntry: list[level] = null!; break;
            case Broken.EmptyList: list.Clear(); break;
            case Broken.NoPlatform: list[level] = Template.FromJson("""{ "name": "NoPlatform" }"""); break;
        }
        f.Launch();
        // A count of exactly 1 shows that the failed load is not tried and logged again on later
        // frames.
        Assert.Equal(1, f.T.Log.Count(line));
        Assert.Empty(f.Maestro.platformsArray);
        // Nothing to play, but the run can still be abandoned and ends like any other.
        f.T.Step(5);
        clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");
        Assert.True(f.RunToGameOver(200));
        Assert.Equal(level, f.Profile.mGetLevel());
    }
}
