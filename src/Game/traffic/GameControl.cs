using Engine.Core;
using Engine.Mathf;

namespace Game.Traffic;

/// <summary>How the city is played: keyboard and virtual axes, or the on-screen touch controls.</summary>
public enum ControlMode { simple = 1, touch = 2 }

/// <summary>
/// The city game controller: the control mode, the touch-control values the car and bike physics
/// steps read, the touch get-in/get-out request with its lockout, the get-in prompt, and the
/// vehicle camera's view switch. The values are shared by the whole program, as the on-screen
/// controls set them.
/// </summary>
public sealed class GameControl : Component
{
    /// <summary>Seconds after an accepted get-in or get-out press during which both buttons are ignored.</summary>
    public const float DrivingLockout = 3f;

    public static GameControl? manager;
    public static float accelFwd;
    public static float accelBack;
    public static float steerAmount;
    public static bool shift;
    public static bool brake;
    /// <summary>Touch request: true asks to get in, false to get out.</summary>
    public static bool driving;
    /// <summary>Set by the jump button; no city component reads it.</summary>
    public static bool jump;

    public ControlMode controlMode = ControlMode.simple;
    /// <summary>The get-in prompt, shown while the character stands at an entry handle.</summary>
    public SceneObject? getInVehicle;
    public VehicleCamera? vehicleCamera;
    public float drivingTimer;

    protected override void OnCreate() => manager = this;

    protected override void OnStart() => vehicleCamera = AIContoller.manager?.vehicleCamera;

    protected override void Tick() => drivingTimer = Mathx.MoveTowards(drivingTimer, 0f, Time.DeltaTime);

    public void VehicleAccelForward(float amount) => accelFwd = amount;
    public void VehicleAccelBack(float amount) => accelBack = amount;
    public void VehicleSteer(float amount) => steerAmount = amount;
    public void VehicleHandBrake(bool HBrakeing) => brake = HBrakeing;
    public void VehicleShift(bool Shifting) => shift = Shifting;

    public void GetInVehicle()
    {
        if (drivingTimer != 0f)
            return;
        driving = true;
        drivingTimer = DrivingLockout;
    }

    public void GetOutVehicle()
    {
        if (drivingTimer != 0f)
            return;
        driving = false;
        drivingTimer = DrivingLockout;
    }

    public void Jumping() => jump = true;

    /// <summary>Next view of the vehicle camera: the chase view, then each fixed view, then the chase view again.</summary>
    public void CameraSwitch()
    {
        if (vehicleCamera is null)
            return;
        vehicleCamera.Switch++;
        if (vehicleCamera.Switch > vehicleCamera.cameraSwitchView.Count)
            vehicleCamera.Switch = 0;
    }
}
