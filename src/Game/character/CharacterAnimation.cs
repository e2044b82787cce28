using Engine.Core;
using Engine.Rendering;
using Game.Traffic;

namespace Game.Character;

/// <summary>
/// Feeds the character's animation controller its locomotion: idle, walk, run or in the air, by
/// the speed of its motor or walker. While a vehicle entry or exit runs, that sequence owns the controller.
/// </summary>
public sealed class CharacterAnimation : Component
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Fall = "Fall", SpeedParameter = "Speed";
    /// <summary>Speeds (m/s) above which the character walks and runs.</summary>
    public float walkFrom = 0.2f, runFrom = 3f;

    public AnimationPlayer? animator;
    public ILocomotion? motor;
    public DriveVehicle? drive;

    protected override void OnStart()
    {
        animator ??= GetComponentInChildren<AnimationPlayer>();
        motor ??= GetComponent<ILocomotion>();
        drive ??= GetComponent<DriveVehicle>();
    }

    protected override void Tick()
    {
        if (animator is null || motor is null)
            return;
        if (drive is not null && (drive.gettingOnCar || drive.gettingOnBike))
            return;
        float speed = motor.Speed;
        animator.SetFloat(SpeedParameter, speed);
        string state = !motor.Grounded ? Fall : speed > runFrom ? Run : speed > walkFrom ? Walk : Idle;
        if (animator.CurrentState != state)
            animator.Play(state);
    }
}
