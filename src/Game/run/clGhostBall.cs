using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A translucent ball that follows a recorded path in step with the run it was made for: from the moment both
/// went live, at each frame it stands where that run's ball stood as many frames after its own going live. It
/// leaves with its run.
/// </summary>
public class clGhostBall : Behaviour
{
    public clGhostPath? pPath;
    public clEngine? pEngine;
    /// <summary>The engine frame this run went live at (the ghost is made then).</summary>
    public int pLiveFrame;

    /// <summary>The path's frame for an engine frame of this run; a path with no live frame keeps engine frames.</summary>
    public int mPathFrame(int aEngineFrame) => pPath is { pLive: > 0 } p ? aEngineFrame - pLiveFrame + p.pLive : aEngineFrame;

    protected override void Update()
    {
        var e = clEngine.Current();
        if (pPath == null || e == null || !ReferenceEquals(e, pEngine))
        {
            Destroy(gameObject);
            return;
        }
        var (z, y) = pPath.mAt(mPathFrame(e.frameCount));
        transform.position = new Vector3(pPath.pX, y, z);
    }
}
