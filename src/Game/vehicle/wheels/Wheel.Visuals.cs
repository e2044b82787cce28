/*
 * Shows on each frame what the physics step has left in the shared wheel fields, and handles
 * losing, refitting and measuring the wheel. Tick spins the rim by currentRPM, bends it by damage,
 * then updates the tyre's deformation and the rim's glow from the contact and the slips. Material
 * properties are written when their value changes, with the last written value kept in a field.
 * Detach and Reattach flip connected, which PhysicsStep and the visuals test, and swap the mounted
 * rim for the loose body that OnStart prepared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;

namespace Game.Vehicle.Wheels;

// Frame-tick visuals (steering, spin, bent rim, tyre deformation, rim glow), detaching and measuring.
public sealed partial class Wheel
{
    public const string NoMeshesMessage = "No rim or tire meshes found for getting wheel dimensions.";

    protected override void Tick()
    {
        var sus = suspensionParent;
        float dt = Time.FrameDeltaTime;
        if (rim is not null)
        {
            float flip = sus?.flippedSideFactor ?? 1f;
            // The spin comes before BendRim, which reads the new z angle and rebuilds the other
            // two around it.
            rim.LocalRotation *= Rot.AngleAxis(currentRPM * flip * dt, Vector3.UnitZ);
            BendRim();
        }
        DeformTire();
        GlowRim(dt);
    }

    private void BendRim()
    {
        if (damage > 0f)
        {
            var euler = rim!.LocalEulerAngles;
            float z = euler.Z * Mathx.Deg2Rad;
            float d = Mathx.Clamp(damage, 0f, 10f);
            // The tilt direction is worked out from the spin angle: with d = 5, z = 0 gives (0, 5)
            // and z = 90 degrees gives (-5, 0). Damage above 10 tilts no further.
            rim.LocalEulerAngles = new Vector3(MathF.Sin(-z) * d, MathF.Cos(-z) * d, euler.Z);
            rimBent = true;
        }
        else if (rimBent)
        {
            // Straightened once after a repair; a sound rim only spins about its axle, so it stays straight.
            var euler = rim!.LocalEulerAngles;
            rim.LocalEulerAngles = new Vector3(0f, 0f, euler.Z);
            rimBent = false;
        }
    }

    /// <summary>
    /// Starts true, so an undamaged rim is straightened once on its first frame, whatever tilt it
    /// was placed with.
    /// </summary>
    private bool rimBent = true;

    private void DeformTire()
    {
        if (deformAmount <= 0f || tireMat is null || !connected || suspensionParent is null)
            return;
        // The larger of squash and lost pressure wins: penetration -0.02 at compression 0.5 gives
        // 0.1, pressure 0.8 gives 0.2, so 0.2 is scaled by deformAmount.
        var v = grounded
            ? contactPoint.normal * MathF.Max(suspensionParent.penetration * (1f - suspensionParent.compression) * -10f, 1f - tirePressure) * deformAmount
            : Vector3.Zero;
        // Written only when it changes (a tyre at rest or in the air keeps its shape).
        if (v == writtenDeform || !tireMat.HasProperty(PropertyNames.DeformNormal))
            return;
        writtenDeform = v;
        tireMat.SetVector(PropertyNames.DeformNormal, new Vector4(v, 0f));
    }

    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison fails and the first value is
    /// written.
    /// </summary>
    private Vector4 writtenGlow = new(float.NaN);
    private Vector3 writtenDeform = new(float.NaN);

    private void GlowRim(float dt)
    {
        if (rimMat is null)
            return;
        float target = 0f;
        // Slip heats the rim only on a surface that leaves sparks. In the air both slips are 0, so
        // the target is 0 too.
        if (connected && GroundSurfaceMaster.Get(contactPoint.surfaceType) is { leaveSparks: true })
            target = MathF.Abs(F.MaxAbs(forwardSlip, sidewaysSlip));
        // Heats ten times faster than it cools: at dt 0.02 the blend is 0.04 going up and 0.004
        // going down.
        glowAmount = popped ? Mathx.Lerp(glowAmount, target, dt * (glowAmount < target ? 2f : 0.2f)) : 0f;
        glowColor = new Vector4(glowAmount, glowAmount * 0.5f, 0f, 1f);
        var emission = popped
            ? Mathx.Lerp(new Vector4(0f, 0f, 0f, 1f), glowColor, glowAmount * rimGlow)
            : new Vector4(0f, 0f, 0f, 1f);
        // Written only when it changes: a sound tyre's rim stays dark frame after frame.
        if (emission == writtenGlow || !rimMat.HasProperty(PropertyNames.EmissionColor))
            return;
        writtenGlow = emission;
        rimMat.SetColor(PropertyNames.EmissionColor, emission);
    }

    /// <summary>Knocks the wheel off: it becomes a loose body with the car's motion at the rim.</summary>
    public void Detach()
    {
        if (!connected || !canDetach || detachedWheel is null || rim is null)
            return;
        // From the next physics step on, this stops the ray cast, the friction and the spin.
        connected = false;
        detachedWheel.SetActive(true);
        detachedWheel.Transform.SetPositionAndRotation(rim.Position, rim.Rotation);
        if (detachedCol is not null)
        {
            detachedCol.Material = popped ? detachedRimMaterial : detachedTireMaterial;
            var rimMesh = rimMeshLoose ?? rim.GameObject.GetComponent<MeshRenderer>()?.Mesh;
            if (tire is not null)
            {
                detachedTire?.SetActive(!popped);
                var tireMesh = tireMeshLoose ?? tire.GameObject.GetComponent<MeshRenderer>()?.Mesh;
                // A leaking or popped tyre collides with the rim's shape, a sound one with the
                // tyre's.
                detachedCol.SharedMesh = airLeakTime > -1f || popped ? rimMesh : tireMesh;
            }
            else
                detachedCol.SharedMesh = rimMesh;
        }
        if (rb is not null)
        {
            // The car gets lighter by the wheel, with a floor that keeps its mass positive;
            // Reattach adds the mass back.
            rb.Mass = MathF.Max(rb.Mass - mass, 0.001f);
            if (detachedBody is not null)
            {
                detachedBody.Velocity = rb.GetPointVelocity(rim.Position);
                detachedBody.AngularVelocity = rb.AngularVelocity;
            }
        }
        rim.GameObject.SetActive(false);
        sphereColTr?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Leaves pressure, pop state and damage as they are; FixTire restores the tyre.
    /// </summary>
    public void Reattach()
    {
        if (connected)
            return;
        connected = true;
        detachedWheel?.SetActive(false);
        if (rb is not null)
            rb.Mass += mass;
        rim?.GameObject.SetActive(true);
        sphereColTr?.GameObject.SetActive(true);
    }

    /// <summary>Measures the tyre and rim from their meshes (a set-up tool).</summary>
    public void GetWheelDimensions(float radiusMargin, float widthMargin)
    {
        // Expects the rim as first child and the tyre as the rim's first child. The rim's scale is
        // used for both meshes.
        var t = Transform;
        Mesh? rimMesh = null, tireMesh = null;
        Vector3 scale = t.LocalScale;
        if (t.ChildCount > 0)
        {
            var first = t.GetChild(0);
            rimMesh = first.GameObject.GetComponent<MeshRenderer>()?.Mesh;
            if (rimMesh is not null)
                scale = first.LocalScale;
            if (first.ChildCount > 0)
                tireMesh = first.GetChild(0).GameObject.GetComponent<MeshRenderer>()?.Mesh;
        }
        var measured = tireMesh ?? rimMesh;
        if (measured is null)
        {
            Log.Error(NoMeshesMessage);
            return;
        }
        Measure(measured, scale, out float radius, out float width);
        tireRadius = radius + radiusMargin;
        tireWidth = width + widthMargin;
        if (tireMesh is not null && rimMesh is not null)
        {
            Measure(rimMesh, scale, out float rr, out float rw);
            rimRadius = rr;
            rimWidth = rw;
        }
        else
        {
            // With one mesh the rim is estimated at half size: a radius of 0.34 and a margin of
            // 0.01 give 0.35 for the tyre and 0.18 for the rim.
            rimRadius = radius * 0.5f + radiusMargin;
            rimWidth = width * 0.5f + widthMargin;
        }
    }

    /// <summary>
    /// Radius is the farthest vertex from the z axis, width the greatest distance from z = 0 to one
    /// side. A mesh without vertices gives 0 for both.
    /// </summary>
    private static void Measure(Mesh mesh, Vector3 scale, out float radius, out float width)
    {
        radius = 0f;
        width = 0f;
        foreach (var v in mesh.Vertices)
        {
            radius = MathF.Max(radius, new Vector2(v.X * scale.X, v.Y * scale.Y).Length());
            width = MathF.Max(width, MathF.Abs(v.Z * scale.Z));
        }
    }

    protected override void OnDestroyed()
    {
        // The loose wheel is created without a parent, so it would outlive this component if it
        // were not destroyed here.
        if (detachedWheel is not null)
            Runtime.Scene.Destroy(detachedWheel);
    }
}
