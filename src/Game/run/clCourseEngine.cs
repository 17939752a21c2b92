using Platform;

namespace Game;

/// <summary>
/// Builds, begins and ends the run engine of a course played outside the level list (the editor's F5, a course from the
/// level map): every run of such a course is a first try, built as the game builds a level's.
/// </summary>
public static class clCourseEngine
{
    public static clEngine? mBuild()
    {
        var holder = clGameRefs.pMainCamera;
        if (holder != null && holder.pScript) holder.pScript!.ResetForNewRound();
        // Every run of the course is a first try: the offer to skip a level never comes up here.
        clMaestro.levelRepeatCount = 0;
        clRunEvents.RaiseEngineBuilding();
        var go = Platform.Object.Instantiate(AssetStore.Load<Template>("Game/Engine")!);
        go.name = "Engine";
        var engineHolder = new clGenericHolder<clEngine>();
        engineHolder.mAssign(go);
        clGameRefs.pEngine = engineHolder;
        return engineHolder.pScript;
    }

    /// <summary>
    /// Lets the run begin once its ball waits at the start and its course has faded in, as the game's flow does after
    /// PLAY; true in the frame it began.
    /// </summary>
    public static bool mBeginWhenReady(clEngine engine)
    {
        var j = engine.jumper;
        var m = engine.maestro;
        if (!j || !m || j!.currentState != clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE || !m!.hasRequestedFadeIn) return false;
        engine.mGameBegin();
        clRunEvents.RaiseRunLive(engine);
        return true;
    }

    public static void mEnd(clEngine? engine)
    {
        if (engine)
        {
            // Its name must not catch the next run's references before it goes at the end of the frame.
            engine!.gameObject.name = "Engine (ended)";
            Platform.Object.Destroy(engine.gameObject);
        }
        clGameRefs.pEngine = null;
    }
}
