namespace Platform;

/// <summary>The physics layer as the frame loop sees it.</summary>
public interface IPhysicsSystem
{
    /// <summary>One fixed step: move bodies, then deliver the step's contact and trigger hooks.</summary>
    void Step(float dt);

    /// <summary>After the frame's physics steps: alpha is how far game time is into the next step (0..1), for smoothing.</summary>
    void AfterFixedSteps(float alpha) { }
}
