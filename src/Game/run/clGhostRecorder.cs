namespace Game;

/// <summary>
/// Samples the ball's path through each run (every <see cref="clGhostPath.cEVERY"/> engine frames) and keeps the
/// path of the last won run. Fed once a frame by its owner; a new engine starts a new path.
/// </summary>
public sealed class clGhostRecorder : IDisposable
{
    private clEngine? pEngine;
    private clGhostPath pCurrent = new();
    /// <summary>The last won run's path, or null before a win.</summary>
    public clGhostPath? pWon { get; private set; }

    public clGhostRecorder()
    {
        clRunEvents.RunOver += OnRunOver;
        clRunEvents.RunLive += OnRunLive;
    }

    public void Dispose()
    {
        clRunEvents.RunOver -= OnRunOver;
        clRunEvents.RunLive -= OnRunLive;
    }

    private void OnRunLive(clEngine e)
    {
        if (!ReferenceEquals(e, pEngine)) mBegin(e);
        pCurrent.pLive = e.frameCount;
    }

    private void mBegin(clEngine e)
    {
        pEngine = e;
        pCurrent = new clGhostPath();
        // Room for a minute and a half of samples up front, so a run's frames do not grow the list.
        pCurrent.pZY.Capacity = 2 * 90 * 60 / clGhostPath.cEVERY;
    }

    /// <summary>At the end of every frame.</summary>
    public void mSample()
    {
        var e = clEngine.Current();
        if (e == null) return;
        if (!ReferenceEquals(e, pEngine)) mBegin(e);
        var j = e.jumper;
        // The frame the ball reached the cup, seen at the end of that frame as the game's submission sees it.
        if (j != null && j.finishedLevel && pCurrent.pCup == 0) pCurrent.pCup = e.frameCount;
        if (j == null || !clEngine.gameIsLive || e.frameCount % clGhostPath.cEVERY != 0 || pCurrent.mCount >= clGhostPath.cMAX_POINTS) return;
        var p = j.transform.position;
        // The first sample sits at the engine frame it was taken, so a ghost keeps time with its run.
        if (pCurrent.mCount == 0)
        {
            pCurrent.pX = p.X;
            for (int f = 0; f < e.frameCount; f += clGhostPath.cEVERY) { pCurrent.pZY.Add(p.Z); pCurrent.pZY.Add(p.Y); }
            return;
        }
        pCurrent.pZY.Add(p.Z);
        pCurrent.pZY.Add(p.Y);
    }

    private void OnRunOver(clEngine e)
    {
        if (e.jumper is not { finishedLevel: true } || e.maestro == null || !ReferenceEquals(e, pEngine)) return;
        pCurrent.pLevel = e.maestro.currentLevel + 1;
        pCurrent.pFrames = e.frameCount;
        pWon = pCurrent;
    }
}
