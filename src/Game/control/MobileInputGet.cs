using System.Numerics;
using Engine.Core;
using Game.Vehicle;

namespace Game.Control;

/// <summary>
/// Passes the level's on-screen buttons to the player's vehicle every physics step and, in tilt
/// mode, steers from the tilt (with a lead from its change) and sets air-control yaw and pitch.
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

    protected override void OnStart()
    {
        vp = GetComponent<VehicleParent>();
        setter = Runtime.Scene.FindObjectOfType<MobileInput>();
        if (vp is null)
            Log.Warning($"{this}: no vehicle root on this object; touch input goes nowhere");
        useAccelerometer = true;
    }

    protected override void PhysicsStep()
    {
        if (setter is null || setter.GameObject.IsDestroyed || vp is null)
            return;
        var a = ReadTilt();
        accelerationDelta = a - accelerationPrev;
        accelerationPrev = a;

        vp.SetAccel(setter.accel);
        vp.SetBrake(setter.brake);
        vp.SetEbrake(setter.ebrake);
        vp.SetBoost(setter.boost);

        if (useAccelerometer)
        {
            vp.SetSteer(steerFactor * (ReadTilt().X + accelerationDelta.X * deltaFactor));
            vp.SetYaw(ReadTilt().X * flipFactor);
            vp.SetPitch(-(ReadTilt().Z * flipFactor));
        }
        else
            vp.SetSteer(setter.steer);
    }

    private Vector3 ReadTilt()
    {
        var t = Runtime.Input.Tilt;
        return new Vector3(Finite(t.X), Finite(t.Y), Finite(t.Z));
    }

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;
}
