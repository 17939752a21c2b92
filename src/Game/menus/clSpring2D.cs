using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A damped spring in 2D between an anchor (<see cref="p0"/>) and a moving end (<see cref="p1"/>): the end is
/// pulled toward the rest point with an overshoot and settles within <see cref="tolerance"/>. Its owner (a
/// position component) calls <see cref="Process"/> once per frame.
/// </summary>
public class clSpring2D : Behaviour
{
    public enum SPRING_STATE { STATE_IDLE = 0, STATE_MOVING = 1 }

    /// <summary>The longest step one frame may take: a stalled frame must not fling the panel off.</summary>
    public const float cMAX_STEP = 0.1f;
    /// <summary>The step taken per frame while the game is paused (time scale 0), so menus still move.</summary>
    public const float cPAUSED_STEP = 0.016f;

    public SPRING_STATE currentState = SPRING_STATE.STATE_IDLE;
    public Vector2 p0;
    public Vector2 p1;
    public float dampFactor = 0.8f;
    public float springForce = 2f;
    public float nearRadius = 0.2f;
    public Vector2 restDist;
    public Vector2 pTarget;
    public Vector2 energy;
    public float tolerance = 0.01f;
    public bool isNearRadius;

    protected override void Awake()
    {
        currentState = SPRING_STATE.STATE_IDLE;
        pTarget = p0;
        restDist = Vector2.Zero;
        energy = Vector2.Zero;
        tolerance = 0.01f;
        isNearRadius = false;
    }

    public void SetP0(Vector2 value)
    {
        p0 = value;
        pTarget = value + restDist;
        energy = Vector2.Zero;
        _before = p1;
        currentState = SPRING_STATE.STATE_MOVING;
        mUpdateNear();
    }

    public void SetP1(Vector2 value)
    {
        p1 = value;
        _before = value;
        energy = Vector2.Zero;
        currentState = SPRING_STATE.STATE_MOVING;
        mUpdateNear();
    }

    // "Near" answers for the current target at once: a panel told to spring in from far away is not near
    // just because it rested at its old place (the play button would come alive while still hidden).
    private void mUpdateNear() => isNearRadius = Vector2.Distance(pTarget, p1) < nearRadius;

    /// <summary>The spring's own step: its damping is applied once a step, so it settles in the same time at any frame rate.</summary>
    public const float cSTEP = 1f / 60f;

    // Game time not yet stepped, and where the end was before the last step (the motion carried on past it at high frame rates).
    private float _pending;
    private Vector2 _before;

    /// <summary>
    /// Where the end is drawn this frame: carried on from its last step by the time not yet stepped, so a 144 Hz
    /// screen moves it every frame (at 60 fps, and at rest, it is the end itself).
    /// </summary>
    public Vector2 shownP1 => currentState == SPRING_STATE.STATE_MOVING ? p1 + (p1 - _before) * Math.Clamp(_pending / cSTEP, 0f, 1f) : p1;

    /// <summary>Steps this frame's game time (capped) in fixed steps, while moving.</summary>
    public void Process()
    {
        if (currentState != SPRING_STATE.STATE_MOVING) { _pending = 0f; return; }
        // Paused, game time stands still: the menus move by a fixed step a frame.
        if (Time.timeScale == 0f) { _before = p1; _pending = 0f; Step(cPAUSED_STEP); return; }
        // A frame's worth of damping per step, whatever the frame rate: stepped once a frame, the panels sprang in
        // slower at 30 fps and faster at 144, and the play button came alive at a different moment.
        _pending += MathF.Min(Time.deltaTime, cMAX_STEP);
        while (_pending >= cSTEP * 0.999f && currentState == SPRING_STATE.STATE_MOVING)
        {
            _before = p1;
            Step(cSTEP);
            _pending = MathF.Max(0f, _pending - cSTEP);
        }
        if (currentState != SPRING_STATE.STATE_MOVING) _pending = 0f;
    }

    /// <summary>One step of dt seconds (already capped by the caller).</summary>
    public void Step(float dt)
    {
        var f = (pTarget - p1) * springForce;
        var e = energy + f * dampFactor;
        p1 += (f + e) * dt;
        energy = e * dampFactor;
        float d = Vector2.Distance(pTarget, p1);
        isNearRadius = d < nearRadius;
        if (d <= tolerance && MathF.Abs(energy.X) < tolerance && MathF.Abs(energy.Y) < tolerance)
        {
            p1 = pTarget;
            energy = Vector2.Zero;
            currentState = SPRING_STATE.STATE_IDLE;
        }
    }

    public bool IsIdle() => currentState == SPRING_STATE.STATE_IDLE;
    public bool IsInsideNearRadius() => isNearRadius;
}
