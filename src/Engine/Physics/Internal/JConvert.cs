using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

/// <summary>Conversions between the game's numerics types and Jitter's. Both use the same axes: no handedness change.</summary>
internal static class JConvert
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix RotationMatrix(Quaternion q)
    {
        var jq = q.J();
        return JMatrix.CreateFromQuaternion(jq);
    }

    /// <summary>World-space 3x3 product M * v for Jitter's symmetric matrices.</summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
