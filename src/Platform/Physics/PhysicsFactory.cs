namespace Platform;

/// <summary>Creates the physics layer for a new world.</summary>
public static class PhysicsFactory
{
    public static IPhysicsSystem? Create(World world) => new PhysicsSystem(world);
}
