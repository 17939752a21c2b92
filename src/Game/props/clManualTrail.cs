/*
 * Simulates a trailing ribbon as a chain of points and copies them to a line renderer, if there is
 * one. Start lays the points out in a straight line. Update then pins the first point to the
 * object and eases each later point towards a spot one offset beyond its predecessor. Positions
 * and velocities live in two parallel arrays of equal length, which Start sizes once.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>A ribbon behind a moving object: a line of points that each follow the one before with a lag.</summary>
public class clManualTrail : Behaviour
{
    public enum LocalDirections { XAxis = 0, YAxis = 1, ZAxis = 2 }

    public int trailResolution = 8;
    public float offset = 0.25f;
    public LocalDirections localDirectionToUse = LocalDirections.ZAxis;
    public float lagTime = 0.1f;
    public LineRenderer? lineRenderer;
    public Vector3[] lineSegmentPositions = Array.Empty<Vector3>();
    /// <summary>
    /// Smoothing state per point, carried from frame to frame by SmoothDamp; index i belongs to
    /// lineSegmentPositions[i].
    /// </summary>
    public Vector3[] lineSegmentVelocities = Array.Empty<Vector3>();
    public Vector3 facingDirection;

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        int n = Math.Max(0, trailResolution);
        if (lineRenderer != null) lineRenderer.positionCount = n;
        lineSegmentPositions = new Vector3[n];
        lineSegmentVelocities = new Vector3[n];
        facingDirection = mAxis();
        var origin = transform.position;
        for (int i = 0; i < n; i++)
        {
            // Point i starts i offsets from the object: with 0.25, point 3 lies 0.75 away.
            lineSegmentPositions[i] = origin + facingDirection * offset * i;
            if (lineRenderer != null) lineRenderer.SetPosition(i, lineSegmentPositions[i]);
        }
    }

    protected override void Update()
    {
        int n = lineSegmentPositions.Length;
        if (n == 0) return;
        facingDirection = mAxis();
        lineSegmentPositions[0] = transform.position;
        lineRenderer?.SetPosition(0, lineSegmentPositions[0]);
        float dt = Time.deltaTime;
        // Runs from head to tail because each target uses the predecessor's position from this
        // same frame, so the lag adds up along the chain.
        for (int i = 1; i < n; i++)
        {
            var target = lineSegmentPositions[i - 1] + facingDirection * offset;
            lineSegmentPositions[i] = SmoothDamp(lineSegmentPositions[i], target, ref lineSegmentVelocities[i], lagTime, dt);
            lineRenderer?.SetPosition(i, lineSegmentPositions[i]);
        }
    }

    /// <summary>Every point on one position, at rest (a trail that starts over after its object jumped).</summary>
    public void mCollapseTo(Vector3 position)
    {
        for (int i = 0; i < lineSegmentPositions.Length; i++)
        {
            lineSegmentPositions[i] = position;
            // Leftover velocity would carry the points away from the new position on the next
            // update.
            lineSegmentVelocities[i] = Vector3.Zero;
            lineRenderer?.SetPosition(i, position);
        }
    }

    private Vector3 mAxis()
    {
        switch (localDirectionToUse)
        {
            case LocalDirections.XAxis: return transform.right;
            case LocalDirections.YAxis: return transform.up;
            case LocalDirections.ZAxis: return transform.forward;
            default:
                Debug.LogError("The variable 'localDirectionToUse' on the 'ManualTrail' script, located on object " + name
                    + ", was somehow invalid. Please investigate!");
                // With a zero axis the offset vanishes and each point simply chases the one before
                // it.
                return Vector3.Zero;
        }
    }

    /// <summary>Critically damped follow (the usual smooth-damp step), per component.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        // Returning early leaves the velocity untouched and keeps the division by dt below from
        // dividing by zero.
        if (dt <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e^-x. With smoothTime 0.1 and dt 0.02, omega is 20, x is 0.4
        // and exp about 0.67; a point at rest 1 unit away ends about 0.94 away.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Do not overshoot the target.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            // Reached when the step lands beyond the target as seen from the start point; snapping
            // there makes the velocity zero.
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
