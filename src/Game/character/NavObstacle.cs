using System.Numerics;
using Engine.Core;
using Engine.Navigation;

namespace Game.Character;

/// <summary>
/// Marks a round obstacle on the pedestrians' walking surface; walkers step around enabled ones.
/// The on-foot character carries one, switched off while it sits in a vehicle.
/// </summary>
public sealed class NavObstacle : Component, INavObstacle
{
    public float radius = 0.5f;

    public Vector3 Position => Transform.Position;
    public float Radius => radius;

    protected override void OnEnabled() => Runtime.Nav.AddObstacle(this);
    protected override void OnDisabled() => Runtime.Nav.RemoveObstacle(this);
    protected override void OnDestroyed() => Runtime.Nav.RemoveObstacle(this);
}
