namespace Engine.Physics;

/// <summary>The physics world over Jitter2.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Simulate(float dt)
    {
    }

    public void Dispose()
    {
    }
}

public abstract class Collider : Core.Component
{
}

public sealed class Collision
{
}
