using System.Numerics;
using Engine.Core;
using Game.Control;

namespace Content.Levels;

/// <summary>
/// The pursuit level's timer: sends an interceptor after the player soon after the start and more
/// as time goes on, and a rammer from the start line once the player has left it.
/// </summary>
public sealed class PursuitSchedule : Component
{
    public VehicleMenu? spawner;
    public float firstChaseDelay = 3f;
    public float chaseInterval = 30f;
    public int maxChasers = 3;
    public float rammerDelay = 15f;
    public float rammerInterval = 40f;
    public int maxRammers = 2;
    /// <summary>A rammer appears on the spawn point only once the player is this far from it.</summary>
    public float rammerClearance = 25f;

    public int chasersSent;
    public int rammersSent;
    /// <summary>Seconds since the level started.</summary>
    public float elapsed;
    private float nextChase;
    private float nextRammer;

    protected override void OnStart()
    {
        nextChase = firstChaseDelay;
        nextRammer = rammerDelay;
        // Built now, with the level, rather than in the middle of the chase.
        spawner?.ReadyPursuers(spawner.chaseVehicle, maxChasers);
        spawner?.ReadyPursuers(spawner.chaseVehicleDamage, maxRammers);
    }

    protected override void Tick()
    {
        if (spawner is null || spawner.newVehicle is null || spawner.newVehicle.IsDestroyed)
            return;
        elapsed += Time.FrameDeltaTime;
        float t = elapsed;
        if (chasersSent < maxChasers && t >= nextChase)
        {
            spawner.SpawnChaseVehicle();
            chasersSent++;
            nextChase = t + chaseInterval;
        }
        if (rammersSent < maxRammers && t >= nextRammer
            && Vector3.Distance(spawner.newVehicle.Transform.Position, spawner.spawnPoint) > rammerClearance)
        {
            spawner.SpawnChaseVehicleDamage();
            rammersSent++;
            nextRammer = t + rammerInterval;
        }
    }
}
