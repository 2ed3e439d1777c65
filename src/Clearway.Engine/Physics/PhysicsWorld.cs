namespace Clearway.Engine;

/// <summary>The rigid-body simulation on Jitter2, stepped by the frame loop.</summary>
public sealed class PhysicsWorld
{
    private readonly GameWorld world;

    internal PhysicsWorld(GameWorld world) => this.world = world;

    internal void Step(float dt)
    {
        _ = world;
        _ = dt;
    }
}
