using System.Numerics;
using Engine.Core;

namespace Game.Props;

// Scene authors know the component by this all-lower-case name.
#pragma warning disable CS8981
/// <summary>
/// Spins about its own flagged axes by a fixed step each frame (not per second), scaled up when
/// time runs slow so slow motion does not slow the sign.
/// </summary>
public sealed class rotate : Component
#pragma warning restore CS8981
{
    /// <summary>Degrees per frame at a time scale of 1 is <see cref="speed"/> × this.</summary>
    public const float StepFactor = 17f;

    public float speed = 0.1f;
    public bool xaxis;
    public bool yaxis = true;
    public bool zaxis;

    protected override void Tick()
    {
        float scale = Time.TimeScale;
        // The game never pauses with a time scale of 0; should something, a paused sign stands still.
        if (!(scale > 0f))
            return;
        float a = speed / scale * StepFactor;
        if (!float.IsFinite(a))
            return;
        Transform.Rotate(new Vector3(xaxis ? a : 0f, yaxis ? a : 0f, zaxis ? a : 0f));
    }
}
