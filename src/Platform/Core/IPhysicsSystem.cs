namespace Platform;

/// <summary>The physics layer as the frame loop sees it.</summary>
public interface IPhysicsSystem
{
    /// <summary>One fixed step: move bodies, then deliver the step's contact and trigger hooks.</summary>
    void Step(float dt);
}
