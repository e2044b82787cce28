/*
 * Covers hover pads that break off and hover points, engines and steering fed with unusable
 * numbers. The pad tests follow one loose body: prepared at spawn when the pad can detach,
 * switched on by Detach, hidden again by Reattach and destroyed along with its point. The bad
 * value tests either spoil a running point or configure a bad one before activation, then step the
 * physics and check that what reaches the solver stays finite. The timing matters, since a value
 * set in the rig's edit callback is seen at spawn and a later one is not.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathf;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Damage;
using Game.Vehicle.Hover;

namespace Game.Tests.Vehicle.Hover;

[Collection(VehicleStatics.Name)]
public sealed class HoverPadTests
{
    /// <summary>
    /// Finds the loose body by its object name, also while it is inactive, and returns null when
    /// none was prepared. With several detachable pads it would return just the first, so the tests
    /// using it have a single point.
    /// </summary>
    private static SceneObject? LoosePad(HoverRig rig)
    {
        foreach (var o in rig.Runtime.Scene.Objects)
            if (o.Name == "Detached Wheel")
                return o;
        return null;
    }

    [Fact]
    public void A_detachable_pad_comes_off_as_a_loose_body_and_goes_back_on_repair()
    {
        Transform pad = null!;
        using var rig = new HoverRig(rootHeight: 0.5f, edit: w =>
        {
            pad = HoverRig.AddPad(w);
            // A detach force above zero makes the pad detachable, so its loose body exists from
            // spawn on. The 20 kg are part of the vehicle's 500 until the pad leaves.
            w.detachForce = 100f;
            w.mass = 20f;
            w.floatForce = 3f;
        });
        var p = rig.Point0;
        var loose = LoosePad(rig);
        Assert.NotNull(loose);
        Assert.False(loose.ActiveSelf);
        Assert.Equal(Layers.DetachablePart, loose.Layer);
        Assert.Equal(20f, loose.GetComponent<Rigidbody>()!.Mass);

        // Moving and spinning the body first shows that the loose pad inherits its motion. No step
        // runs before the checks, so both poses and velocities can be compared at the same
        // instant.
        rig.Body.Velocity = new Vector3(0f, 0f, 4f);
        rig.Body.AngularVelocity = new Vector3(0f, 1f, 0f);
        p.Detach();
        Assert.False(p.connected);
        Assert.True(loose.ActiveSelf);
        Assert.False(pad.GameObject.ActiveSelf);
        Assert.Equal(480f, rig.Body.Mass, 0.01f);
        Assert.True(Vector3.Distance(pad.Position, loose.Transform.Position) < 1e-4f);
        var body = loose.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(rig.Body.GetPointVelocity(pad.Position), body.Velocity) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), body.AngularVelocity) < 1e-3f);

        // Knocked off twice, it only loses its mass once; off, it lifts nothing.
        p.Detach();
        Assert.Equal(480f, rig.Body.Mass, 0.01f);
        // The motion is cleared so that the next step's acceleration can come from lift alone.
        rig.Body.Velocity = Vector3.Zero;
        rig.Body.AngularVelocity = Vector3.Zero;
        rig.Float();
        Assert.Equal(0f, rig.StepAcceleration().Y, 1e-3f);

        p.Reattach();
        Assert.True(p.connected);
        Assert.False(loose.ActiveSelf);
        Assert.True(pad.GameObject.ActiveSelf);
        Assert.Equal(500f, rig.Body.Mass, 0.01f);
        // Back on at about half the hover height, the point lifts with roughly 3 x (1 - 0.5) = 1.5
        // m/s², well over the limit.
        Assert.True(rig.StepAcceleration().Y > 1f);
    }

    [Fact]
    public void A_pad_that_cannot_come_off_prepares_no_loose_body_and_ignores_detach()
    {
        using var rig = new HoverRig(edit: w => HoverRig.AddPad(w));
        var p = rig.Point0;
        Assert.False(p.canDetach);
        Assert.Null(LoosePad(rig));
        p.Detach();
        Assert.True(p.connected);
        Assert.Equal(500f, rig.Body.Mass);
    }

    [Fact]
    public void Destroying_the_hover_point_destroys_its_loose_pad()
    {
        using var rig = new HoverRig(edit: w =>
        {
            HoverRig.AddPad(w);
            w.detachForce = 1f;
        });
        // Detaching first means the loose body is active in the scene and no longer shown as part
        // of the vehicle, yet its point must still clean it up.
        rig.Point0.Detach();
        var loose = LoosePad(rig)!;
        rig.Runtime.Scene.Destroy(rig.Point0.GameObject);
        rig.Runtime.StepPhysics(1);
        Assert.True(loose.IsDestroyed);
    }

    /// <summary>
    /// Some cases set a second field so that the bad one has an effect to spoil: a NaN buffer
    /// distance needs a buffer force, an infinite force needs a target speed, and a NaN steer rate
    /// needs a steer factor.
    /// </summary>
    public static TheoryData<string, Action<HoverWheel>> BadPoints => new()
    {
        { "zero hover height", w => w.hoverDistance = 0f },
        { "negative hover height", w => w.hoverDistance = -1f },
        { "NaN hover height", w => w.hoverDistance = float.NaN },
        { "NaN float force", w => w.floatForce = float.NaN },
        { "NaN exponent", w => w.floatExponent = float.NaN },
        { "NaN buffer", w => { w.bufferDistance = float.NaN; w.bufferFloatForce = 2f; } },
        { "infinite dampening", w => w.floatDampening = float.PositiveInfinity },
        { "NaN target speed", w => w.targetSpeed = float.NaN },
        { "infinite target force", w => { w.targetSpeed = 1f; w.targetForce = float.PositiveInfinity; } },
        { "NaN steering", w => { w.steerRate = float.NaN; w.steerFactor = 1f; } },
        { "NaN side friction", w => w.sideFriction = float.NaN },
        { "NaN brake", w => w.ebrakeForce = float.NaN },
        { "NaN pad mass", w => { w.mass = float.NaN; w.detachForce = 1f; } },
    };

    [Theory]
    [MemberData(nameof(BadPoints))]
    public void A_hover_point_with_bad_values_never_hands_the_solver_a_NaN(string name, Action<HoverWheel> spoil)
    {
        using var rig = new HoverRig(rootHeight: 0.6f, points: HoverRig.Four, gravity: true, edit: w =>
        {
            w.floatForce = 4.5f;
            w.floatDampening = 0.5f;
            w.ebrakeForce = 1f;
        });
        rig.Float();
        rig.Vp.SetEbrake(1f);
        // The value is spoiled after the rig's spawn step, so it is met during running steps and
        // not at start-up. Detach then runs for every case, and the body's mass is among the
        // values that must stay finite.
        spoil(rig.Points[0]);
        rig.Points[0].Detach();
        for (int i = 0; i < 100; i++)
        {
            rig.Runtime.StepPhysics(1);
            TestScene.AssertFinite(rig.Body.Velocity, $"{name}: velocity");
            TestScene.AssertFinite(rig.Body.AngularVelocity, $"{name}: spin");
            TestScene.AssertFinite(rig.Root.Transform.Position, $"{name}: position");
            TestScene.AssertFinite(rig.Body.Mass, $"{name}: mass");
            TestScene.AssertFinite(rig.Points[0].compression, $"{name}: compression");
        }
        var log = rig.Runtime.Log;
        for (int i = 0; i < log.Count; i++)
            Assert.True(log[i].Level != LogLevel.Error, $"{name}: {log[i].Message}");
        // The others still carry it.
        Assert.InRange(rig.Root.Transform.Position.Y, 0.1f, 1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void A_hover_point_without_a_height_says_so_and_stays_airborne(float height)
    {
        using var rig = new HoverRig(rootHeight: 0.5f, edit: w =>
        {
            w.hoverDistance = height;
            w.floatForce = 5f;
        });
        rig.Float();
        Assert.True(rig.Runtime.Log.Contains("cannot lift", LogLevel.Warning));
        var a = rig.StepAcceleration();
        var p = rig.Point0;
        // An unusable height is stored as 0 and the point reports full compression 1, the same
        // reading as a point with no ground in reach, although the ground is only 0.5 m below.
        Assert.False(p.grounded);
        Assert.Equal(1f, p.compression);
        Assert.Equal(0f, p.hoverDistance);
        Assert.Equal(Vector3.Zero, a);
    }

    [Fact]
    public void Bad_engine_and_steering_values_reach_the_points_as_plain_numbers()
    {
        HoverMotor motor = null!;
        HoverSteer steer = null!;
        // The bad values are set before activation: a NaN power and rate, an empty force curve, a
        // zero curve stretch and null entries in both wheel lists. The good entries beside the
        // nulls still have to be served.
        using var rig = new HoverRig(rootHeight: 0.6f, points: HoverRig.Four, gravity: true, edit: w => w.floatForce = 4.5f, addParts: root =>
        {
            var wheels = root.GetComponent<VehicleParent>()!.hoverWheels;
            motor = root.Runtime.Scene.CreateObject("Engine", root.Transform).AddComponent<HoverMotor>();
            motor.ignition = true;
            motor.power = float.NaN;
            motor.wheels = [.. wheels, null!];
            motor.forceCurve = new AnimationCurve();
            steer = root.Runtime.Scene.CreateObject("Steering", root.Transform).AddComponent<HoverSteer>();
            steer.steerCurveStretch = 0f;
            steer.steerRate = float.NaN;
            steer.steeredWheels = [wheels[0], null!];
            steer.rotate = true;
        });
        // A NaN throttle must not stick: the valid input that follows it, before any step runs, is
        // the one that counts.
        rig.Vp.SetAccel(float.NaN);
        rig.Vp.SetSteer(1f);
        rig.Vp.SetAccel(1f);
        rig.Runtime.StepPhysics(100);
        Assert.True(rig.Runtime.Log.Contains("force curve has no keys", LogLevel.Warning));
        Assert.True(rig.Runtime.Log.Contains("power NaN is not a number", LogLevel.Warning));
        Assert.True(rig.Runtime.Log.Contains("steer rate NaN is not a number", LogLevel.Warning));
        foreach (var p in rig.Points)
        {
            TestScene.AssertFinite(p.targetSpeed, "target speed");
            TestScene.AssertFinite(p.targetForce, "target force");
            TestScene.AssertFinite(p.steerRate, "steer rate");
        }
        TestScene.AssertFinite(steer.steerRot, "steering part angle");
        TestScene.AssertFinite(rig.Body.Velocity, "velocity");
        // A NaN power ends up as no drive force, but the running engine still switches lift on.
        // Nothing here calls Float, so the height check below depends on that.
        Assert.Equal(0f, rig.Points[0].targetForce);
        Assert.InRange(rig.Root.Transform.Position.Y, 0.1f, 1f);
    }
}
