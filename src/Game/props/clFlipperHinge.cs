using Platform;

namespace Game;

/// <summary>A flipper whose hinge spring is driven towards its raised or rest angle while the run is live.</summary>
public class clFlipperHinge : Behaviour
{
    public float idlePosition = 30f;
    public float activePosition = -45f;
    public float flipperDamper = 150f;
    public float flipperStrenght = 10000f;
    public HingeJoint? hinge;

    protected override void Start()
    {
        hinge = GetComponent<HingeJoint>();
        if (!hinge) return;
        hinge!.useSpring = true;
        hinge.useLimits = true;
        // The limits equal the two target angles, so activePosition must stay the lower one (-45
        // against 30 by default).
        hinge.limits = new JointLimits { min = activePosition, max = idlePosition, bounciness = 0f, bounceMinVelocity = 0f, contactDistance = 0f };
    }

    // Set in the step rather than the frame: the frame's input is taken before its steps, so the spring turns
    // toward the new angle in this frame's steps instead of the next frame's (a frame late, longer on a slow machine).
    protected override void FixedUpdate()
    {
        if (!clEngine.gameIsLive || !hinge) return;
        hinge!.spring = new JointSpring
        {
            spring = flipperStrenght,
            damper = flipperDamper,
            targetPosition = clJumper.VerifyNoInput() ? idlePosition : activePosition,
        };
    }
}
