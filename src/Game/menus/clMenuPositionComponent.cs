using System.Numerics;
using Platform;

namespace Game;

/// <summary>A panel with a showing and a hidden position. (Stand-in that snaps, until the springs land.)</summary>
public class clMenuPositionComponent : Behaviour
{
    public bool isHidding;
    public Vector3 showingPosition;
    public Vector3 hiddenPosition;

    public void SpringToShowingPosition(float delay) => transform.localPosition = showingPosition;
    public void SpringToHiddenPosition(float delay) => transform.localPosition = new Vector3(hiddenPosition.X, hiddenPosition.Y, showingPosition.Z);
    public bool IsIdle() => true;
    public bool IsNearEnough() => true;
}
