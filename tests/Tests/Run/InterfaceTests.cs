using Game;
using Platform;

namespace Tests.Run;

public class InterfaceTests
{
    [Fact]
    public void TheEngineTemplateCarriesItsPartsAndPanels()
    {
        using var f = new RunFixture();
        var e = f.Engine;
        Assert.NotNull(e.enemyFactory);
        Assert.NotNull(e.jumper);
        Assert.NotNull(e.maestro);
        Assert.NotNull(e.enemyDispenser);
        Assert.NotNull(e.theInterface);
        Assert.NotNull(e.tutorialPivot);
        Assert.NotNull(e.revivePivot);
        Assert.Equal(global::Levels.LevelCatalog.All.Count, e.maestro!.prefHardcodedLevels.Count);
        Assert.Equal(2, e.maestro.modPrefabs.Count);
        Assert.NotNull(e.maestro.modPrefabs[(int)clModBase.eMod.FAN].Roots[0]);
    }

    [Fact]
    public void FailuresCountDownToTheSkipOfferWhichYesAccepts()
    {
        using var f = new RunFixture(level: 1);
        for (int n = 1; n <= 2; n++)
        {
            f.Launch(); f.T.Step();
            f.Jumper.NotifyEnemyOfContact_Explode();
            var ui = f.Engine.theInterface!;
            Assert.True(ui.losePivot!.activeSelf);
            Assert.Equal("Fails to enable skip: " + (3 - n), ui.txtSkipCounter!.text);
            Assert.False(ui.skipPrompt!.activeSelf);
            Assert.True(f.RunToGameOver());
            f.CreateEngine();
        }
        f.Launch(); f.T.Step();
        f.Jumper.NotifyEnemyOfContact_Explode();
        var last = f.Engine.theInterface!;
        Assert.True(last.skipPrompt!.activeSelf);
        Assert.False(last.txtSkipCounter!.gameObject.activeSelf);
        f.T.Step(new InputFrame().Hold(KeyCode.Y));
        Assert.True(f.Maestro.playerRequestedSkip);
        Assert.True(f.RunToGameOver());
        Assert.Equal(2, f.Profile.mGetLevel());
    }

    [Fact]
    public void ARetryShowsNoLosePanelAndRStandsInForTheRetryButton()
    {
        using var f = new RunFixture(level: 1);
        f.Launch(); f.T.Step(3);
        f.T.Step(new InputFrame().Hold(KeyCode.R));
        f.T.Step();
        Assert.True(f.Jumper.retryRequestedFlag);
        Assert.True(f.Jumper.willDie);
        Assert.False(f.Engine.theInterface!.losePivot!.activeSelf);
        Assert.False(f.Engine.theInterface.shown);
    }
}
