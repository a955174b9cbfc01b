using System.Numerics;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// The one place where engine matrices cross into raylib. The engine uses System.Numerics (row vectors,
/// translation in the last row); raylib reads the same 16 fields as column vectors, so every matrix is
/// transposed on the way in.
/// </summary>
internal static class RaylibMatrix
{
    public static Matrix4x4 FromEngine(in Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    /// <summary>
    /// An OpenGL projection (depth -1..1) for a vertical field of view in degrees, in raylib's layout.
    /// System.Numerics projections map depth to 0..1, which would waste half the depth buffer.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFieldOfViewDegrees, float aspect, float near, float far)
    {
        var top = near * MathF.Tan(verticalFieldOfViewDegrees * MathF.PI / 360f);
        var right = top * aspect;
        var depth = far - near;

        // Written in engine layout (row vectors), then transposed like every other matrix.
        var engine = new Matrix4x4(
            near / right, 0f, 0f, 0f,
            0f, near / top, 0f, 0f,
            0f, 0f, -(far + near) / depth, -1f,
            0f, 0f, -2f * far * near / depth, 0f);
        return FromEngine(engine);
    }
}
