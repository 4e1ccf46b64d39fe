using System.Numerics;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>
/// Matrices between the engine's left-handed space (+Z forward) and OpenGL's right-handed one.
/// All matrices here are in System.Numerics row-vector form; raylib wants them transposed.
/// </summary>
internal static class GlSpace
{
    /// <summary>Mirrors Z: engine space to OpenGL space and back.</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Engine world to OpenGL eye space for a camera at <paramref name="cameraToWorld"/>.</summary>
    public static Matrix4x4 View(in Matrix4x4 cameraToWorld)
    {
        Matrix4x4.Invert(cameraToWorld, out var inv);
        return inv * FlipZ;
    }

    /// <summary>OpenGL perspective (right-handed eye, depth −1..1), row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Row-vector matrix to the layout raylib's Matrix expects.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
