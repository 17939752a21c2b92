using System.Numerics;
using Platform;

namespace Game;

/// <summary>One block of a swipe carousel: its place in the row and the size the carousel gave it.</summary>
public class clSwipeControlBlock : Behaviour
{
    public bool showSceneViewGizmos = true;
    public int index;
    public Vector2 blockSize;
    /// <summary>Local position inside the carousel's cursor, as laid out.</summary>
    public Vector3 originalPosition;
}
