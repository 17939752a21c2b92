using System.Numerics;
using Platform;

namespace Game;

/// <summary>The settings of the zombie standing on a zombie spawn node.</summary>
public class clZombieParams : Behaviour
{
    /// <summary>Velocity change added every physics step while moving; zero makes a standing zombie.</summary>
    public Vector3 desiredMoveVector;
    /// <summary>World rotation given to the model at placement (Euler degrees).</summary>
    public Vector3 startMeshRotation;
    public clEnemy_B.eAnimation initialAnim = clEnemy_B.eAnimation.AUTO;
    public bool isFollower;
    public Transform? followTarget;
}
