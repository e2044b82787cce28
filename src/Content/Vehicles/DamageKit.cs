using System.Numerics;
using Content.Shapes;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Chassis;
using Game.Vehicle.Damage;
using Game.Vehicle.Drivetrain;

namespace Content.Vehicles;

/// <summary>
/// Makes a built vehicle breakable: a finely divided body that dents, with a dentable collision
/// hull, engine and gearbox on the damage list, bendable suspensions, wheels that can come off,
/// a hinged front bumper and a glass cabin.
/// </summary>
public static class DamageKit
{
    public const string BumperName = "Front Bumper";
    public const string GlassParticlesName = "Glass Shards";

    /// <summary>
    /// The tuning must be the one the vehicle was built from, since body, cabin and bumper sizes
    /// come from it and not from the existing meshes. Run this before VehicleShapes.Apply, which
    /// sculpts fine grids in place; run afterwards, it would replace the sculpted body with a plain
    /// box grid.
    /// </summary>
    public static VehicleDamage Equip(SceneObject root, VehicleTuning t, DamageTuning d, string bodyName = "Body", string? cabinName = "Cabin")
    {
        var damage = root.AddComponent<VehicleDamage>();
        damage.strength = d.Strength;
        damage.damageFactor = d.DamageFactor;
        // The body's floor plus the offset: a centre at 0.5, a height of 0.6 and the default -0.01
        // give 0.5 - 0.3 - 0.01 = 0.19.
        damage.collisionIgnoreHeight = t.BodyCenter.Y - t.BodySize.Y * 0.5f + d.IgnoreAboveFloor;

        if (root.Transform.Find(bodyName)?.GameObject is { } body)
            DentableBody(body, t.BodySize, d, damage);
        // Passing null as the cabin name skips the glass, even when the tuning asks for it.
        if (d.GlassCabin && cabinName is not null && root.Transform.Find(cabinName)?.GameObject is { } cabin)
            GlassCabin(cabin, t.CabinSize, d, damage);
        if (d.Bumper)
            Bumper(root, t, d, damage);

        foreach (var name in (ReadOnlySpan<string>)["Engine", "Transmission"])
            if (root.Transform.Find(name) is { } part)
                damage.damageParts.Add(part);
        // Only the first motor found gets the strength, and the search includes parts that are
        // switched off.
        if (root.GetComponentInChildren<Motor>(includeInactive: true) is { } engine)
            engine.strength = d.EngineStrength;
        if (root.GetComponentInChildren<Transmission>(includeInactive: true) is { } gearbox)
            gearbox.strength = d.TransmissionStrength;

        foreach (var sus in root.GetComponentsInChildren<Suspension>(includeInactive: true))
        {
            sus.jamForce = d.SuspensionJamForce;
            // The suspension's forward axis is its axle, pointing out of the vehicle.
            sus.damagePivot = new Vector3(0f, 0f, -d.SuspensionPivotInboard);
            if (sus.wheel is { } wheel)
                wheel.detachForce = d.WheelDetachForce;
            // Registered whether or not the unit has a wheel.
            damage.displaceParts.Add(sus.Transform);
        }
        if (root.GetComponent<VehicleParent>()?.sparks is { } sparks)
            sparks.Burst = d.SparkBurst;
        return damage;
    }

    // The damage dents its own copy of each: the box it starts from is shared by every vehicle of the size.
    private static Mesh PristineBox(SceneObject on, Vector3 size, float cell)
        => ShapedMeshes.Get(on.Runtime, ShapedMeshes.Key("subdivided box", size.X, size.Y, size.Z, cell), (size, cell),
            static s => MeshBuilder.SubdividedBox(s.size, s.cell));

