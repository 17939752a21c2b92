/*
 * Boots the whole game to the main menu, destroys the engine and has the game manager create
 * another, then checks the theme twice: first the default one, and, once the level director goes
 * idle, the one chosen by the level.
 */
using Game;
using Platform;

namespace Tests.Flow;

public sealed class ThemeFlowTests
{
    [Fact]
    public void ANewEngineShowsTheDefaultThemeUntilTheLevelDirectorAppliesTheLevels()
    {
        if (!AssetStore.Exists<Template>("Game/Engine")) return; // the run is not in this build
        using var g = new BootedGame();
        g.BootToHandOver();
        g.StepUntil(() => g.Gm.mIsWaitingOnMainMenu(), 1200);
        var tm = clThemeManager.instance!;
        int n = tm.themes.Count;
        // Index 2 needs at least three themes. With exactly 3 the level is 5, where 5 % 3 = 2 is
        // the theme and 5 / 3 = 1 the background.
        Assert.True(n >= 3);
        tm.defaultTheme = 1;
        clGameRefs.pProfileManager!.mSetLevel(n + 2); // theme 2 of the second cycle: background 1
        Platform.Object.Destroy(clGameRefs.pEngine!.pObject!);
        g.Step();

        g.Gm.mCreateEngine();
        Assert.Equal(1, tm.currentTheme);
        g.StepUntil(() => clGameRefs.pEngine!.pScript!.maestro!.currentState == clMaestro.STATE_IDLE, 60);
        Assert.Equal(2, tm.currentTheme);
        Assert.Equal(1, clBgMaster.currentBg);
        var roots = clBgMaster.instance!.backgroundRoots;
        for (int i = 0; i < roots.Count; i++) Assert.Equal(i == 1, roots[i].gameObject.activeSelf);
        Assert.DoesNotContain(g.T.Log.Lines, l => l.StartsWith("EXCEPTION"));
    }
}
