using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>
/// Removes its spawned car or pedestrian once it is far from the player and no camera sees it, and
/// gives the count back. A pedestrian on its feet is parked for the spawner to use again instead
/// (<see cref="AIContoller.walkerPool"/>). With far traffic on (<see cref="TrafficDetail"/>) a car stays: away from the
/// player it drives far (<see cref="FarDrive"/>) and costs little.
/// </summary>
public sealed class DespawnFar : Component
{
    public float clearDistance = 150f;
    public SceneObject? myRoot;
    public Renderer? myBody;
    public bool human, vehicle;
    /// <summary>The template a pedestrian taken away far off is parked as; none: it is removed.</summary>
    public Template? reuseAs;

    private bool gone;

    protected override void Tick()
    {
        if (gone || AIContoller.manager is not { player: { } player } manager)
            return;
        // Cars waiting their turn to go far would otherwise be taken away first.
        if (vehicle && manager.detail is { farTraffic: true })
            return;
        if (Vector3.Distance(Transform.Position, player.Transform.Position) <= clearDistance || (myBody is not null && myBody.IsVisible))
            return;
        TakeAway();
    }

    private void TakeAway()
    {
        if (human && reuseAs is not null && AIContoller.manager is { } manager)
        {
            manager.currentHumans--;
            manager.walkerPool.Park(myRoot ?? Transform.Root.GameObject, reuseAs);
            return;
        }
        Despawn();
    }

    /// <summary>Removes the object now and gives its count back, once; also for a pedestrian that lay knocked down long enough.</summary>
    public void Despawn()
    {
        if (gone)
            return;
        gone = true;
        Runtime.Scene.Destroy(myRoot ?? Transform.Root.GameObject);
        if (AIContoller.manager is not { } manager)
            return;
        if (human)
            manager.currentHumans--;
        if (vehicle)
            manager.currentVehicles--;
    }
}
