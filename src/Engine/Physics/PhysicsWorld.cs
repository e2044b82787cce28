using System.Numerics;

namespace Engine.Physics;

/// <summary>The physics world over Jitter2: bodies, colliders, queries, contacts, triggers, joints.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>World gravity in m/s^2.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Nearest hit along a ray against colliders whose layer is in <paramref name="layerMask"/>.
    /// Colliders of <paramref name="ignoreBody"/> are skipped. Triggers are skipped unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Core.Layers.AllMask, Rigidbody? ignoreBody = null, bool hitTriggers = false)
        => throw new NotImplementedException();

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Core.Layers.AllMask, Rigidbody? ignoreBody = null, bool hitTriggers = false)
        => throw new NotImplementedException();

    /// <summary>Nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Core.Layers.AllMask, Rigidbody? ignoreBody = null)
        => throw new NotImplementedException();

    /// <summary>Colliders overlapping a sphere into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Core.Layers.AllMask, bool hitTriggers = false)
        => throw new NotImplementedException();

    /// <summary>Sweeps a sphere along a ray; nearest hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Core.Layers.AllMask, Rigidbody? ignoreBody = null)
        => throw new NotImplementedException();

    /// <summary>Stops contacts between two layers (both directions).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => throw new NotImplementedException();

    /// <summary>Stops contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true) => throw new NotImplementedException();

    internal void Simulate(float dt)
    {
    }

    public void Dispose()
    {
    }
}
