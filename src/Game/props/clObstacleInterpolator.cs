using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Moves an obstacle along its path nodes (siblings of the mover), looping from the last node back to the
/// first or going back and forth. A mover with a kinematic body steps in the physics step, so it pushes and
/// carries the ball smoothly.
/// </summary>
public class clObstacleInterpolator : Behaviour
{
    public bool isMover;
    public bool isMoveBackForth;
    public float moveSpeed = 1f;
    public Transform[] moveNodeArray = Array.Empty<Transform>();
    public float moveInterpolationValue;
    public int moveCurrentIndex;
    public int moveTargetIndex;
    public int moveNodeDirection;

    private Rigidbody? _rb;

    protected override void Start()
    {
        moveCurrentIndex = 0;
        moveTargetIndex = 1;
        if (isMover && (moveNodeArray == null || moveNodeArray.Length < 2))
        {
            Debug.Log("ERROR: Obstacle interpolator configured as mover but the pivot array is less than 2. Disabling script!");
            enabled = false;
            return;
        }
        moveInterpolationValue = 0f;
        moveNodeDirection = 1;
        _rb = GetComponent<Rigidbody>();
        if (_rb && !_rb!.isKinematic) _rb = null;
    }

    protected override void Update()
    {
        if (!_rb) Advance(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        // A body moved once a frame would be pushed at twice the speed in one step and stand still in the next.
        if (_rb) Advance(Time.fixedDeltaTime * (Time.timeScale > 0f ? 1f : 0f));
    }

    public void Advance(float dt)
    {
        if (!isMover) return;
        moveInterpolationValue += moveSpeed * dt;
        if (moveInterpolationValue >= 1f)
        {
            moveInterpolationValue = 0f;
            moveCurrentIndex = moveTargetIndex;
            moveTargetIndex = moveCurrentIndex + moveNodeDirection;
            int last = moveNodeArray.Length - 1;
            if (moveNodeDirection > 0 && moveTargetIndex > last)
            {
                if (isMoveBackForth) { moveNodeDirection = -1; moveCurrentIndex = last; moveTargetIndex = last - 1; }
                else { moveCurrentIndex = last; moveTargetIndex = 0; }
            }
            else if (moveNodeDirection < 0 && moveTargetIndex < 0)
            {
                moveNodeDirection = 1; moveCurrentIndex = 0; moveTargetIndex = 1;
            }
        }
        var a = moveNodeArray[moveCurrentIndex];
        var b = moveNodeArray[moveTargetIndex];
        if (!a || !b) return;
        var p = Vector3.Lerp(a.localPosition, b.localPosition, moveInterpolationValue);
        if (_rb && transform.parent != null) _rb!.MovePosition(transform.parent.TransformPoint(p));
        else if (_rb) _rb!.MovePosition(p);
        else transform.localPosition = p;
    }
}