    private static void DentableBody(SceneObject body, Vector3 size, DamageTuning d, VehicleDamage damage)
    {
        if (body.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Mesh = PristineBox(renderer.GameObject, size, d.BodyCell);
            damage.deformMeshes.Add(renderer);
        }
        // A box cannot dent: the body collides through a convex hull of a coarse grid instead.
        body.Runtime.Scene.DestroyImmediate(body.GetComponent<BoxCollider>());
        var hull = body.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SharedMesh = PristineBox(body, size, d.ColliderCell);
        damage.deformColliders.Add(hull);
    }

    private static void GlassCabin(SceneObject cabin, Vector3 size, DamageTuning d, VehicleDamage damage)
    {
        if (cabin.GetComponent<MeshRenderer>() is not { } renderer)
            return;
        renderer.Mesh = PristineBox(renderer.GameObject, size, d.BodyCell);
        damage.deformMeshes.Add(renderer);
        var glass = cabin.AddComponent<ShatterPart>();
        glass.breakForce = d.GlassBreakForce;
        glass.brokenMaterial = new Material(cabin.Name + " broken glass") { Color = new Vector4(0.62f, 0.68f, 0.72f, 1f) };
        var shards = cabin.Runtime.Scene.CreateObject(GlassParticlesName, cabin.Transform).AddComponent<ParticleEmitter>();
        shards.EmissionRate = 0f;
        shards.Burst = 40;
        shards.StartColor = new Vector4(0.8f, 0.9f, 1f, 1f);
        shards.EndColor = new Vector4(0.8f, 0.9f, 1f, 0f);
        shards.StartSize = 0.04f;
        shards.EndSize = 0.02f;
        shards.StartSpeed = 2.5f;
        shards.Spread = 1f;
        shards.Lifetime = 0.8f;
        shards.Gravity = new Vector3(0f, -9.81f, 0f);
        shards.Transform.LocalRotation = Engine.Mathf.Rot.Euler(-90f, 0f, 0f);
        glass.shatterParticles = shards;
        var sound = cabin.AddComponent<AudioSource>();
        sound.Clip = Sounds.GlassBreak;
        glass.shatterSnd = sound;
    }

    private static void Bumper(SceneObject root, VehicleTuning t, DamageTuning d, VehicleDamage damage)
    {
        var size = new Vector3(t.BodySize.X * 0.96f, MathF.Min(0.22f, t.BodySize.Y * 0.5f), 0.16f);
        var bumper = root.Runtime.Scene.CreateObject(BumperName, root.Transform);
        // Off the wheels' ground layer, so a bumper hanging low never holds the car up.
        bumper.Layer = Layers.DetachablePart;
        bumper.Transform.LocalPosition = t.BodyCenter + new Vector3(0f, -t.BodySize.Y * 0.25f, t.BodySize.Z * 0.5f + size.Z * 0.5f);
        bumper.AddComponent<BoxCollider>().Size = size;
        var renderer = bumper.AddComponent<MeshRenderer>();
        renderer.Mesh = PristineBox(renderer.GameObject, size, d.BodyCell);
        renderer.Material = new Material(t.Name + " bumper") { Color = new Vector4(0.12f, 0.12f, 0.13f, 1f) };
        damage.deformMeshes.Add(renderer);

        var part = bumper.AddComponent<DetachablePart>();
        part.mass = d.BumperMass;
        part.looseForce = d.BumperLooseForce;
        part.breakForce = d.BumperBreakForce;
        // Hinged at either end about the vertical, swinging forward and out (never into the body, which it does not collide with).
        part.joints =
        [
            new PartJoint { hingeAnchor = new Vector3(-size.X * 0.5f, 0f, 0f), hingeAxis = Vector3.UnitY, useLimits = true, minLimit = -80f, maxLimit = 0f, bounciness = 0.2f },
            new PartJoint { hingeAnchor = new Vector3(size.X * 0.5f, 0f, 0f), hingeAxis = Vector3.UnitY, useLimits = true, minLimit = 0f, maxLimit = 80f, bounciness = 0.2f },
        ];
        damage.displaceParts.Add(bumper.Transform);
    }
}
