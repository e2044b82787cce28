namespace Game.Control;

/// <summary>
/// How the player's two input sources on one vehicle share a control (keys and pad through
/// <see cref="BasicInput"/>, on-screen buttons and tilt through <see cref="MobileInputGet"/>): per
/// control the stronger push wins, and a boost held on either counts. Each source writes the blend
/// of its own reading and the other's latest, so whichever runs last in a physics step writes both
/// fresh values: neither source zeroes the other, whatever the component order.
/// </summary>
public static class InputBlend
{
    /// <summary>The value with the larger magnitude; a tie keeps <paramref name="own"/>.</summary>
    public static float Stronger(float own, float other) => MathF.Abs(other) > MathF.Abs(own) ? other : own;
}

/// <summary>What one input source read for the vehicle in its last physics step (all zero when it read nothing).</summary>
public struct DriveReading
{
    public float accel;
    public float brake;
    public float steer;
    public float ebrake;
    public bool boost;
    public float pitch;
    public float yaw;
}
