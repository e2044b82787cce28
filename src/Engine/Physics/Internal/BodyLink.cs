using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics.Internal;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Rigidbody"/> with its colliders, or a single
/// static collider. Stored in the Jitter body's Tag.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(JBody body, Rigidbody? owner)
    {
        Body = body;
        Owner = owner;
        body.Tag = this;
    }

    public JBody Body { get; }
    /// <summary>Null for a static collider's own body.</summary>
    public Rigidbody? Owner { get; }
    public readonly List<Collider> Colliders = new();

    public bool IsStatic => Owner is null;
}
