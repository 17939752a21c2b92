using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

/// <summary>A contact that began or ended during a step, kept until the step's hooks are delivered.</summary>
internal struct ContactEvent
{
    public bool enter;
    public bool trigger;
    public Collider a, b;
    public Rigidbody? rbA, rbB;
    /// <summary>From a toward b.</summary>
    public AVec2 normal;
    public AVec2 p0, p1;
    public int pointCount;
    /// <summary>Velocity of b minus a's at the contact.</summary>
    public AVec2 relativeVelocity;
}
