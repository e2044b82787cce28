using Engine.Core;
using Game.Vehicle;

namespace Game.Control;

/// <summary>
/// Drives the vehicle root from named virtual axes and buttons (keys, game pad); an empty name
/// switches that control off. Shares the controls with on-screen input on the same vehicle by
/// <see cref="InputBlend"/>.
/// </summary>
public sealed class BasicInput : Component
{
    public VehicleParent? vp;
    /// <summary>On-screen and tilt input on the same object, if any; looked up before the first frame.</summary>
    public MobileInputGet? touch;
    /// <summary>This step's readings of the named controls.</summary>
    public DriveReading read;
    public string accelAxis = string.Empty;
    public string brakeAxis = string.Empty;
    public string steerAxis = string.Empty;
    public string ebrakeAxis = string.Empty;
    public string boostButton = string.Empty;
    public string upshiftButton = string.Empty;
    public string downshiftButton = string.Empty;
    public string pitchAxis = string.Empty;
    public string yawAxis = string.Empty;
    public string rollAxis = string.Empty;

    protected override void OnStart()
    {
        vp = GetComponent<VehicleParent>();
        touch = GetComponent<MobileInputGet>();
        if (vp is null)
            Log.Warning($"{this}: no vehicle root on this object; key input goes nowhere");
    }

    protected override void Tick()
    {
        if (vp is null)
            return;
        var input = Runtime.Input;
        if (Named(upshiftButton) && input.GetButtonDown(upshiftButton))
            vp.PressUpshift();
        if (Named(downshiftButton) && input.GetButtonDown(downshiftButton))
            vp.PressDownshift();
    }

    protected override void PhysicsStep()
    {
        if (vp is null)
            return;
        var input = Runtime.Input;
        read = default;
        var other = touch is { IsActiveAndEnabled: true } ? touch.read : default;
        if (Named(accelAxis))
            vp.SetAccel(InputBlend.Stronger(read.accel = Axis(accelAxis), other.accel));
        if (Named(brakeAxis))
            vp.SetBrake(InputBlend.Stronger(read.brake = Axis(brakeAxis), other.brake));
        if (Named(steerAxis))
            vp.SetSteer(InputBlend.Stronger(read.steer = Axis(steerAxis), other.steer));
        if (Named(ebrakeAxis))
            vp.SetEbrake(InputBlend.Stronger(read.ebrake = Axis(ebrakeAxis), other.ebrake));
        if (Named(boostButton))
            vp.SetBoost((read.boost = input.GetButton(boostButton)) || other.boost);
        if (Named(pitchAxis))
            vp.SetPitch(InputBlend.Stronger(read.pitch = Axis(pitchAxis), other.pitch));
        if (Named(yawAxis))
            vp.SetYaw(InputBlend.Stronger(read.yaw = Axis(yawAxis), other.yaw));
        if (Named(rollAxis))
            vp.SetRoll(input.GetAxis(rollAxis));
        if (Named(upshiftButton))
            vp.SetUpshift(Finite(input.GetAxis(upshiftButton)));
        if (Named(downshiftButton))
            vp.SetDownshift(Finite(input.GetAxis(downshiftButton)));
    }

    // A bad device value reads as rest here, so it cannot outweigh the other source.
    private float Axis(string name) => Finite(Runtime.Input.GetAxis(name));

    private static bool Named(string? name) => !string.IsNullOrEmpty(name);

    // The hold amounts are not clamped by the root, so a bad device value stops here.
    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;
}
