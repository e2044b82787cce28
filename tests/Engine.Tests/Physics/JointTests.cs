/*
 * Checks HingeJoint: breaking under load, angle limits, the spring, and the collision exemption
 * between joined bodies. A hinge without a ConnectedBody holds its box to the world; the last test
 * joins two boxes instead. Each test sets up the joint before the first step, runs for a few
 * seconds and then reads the settled angle, force or position.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>A 10 kg door hanging from the world on a hinge along z, pulled down by a weight.</summary>
    private static (Runtime Rt, HingeJoint Hinge, Rigidbody Door) Door(float breakForce, float extraMass = 0f)
    {
        var rt = new Runtime();
        var door = PhysicsFixture.Box(rt, new Vector3(0f, 0f, 0f), mass: 10f + extraMass, name: "door");
        var hinge = door.GameObject.AddComponent<HingeJoint>();
        // The anchor is the middle of the top face, straight above the centre of mass, so the door
        // hangs without swinging and the hinge carries just its weight, 10 * 9.81 = 98.1 N.
        hinge.Anchor = new Vector3(0f, 0.5f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.BreakForce = breakForce;
        return (rt, hinge, door);
    }

    [Theory]
    [InlineData(150f, false)] // holds 98 N
    [InlineData(80f, true)]
    public void Hinge_breaks_above_its_break_force_and_not_below(float breakForce, bool breaks)
    {
        var (rt, hinge, door) = Door(breakForce);
        using var _ = rt;
        // Starts below any break force, so if Broken is never raised, broke > breakForce stays
        // false and matches the expected result.
        float broke = -1f;
        hinge.Broken += f => broke = f;

        rt.RunSeconds(1f);

        Assert.Equal(breaks, hinge.IsBroken);
        Assert.Equal(breaks, broke > breakForce);
        if (breaks)
        {
            Assert.True(door.Transform.Position.Y < -2f);
            Assert.True(hinge.GameObject.GetComponent<HingeJoint>() is null, "a broken hinge is removed");
        }
        else
        {
            Assert.Equal(0f, door.Transform.Position.Y, 1);
            Assert.InRange(hinge.CurrentForce, 90f, 106f);
        }
    }

    [Fact]
    public void Hinge_swings_about_its_axis_within_its_limits()
    {
        using var rt = new Runtime();
        var door = PhysicsFixture.Box(rt, new Vector3(0.5f, 0f, 0f), mass: 5f, name: "door");
        var hinge = door.GameObject.AddComponent<HingeJoint>();
        // Hinged at its left edge on the vertical axis; it starts level and falls under gravity about z.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = -30f, Max = 10f };

        rt.RunSeconds(2f);

        // Falling turns it clockwise about +z seen from the front: a negative angle, stopped by Min.
        Assert.InRange(hinge.Angle, -33f, -27f);
        Assert.Equal(0f, door.Transform.Position.Z, 3);
        // The anchor started at the world origin, 0.5 m left of the door's centre, and has to stay
        // within 2 cm of it while the door swings.
        var anchorWorld = door.Transform.ToWorldPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(anchorWorld, Vector3.Zero) < 0.02f);
    }

    [Fact]
    public void Joined_bodies_do_not_collide_and_a_spring_pulls_to_its_target()
    {
        using var rt = PhysicsFixture.Weightless();
        var frame = PhysicsFixture.Box(rt, Vector3.Zero, mass: 50f, name: "frame");
        frame.IsKinematic = true;
        // The flap spans x = 0.1 to 1.1 and the frame reaches 0.5, so they overlap by 0.4 m from
        // the start. Without the exemption for joined bodies this would log a begin.
        var flap = PhysicsFixture.Box(rt, new Vector3(0.6f, 0f, 0f), mass: 1f, name: "flap");
        var log = flap.GameObject.AddComponent<ContactLog>();
        var hinge = flap.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = frame;
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring { Spring = 20f, Damper = 4f, TargetPosition = 45f };

        rt.RunSeconds(4f);

        Assert.InRange(hinge.Angle, 40f, 50f);
        Assert.Equal(0, log.Count("begin"));
        // The test never sets ConnectedAnchor; it follows from the flap's anchor: 0.6 - 0.5 = 0.1
        // in the space of the frame, which stays at the origin.
        Assert.Equal(new Vector3(0.1f, 0f, 0f), hinge.ConnectedAnchor, new Vector3Comparer(1e-3f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
