using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>A ground kind the wheels recognise by the collider's tag: dust, sounds and the particle colour on it.</summary>
public sealed class HitGround
{
    public string tag = Tags.Street;
    public bool grounded;
    public AudioClip? brakeSound;
    public AudioClip? groundSound;
    public Vector4 brakeColor = new(0.5f, 0.5f, 0.5f, 0.6f);
}

/// <summary>One wheel of a city vehicle, built when the controller is created.</summary>
public sealed class WheelComponent
{
    public Transform wheel = null!;
    /// <summary>The bike's axle object (moved to the ground instead of the wheel); none on cars.</summary>
    public Transform? axle;
    public WheelCollider collider = null!;
    public Vector3 startPos;
    public float rotation;
    public float rotation2;
    public float maxSteer;
    public bool drive;
    public float pos_y;
}
