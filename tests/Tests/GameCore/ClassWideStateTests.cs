/*
 * Guards static fields that outlive a single game: one helper fills them with leftover values, one
 * of the two resets runs, and a second helper checks the start values. The two helpers must list
 * the same fields, since a field dirtied but not checked, or checked but not dirtied, proves
 * nothing about the reset.
 */
using Game;
using Platform;
using Tests.Flow;

namespace Tests.GameCore;

public class ClassWideStateTests
{
    /// <summary>
    /// Each value must differ from the one AssertClean expects; a field set to its start value
    /// would pass even if the reset skipped it.
    /// </summary>
    private static void Dirty()
    {
        clMaestro.levelRepeatCount = 2;
        clMaestro.playerHasLostLastGame = true;
        clMaestro.playerRequestSkipLastGame = true;
        clMaestro.lastHardcodedLevelIndex = 4;
        clMaestro.DEBUG_RepeatLevel = true;
        clEngine.gameIsLive = true;
        clEngine.scrollFactor = 3f;
        clBgMaster.currentBg = 5;
        clEnemy_C.currentBombNumber = 9;
        clGameData.pGame.pRunning = true;
        clGameData.pLocalization.pCountry = "FR";
        clGameRefs.pEngine = new clGenericHolder<clEngine>();
        clGameManager.DEBUG_AutoPlay = true;
        clEmulatedPhone.pCountry = "JP";
        clEmulatedPhone.pOnline = false;
        clAdSdk.DEBUG_Factory = _ => null!;
    }

    private static void AssertClean()
    {
        Assert.Equal(0, clMaestro.levelRepeatCount);
        Assert.False(clMaestro.playerHasLostLastGame);
        Assert.False(clMaestro.playerRequestSkipLastGame);
        // This index and the current background restart at -1, so a reset that just zeroes the
        // fields fails.
        Assert.Equal(-1, clMaestro.lastHardcodedLevelIndex);
        Assert.False(clMaestro.DEBUG_RepeatLevel);
        Assert.False(clEngine.gameIsLive);
        Assert.Equal(clEngine.DEFAULT_SCROLL_FACTOR, clEngine.scrollFactor);
        Assert.Equal(-1, clBgMaster.currentBg);
        Assert.Equal(0, clEnemy_C.currentBombNumber);
        Assert.False(clGameData.pGame.pRunning);
        Assert.Null(clGameData.pLocalization.pCountry);
        Assert.Null(clGameRefs.pEngine);
        Assert.False(clGameManager.DEBUG_AutoPlay);
        Assert.Equal((clEmulatedPhone.cDEFAULT_COUNTRY, true), (clEmulatedPhone.pCountry, clEmulatedPhone.pOnline));
        Assert.Null(clAdSdk.DEBUG_Factory);
    }

    // The desktop session and the tests' own reset reach the same list, so neither can leak what the other clears.
    public static TheoryData<string> Resets => new() { "session", "tests" };

    [Theory]
    [MemberData(nameof(Resets))]
    public void EveryStartOfTheGameClearsTheSameClassWideState(string who)
    {
        Dirty();
        if (who == "session") Desktop.RunSession.ResetProcessState();
        else GameStateReset.All();
        AssertClean();
    }
}
