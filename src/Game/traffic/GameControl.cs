using Engine.Core;

namespace Game.Traffic;

/// <summary>How the city is played: keyboard and virtual axes, or the on-screen touch controls.</summary>
public enum ControlMode { simple = 1, touch = 2 }

/// <summary>
/// The city game controller's control mode and the touch-control values the car and bike physics
/// steps read. The values are shared by the whole program, as the on-screen controls set them.
/// </summary>
public sealed class GameControl : Component
{
    public static GameControl? manager;
    public static float accelFwd;
    public static float accelBack;
    public static float steerAmount;
    public static bool shift;
    public static bool brake;

    public ControlMode controlMode = ControlMode.simple;

    protected override void OnCreate() => manager = this;

    public void VehicleAccelForward(float amount) => accelFwd = amount;
    public void VehicleAccelBack(float amount) => accelBack = amount;
    public void VehicleSteer(float amount) => steerAmount = amount;
    public void VehicleHandBrake(bool HBrakeing) => brake = HBrakeing;
    public void VehicleShift(bool Shifting) => shift = Shifting;
}
