using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Vehicle.Assists;

/// <summary>
/// Holds a parked vehicle where it stopped: with the handbrake fully on, no throttle and the vehicle
/// on the ground at walking pace or less, the body is kept at the point it came to rest, along the
/// ground, as static friction would. Tyre friction that grows with slip alone always creeps on a
/// slope; this is the stop it never quite reaches. Only as strong as a good tyre's grip, so a steep
/// enough slope still slides, and a hit that carries the vehicle off lets go.
/// </summary>
public sealed class ParkingHold : Component
{
    /// <summary>Speed along the ground (m/s) under which the hold takes over.</summary>
    public float holdSpeed = 0.3f;
    /// <summary>How fast a drift from the rest point is taken back, per second.</summary>
    public float pull = 6f;
    /// <summary>Most acceleration the hold gives, m/s^2.</summary>
    public float maxAcceleration = 7f;
    /// <summary>Distance (m) from the rest point at which the hold lets go.</summary>
    public float letGoDistance = 0.4f;

    public bool holding;
    public Vector3 restPoint;

    private VehicleParent? vp;
    private Rigidbody? rb;
    // What the slope and the rest of the vehicle add every step, learned while holding.
    private Vector3 bias;

    protected override void OnStart()
    {
        vp = GetComponent<VehicleParent>();
        rb = GetComponent<Rigidbody>();
    }

    protected override void PhysicsStep()
    {
        if (vp is null || rb is null || rb.IsKinematic)
            return;
        bool parked = vp.ebrakeInput >= 0.99f && MathF.Abs(vp.accelInput) < 0.05f && vp.groundedWheels >= Math.Min(2, Math.Max(1, vp.wheels.Length + vp.hoverWheels.Length));
        if (!parked)
        {
            LetGo();
            return;
        }
        var up = vp.norm is { } n ? n.Forward : Transform.Up;
        if (!(up.LengthSquared() > 0.5f))
            up = Vector3.UnitY;
        var v = rb.Velocity;
        var along = v - up * Vector3.Dot(v, up);
        var pos = rb.Position;
        if (!holding)
        {
            if (along.LengthSquared() > holdSpeed * holdSpeed)
                return;
            holding = true;
            restPoint = pos;
            bias = Vector3.Zero;
        }
        var error = restPoint - pos;
        error -= up * Vector3.Dot(error, up);
        if (error.LengthSquared() > letGoDistance * letGoDistance)
        {
            LetGo();
            return;
        }
        float dt = Time.FixedDeltaTime;
        // Back towards the rest point, with what keeps pushing it away learned and cancelled.
        bias += error * (pull * pull * 0.25f * dt);
        var change = error * pull + bias - along;
        float most = maxAcceleration * dt;
        if (change.LengthSquared() > most * most)
            change = Vector3.Normalize(change) * most;
        if (float.IsFinite(change.X) && float.IsFinite(change.Y) && float.IsFinite(change.Z))
            rb.AddForce(change, ForceMode.VelocityChange);
    }

    private void LetGo()
    {
        holding = false;
        bias = Vector3.Zero;
    }
}
