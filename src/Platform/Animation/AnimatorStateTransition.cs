namespace Platform;

/// <summary>
/// A move from one state (or from any state, -1) to another when every condition holds and, if it
/// has an exit time, once the source state's normalized time has reached it. Duration in seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    public int from { get; }
    public int to { get; }
    public float duration { get; }
    public bool hasExitTime { get; }
    public float exitTime { get; }
    public AnimatorCondition[] conditions { get; }

    public AnimatorStateTransition(int from, int to, float duration, bool hasExitTime, float exitTime, AnimatorCondition[] conditions)
    {
        this.from = from;
        this.to = to;
        this.duration = MathF.Max(0f, duration);
        this.hasExitTime = hasExitTime;
        this.exitTime = exitTime;
        this.conditions = conditions;
    }
}
