/*
 * Checks the conversion from the game's frame to the drawing frame for points, directions,
 * triangles, matrices and texture coordinates. The conversions have to agree with each other: a
 * change to the axis flip in one must be matched in the others, or faces turn inside out and
 * objects land in the wrong place.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Mathf;

namespace Desktop.Tests;

public sealed class DrawFrameTests
{
    [Fact]
    public void A_front_facing_game_triangle_is_counter_clockwise_in_the_drawing_frame()
    {
        // Clockwise seen from -z (the viewer in front of a face looking along +z) in the game's frame.
        Vector3 a = new(0, 0, 0), b = new(0, 1, 0), c = new(1, 0, 0);
        // Cross of (0,1,0) and (1,0,0) is (0,0,-1), so the face looks towards the viewer at -z.
        var gameNormal = Vector3.Cross(b - a, c - a);
        Assert.Equal(-Vector3.UnitZ, gameNormal);
        Vector3[] p = [a, b, c];
        DrawFrame.Triangle(0, 1, 2, out int i0, out int i1, out int i2);
        var q0 = DrawFrame.Point(p[i0]);
        var q1 = DrawFrame.Point(p[i1]);
        var q2 = DrawFrame.Point(p[i2]);
        // Right-handed counter-clockwise front: its cross product is the converted normal.
        Assert.Equal(DrawFrame.Direction(gameNormal), Vector3.Normalize(Vector3.Cross(q1 - q0, q2 - q0)));
    }

    [Fact]
    public void Converting_a_world_matrix_commutes_with_converting_points()
    {
        // Uneven scale, a turn about three axes and a translation together expose a wrong sign or
        // order that a simpler matrix would hide.
        var m = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(Rot.Euler(10, 40, -20)) * Matrix4x4.CreateTranslation(3, -1, 7);
        var p = new Vector3(0.3f, -2f, 5f);
        var viaGame = DrawFrame.Point(Vector3.Transform(p, m));
        var viaDraw = Vector3.Transform(DrawFrame.Point(p), DrawFrame.Matrix(m));
        Assert.True(Vector3.Distance(viaGame, viaDraw) < 1e-4f);
        // ModelMatrix holds the same transform as Matrix with rows and columns swapped, so the two
        // must change together.
        Assert.Equal(Matrix4x4.Transpose(DrawFrame.Matrix(m)), DrawFrame.ModelMatrix(m));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    public void Texture_v_is_flipped_once(float v, float expected) => Assert.Equal(expected, DrawFrame.Uv(new Vector2(0.5f, v)).Y);
}
