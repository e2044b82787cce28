/*
 * Runs getting on, riding and leaving a motorbike as a state machine, one call per frame, with
 * playerBikeStatus holding the step between calls. Each step moves the character or waits on T,
 * then sets the next status, which takes effect on the following call. The last step returns to
 * Idle, so the sequence can start again.
 */
namespace Game.Traffic;

public sealed partial class DriveVehicle
{
    /// <summary>One frame of the bike sequence: walk to the bike, swing on, ride, and get off again.</summary>
    public void GetinBike()
    {
        var bike = bikeComponents;
        // Checked on every call, so a bike lost midway through any step also ends the sequence.
        if (Gone(bike) || bike!.sitPoint is null || handleTrigger is null)
        {
            Abandon("motorbike");
            return;
        }
        switch (playerBikeStatus)
        {
            case PlayerBikeStatus.Idle:
                BeginSeat(bike.sitPoint);
                Approach(handleTrigger);
                // Until the pose matches, the status stays Idle and the approach repeats each
                // frame.
                if (AtPoseOf(handleTrigger))
                {
                    Restart();
                    animator?.SetFloat(BikeStatusParameter, 1f);
                    animator?.SetBool(DriveBikeParameter, true);
                    animator?.Play(DriveBikeState);
                    playerBikeStatus = PlayerBikeStatus.GettingOn;
                }
                break;
            case PlayerBikeStatus.GettingOn:
                bike.driving = false;
                // At T = 0.3 the character stays put, at 0.5 it moves to the seat, and from 1 it
                // sits.
                if (T > 0.4f && T < 1f)
                    Approach(bike.sitPoint);
                if (T >= 1f)
                    NextBikeStep(PlayerBikeStatus.Sit);
                break;
            case PlayerBikeStatus.Sit:
                if (!leaving)
                    Seated(bike.cameraViewSetting, bike.Transform.Root);
                // Still tested while leaving is set, since only this call can end the ride.
                if (ReadyToLeave(bike.Transform.Root))
                    NextBikeStep(PlayerBikeStatus.GettingOff);
                break;
            case PlayerBikeStatus.GettingOff:
                OnFootCameras();
                if (T > 0.4f && T <= 0.8f)
                {
                    Approach(exitPoint ?? handleTrigger);
                    animator?.SetBool(DriveBikeParameter, false);
                }
                if (T > 0.8f)
                {
                    gettingOnBike = false;
                    StandUp();
                    playerBikeStatus = PlayerBikeStatus.Idle;
                }
                break;
        }
    }

    private void NextBikeStep(PlayerBikeStatus next)
    {
        // The animator receives the enum's numeric value, so renumbering PlayerBikeStatus changes
        // what it is sent.
        animator?.SetFloat(BikeStatusParameter, (float)next);
        Restart();
        playerBikeStatus = next;
    }
}
