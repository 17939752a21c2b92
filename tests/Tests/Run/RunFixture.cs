using Game;
using Platform;

namespace Tests.Run;

/// <summary>
/// One run without the flow: a profile, the gameplay camera and an engine built from "Game/Engine",
/// registered as the flow registers them. Tests launch the run and step it.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public TestHost T { get; }
    public clProfileManager Profile { get; }
    public clMainCamera Camera { get; }
    public clPopupManager Popups { get; }
    public clEngine Engine { get; private set; } = null!;

    public RunFixture(float frameTime = 1f / 60f, int level = 0)
    {
        clClassWideState.mResetAll();
        T = new TestHost(new HostOptions { FrameTime = frameTime });
        Profile = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        clGameRefs.pProfileManager = Profile;
        Profile.mSetLevel(level);
        var cam = Platform.Object.Instantiate(AssetStore.Load<Template>("Game/MainCamera")!);
        Camera = cam.GetComponent<clMainCamera>()!;
        Popups = Tests.Menus.TestMenus.CreatePopupManager();
        CreateEngine();
    }

    /// <summary>A fresh engine, as the flow builds one for every run.</summary>
    public clEngine CreateEngine(Action<clEngine>? configure = null)
    {
        if (clGameRefs.pEngine?.pObject is { } old)
        {
            // It goes at the end of the next frame: until then its name must not catch the new run's references.
            old.name = "Engine (ended)";
            Platform.Object.Destroy(old);
        }
        Camera.ResetForNewRound();
        var go = Platform.Object.Instantiate(AssetStore.Load<Template>("Game/Engine")!);
        go.name = "Engine";
        var holder = new clGenericHolder<clEngine>();
        holder.mAssign(go);
        clGameRefs.pEngine = holder;
        Engine = holder.pScript!;
        configure?.Invoke(Engine);
        return Engine;
    }

    public clJumper Jumper => Engine.jumper!;
    public clMaestro Maestro => Engine.maestro!;

    /// <summary>Steps until the piece waits at the start (the flow would now fade in).</summary>
    public void WaitReady(int maxFrames = 600)
    {
        Assert.True(T.Host.RunUntil(() => Jumper.currentState == clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE
            && Maestro.hasRequestedFadeIn, maxFrames), "the run never became ready");
    }

    public void Launch()
    {
        WaitReady();
        Engine.mGameBegin();
    }

    public bool RunToGameOver(int maxFrames = 60 * 60) => T.Host.RunUntil(() => Engine.currentState == clEngine.STATE_DEAD, maxFrames);

    /// <summary>A run that ends by the death zone (a loss that counts).</summary>
    public void LoseRun()
    {
        Launch();
        T.Step(2);
        Jumper.NotifyEnemyOfContact_Explode();
        Assert.True(RunToGameOver(600));
    }

    public void Dispose()
    {
        T.Dispose();
        clClassWideState.mResetAll();
    }
}
