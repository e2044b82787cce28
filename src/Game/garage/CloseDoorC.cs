using Engine.Core;
using Engine.Input;
using Engine.Mathf;

namespace Game.Garage;

/// <summary>
/// One door of a garage display vehicle: eases toward its open or closed angles. Every door of
/// the process shares one open flag, so one press opens them all.
/// </summary>
public sealed class CloseDoorC : Component
{
    /// <summary>Doors open; the garage closes them at its start.</summary>
    public static bool open = true;

    public float smooth = 2f;
    public float DoorOpenAngle_x = 90f, DoorOpenAngle_y = 90f, DoorOpenAngle_z = 90f;
    public float DoorCloseAngle_x, DoorCloseAngle_y, DoorCloseAngle_z;
    /// <summary>Only a door with this set answers the toggle key (one per vehicle, or the presses cancel).</summary>
    public bool enter;

    public const Key ToggleKey = Key.F;

    protected override void Tick()
    {
        var goal = open
            ? Rot.Euler(DoorOpenAngle_x, DoorOpenAngle_y, DoorOpenAngle_z)
            : Rot.Euler(DoorCloseAngle_x, DoorCloseAngle_y, DoorCloseAngle_z);
        Transform.LocalRotation = Rot.Slerp(Transform.LocalRotation, goal, Time.FrameDeltaTime * smooth);
        if (enter && Runtime.Input.GetKeyDown(ToggleKey))
            open = !open;
    }
}
