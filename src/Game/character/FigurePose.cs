/*
 * Turns the animation controller's current clip into rotations for four limbs, without keyframes.
 * Each late tick starts from zero angles, picks offsets from the limp flag or the clip name, and
 * writes them through Set, so an unlisted clip such as idle leaves the limbs straight. Only the
 * stride phase carries over between frames.
 */
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;

namespace Game.Character;

/// <summary>
/// Poses a figure of boxes (arms and legs turning at shoulders and hips) from its animation
/// controller: swinging limbs when walking or running, the reach, climb and seat of the vehicle
/// clips, and a limp spread once thrown out of a vehicle.
/// </summary>
public sealed class FigurePose : Component
{
    public const string LimpParameter = "Limp";
    /// <summary>Clip names the vehicle states use; the figure knows them by name.</summary>
    public const string OpenDoorClip = "Open Door", GetInClip = "Get In", PullDoorClip = "Pull Door", SitClip = "Sit",
        GetOutClip = "Get Out", CloseDoorClip = "Close Door", GetOnClip = "Get On", RideClip = "Ride", GetOffClip = "Get Off";

    public AnimationPlayer? animator;
    public Transform? leftArm, rightArm, leftLeg, rightLeg;
    /// <summary>Peak swing (degrees) of walking and running limbs, and strides per second.</summary>
    public float walkSwing = 28f, runSwing = 50f, walkRate = 1.8f, runRate = 2.8f;
    public float seatedHip = -85f, seatedArms = -55f, rideHip = -60f, rideSpread = 12f;

    /// <summary>
    /// Position within the stride, from 0 to 1; walking and running share it, so a change of pace
    /// continues mid-stride.
    /// </summary>
    private float phase;

    protected override void OnStart() => animator ??= GetComponent<AnimationPlayer>();

    protected override void LateTick()
    {
        if (animator is null)
            return;
        float armsX = 0f, armsZ = 0f, legsX = 0f, legsZ = 0f, swing = 0f, reach = 0f;
        float t = animator.NormalizedTime;
        // Clamped so a clip time beyond its end holds the final pose: at 1.2, getting in would
        // otherwise bend the hips to -102 degrees instead of -85.
        float u = Mathx.Clamp01(t);
        if (animator.GetBool(LimpParameter))
        {
            // Limp is tested before the clip, so it overrides whatever is playing.
            armsZ = 75f;
            legsZ = 20f;
            legsX = -20f;
        }
        else
        {
            switch (animator.Playing)
            {
                case CharacterAnimation.Walk:
                case CharacterAnimation.Run:
                    bool run = animator.Playing == CharacterAnimation.Run;
                    phase = Mathx.Repeat(phase + Time.DeltaTime * (run ? runRate : walkRate), 1f);
                    // Running at phase 0.25 the sine is 1, giving a swing of 50 degrees; at 0.75
                    // it is -50.
                    swing = MathF.Sin(phase * MathF.Tau) * (run ? runSwing : walkSwing);
                    break;
                case CharacterAnimation.Fall:
                    armsZ = 35f;
                    legsX = -15f;
                    break;
                case OpenDoorClip:
                case CloseDoorClip:
                    // Half a sine wave: 0 at the start, 70 degrees at mid-clip, and back to 0 at
                    // the end.
                    reach = MathF.Sin(u * MathF.PI) * 70f;
                    break;
                case GetInClip:
                    // Halfway through, the hips are at -42.5 and the arms at -27.5; at the end
                    // both equal the seated pose, so the next clip takes over without a jump.
                    legsX = seatedHip * u;
                    armsX = seatedArms * u;
                    break;
                case PullDoorClip:
                case SitClip:
                    legsX = seatedHip;
                    armsX = seatedArms;
                    break;
                case GetOutClip:
                    // Runs the blend backwards, from seated to straight.
                    legsX = seatedHip * (1f - u);
                    armsX = seatedArms * (1f - u);
                    break;
                case GetOnClip:
                    legsX = rideHip * u;
                    legsZ = rideSpread * u;
                    armsX = seatedArms * u;
                    break;
                case RideClip:
                    legsX = rideHip;
                    legsZ = rideSpread;
                    armsX = seatedArms;
                    break;
                case GetOffClip:
                    legsX = rideHip * (1f - u);
                    legsZ = rideSpread * (1f - u);
                    armsX = seatedArms * (1f - u);
                    break;
            }
        }
        // Swing has opposite signs on arm and leg of one side, so diagonal limbs move together,
        // while roll is mirrored to spread the sides apart. Only the right arm reaches for the
        // door.
        Set(leftArm, armsX + swing, -armsZ);
        Set(rightArm, armsX - swing - reach, armsZ + reach * 0.5f);
        Set(leftLeg, legsX - swing, -legsZ);
        Set(rightLeg, legsX + swing, legsZ);
    }

    private static void Set(Transform? limb, float pitch, float roll)
    {
        if (limb is not null)
            limb.LocalRotation = Rot.Euler(pitch, 0f, roll);
    }
}
