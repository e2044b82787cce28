/*
 * Sets up a physics world with one vehicle and lets a caller drive it step by step. The
 * constructor builds the ground, spawns the vehicle and looks up its parts; after that Inputs sets
 * the controls, and Step or Run advances the world and appends to Samples. The properties read the
 * live state, while a Sample keeps the values of one step. The run owns its Runtime, so it must be
 * disposed when the figures have been read.
 */
using System.Numerics;
using Ground = Content.Scenes.ProvingGround;
using Content.Catalogue;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Game.Vehicle;
using Game.Vehicle.Drivetrain;

namespace ProvingGround;

/// <summary>One headless run: a fresh proving ground, one vehicle, and a sample per physics step.</summary>
internal sealed class TestRun : IDisposable
{
    /// <summary>
    /// The arrays hold one entry per wheel, or per hover point on a hover craft, in the vehicle's
    /// own order.
    /// </summary>
    public readonly record struct Sample(float Time, float SpeedKmh, float ForwardKmh, float Rpm, int Gear, float Ratio, Vector3 Position, float[] Compression, float[] ForwardSlip, float[] SidewaysSlip, Vector3 LocalVelocity, Vector3 LocalAngular);

    public TestRun(string vehicleKey, Vector3 groundPoint, Quaternion rotation)
    {
        // An unknown key throws here, before a Runtime exists that would need disposing.
        var entry = VehicleCatalogue.Find(vehicleKey) ?? throw new ArgumentException($"no vehicle '{vehicleKey}'", nameof(vehicleKey));
        var template = entry.ToTemplate();
        Tuning = entry.Tuning;
        Name = Tuning?.Name ?? template.Name;
        Runtime = new Runtime();
        // Set before the ground is built so messages from building are filtered too. Info is
        // dropped and the rest goes to the error stream, apart from the figures on standard
        // output.
        Runtime.Log.Sink = static e =>
        {
            if (e.Level != global::Engine.Logging.LogLevel.Info)
                Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        };
        Ground.Build(Runtime, spawnVehicle: false);
        // With wheel tuning the tuned spawn is used. Without it, a hover craft is spawned with its
        // own lift and anything else with 1.
        Vehicle = Tuning is not null
            ? Ground.Spawn(Runtime, Tuning, template, groundPoint, rotation)
            : Ground.Spawn(Runtime, entry.Hover is { } hover ? HoverCraft.SpawnLiftOf(hover) : 1f, template, groundPoint, rotation);
        // This step leaves no sample, so the first entry in Samples comes from the second step.
        Runtime.StepPhysics(1);
        Vp = Vehicle.GetComponent<VehicleParent>()!;
        Motor = Vehicle.GetComponentInChildren<GasMotor>();
        Gearbox = Vehicle.GetComponentInChildren<GearboxTransmission>();
        Cvt = Vehicle.GetComponentInChildren<ContinuousTransmission>();
    }

    public Runtime Runtime { get; }
    /// <summary>The wheel tuning; null for a vehicle without wheels (a hover craft).</summary>
    public VehicleTuning? Tuning { get; }
    public string Name { get; }
    public SceneObject Vehicle { get; }
    public VehicleParent Vp { get; }
    public GasMotor? Motor { get; }
    public GearboxTransmission? Gearbox { get; }
    public ContinuousTransmission? Cvt { get; }
    public List<Sample> Samples { get; } = new();
    public float Time => Runtime.Clock.FixedTime;
    /// <summary>
    /// Speed in whatever direction, never negative. ForwardKmh is signed and along the body only,
    /// so in a sideways slide this one stays high while ForwardKmh falls towards 0.
    /// </summary>
    public float SpeedKmh => Vp.rb.Velocity.Length() * 3.6f;
    public float ForwardKmh => Vp.localVelocity.Z * 3.6f;
    public Vector3 Position => Vehicle.Transform.Position;
    public int Gear => Gearbox?.currentGear ?? 0;

    /// <summary>
    /// Sets all four controls at once: an argument left out returns to 0, so Inputs() releases
    /// everything. The values hold until the next call.
    /// </summary>
    public void Inputs(float accel = 0f, float brake = 0f, float steer = 0f, float ebrake = 0f)
    {
        Vp.SetAccel(accel);
        Vp.SetBrake(brake);
        Vp.SetSteer(steer);
        Vp.SetEbrake(ebrake);
    }

    /// <summary>Steps once, keeping the inputs, and records a sample.</summary>
    public void Step()
    {
        Runtime.StepPhysics(1);
        int n = Vp.hover ? Vp.hoverWheels.Length : Vp.wheels.Length;
        // New arrays for each step, because the sample keeps them; reusing one set would overwrite
        // earlier samples.
        var c = new float[n];
        var f = new float[n];
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (Vp.hover)
            {
                // A hover point has no slip: its side speed stands in the sideways column.
                var h = Vp.hoverWheels[i];
                c[i] = h.compression;
                f[i] = h.contactPoint.relativeVelocity.X;
                s[i] = h.contactPoint.relativeVelocity.Z;
                continue;
            }
            var w = Vp.wheels[i];
            c[i] = w.suspensionParent?.compression ?? 0f;
            f[i] = w.forwardSlip;
            s[i] = w.sidewaysSlip;
        }
        // Gearbox first, then the continuous transmission; 0 means the vehicle has neither.
        float ratio = Gearbox?.curGearRatio ?? Cvt?.currentRatio ?? 0f;
        Samples.Add(new Sample(Time, SpeedKmh, ForwardKmh, Motor?.targetDrive?.feedbackRPM ?? 0f, Gear, ratio, Position, c, f, s, Vp.localVelocity, Vp.localAngularVel));
    }

    public void Run(float seconds)
    {
        // Rounds to whole steps: 1.5 s at a 0.02 s step is 75. Less than half a step runs nothing.
        int steps = (int)MathF.Round(seconds / Runtime.Clock.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
            Step();
    }

    public void Dispose() => Runtime.Dispose();
}
