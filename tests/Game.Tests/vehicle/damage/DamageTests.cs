/*
 * Checks what a collision does to a vehicle (dents, lost health, loose parts, broken glass, lost
 * wheels, sound and sparks) and that a repair undoes it. Most tests build a DamageRig, snapshot
 * the state, call Ram and compare. Ram returns on the step of the first touch, so tests that look
 * for later effects step the physics further themselves. The rig's HitRecorder supplies the
 * contact points and relative velocity from which expected reach, depth and volume are worked out.
 * Tuning goes in through the rig's constructor or its edit callback, because the constructor
 * already runs thirty steps.
 */
using System.Numerics;
using Content.Vehicles;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Chassis;
using Game.Vehicle.Damage;
using Game.Vehicle.Drivetrain;

namespace Game.Tests.Vehicle.Damage;

[Collection(VehicleStatics.Name)]
public sealed class DamageTests
{
    /// <summary>
    /// Metres per second. The bumper has about 3.2 m to go to the wall, which takes about 0.21 s or
    /// 11 steps, well inside the 50 that Ram allows.
    /// </summary>
    private const float Speed = 15f;
    /// <summary>A vertex counts as moved above this (m): well below any dent, well above float noise.</summary>
    private const float Moved = 1e-5f;

    /// <summary>
    /// Without bumper and glass cabin the body takes the hit itself, and no part comes loose or
    /// shatters to disturb the result. Tests vary it using with, which leaves this shared record
    /// unchanged.
    /// </summary>
    private static readonly DamageTuning Plain = new() { Bumper = false, GlassCabin = false };

    /// <summary>
    /// Clones the array, since a snapshot that shared it with the mesh would change along with the
    /// dents and equal them.
    /// </summary>
    private static Vector3[] Copy(Mesh m) => (Vector3[])m.Vertices.Clone();

    [Fact]
    public void A_hard_hit_dents_the_body_near_the_contact_within_the_reach_and_nothing_beyond()
    {
        using var rig = new DamageRig(Plain);
        var before = Copy(rig.BodyRenderer.Mesh!);
        var hullBefore = Copy(rig.BodyHull.SharedMesh!);
        rig.Ram(Speed);

        Assert.True(rig.Recorder.recorded);
        // For example, 15 m/s at strength 0.3 gives 15 * 0.7 = 10.5, half its root is 1.62, and
        // 1.62 to the power 1.5 is about 2.06.
        float power = DamageRig.Power(rig.Recorder.velocity.Length(), rig.Damage.strength);
        // The distance d at which d raised to the power equals the power itself, so the falloff
        // ends there. A power of 2.06 reaches about 1.42 m.
        float reach = MathF.Pow(power, 1f / power);
        var after = rig.BodyRenderer.Mesh!.Vertices;
        int moved = 0;
        float deepest = 0f;
        for (int i = 0; i < before.Length; i++)
        {
            float shift = Vector3.Distance(before[i], after[i]);
            // The recorder stores its points in the local space of Body, the same space as these
            // vertices, so they can be compared directly.
            float nearest = rig.Recorder.localPoints.Min(p => Vector3.Distance(before[i], p));
            if (shift > Moved)
            {
                moved++;
                deepest = MathF.Max(deepest, shift);
                // The two bounds leave a band around the reach: a moved vertex may lie 1 mm
                // outside it, and an unmoved one up to 5 cm inside it, where the falloff is too
                // weak to show.
                Assert.True(nearest < reach + 1e-3f, $"vertex {i} at {before[i]} moved {shift} m but lies {nearest} m from the hit (reach {reach})");
            }
            else
                Assert.True(nearest > reach - 0.05f, $"vertex {i} at {before[i]}, {nearest} m from the hit, did not move");
            TestScene.AssertFinite(after[i], $"vertex {i}");
        }
        Assert.True(moved > 10, $"only {moved} vertices dented");
        // The upper bound is the power squared in centimetres: 2.06 allows a dent of about 4.2 cm.
        Assert.InRange(deepest, 0.01f, power * power * 0.01f);
        // The rear of the car is untouched, the collision hull dented too.
        Assert.All(Enumerable.Range(0, before.Length).Where(i => before[i].Z < 0f), i => Assert.Equal(before[i], after[i]));
        var hull = rig.BodyHull.SharedMesh!.Vertices;
        Assert.Contains(Enumerable.Range(0, hull.Length), i => Vector3.Distance(hull[i], hullBefore[i]) > Moved);
        // A hit that counts restarts the timer of the collision gap, so it must be running now.
        Assert.True(rig.Damage.hitTime > 0f);
    }

