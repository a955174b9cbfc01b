/*
 * Checks that matrices built with System.Numerics mean the same to raylib after
 * RaylibMatrix.FromEngine. System.Numerics treats points as rows multiplied from the left, while
 * raylib treats them as columns, so a wrong conversion would misplace the translation. The tests
 * cover moving a point, joining two matrices and the depth of a projection; they are plain
 * arithmetic and open no window.
 */
using System.Numerics;
using Popsmith.Platform.Raylib.Rendering;
using Popsmith.Platform.Rendering;
using Raylib_cs;

namespace Popsmith.EndToEnd.Tests.Window;

public class MatrixConversionTests
{
    public static TheoryData<Vector3> Points => new() { Vector3.Zero, new Vector3(1f, 2f, 3f), new Vector3(-0.25f, 4f, -7f) };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_converted_transform_moves_points_where_the_engine_matrix_does(Vector3 point)
    {
        // With row vectors the factors apply from left to right: scale, turn, then move. The zero
        // point shows the translation alone, (3, -2, 5).
        var engine = Matrix4x4.CreateScale(1.5f, 0.5f, 2f)
            * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f)
            * Matrix4x4.CreateTranslation(3f, -2f, 5f);

        var expected = Vector3.Transform(point, engine);
        var byRaylib = Raymath.Vector3Transform(point, RaylibMatrix.FromEngine(engine));

        Assert.Equal(expected.X, byRaylib.X, 4);
        Assert.Equal(expected.Y, byRaylib.Y, 4);
        Assert.Equal(expected.Z, byRaylib.Z, 4);
    }

    [Fact]
    public void Matrices_compose_in_the_same_order_on_both_sides()
    {
        var model = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(1f, 0f, 0f);
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 2f, -6f), Vector3.Zero, Vector3.UnitY);

        // Raylib multiplies model by view the same way round: MatrixMultiply(model, view).
        var composed = Raymath.MatrixMultiply(RaylibMatrix.FromEngine(model), RaylibMatrix.FromEngine(view));

        // Compares the elements exactly, with no tolerance. A turn and a move do not commute, so a
        // swapped order would show.
        Assert.Equal(RaylibMatrix.FromEngine(model * view), composed);
    }

    [Fact]
    public void The_camera_projection_lands_near_and_far_points_on_the_depth_range_ends()
    {
        var projection = RaylibMatrix.FromEngine(Camera.CreateProjection(60f, 9f / 16f, 0.5f, 50f));

        Assert.Equal(-1f, ClipDepth(projection, 0.5f), 4);
        Assert.Equal(1f, ClipDepth(projection, 50f), 4);
    }

    /// <summary>
    /// Takes a distance in front of the camera, which looks along -Z, and returns depth after the
    /// division by w. With near 0.5 and far 50, z is (50.5 * distance - 50) / 49.5 and w is the
    /// distance: -0.5 / 0.5 = -1 at the near end and 50 / 50 = 1 at the far end.
    /// </summary>
    private static float ClipDepth(Matrix4x4 raylibProjection, float distance)
    {
        // Column vectors on the raylib side: clip = M * p, so the row of M gives each clip component.
        var p = new Vector4(0f, 0f, -distance, 1f);
        var z = (raylibProjection.M31 * p.X) + (raylibProjection.M32 * p.Y) + (raylibProjection.M33 * p.Z) + (raylibProjection.M34 * p.W);
        var w = (raylibProjection.M41 * p.X) + (raylibProjection.M42 * p.Y) + (raylibProjection.M43 * p.Z) + (raylibProjection.M44 * p.W);
        return z / w;
    }
}
