using Engine.Core;
using Game.Vehicle;

namespace Game.Control;

/// <summary>Drives the vehicle root from named virtual axes and buttons (keys, game pad); an empty name switches that control off.</summary>
public sealed class BasicInput : Component
{
    public VehicleParent? vp;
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
        if (Named(accelAxis))
            vp.SetAccel(input.GetAxis(accelAxis));
        if (Named(brakeAxis))
            vp.SetBrake(input.GetAxis(brakeAxis));
        if (Named(steerAxis))
            vp.SetSteer(input.GetAxis(steerAxis));
        if (Named(ebrakeAxis))
            vp.SetEbrake(input.GetAxis(ebrakeAxis));
        if (Named(boostButton))
            vp.SetBoost(input.GetButton(boostButton));
        if (Named(pitchAxis))
            vp.SetPitch(input.GetAxis(pitchAxis));
        if (Named(yawAxis))
            vp.SetYaw(input.GetAxis(yawAxis));
        if (Named(rollAxis))
            vp.SetRoll(input.GetAxis(rollAxis));
        if (Named(upshiftButton))
            vp.SetUpshift(Finite(input.GetAxis(upshiftButton)));
        if (Named(downshiftButton))
            vp.SetDownshift(Finite(input.GetAxis(downshiftButton)));
    }

    private static bool Named(string? name) => !string.IsNullOrEmpty(name);

    // The hold amounts are not clamped by the root, so a bad device value stops here.
    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;
}
