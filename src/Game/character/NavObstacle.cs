using Engine.Core;

namespace Game.Character;

/// <summary>
/// Marks a round obstacle on the pedestrians' walking surface; walkers step around enabled ones.
/// The on-foot character carries one, switched off while it sits in a vehicle.
/// </summary>
public sealed class NavObstacle : Component
{
    public float radius = 0.5f;
}
