/*
 * Pins the conventions of the Rot helpers: turning directions, Euler order, the range of angles
 * read back and the axes of a look rotation. Directions are checked by rotating unit vectors and
 * comparing them through Near, and whole rotations by the angle between them. Euler angles are in
 * degrees, with +Z as forward and +Y as up.
 */
using System.Numerics;
using Engine.Mathf;

namespace Engine.Tests.Mathf;

public sealed class RotationTests
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_pitch_turns_it_down()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rot.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rot.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rot.Euler(0, 0, 90)));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Rot.Euler(30, 45, 60);
        // A quaternion product applies its right-hand factor first, so this turns about z, then x,
        // then y.
        var manual = Rot.AngleAxis(45, Vector3.UnitY) * Rot.AngleAxis(30, Vector3.UnitX) * Rot.AngleAxis(60, Vector3.UnitZ);
        Assert.True(Rot.Angle(q, manual) < 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(80, 300, 270)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = Rot.ToEuler(Rot.Euler(x, y, z));
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // The rotations are compared, not the three numbers, because different Euler triples can
        // describe the same rotation.
        Assert.True(Rot.Angle(Rot.Euler(x, y, z), Rot.Euler(e)) < 0.05f);
    }

    [Fact]
    public void Look_rotation_points_z_forward_and_keeps_up_close_to_the_hint()
    {
        var f = Vector3.Normalize(new Vector3(1, 1, 0));
        var q = Rot.LookRotation(f, Vector3.UnitY);
        Near(f, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        // The forward vector climbs at 45 degrees, so the best possible up leans 45 degrees from
        // the hint: the dot product is about 0.7071, just over the limit.
        Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0.7f);
        Assert.True(MathF.Abs(Vector3.Dot(up, f)) < Tolerance);
        // Forward parallel to the hint still gives a valid rotation.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rot.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }
}
