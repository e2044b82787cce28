using Engine.Core;

namespace Game.Vehicle.AI;

/// <summary>A marker of a chain that <see cref="FollowAI"/> drives along; each names the next one.</summary>
public sealed class VehicleWaypoint : Component
{
    public VehicleWaypoint? nextPoint;
    /// <summary>Reaching within this many metres moves on to the next marker.</summary>
    public float radius = 10f;
    /// <summary>Throttle factor for the stretch towards this marker.</summary>
    public float speed = 1f;

    /// <summary>The line to the next marker, for the editor-style debug view.</summary>
    public void DrawLink(Engine.Rendering.DebugDraw debug, System.Numerics.Vector4 color)
    {
        if (nextPoint is not null && !nextPoint.GameObject.IsDestroyed)
            debug.DrawLine(Transform.Position, nextPoint.Transform.Position, color);
    }
}
