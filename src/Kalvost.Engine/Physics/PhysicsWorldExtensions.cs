namespace Kalvost.Engine.Physics;

/// <summary>Short access to a world's physics.</summary>
public static class PhysicsWorldExtensions
{
    /// <summary>The world's <see cref="PhysicsWorld"/>, created on first use.</summary>
    public static PhysicsWorld Physics(this World world) => world.GetOrAddSystem<PhysicsWorld>();
}
