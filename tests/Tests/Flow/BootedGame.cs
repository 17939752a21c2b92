using Game;
using Platform;

namespace Tests.Flow;

/// <summary>A test host with the game's first scene loaded, and helpers to run it to known points of its flow.</summary>
public sealed class BootedGame : IDisposable
{
    public TestHost T { get; }
    public int Frames { get; private set; }

    /// <param name="prepareSaveDir">Writes files into the save folder before the game starts (a profile, records).</param>
    public BootedGame(Action<string>? prepareSaveDir = null)
    {
        GameStateReset.All();
        T = new TestHost();
        prepareSaveDir?.Invoke(T.SaveDir);
        T.Host.LoadScene("Main");
    }

    /// <summary>Writes a profile that has reached level (0 = the first) into a save folder.</summary>
    public static void WriteProfileAtLevel(string saveDir, int level)
    {
        var d = new clProfileManagerDefs.clData();
        d.pScore.pLevel = level;
        d.pScore.pBossLevel = level;
        d.pTutorial = false;
        File.WriteAllBytes(Path.Combine(saveDir, clProfileManagerDefs.cDATA_FILENAME), clProfileManager.mSerialize(d));
    }

    public clGameManager Gm => clGameRefs.pGameManager!;

    public void Step(int n = 1) { for (int i = 0; i < n; i++) { T.Step(); Frames++; } }
    public void Step(InputFrame input) { T.Step(input); Frames++; }

    /// <summary>Runs frames until the condition holds; fails the test after maxFrames.</summary>
    public int StepUntil(Func<bool> cond, int maxFrames = 2000)
    {
        int start = Frames;
        while (!cond())
        {
            Assert.True(Frames - start < maxFrames, $"condition not reached within {maxFrames} frames");
            Step();
        }
        return Frames - start;
    }

    public static bool LoaderGone() => GameObject.Find("/Loader") == null;

    /// <summary>Boots until the loader has handed over and gone.</summary>
    public void BootToHandOver() => StepUntil(LoaderGone, 200);

    /// <summary>Boots, reports the engine ready and waits for the main menu's fade-in to finish.</summary>
    public void BootToMainMenu()
    {
        BootToHandOver();
        Gm.mEventEngineReady();
        StepUntil(() => Gm.mIsWaitingOnMainMenu(), 200);
    }

    public void Dispose()
    {
        T.Dispose();
        GameStateReset.All();
    }
}
