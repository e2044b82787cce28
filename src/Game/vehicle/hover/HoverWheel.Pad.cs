/*
 * Leans the visible pad with the forces on the hover point and swaps it for a loose body when it
 * is knocked off. The loose body is built once, hidden, by CreateDetachedWheel at start-up if the
 * point can detach; Detach places and shows it, and Reattach hides it again. Both flip connected,
 * which also stops the tilting here and the lift and drive in PhysicsStep, and both move the pad's
 * mass off or onto the vehicle body.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle.Damage;

namespace Game.Vehicle.Hover;

// The visible pad: leaning with the forces, and coming off as a loose body under damage.
public sealed partial class HoverWheel
{
    public SceneObject? detachedWheel;
    public MeshCollider? detachedCol;
    public Rigidbody? detachedBody;
    public MeshRenderer? detachFilter;

    protected override void Tick()
    {
        if (visualWheel is not null && connected && vp is not null)
            TiltWheel();
    }

    private void TiltWheel()
    {
        var rel = contactPoint.relativeVelocity;
        // Follows the side push of ApplyFloatDrive, but slip counts in full from 10 m/s and the
        // sum is held to -1..1.
        float side = Mathx.Clamp(-(steerRate * steerFactor * flippedSideFactor) - Mathx.Clamp(rel.Z * 0.1f, -1f, 1f) * sideFriction, -1f, 1f);
        float fwd = Mathx.Clamp(flippedSideFactor * (Mathx.Clamp(targetSpeed, -1f, 1f) * targetForce
            - BrakeStrength() * Mathx.Clamp(rel.X * 0.1f, -1f, 1f) * flippedSideFactor), -1f, 1f);
        // Straight down at rest, leaning with the forces.
        var d = Mathx.Normalized(new Vector3(-fwd * visualTiltAmount, MathF.Abs(F.MaxAbs(side, fwd)) * visualTiltAmount - 1f, -side * visualTiltAmount));
        // With a tilt amount of 0.5, full drive and no side force, the direction is (-0.5, -0.5,
        // 0) before normalizing, a lean of 45 degrees.
        var target = Rot.LookRotation(d, Vector3.UnitZ);
        var rotation = Rot.Slerp(visualWheel!.LocalRotation, target, visualTiltRate * Time.FrameDeltaTime);
        // The next Slerp starts from this rotation, so one bad value stored here would persist.
        if (Mathx.IsFinite(rotation))
            visualWheel.LocalRotation = rotation;
    }

    private void CreateDetachedWheel()
    {
        var padRenderer = visualWheel?.GameObject.GetComponent<MeshRenderer>();
        detachedWheel = Runtime.Scene.CreateObject("Detached Wheel", active: false);
        detachedWheel.Layer = Layers.NameToLayer("Detachable Part", Log) is int l and >= 0 ? l : Layers.DetachablePart;
        detachFilter = detachedWheel.AddComponent<MeshRenderer>();
        detachFilter.Mesh = padRenderer?.Mesh;
        detachFilter.Material = padRenderer?.Material;
        detachedCol = detachedWheel.AddComponent<MeshCollider>();
        detachedCol.Convex = true;
        detachedCol.SharedMesh = wheelMeshLoose ?? padRenderer?.Mesh;
        detachedBody = detachedWheel.AddComponent<Rigidbody>();
        // CheckHeight lets a mass of 0 through, and a loose body needs some.
        detachedBody.Mass = mass > 0f ? mass : 0.05f;
        // At the pad's centre, so its shape is built once (see the wheel's loose body).
        detachedBody.CenterOfMass = Vector3.Zero;
    }

    /// <summary>Knocks the pad off: it flies on as a loose body and the point stops lifting and driving.</summary>
    public void Detach()
    {
        // Leaving when already off keeps the mass from being taken from the vehicle twice.
        if (!connected || !canDetach)
            return;
        connected = false;
        var pad = visualWheel ?? tr;
        if (detachedWheel is not null)
        {
            detachedWheel.Transform.SetPositionAndRotation(pad.Position, pad.Rotation);
            if (detachedCol is not null)
            {
                detachedCol.Material = detachedWheelMaterial;
                detachedCol.SharedMesh = wheelMeshLoose ?? visualWheel?.GameObject.GetComponent<MeshRenderer>()?.Mesh;
            }
            detachedWheel.SetActive(true);
        }
        if (rb is not null)
        {
            // The floor keeps the vehicle's mass positive even if its pads weigh as much as it
            // does.
            rb.Mass = MathF.Max(rb.Mass - mass, 0.001f);
            if (detachedBody is not null)
            {
                // The velocity at the pad's own position includes the vehicle's spin, so the pad
                // leaves at the speed it was moving.
                detachedBody.Velocity = rb.GetPointVelocity(pad.Position);
                detachedBody.AngularVelocity = rb.AngularVelocity;
            }
        }
        visualWheel?.GameObject.SetActive(false);
    }

    /// <summary>Puts the pad back on (repair).</summary>
    public void Reattach()
    {
        if (connected)
            return;
        connected = true;
        // Only hidden, not destroyed, so a later Detach can use it again.
        detachedWheel?.SetActive(false);
        if (rb is not null)
            rb.Mass += mass;
        visualWheel?.GameObject.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        // The loose body is a scene object of its own, not created under the vehicle, so it has to
        // be removed separately.
        if (detachedWheel is not null)
            Runtime.Scene.Destroy(detachedWheel);
    }
}
