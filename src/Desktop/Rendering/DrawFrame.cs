using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// The one place where the game's frame (left-handed: x right, y up, z forward; triangles clockwise
/// from the front) becomes the drawing frame (right-handed, z towards the viewer; counter-clockwise
/// front faces): z is negated and every triangle's winding is flipped. Everything drawn goes through here.
/// </summary>
internal static class DrawFrame
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>A game-frame world matrix (row vectors) as the drawing frame's: S * M * S with S = diag(1, 1, -1).</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -m.M13;
        r.M23 = -m.M23;
        r.M31 = -m.M31;
        r.M32 = -m.M32;
        r.M34 = -m.M34;
        r.M43 = -m.M43;
        return r;
    }

    /// <summary>The same, transposed into raylib's column layout for DrawMesh.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(Matrix(gameWorld));

    /// <summary>A triangle's indices in drawing order: (a, b, c) clockwise becomes (a, c, b).</summary>
    public static void Triangle(int a, int b, int c, out int first, out int second, out int third)
    {
        first = a;
        second = c;
        third = b;
    }

    /// <summary>Texture coordinates: the game's v runs up the image, the drawing frame's down.</summary>
    public static Vector2 Uv(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
