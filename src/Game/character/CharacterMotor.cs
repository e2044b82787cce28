using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Character;

/// <summary>
/// Walks and runs the on-foot character on its capsule body with the "Horizontal" and "Vertical"
/// axes, relative to the camera's heading, turns it to face its way, and jumps on "Jump" from the
/// ground. It rests while the body is kinematic (the character sits in a vehicle).
/// </summary>
public sealed class CharacterMotor : Component, ILocomotion
{
    public Rigidbody? body;
    /// <summary>The view the input is relative to; without one the input is in world axes.</summary>
    public Transform? view;
    public float runSpeed = 5f;
    public float walkSpeed = 1.8f;
    /// <summary>Horizontal acceleration towards the wanted velocity (m/s²).</summary>
    public float acceleration = 25f;
    public float turnRate = 540f;
    public float jumpSpeed = 4.5f;
    /// <summary>Distance from the body's origin down to the soles, and the extra reach of the ground probe.</summary>
    public float footDepth = 0.9f, groundProbe = 0.15f;
    public int groundMask = Layers.AllMask;

    public bool Grounded { get; private set; }
    /// <summary>Horizontal speed of the body (m/s), for the animation.</summary>
    public float Speed { get; private set; }

    private bool jumpQueued;
    private Vector3 wanted;

    public const string WalkButton = "Walk";

    protected override void OnCreate()
    {
        if (!Runtime.Input.HasButton(WalkButton))
            Runtime.Input.AddButton(WalkButton, Engine.Input.Key.LeftShift);
    }

    protected override void OnStart() => body ??= GetComponent<Rigidbody>();

    protected override void Tick()
    {
        var input = Runtime.Input;
        float h = Finite(input.GetAxis("Horizontal")), v = Finite(input.GetAxis("Vertical"));
        var forward = Flat(view?.Forward ?? Vector3.UnitZ, Vector3.UnitZ);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var move = right * h + forward * v;
        if (move.LengthSquared() > 1f)
            move = Vector3.Normalize(move);
        bool walk = input.GetButton(WalkButton);
        wanted = move * (walk ? walkSpeed : runSpeed);
        if (input.GetButtonDown("Jump"))
            jumpQueued = true;
    }

    protected override void PhysicsStep()
    {
        if (body is null || body.IsKinematic)
        {
            jumpQueued = false;
            Speed = 0f;
            return;
        }
        float dt = Time.DeltaTime;
        Grounded = Runtime.Physics.Raycast(Transform.Position, -Vector3.UnitY, out _, footDepth + groundProbe, groundMask, body);
        var vel = body.Velocity;
        var flat = new Vector3(vel.X, 0f, vel.Z);
        // In the air the character steers only a little.
        float accel = Grounded ? acceleration : acceleration * 0.2f;
        flat = Mathx.MoveTowards(flat, wanted, accel * dt);
        float up = vel.Y;
        if (jumpQueued && Grounded)
            up = jumpSpeed;
        jumpQueued = false;
        body.Velocity = new Vector3(flat.X, up, flat.Z);
        body.AngularVelocity = Vector3.Zero;
        Speed = flat.Length();
        if (wanted.LengthSquared() > 0.01f)
        {
            var face = Rot.LookRotation(Vector3.Normalize(wanted), Vector3.UnitY);
            body.Rotation = Rot.RotateTowards(body.Rotation, face, turnRate * dt);
        }
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }

    private static float Finite(float v) => float.IsFinite(v) ? Mathx.Clamp(v, -1f, 1f) : 0f;
}
