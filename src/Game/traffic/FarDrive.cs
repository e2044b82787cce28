using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// The cheap form of a traffic vehicle far from the player: while <see cref="far"/> its body is
/// kinematic and detects nothing, the wheel controller (wheels, lamps, sound, dust) and the
/// driver's rays rest, and the vehicle is moved along the driver's road graph at its lane offset
/// (see the motion part). <see cref="TrafficDetail"/> switches it; the switch keeps the pose and
/// hands the wheels the far speed, so nothing jumps when the physics takes over again.
/// </summary>
public sealed partial class FarDrive : Component
{
    /// <summary>Driven along the graph without wheel physics.</summary>
    public bool far;
    /// <summary>Speed along the heading (m/s) while far.</summary>
    public float speed;
    /// <summary>Cruise and turn speeds (m/s), from the driver's throttle and the wheels.</summary>
    public float cruiseSpeed, turnSpeed;
    /// <summary>Height (m) of the object origin above the road with every spring at its rest compression.</summary>
    public float rideHeight;
    /// <summary>Given its first form by the chooser: gone far, or set down within the promotion distance.</summary>
    internal bool placed;

    private AIVehicle? driver;
    private CityVehicleControl? control;
    private DespawnFar? despawn;
    // The sounds put away while far, found anew each time (the wheel effects' sources appear as the car drives).
    private readonly List<Engine.Audio.AudioSource> restedSounds = new(8);
    private Rigidbody? body;
    private bool ready;
    /// <summary>What rests while far: the wheel controller, its wheel colliders, the seat keeper, the seated figure's animation and pose, the lamp lenses.</summary>
    private Component[] resting = [];
    private float halfWidth, halfLength;

    public (float HalfWidth, float HalfLength) HalfSize => (halfWidth, halfLength);

    public AIVehicle? Driver => driver;

    protected override void OnStart() => Prepare();

    /// <summary>Finds the parts and works out the speeds and the ride height; false for a vehicle without them.</summary>
    private bool Prepare()
    {
        if (ready)
            return true;
        driver = GetComponent<AIVehicle>();
        control = GetComponent<CityVehicleControl>();
        despawn = GetComponent<DespawnFar>();
        body = GetComponent<Rigidbody>();
        if (driver is null || control is null || body is null || control.wheels.Length == 0)
            return false;
        driver.Far = this;
        var wheels = control.wheels;
        float height = 0f, radius = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var c = wheels[i].collider;
            // The spring carries its share of the weight on its own, so at rest it stands at the target.
            float travel = c.SuspensionDistance;
            float rest = travel + c.Radius - Math.Clamp(c.SuspensionSpring.TargetPosition, 0f, 1f) * travel;
            height += rest - Transform.ToLocalPoint(c.Transform.Position).Y;
            radius += c.Radius;
        }
        rideHeight = height / wheels.Length;
        (halfWidth, halfLength) = driver.HalfSize();
        var parts = new List<Component> { control };
        for (int i = 0; i < wheels.Length; i++)
            parts.Add(wheels[i].collider);
        var figure = GetComponent<CarComponents>()?.driver ?? GetComponent<BikeComponents>()?.driver;
        if (GetComponent<CarComponents>() is { } car)
            parts.Add(car);
        if (GetComponent<BikeComponents>() is { } bike)
            parts.Add(bike);
        if (figure?.GameObject.GetComponent<Engine.Rendering.AnimationPlayer>() is { } anim)
            parts.Add(anim);
        if (figure?.GameObject.GetComponent<Character.FigurePose>() is { } pose)
            parts.Add(pose);
        // The lamps' switch rests with the controller, so their lenses have nothing to follow.
        parts.AddRange(GetComponentsInChildren<LampGlow>());
        resting = parts.ToArray();
        radius /= wheels.Length;
        // The wheels are driven up to the wanted rpm the cruise throttle asks for.
        float throttle = driver.forwardSpeed / 50f;
        cruiseSpeed = MathF.Max(0f, throttle * CityVehicleControl.WantedRpmAtFullThrottle * MathF.Tau / 60f * radius);
        turnSpeed = driver.turnSpeed / CityVehicleControl.SpeedUnit;
        ready = true;
        return true;
    }

    /// <summary>Takes the vehicle off the wheels and the solver; false if it cannot drive far.</summary>
    public bool GoFar()
    {
        if (far || !Prepare() || driver!.vehicleStatus != VehicleStatus.AI)
            return false;
        far = true;
        var fwd = Transform.Forward;
        speed = MathF.Max(0f, Vector3.Dot(body!.Velocity, fwd));
        control!.Mute(true);
        StopDust();
        Rest(true);
        driver.AIActive = false;
        driver.RearGear = false;
        driver.stopTimer = driver.waitingTime = driver.hittingTimer = 0f;
        body.IsKinematic = true;
        body.DetectCollisions = false;
        FindGround();
        return true;
    }

    /// <summary>Hands the vehicle back to its wheels and the solver, moving as it moved far.</summary>
    public void GoNear()
    {
        if (!far)
            return;
        far = false;
        var d = driver!;
        var fwd = Transform.Forward;
        body!.IsKinematic = false;
        body.DetectCollisions = true;
        body.Velocity = fwd * speed;
        body.AngularVelocity = new Vector3(0f, yawRate, 0f);
        d.vehicleSpeed = speed * CityVehicleControl.SpeedUnit;
        d.AIAccel = d.forwardSpeed / 50f;
        d.AIBrake = false;
        d.raycastSteer = 0f;
        d.AISteer = Math.Clamp(d.targetAngle / 60f, -1f, 1f);
        d.stuckTime = d.followTime = d.pushTime = d.backOffTime = 0f;
        d.AIActive = d.vehicleStatus == VehicleStatus.AI;
        Rest(false);
        control!.TakeOver(speed);
        control.Mute(d.vehicleStatus == VehicleStatus.EmptyOff);
    }

    private void Rest(bool rest)
    {
        for (int i = 0; i < resting.Length; i++)
            if (!resting[i].GameObject.IsDestroying)
                resting[i].Enabled = !rest;
        // The driver (the far drive makes its decisions) and the despawner (distance takes no car
        // away) stay enabled, but have nothing to do each frame while far.
        RestTick(driver!, rest);
        if (despawn is not null)
            RestTick(despawn, rest);
        RestSounds(rest);
    }

    private static void RestTick(Component c, bool rest)
    {
        if (rest)
            c.ParkTick();
        else
            c.WakeTick();
    }

    /// <summary>A far car's sounds leave the mixer, which otherwise weighs every source of the city each frame.</summary>
    private void RestSounds(bool rest)
    {
        if (rest)
        {
            GetComponentsInChildren(restedSounds);
            // Only the ones playing their part now are given back.
            restedSounds.RemoveAll(static s => !s.Enabled);
            for (int i = 0; i < restedSounds.Count; i++)
                restedSounds[i].Enabled = false;
            return;
        }
        for (int i = 0; i < restedSounds.Count; i++)
            if (!restedSounds[i].GameObject.IsDestroying)
                restedSounds[i].Enabled = true;
        restedSounds.Clear();
    }

    private void StopDust()
    {
        var particles = control!.Particle;
        for (int i = 0; i < particles.Length; i++)
            if (particles[i] is { IsDestroyed: false } p && p.GetComponentInChildren<Engine.Rendering.ParticleEmitter>() is { } e)
                e.Stop();
    }

    protected override void OnDisabled()
    {
        if (!GameObject.IsDestroying)
            GoNear();
    }
}
