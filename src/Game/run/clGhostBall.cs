using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A translucent ball that follows a recorded path in step with the run it was made for: at each engine frame it
/// stands where that run's ball stood. It leaves with its run.
/// </summary>
public class clGhostBall : Behaviour
{
    public clGhostPath? pPath;
    public clEngine? pEngine;

    protected override void Update()
    {
        var e = clEngine.Current();
        if (pPath == null || e == null || !ReferenceEquals(e, pEngine))
        {
            Destroy(gameObject);
            return;
        }
        var (z, y) = pPath.mAt(e.frameCount);
        transform.position = new Vector3(pPath.pX, y, z);
    }
}
