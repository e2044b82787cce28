using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Control;

namespace Content.Levels;

/// <summary>A trigger arch: driving the player's vehicle through it releases a rammer from the start line.</summary>
public sealed class PursuitGate : Component
{
    public VehicleMenu? spawner;
    /// <summary>Seconds before the gate can fire again.</summary>
    public float cooldown = 8f;
    public Text? notice;
    public string noticeText = "RAMMER RELEASED!";
    public float noticeSeconds = 2.5f;

    public int fired;
    private float readyAt;
    /// <summary>
    /// Negative means no notice is waiting to be cleared.
    /// </summary>
    private float noticeUntil = -1f;

    // Its first rammer is built with the level; later ones (every cooldown) are built as they go.
    protected override void OnStart() => spawner?.ReadyPursuers(spawner.chaseVehicleDamage, 1);

    protected override void OnTriggerBegin(Collider other)
    {
        if (spawner?.newVehicle is not { IsDestroyed: false } player || Time.Time < readyAt)
            return;
        var body = other.AttachedRigidbody;
        // Pursuers and loose props have other bodies, so they pass through without firing the gate
        // or starting its cooldown.
        if (body is null || body.GameObject != player)
            return;
        spawner.SpawnChaseVehicleDamage();
        fired++;
        readyAt = Time.Time + cooldown;
        if (notice is not null)
        {
            notice.Value = noticeText;
            noticeUntil = Time.Time + noticeSeconds;
        }
    }

    protected override void Tick()
    {
        if (notice is not null && noticeUntil >= 0f && Time.Time >= noticeUntil)
        {
            notice.Value = string.Empty;
            noticeUntil = -1f;
        }
    }
}
