/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2, with
 * no change of axes or scale, and adds a few vector operations.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Moto.Engine.Physics;

/// <summary>Small vector helpers shared by the physics components.</summary>
internal static class PhysicsMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The matrix is symmetric, so the lower rows reuse M12, M13 and M23.
    /// </summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    public static Vector3 NormalizeOr(Vector3 v, Vector3 fallback)
    {
        // Zero, tiny, NaN and overflowing lengths all give the fallback, which is returned as
        // passed, not normalized.
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }

    /// <summary>Rotates a vector by a quaternion without allocating a matrix.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q) => Vector3.Transform(v, q);

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
