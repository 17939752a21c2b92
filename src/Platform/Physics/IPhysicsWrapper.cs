namespace Platform;

/// <summary>A physics layer set in front of the real one (to measure its step); components reach the real one through it.</summary>
internal interface IPhysicsWrapper
{
    IPhysicsSystem Inner { get; }
}
