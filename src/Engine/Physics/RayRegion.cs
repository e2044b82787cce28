using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The shapes around one body, found by a single walk of the world's tree and kept until anything
/// in the world moves, so the short rays cast from that body in one step (a vehicle's wheels) each
/// test a handful of shapes instead of walking the tree again. The world keeps a few and reuses them.
/// </summary>
internal sealed class RayRegion
{
    public readonly List<IDynamicTreeProxy> Shapes = new(16);
    public JBoundingBox Box;
    public long Stamp = -1;
    public JBody? Around;
}
