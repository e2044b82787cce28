using System.Numerics;
using Engine.Core;
using Game.Vehicle;

namespace Game.Control;

/// <summary>
/// Passes the level's on-screen buttons to the player's vehicle every physics step and, in tilt
/// mode, steers from the tilt (with a lead from its change) and sets air-control yaw and pitch.
/// Shares the controls with key and pad input on the same vehicle by <see cref="InputBlend"/>.
/// </summary>
public sealed class MobileInputGet : Component
{
    /// <summary>Tilt steering (true) or on-screen buttons; one for the whole run, not saved.</summary>
    public static bool useAccelerometer = true;

    public VehicleParent? vp;
    public MobileInput? setter;
    public float steerFactor = 1f;
    public float flipFactor = 1f;
    public float deltaFactor = 10f;
    public Vector3 accelerationPrev;
    public Vector3 accelerationDelta;
    /// <summary>Key and pad input on the same object, if any; looked up before the first frame.</summary>
    public BasicInput? keys;
    /// <summary>What this step passed on; pitch and yaw only count in tilt mode.</summary>
    public DriveReading read;

    protected override void OnStart()
    {
        vp = GetComponent<VehicleParent>();
        setter = Runtime.Scene.FindObjectOfType<MobileInput>();
        keys = GetComponent<BasicInput>();
        if (vp is null)
            Log.Warning($"{this}: no vehicle root on this object; touch input goes nowhere");
        useAccelerometer = true;
    }

    protected override void PhysicsStep()
    {
        read = default;
        if (setter is null || setter.GameObject.IsDestroyed || vp is null)
            return;
        var a = ReadTilt();
        accelerationDelta = a - accelerationPrev;
        accelerationPrev = a;
        var other = keys is { IsActiveAndEnabled: true } ? keys.read : default;

        vp.SetAccel(InputBlend.Stronger(read.accel = setter.accel, other.accel));
        vp.SetBrake(InputBlend.Stronger(read.brake = setter.brake, other.brake));
        vp.SetEbrake(InputBlend.Stronger(read.ebrake = setter.ebrake, other.ebrake));
        vp.SetBoost((read.boost = setter.boost) || other.boost);

        if (useAccelerometer)
        {
            vp.SetSteer(InputBlend.Stronger(read.steer = steerFactor * (ReadTilt().X + accelerationDelta.X * deltaFactor), other.steer));
            vp.SetYaw(InputBlend.Stronger(read.yaw = ReadTilt().X * flipFactor, other.yaw));
            vp.SetPitch(InputBlend.Stronger(read.pitch = -(ReadTilt().Z * flipFactor), other.pitch));
        }
        else
            vp.SetSteer(InputBlend.Stronger(read.steer = setter.steer, other.steer));
    }

    private Vector3 ReadTilt()
    {
        var t = Runtime.Input.Tilt;
        return new Vector3(Finite(t.X), Finite(t.Y), Finite(t.Z));
    }

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;
}