    /// <summary>
    /// The first row is the control that must do damage. Each of the others changes a single value
    /// from it, so a failure points at one condition.
    /// </summary>
    public static TheoryData<string, int, float, float, float> Ignored => new()
    {
        // name, wall layer, strength, damage factor, time left before a hit may damage
        { "damages", Layers.Default, 0.3f, 1f, 0f },
        { "wall outside the damage mask", Layers.IgnoreWheelCast, 0.3f, 1f, 0f },
        { "immune at strength 1", Layers.Default, 1f, 1f, 0f },
        { "immune above 1", Layers.Default, 3f, 1f, 0f },
        { "no damage factor", Layers.Default, 0.3f, 0f, 0f },
        { "inside the time gap of the last hit", Layers.Default, 0.3f, 1f, 5f },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void Only_a_collision_in_the_mask_above_the_threshold_and_after_the_gap_damages(string name, int layer, float strength, float factor, float hitTime)
    {
        using var rig = new DamageRig(Plain with { Strength = strength, DamageFactor = factor });
        // Added by hand because Ram builds a wall only when there is none, and then on the default
        // layer.
        rig.AddWall(layer);
        var before = Copy(rig.BodyRenderer.Mesh!);
        // Set after the settling steps and just before the run. Five seconds outlasts the one
        // second Ram may take.
        rig.Damage.hitTime = hitTime;
        rig.Ram(Speed);
        // Two more steps, so that damage or sound arriving after the first touch is caught as
        // well.
        rig.Runtime.StepPhysics(2);

        bool dented = !before.SequenceEqual(rig.BodyRenderer.Mesh!.Vertices);
        bool sounded = rig.Vp.crashSnd!.PendingOneShots.Count > 0;
        // The expectation hangs on the row's name, so renaming the control row in the table would
        // break the test.
        bool expected = name == "damages";
        Assert.True(dented == expected, $"{name}: dented {dented}");
        Assert.True(sounded == expected, $"{name}: crash sound {sounded}");
    }

    [Fact]
    public void Underside_contacts_below_the_ignore_height_do_nothing()
    {
        // The wall is 3 m high, so with the limit at 10 m above the car's origin each contact lies
        // below it and is to be ignored.
        using var rig = new DamageRig(Plain, (_, d) => d.collisionIgnoreHeight = 10f);
        var before = Copy(rig.BodyRenderer.Mesh!);
        rig.Ram(Speed);
        rig.Runtime.StepPhysics(2);
        Assert.Equal(before, rig.BodyRenderer.Mesh!.Vertices);
        Assert.Empty(rig.Vp.crashSnd!.PendingOneShots);
    }

    [Fact]
    public void One_collision_plays_one_crash_sound_and_one_spark_burst_where_it_hit()
    {
        using var rig = new DamageRig(new DamageTuning());
        rig.Ram(Speed);

        // Body, cabin and bumper all touch the wall in that step: still one collision.
        var shots = rig.Vp.crashSnd!.PendingOneShots;
        Assert.Single(shots);
        Assert.Contains(shots[0].Clip, rig.Vp.crashClips);
        // Volume is a tenth of the speed, capped at 1: 4 m/s would give 0.4, while this hit at
        // about 15 m/s gives 1.5 and is held at 1.
        Assert.Equal(Mathx.Clamp01(rig.Recorder.velocity.Length() * 0.1f), shots[0].Volume, 3);
        var sparks = rig.Vp.sparks!;
        // An exact count, so a second burst from another touching collider would fail here.
        Assert.Equal(new DamageTuning().SparkBurst, sparks.ParticleCount);
        Assert.InRange(sparks.Transform.Position.Z, DamageRig.WallFace - 0.3f, DamageRig.WallFace + 0.3f);
        Assert.False(rig.Vp.playCrashSounds);
        Assert.False(rig.Vp.playCrashSparks);
    }

    /// <summary>
    /// Rams a fresh car with the given part strengths and returns the share of health the engine
    /// lost, with the gearbox's in the out value. A new rig for each call means no damage carries
    /// over from one measurement to the next.
    /// </summary>
    private static float EngineLoss(float engineStrength, float transmissionStrength, out float transmissionLoss)
    {
        using var rig = new DamageRig(Plain);
        var engine = rig.Car.GetComponentInChildren<Motor>()!;
        var gearbox = rig.Car.GetComponentInChildren<Transmission>()!;
        engine.strength = engineStrength;
        gearbox.strength = transmissionStrength;
        rig.Ram(Speed);
        transmissionLoss = 1f - gearbox.health;
        return 1f - engine.health;
    }

    [Fact]
    public void Health_falls_more_for_the_part_nearer_the_hit()
    {
        // The engine sits near the front, the gearbox at the middle of the car.
        float engineLoss = EngineLoss(0f, 0f, out float gearboxLoss);
        Assert.True(gearboxLoss > 0f, "the gearbox lost nothing");
        // The ratio only means something while neither loss is cut off at the full health of 1,
        // which the next check makes sure of for the engine.
        Assert.True(engineLoss > gearboxLoss * 2f, $"engine {engineLoss}, gearbox {gearboxLoss}");
        Assert.True(engineLoss < 1f);
    }

    /// <summary>
    /// The share is 1 minus the strength, held between 0 and 1: 0.75 lets 0.25 through, 2 lets
    /// nothing through, and -1 counts as 0 and lets all of it through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 1f)]
    public void Health_loss_scales_with_what_the_part_strength_lets_through(float strength, float share)
    {
        float full = EngineLoss(0f, 0f, out _);
        float loss = EngineLoss(strength, 0f, out _);
        // Compares two separate runs to five decimals, so it depends on the simulation repeating
        // the same crash under the same setup.
        Assert.Equal(full * share, loss, 5);
    }

    /// <summary>
    /// A negative loose force turns the hinge stage off, so only the break force counts. The last
    /// row has the forces of the first but no joints, which shows that the hinge comes from the
    /// joint list.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool> PartHits => new()
    {
        // name, loose force, break force, joints kept, hinge expected right after the hit
        { "loosens onto a hinge", 0.01f, 1000f, true, true },
        { "tears off without a loose force", -1f, 0.01f, true, false },
        { "no joint authored: a free body", 0.01f, 1000f, false, false },
    };

    [Theory]
    [MemberData(nameof(PartHits))]
    public void A_hit_detaches_the_bumper_as_its_forces_say(string name, float loose, float breakForce, bool joints, bool hinged)
    {
        using var rig = new DamageRig(new DamageTuning { GlassCabin = false, BumperLooseForce = loose, BumperBreakForce = breakForce }, (root, _) =>
        {
            // Done in the edit callback, before the first physics step, so the part never runs
            // with its joints.
            if (!joints)
                root.Transform.Find(DamageKit.BumperName)!.GameObject.GetComponent<DetachablePart>()!.joints.Clear();
        });
        var bumper = rig.Bumper!;
        float carMass = rig.Vp.rb.Mass;
        rig.Ram(Speed);

        Assert.True(bumper.detached, name);
        Assert.Null(bumper.Transform.Parent);
        Assert.NotNull(bumper.GetComponent<Rigidbody>());
        // The part's mass moves to its own new body, so the car must get lighter by just that
        // much.
        Assert.Equal(carMass - bumper.mass, rig.Vp.rb.Mass, 3);
        Assert.Equal(hinged, bumper.hinge is not null);
        // The field and the component must agree: a joint left behind after the field is cleared
        // would still hold the bumper.
        Assert.Equal(hinged, bumper.GetComponent<HingeJoint>() is not null);
    }

    [Fact]
    public void A_loose_bumper_swings_on_its_hinge_then_falls_off_when_its_anchor_is_pushed_away()
    {
        // Squeezed between car and wall the hinge carries about a kilonewton: this one holds whatever it carries.
        using var rig = new DamageRig(new DamageTuning { GlassCabin = false, BumperLooseForce = 0.01f, BumperBreakForce = 1e7f });
        var bumper = rig.Bumper!;
        rig.Ram(Speed);
        var hinge = bumper.hinge!;
        Assert.NotNull(hinge);

        // Hanging: the hinge point on the bumper stays on the car while the bumper turns about it.
        float maxGap = 0f, maxAngle = 0f;
        for (int i = 0; i < 50; i++)
        {
            rig.Runtime.StepPhysics(1);
            // The two anchors are stored in the local spaces of different bodies, so both are
            // taken to world space before the gap between them is measured.
            var onPart = bumper.Transform.ToWorldPoint(hinge.Anchor);
            var onCar = rig.Car.Transform.ToWorldPoint(hinge.ConnectedAnchor);
            maxGap = MathF.Max(maxGap, Vector3.Distance(onPart, onCar));
            maxAngle = MathF.Max(maxAngle, MathF.Abs(hinge.Angle));
        }
        Assert.True(bumper.hinge is not null, "the hinge broke on its own");
        Assert.True(maxGap < 0.1f, $"the hinge point drifted {maxGap} m");
        Assert.True(maxAngle > 1f, $"the bumper never swung ({maxAngle} degrees)");

        // Moves the anchor 0.4 m sideways. The break force is far too high for physics to cut the
        // hinge, so its loss on the next step comes from this displacement.
        bumper.displacedAnchor = bumper.initialAnchor + new Vector3(0.4f, 0f, 0f);
        rig.Runtime.StepPhysics(1);
        Assert.Null(bumper.hinge);
        Assert.Null(bumper.GetComponent<HingeJoint>());
        float startY = bumper.Transform.Position.Y;
        rig.Runtime.StepPhysics(50);
        Assert.True(bumper.Transform.Position.Y < startY - 0.05f, "the torn-off bumper did not fall");
    }

    [Fact]
    public void A_weak_hinge_is_broken_by_the_physics_and_the_bumper_drops()
    {
        // Loose at any hit; the hinge's break force (0.5 N) is less than the bumper's weight.
        using var rig = new DamageRig(new DamageTuning { GlassCabin = false, BumperLooseForce = 0.01f, BumperBreakForce = 0.5f });
        var bumper = rig.Bumper!;
        rig.Ram(Speed);
        // Must hold on the step of the touch. Otherwise the null check below would also pass for a
        // bumper that tore off without ever having a hinge.
        Assert.NotNull(bumper.hinge);
        rig.Runtime.StepPhysics(20);
        Assert.Null(bumper.hinge);
        Assert.True(bumper.detached);
    }

    [Fact]
    public void A_strong_hit_near_a_front_wheel_knocks_it_off_and_spares_the_rear()
    {
        // Both thresholds are low enough for one ram to pass them. The jam force lies below the
        // detach force, so a suspension that loses its wheel is expected to be jammed too.
        var tuning = Plain with { WheelDetachForce = 0.05f, SuspensionJamForce = 0.02f };
        using var rig = new DamageRig(tuning);
        // Kept in the order of the wheels array, because Bent looks a rotation up by wheel index.
        var rotations = rig.Vp.wheels.Select(w => w.suspensionParent!.Transform.LocalRotation).ToArray();
        rig.Ram(Speed);

        var lost = rig.Vp.wheels.Where(w => !w.connected).ToArray();
        Assert.NotEmpty(lost);
        // Indexes 0 and 1 are the front wheels, 2 and 3 the rear ones.
        Assert.All(lost, w => Assert.Contains(w, rig.Vp.wheels.Take(2)));
        Assert.All(lost, w => Assert.True(w.damage > tuning.WheelDetachForce));
        Assert.All(lost, w => Assert.True(w.suspensionParent!.jammed));
        Assert.All(rig.Vp.wheels.Skip(2), w => Assert.True(w.connected && w.damage == 0f));
        // A bend of a tenth of a degree is enough to knock this wheel off: compare exactly.
        bool Bent(int i) => rotations[i] != rig.Vp.wheels[i].suspensionParent!.Transform.LocalRotation;
        Assert.All(lost, w => Assert.True(Bent(Array.IndexOf(rig.Vp.wheels, w)), "the suspension of a lost wheel did not bend"));
        Assert.False(Bent(2) || Bent(3), "a rear suspension bent");
    }

    /// <summary>
    /// High damage with low thresholds, so one ram breaks glass, bumper and wheels together. By the
    /// rig's formula, a factor of 5 at 15 m/s and strength 0.3 gives a power of about 6.9, against
    /// 2.06 at a factor of 1. Each read builds a new record.
    /// </summary>
    private static DamageTuning Smash => new() { DamageFactor = 5f, GlassBreakForce = 0.5f, BumperLooseForce = 0.01f, BumperBreakForce = 1000f, WheelDetachForce = 0.05f };

    [Fact]
    public void A_hit_strong_enough_near_the_glass_shatters_it_once()
    {
        using var rig = new DamageRig(Smash);
        var glass = rig.Car.GetComponentInChildren<ShatterPart>()!;
        var renderer = glass.GetComponent<MeshRenderer>()!;
        var whole = renderer.Material;
        var sound = glass.shatterSnd!;
        rig.Ram(Speed);

        Assert.True(glass.shattered);
        Assert.Same(glass.brokenMaterial, renderer.Material);
        Assert.NotSame(whole, renderer.Material);
        Assert.True(glass.shatterParticles!.ParticleCount > 0);
        Assert.True(sound.IsPlaying);
        // Remembers the play count, so the second Shatter call can be shown to leave glass that is
        // already broken alone.
        int plays = sound.PlayVersion;
        glass.Shatter();
        Assert.Equal(plays, sound.PlayVersion);
        Assert.True(((IShatterSource)glass).Shattered);
    }

    [Fact]
    public void Glass_without_a_broken_material_hides_and_repair_shows_it_again()
    {
        // Cleared before the car's first step. The search includes inactive objects so that the
        // part is found at this stage too.
        using var rig = new DamageRig(Smash, (root, _) => root.GetComponentInChildren<ShatterPart>(includeInactive: true)!.brokenMaterial = null);
        var glass = rig.Car.GetComponentInChildren<ShatterPart>()!;
        rig.Ram(Speed);
        Assert.True(glass.shattered);
        // With no material to swap to, the renderer itself is switched off, and the repair has to
        // switch it on again.
        Assert.False(glass.rend!.Enabled);
        rig.Damage.Repair();
        Assert.False(glass.shattered);
        Assert.True(glass.rend!.Enabled);
    }

    [Fact]
    public void Repair_restores_vertices_health_parts_glass_suspensions_and_wheels()
    {
        using var rig = new DamageRig(Smash);
        var mesh = rig.BodyRenderer.Mesh!;
        var pristine = Copy(mesh);
        var hullPristine = Copy(rig.BodyHull.SharedMesh!);
        var normals = (Vector3[])mesh.Normals.Clone();
        var bumper = rig.Bumper!;
        var bumperPose = bumper.Transform.LocalPosition;
        var suspensions = rig.Car.GetComponentsInChildren<Suspension>();
        var rotations = suspensions.Select(s => s.Transform.LocalRotation).ToArray();
        var engine = rig.Car.GetComponentInChildren<Motor>()!;
        var glass = rig.Car.GetComponentInChildren<ShatterPart>()!;
        var glassMaterial = glass.rend!.Material;
        float carMass = rig.Vp.rb.Mass;
        rig.Ram(Speed);
        // Gives the loose bumper time to move off its mount, so the repair has a real pose to
        // restore.
        rig.Runtime.StepPhysics(5);
        Assert.NotEqual(pristine, mesh.Vertices);
        // Confirms that everything really broke, since the checks after the repair would pass on
        // an undamaged car.
        Assert.True(engine.health < 1f && bumper.detached && glass.shattered && !rig.Vp.wheels[0].connected);

        rig.Damage.Repair();

        // Vertices must come back exactly, while the normals below are allowed a small difference.
        Assert.Equal(pristine, mesh.Vertices);
        for (int i = 0; i < normals.Length; i++)
            Assert.True(Vector3.Distance(normals[i], mesh.Normals[i]) < 1e-4f, $"normal {i}");
        Assert.Equal(hullPristine, rig.BodyHull.SharedMesh!.Vertices);
        Assert.Equal(1f, engine.health);
        Assert.Equal(1f, rig.Car.GetComponentInChildren<Transmission>()!.health);
        Assert.False(bumper.detached);
        Assert.Same(rig.Car.Transform, bumper.Transform.Parent);
        Assert.Equal(bumperPose, bumper.Transform.LocalPosition);
        Assert.Null(bumper.GetComponent<Rigidbody>());
        Assert.Null(bumper.hinge);
        // The bumper's mass must be given back once: skipping it or adding it twice would both
        // show here.
        Assert.Equal(carMass, rig.Vp.rb.Mass, 3);
        Assert.False(glass.shattered);
        Assert.Same(glassMaterial, glass.rend.Material);
        for (int i = 0; i < suspensions.Length; i++)
        {
            Assert.Equal(rotations[i], suspensions[i].Transform.LocalRotation);
            Assert.False(suspensions[i].jammed);
        }
        Assert.All(rig.Vp.wheels, w => Assert.True(w.connected && w.damage == 0f && !w.popped));

        // Repaired, it dents and loosens again.
        rig.Runtime.StepPhysics(10);
        // Ram's loop ends at once while touched is set, so the recorder has to be cleared before a
        // second run.
        rig.Recorder.touched = rig.Recorder.recorded = false;
        // Puts the car back at its starting distance, keeping its settled height. The wall from
        // the first run is still there and is used again.
        rig.Car.Transform.Position = new Vector3(0f, rig.Car.Transform.Position.Y, 0f);
        rig.Runtime.StepPhysics(1);
        rig.Ram(Speed);
        Assert.NotEqual(pristine, mesh.Vertices);
        Assert.True(glass.shattered);
    }

    [Fact]
    public void The_debug_resets_repair_the_vehicle()
    {
        using var rig = new DamageRig(Smash);
        var debug = rig.Car.AddComponent<VehicleDebug>();
        // One step lets the component that was just added start before its routine is used.
        rig.Runtime.StepPhysics(1);
        var pristine = Copy(rig.BodyRenderer.Mesh!);
        rig.Ram(Speed);
        Assert.NotEqual(pristine, rig.BodyRenderer.Mesh!.Vertices);
        // The reset is a routine, so it is started through the component and given two steps to
        // reach its repair.
        debug.StartRoutine(debug.ResetPosition());
        rig.Runtime.StepPhysics(2);
        Assert.Equal(pristine, rig.BodyRenderer.Mesh!.Vertices);
    }

    [Fact]
    public void Destroying_the_vehicle_takes_its_fallen_parts_with_it()
    {
        using var rig = new DamageRig(new DamageTuning { GlassCabin = false, BumperLooseForce = -1f, BumperBreakForce = 0.01f });
        var bumper = rig.Bumper!;
        rig.Ram(Speed);
        // The bumper is no longer a child of the car, so destroying the car's hierarchy alone
        // would leave it in the scene.
        Assert.Null(bumper.Transform.Parent);
        rig.Runtime.Scene.Destroy(rig.Car);
        rig.Runtime.StepPhysics(2);
        Assert.True(bumper.GameObject.IsDestroyed);
    }

    [Fact]
    public void Bad_lists_and_values_log_and_neither_throw_nor_spread_nan()
    {
        // Built by hand instead of with the rig, since it needs a vehicle that lacks nearly
        // everything the damage code looks for.
        using var rt = TestScene.Create();
        var root = rt.Scene.CreateObject("Bare");
        root.Transform.Position = new Vector3(0f, 1.5f, 0f);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        // Without gravity the body stays at 1.5 m, level with the centre of the wall.
        rb.UseGravity = false;
        var vp = root.AddComponent<VehicleParent>();
        vp.crashSnd = root.AddComponent<AudioSource>();
        vp.crashClips = [new AudioClip("crash", new short[16])];
        var empty = rt.Scene.CreateObject("Empty", root.Transform).AddComponent<MeshRenderer>();
        empty.Mesh = new Mesh();
        var noMesh = rt.Scene.CreateObject("No Mesh", root.Transform).AddComponent<MeshCollider>();
        var damage = root.AddComponent<VehicleDamage>();
        // The bad strength, null entries and empty meshes are all in place before the first step,
        // so startup has to cope with them and log its warnings.
        damage.strength = -2f;
        damage.deformMeshes = [empty, null!];
        damage.deformColliders = [noMesh, null!];
        damage.damageParts = [null!];
        damage.displaceParts = [null!];
        rt.StepPhysics(2);
        TestScene.Box(rt, "Wall", new Vector3(0f, 1.5f, 6f), new Vector3(8f, 3f, 1f));
        rb.Velocity = new Vector3(0f, 0f, 12f);
        // The box's nose is 3.5 m from the wall, which at 12 m/s takes about 15 steps, so 40 leave
        // time for the hit and what follows it.
        rt.StepPhysics(40);
        // Repair walks the same lists, so it must cope with the null and empty entries as well.
        damage.Repair();
        rt.StepPhysics(2);

        Assert.True(rt.Log.Contains("has no vertices", LogLevel.Warning));
        Assert.True(rt.Log.Contains("has no mesh vertices", LogLevel.Warning));
        Assert.True(rt.Log.Contains("strength -2", LogLevel.Warning));
        Assert.False(rt.Log.Contains("", LogLevel.Error), "a callback threw");
        // Below zero counts as zero: the hit was taken (no wheels, no parts, nothing to dent).
        Assert.Single(vp.crashSnd.PendingOneShots);
        TestScene.AssertFinite(root.Transform.Position, "position");
        TestScene.AssertFinite(rb.Velocity, "velocity");
        TestScene.AssertFinite(damage.damageFactor, "damage factor");
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.3f, float.NaN)]
    [InlineData(0.3f, -4f)]
    public void Not_a_number_strength_or_factor_takes_no_damage(float strength, float factor)
    {
        using var rig = new DamageRig(Plain, (_, d) =>
        {
            d.strength = strength;
            d.damageFactor = factor;
        });
        var before = Copy(rig.BodyRenderer.Mesh!);
        rig.Ram(Speed);
        rig.Runtime.StepPhysics(2);
        Assert.Equal(before, rig.BodyRenderer.Mesh!.Vertices);
        // Any comparison with NaN is false, so this also proves that a NaN factor was replaced and
        // not just that it is not negative.
        Assert.True(rig.Damage.damageFactor >= 0f);
        Assert.False(rig.Runtime.Log.Contains("", LogLevel.Error));
    }
}
