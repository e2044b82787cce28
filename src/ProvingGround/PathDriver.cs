using System.Numerics;
using Engine.Mathf;

namespace ProvingGround;

/// <summary>
/// A test driver: pure-pursuit steering toward a point a little ahead on the path and a
/// proportional throttle and brake toward a target speed.
/// </summary>
internal sealed class PathDriver(Func<Vector3, float, Vector3> lookAhead)
{
    /// <summary>Steering per radian of heading error to the look-ahead point.</summary>
    public float SteerGain { get; init; } = 2.5f;
    public float MinLookAhead { get; init; } = 5f;
    /// <summary>Look-ahead seconds at the current speed.</summary>
    public float LookAheadTime { get; init; } = 0.6f;
    public float ThrottleGain { get; init; } = 0.6f;
    public float BrakeGain { get; init; } = 0.3f;

    public float TargetSpeed { get; set; }

    /// <summary>Sets the run's inputs for one step.</summary>
    public void Drive(TestRun run)
    {
        var tr = run.Vehicle.Transform;
        float speed = run.Vp.localVelocity.Z;
        float reach = MathF.Max(MinLookAhead, speed * LookAheadTime);
        var aim = lookAhead(tr.Position, reach);
        var local = tr.ToLocalDirection(aim - tr.Position);
        float angle = MathF.Atan2(local.X, local.Z);
        float steer = Mathx.Clamp(angle * SteerGain, -1f, 1f);
        float error = TargetSpeed - speed;
        float accel = Mathx.Clamp01(error * ThrottleGain);
        float brake = error < -1f ? Mathx.Clamp01(-error * BrakeGain) : 0f;
        run.Inputs(accel: accel, brake: brake, steer: steer);
    }

    /// <summary>Side-slip angle of the body in degrees (0 when slower than 1 m/s).</summary>
    public static float SlipDegrees(TestRun run)
    {
        var v = run.Vp.localVelocity;
        return MathF.Abs(v.Z) < 1f ? 0f : MathF.Atan2(MathF.Abs(v.X), MathF.Abs(v.Z)) * Mathx.Rad2Deg;
    }
}
