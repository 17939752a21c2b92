/*
 * Checks how the engine moves through a run, from its start state to the dead state after a win or
 * loss, and what the run leaves in the stored profile. Tests built on RunFixture advance time by
 * stepping it, read the engine, maestro, jumper and dispenser states between steps, and play to
 * the end with RunToGameOver. The first step after creation does the initialising, so start-up
 * states are read after it. The profile outlives an engine, so CreateEngine can begin a second run
 * on what the first one stored. The gameIsLive flag is static and so not tied to one engine.
 */
using Game;
using Platform;

namespace Tests.Run;

public class EngineStateTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void LeavesStartGameOnlyAfterAQuarterSecond(float frameTime)
    {
        using var f = new RunFixture(frameTime);
        f.T.Step(); // init
        Assert.Equal(clEngine.STATE_START_GAME, f.Engine.currentState);
        // Time is counted from after the init step. With 0.1 s frames it goes 0.1, 0.2, 0.3, so a
        // minimum of a quarter second can first be met on the third step.
        float t = 0f;
        while (f.Engine.currentState == clEngine.STATE_START_GAME)
        {
            f.T.Step();
            t += frameTime;
            // Bounds the loop: an engine stuck in the start state fails here instead of hanging
            // the test.
            Assert.True(t < 2f, "never left the start state");
            if (f.Engine.currentState == clEngine.STATE_START_GAME) continue;
            // t is a sum of rounded floats and can land just below the exact total, hence the
            // small tolerance.
            Assert.True(t >= clEngine.cSTART_GAME_MIN_TIME - 1e-4f, $"left the start state after {t} s");
        }
        // The level was ready long before: the wait is the time, not the level.
        Assert.Equal(clMaestro.STATE_IDLE, f.Maestro.currentState);
        Assert.Equal(clEngine.STATE_IDLE, f.Engine.currentState);
    }

    [Fact]
    public void InitialisesThePartsInOrderAndHidesTheRevivePanel()
    {
        using var f = new RunFixture();
        f.T.Step();
        Assert.False(f.Engine.revivePivot!.activeSelf);
        Assert.Equal(clJumper.ePlayerState.INIT, f.Jumper.currentState);
        Assert.Equal(clMaestro.STATE_INIT, f.Maestro.currentState);
        Assert.Equal(clEnemyDispenser.STATE_IDLE, f.Engine.enemyDispenser!.currentState);
        // One step is enough for the maestro to hold its single platform, although it is still in
        // its init state.
        Assert.Single(f.Maestro.platformsArray);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void TutorialShownOnTheFirstLevelOnly(int level, bool shown)
    {
        using var f = new RunFixture(level: level);
        f.T.Step();
        Assert.Equal(shown, f.Engine.tutorialPivot!.activeSelf);
    }

    [Fact]
    public void TheFirstLevelsInstructionsStayHiddenBehindTheMainScreenAndFadeInOnceTheBallIsLaunched()
    {
        using var f = new RunFixture(level: 0);
        f.T.Step(30);                                   // waiting: the main screen is over the course
        var text = f.Engine.tutorialPivot!.GetComponent<TextMesh>()!;
        // The text exists but is invisible. The letters and their shadow have separate alphas, and
        // either one above 0 would show over the main screen.
        Assert.Equal(0f, text.color.a);
        Assert.Equal(0f, text.shadowColor.a);
        var panel = f.Engine.GetComponentInChildren<clHintPanel>()!;
        Assert.False(panel.pShowing);
        f.Launch();
        f.T.Step(60);                                   // a second of the run: the words are on the screen's panel
        Assert.True(panel.pShowing);
        Assert.Contains("Space or Ctrl to raise the flippers", panel.pText);
        // Once the panel carries the words, the text in the course is switched off, so they are
        // not shown twice.
        Assert.False(f.Engine.tutorialPivot.activeInHierarchy);
    }

    [Theory]
    [InlineData(DeviceType.Desktop, "Hold the mouse button,\nSpace or Ctrl\nto raise the flippers")]
    [InlineData(DeviceType.Handheld, "Hold a finger\non the screen\nto raise the flippers")]
    public void TheFirstLevelsInstructionsNameTheInputOfTheDevice(DeviceType device, string words)
    {
        using var t = new TestHost();
        // Set before the tutorial is created and stepped, because the wording depends on it.
        t.World.Input.deviceType = device;
        var tutorial = Platform.Object.Instantiate(AssetStore.Load<Template>("Game/Tutorial")!);
        tutorial.SetActive(true);
        t.Step();
        Assert.Equal(words, tutorial.GetComponent<TextMesh>()!.text);
    }

    [Fact]
    public void AWinRaisesLevelAndBossLevelByOne_ALossDoesNot()
    {
        using var f = new RunFixture(level: 2);
        // The two counters start at different values, so 3 and 8 after the win show that each was
        // raised from its own value.
        f.Profile.mSetBossLevel(7);
        f.LoseRun();
        Assert.Equal(2, f.Profile.mGetLevel());
        Assert.Equal(7, f.Profile.mGetBossLevel());

        f.CreateEngine();
        f.Launch();
        f.T.Step(2);
        f.Jumper.ActivateWinCondition();
        Assert.True(f.RunToGameOver());
        Assert.Equal(3, f.Profile.mGetLevel());
        Assert.Equal(8, f.Profile.mGetBossLevel());
        Assert.False(clEngine.gameIsLive);
    }

    [Fact]
    public void AWinAtTheLargestLevelKeepsItAndTheNextRunStillHasACourse()
    {
        using var f = new RunFixture(level: int.MaxValue);
        // In unchecked arithmetic int.MaxValue + 1 wraps to a negative number, so a win here has
        // to leave both counters where they are.
        f.Profile.mSetBossLevel(int.MaxValue);
        f.Launch();
        f.T.Step(2);
        f.Jumper.ActivateWinCondition();
        Assert.True(f.RunToGameOver());
        Assert.Equal(int.MaxValue, f.Profile.mGetLevel());
        Assert.Equal(int.MaxValue, f.Profile.mGetBossLevel());
        f.CreateEngine();
        f.T.Step();
        Assert.Single(f.Maestro.platformsArray); // the test host also fails on the "Unable to instantiate" line
    }

    [Fact]
    public void DebugRepeatKeepsTheLevelAfterAWin()
    {
        using var f = new RunFixture(level: 1);
        clMaestro.DEBUG_RepeatLevel = true;
        f.Launch();
        f.T.Step();
        f.Jumper.ActivateWinCondition();
        Assert.True(f.RunToGameOver());
        // An ordinary win at level 1 would store 2.
        Assert.Equal(1, f.Profile.mGetLevel());
    }

    [Fact]
    public void AfterTheRunTheDispenserIsNoLongerAdvanced()
    {
        using var f = new RunFixture();
        f.Launch();
        f.T.Step();
        f.Jumper.ActivateWinCondition();
        Assert.True(f.RunToGameOver());
        Assert.Equal(clEnemyDispenser.STATE_GAME_OVER, f.Engine.enemyDispenser!.currentState);
        // Further steps after the end must leave the engine dead and the bomb count at 0.
        f.T.Step(5);
        Assert.Equal(clEngine.STATE_DEAD, f.Engine.currentState);
        Assert.Equal(0, clEnemy_C.currentBombNumber);
    }
}
