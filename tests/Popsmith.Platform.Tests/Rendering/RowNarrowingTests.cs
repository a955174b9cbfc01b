using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Rendering;

/// <summary>
/// The rasteriser skips the pixels of a triangle's box that an edge must reject. Skipping must never change
/// the picture: each case draws the same triangles with and without it and compares every byte.
/// </summary>
public sealed class RowNarrowingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Cases => ["random", "slivers", "flat edges", "through centres", "mirrored", "huge"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Narrowed_rows_draw_the_same_picture_as_walking_every_pixel_of_the_box(string kind)
    {
        var camera = RenderFixture.MakeCamera(size: 37, fieldOfView: 50f);
        var random = new Random(kind.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        var colors = new[] { Color.Red, Color.Blue, new Color(0.2f, 0.8f, 0.4f), new Color(1f, 1f, 0f, 0.5f) };
        for (var i = 0; i < 60; i++)
        {
            var renderer = Triangle(kind, random, i);
            var material = new Material(Material.UnlitShader) { BaseColor = colors[i % colors.Length], DoubleSided = kind != "mirrored" || i % 2 == 0 };
            if (i % 4 == 3)
            {
                material.Blend = BlendMode.Alpha;
            }

            renderer.SharedMaterial = material;
        }

        var narrowed = Draw(new CpuRasterizer(), camera);
        var walked = Draw(new CpuRasterizer { NarrowsRows = false }, camera);

        Assert.Equal(walked, narrowed);
        Assert.Contains(narrowed, b => b != 255);
    }

    private static byte[] Draw(CpuRasterizer rasterizer, Camera camera)
    {
        var target = new RenderTarget(37, 29);
        rasterizer.Draw(camera, target, clear: true);
        return target.CpuPixels.ToArray();
    }

    /// <summary>One triangle in front of the camera (at depth 1 to 4), shaped by the case.</summary>
    private static MeshRenderer Triangle(string kind, Random random, int i)
    {
        float R(float range) => (float)((random.NextDouble() * 2.0) - 1.0) * range;
        var depth = 1f + (3f * (float)random.NextDouble());
        Vector3 a, b, c;
        switch (kind)
        {
            case "slivers":
                a = new Vector3(R(1f), R(1f), 0f);
                b = a + new Vector3(R(2f), R(2f), 0f);
                c = b + new Vector3(R(0.01f), R(0.01f), 0f);
                break;
            case "flat edges":
                // An edge within a hair of level or upright: the crossing of a row is far off or ill-conditioned.
                a = new Vector3(R(1f), R(1f), 0f);
                b = a + (i % 2 == 0 ? new Vector3(R(2f), R(1e-5f), 0f) : new Vector3(R(1e-5f), R(2f), 0f));
                c = a + new Vector3(R(1f), R(1f), 0f);
                break;
            case "through centres":
                // Corners on pixel centres and edges along rows and columns: the ties a box walk decides.
                a = new Vector3(MathF.Round(R(1f), 1), MathF.Round(R(1f), 1), 0f);
                b = new Vector3(a.X + 0.5f, a.Y, 0f);
                c = new Vector3(a.X, a.Y + (i % 2 == 0 ? 0.5f : -0.5f), 0f);
                break;
            case "huge":
                a = new Vector3(R(50f), R(50f), 0f);
                b = new Vector3(R(50f), R(50f), 0f);
                c = new Vector3(R(50f), R(50f), 0f);
                break;
            default:
                a = new Vector3(R(1.2f), R(1.2f), R(0.5f));
                b = new Vector3(R(1.2f), R(1.2f), R(0.5f));
                c = new Vector3(R(1.2f), R(1.2f), R(0.5f));
                break;
        }

        var mesh = new Mesh();
        mesh.SetGeometry([a, b, c], [0, 1, 2]);
        var go = new GameObject("Triangle");
        go.Transform.Position = new Vector3(0f, 0f, depth);
        if (kind == "mirrored")
        {
            go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        return go.AddComponent<MeshRenderer>();
    }
}
