/*
 * Runs the car half of the entry and exit as a state machine on playerCarStatus, advanced by one
 * call per frame while gettingOnCar is set. The steps are timed by T, the normalized time of the
 * character's animation: windows of T move the character and the door, and passing a threshold
 * starts the next step. NextCarStep restarts the animation at each change, so T counts afresh.
 */
using Engine.Mathf;

namespace Game.Traffic;

public sealed partial class DriveVehicle
{
    /// <summary>One frame of the car sequence: walk to the door, open it, climb in, close it, drive, and the same backwards.</summary>
    public void GetinCar()
    {
        var car = carComponents;
        // Checked before each step, as the vehicle can be destroyed mid-sequence; Gone also covers
        // null.
        if (Gone(car) || car!.sitPoint is null || handleTrigger is null)
        {
            Abandon("car");
            return;
        }
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle:
                // Parenting to the seat lets a moving vehicle carry the character during the walk.
                BeginSeat(car.sitPoint);
                Approach(handleTrigger);
                if (AtPoseOf(handleTrigger))
                {
                    Restart();
                    animator?.SetFloat(CarStatusParameter, 1f);
                    animator?.SetBool(DriveCarParameter, true);
                    animator?.Play(DriveCarState);
                    m_VehicleControl?.carSounds.openDoor?.Play();
                    playerCarStatus = PlayerCarStatus.OpenDoor;
                }
                break;
            case PlayerCarStatus.OpenDoor:
                // At 300 degrees/s the 45 degree swing takes 0.15 s, so it needs a window at least
                // that long.
                if (T > 0.6f && T < 1f)
                    TurnDoor(door, DoorOpenAngle, 300f);
                if (T >= 1f)
                    NextCarStep(PlayerCarStatus.inCar);
                break;
            case PlayerCarStatus.inCar:
                car.driving = false;
                if (T > 0.3f && T < 1f)
                    Approach(car.sitPoint);
                // Identity is the seat's own orientation, since the seat is the parent: the
                // character turns first, then moves.
                if (T <= 0.3f)
                    Transform.LocalRotation = Rot.RotateTowards(Transform.LocalRotation, System.Numerics.Quaternion.Identity, 500f * Time.DeltaTime);
                if (T >= 1f)
                    NextCarStep(PlayerCarStatus.RollDoor);
                break;
            case PlayerCarStatus.RollDoor:
                if (T > 0.5f && T < 1f)
                    TurnDoor(door, 0f, 250f);
                if (T >= 1f)
                {
                    NextCarStep(PlayerCarStatus.Sit);
                    m_VehicleControl?.carSounds.closeDoor?.Play();
                }
                break;
            case PlayerCarStatus.Sit:
                // ReadyToLeave sets the vehicle to EmptyOn; running Seated while it brakes would
                // set it back to Player.
                if (!leaving)
                    Seated(car.cameraViewSetting, car.Transform.Root);
                if (ReadyToLeave(car.Transform.Root))
                {
                    NextCarStep(PlayerCarStatus.OutCar);
                    m_VehicleControl?.carSounds.openDoor?.Play();
                }
                break;
            case PlayerCarStatus.OutCar:
                // ReadyToLeave chose exitPoint just before this step.
                if (T > 0.3f && T < 1f)
                    Approach(exitPoint ?? handleTrigger);
                if (T > 0.1f && T <= 0.3f)
                    TurnDoor(door, DoorOpenAngle, 250f);
                if (T >= 1f)
                    NextCarStep(PlayerCarStatus.CloseDoor);
                break;
            case PlayerCarStatus.CloseDoor:
                OnFootCameras();
                if (T > 0.2f && T <= 0.5f)
                {
                    TurnDoor(handleTrigger.Root.GameObject.GetComponent<CarComponents>()?.door, 0f, 250f);
                    animator?.SetBool(DriveCarParameter, false);
                }
                if (T > 0.5f)
                {
                    // Stops Tick from calling in again, which would restart the walk from Idle.
                    gettingOnCar = false;
                    StandUp();
                    m_VehicleControl?.carSounds.closeDoor?.Play();
                    playerCarStatus = PlayerCarStatus.Idle;
                }
                break;
        }
    }

    private void NextCarStep(PlayerCarStatus next)
    {
        // The enum's number is what the animator receives, so RollDoor sends 3; renumbering the
        // steps changes the animation.
        animator?.SetFloat(CarStatusParameter, (float)next);
        Restart();
        playerCarStatus = next;
    }
}
