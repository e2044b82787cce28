using Engine.Core;
using Engine.Physics;

namespace Game.Vehicle.Wheels;

/// <summary>Tags a collider with a surface type of the table.</summary>
public sealed class GroundSurfaceInstance : Component
{
    public int surfaceType;
    public float friction;

    protected override void OnStart()
        => friction = GroundSurfaceMaster.FrictionFor(surfaceType, GetComponent<Collider>(), Log, ToString());
}
