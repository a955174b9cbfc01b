/*
 * Renders small pictures on the GPU through cameras with their own target textures, reads them
 * back and checks colour and orientation. MeasuringFixture supplies both the scene and the colours
 * expected of it, and the same scene drawn by the headless host gives the CPU's version. In each
 * test a host is opened before the scene is built, and a camera must render before its target is
 * read or shown on another object. Close decides whether two colours match, and Describe prints a
 * whole picture for failure messages.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Window;

[Collection(OneWindow.Name)]
public class GpuPictureTests(ITestOutputHelper output)
{
    [Fact]
    public void The_gpu_measuring_picture_is_the_scene_seen_the_right_way_up()
    {
        using var host = WindowSession.OpenHidden(output);

        var camera = MeasuringFixture.Build();
        host.RunFrame(1f / 60f);
        // The target is filled by this explicit call, so it has to come before ReadPixels.
        camera.Render();
        var picture = camera.TargetTexture!.ReadPixels();

        output.WriteLine(Describe(picture));
        for (var row = 0; row < MeasuringFixture.Size; row++)
        {
            for (var column = 0; column < MeasuringFixture.Size; column++)
            {
                Assert.True(
                    Close(picture.GetPixel(column, row), MeasuringFixture.Expected(column, row)),
                    $"Pixel ({column}, {row}) is {picture.GetPixel(column, row)}, expected {MeasuringFixture.Expected(column, row)}.\n{Describe(picture)}");
            }
        }
    }

    [Fact]
    public void The_gpu_and_cpu_renderers_agree_on_at_least_60_of_64_measured_pixels()
    {
        RgbImage cpu;
        // The headless host is disposed before the window opens, and only the pixels read from it
        // are kept, so each renderer draws a scene of its own.
        using (var headless = new HeadlessHost())
        {
            var camera = MeasuringFixture.Build();
            headless.Step();
            camera.Render();
            cpu = camera.TargetTexture!.ReadPixels();
        }

        using var host = WindowSession.OpenHidden(output);

        var gpuCamera = MeasuringFixture.Build();
        host.RunFrame(1f / 60f);
        gpuCamera.Render();
        var gpu = gpuCamera.TargetTexture!.ReadPixels();

        var agreeing = 0;
        for (var row = 0; row < MeasuringFixture.Size; row++)
        {
            for (var column = 0; column < MeasuringFixture.Size; column++)
            {
                if (Close(cpu.GetPixel(column, row), gpu.GetPixel(column, row)))
                {
                    agreeing++;
                }
            }
        }

        output.WriteLine("CPU:\n" + Describe(cpu) + "GPU:\n" + Describe(gpu));
        // Up to four pixels may differ, which leaves room for the two renderers to disagree on a
        // few pixels but not on a whole row or column of eight.
        Assert.True(agreeing >= 60, $"Only {agreeing} of 64 pixels agree.\nCPU:\n{Describe(cpu)}GPU:\n{Describe(gpu)}");
    }

    [Fact]
    public void A_texture_keeps_its_top_row_at_the_top_of_the_object_and_so_does_a_camera_picture_used_as_a_texture()
    {
        using var host = WindowSession.OpenHidden(output);

        // A picture with a red top half and a blue bottom half, shown on a quad filling the view.
        var painted = new Texture(8, 8, "Halves");
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                painted.SetPixel(x, y, y < 4 ? Color.Red : Color.Blue);
            }
        }

        painted.Apply();
        // The two quads stand 200 units apart, at x = -100 and x = 100, so neither camera sees the
        // other's.
        var direct = ViewOfTexturedQuad(painted, new Vector3(-100f, 0f, 0f), "Direct");

        // The measuring picture itself becomes a texture, as the press's picture becomes the toy's base map.
        var measuring = MeasuringFixture.Build();
        // The measuring picture must be drawn before the second camera samples it as a texture.
        measuring.Render();
        var reshown = ViewOfTexturedQuad(measuring.TargetTexture!, new Vector3(100f, 0f, 0f), "Reshown");

        host.RunFrame(1f / 60f);
        direct.Render();
        reshown.Render();
        var directPicture = direct.TargetTexture!.ReadPixels();
        var reshownPicture = reshown.TargetTexture!.ReadPixels();

        // Row 1 is inside the red half, rows 0 to 3, and row 6 inside the blue one, rows 4 to 7.
        // Both keep clear of the boundary, so exact colours can be demanded.
        Assert.Equal(((byte)255, (byte)0, (byte)0), directPicture.GetPixel(4, 1));
        Assert.Equal(((byte)0, (byte)0, (byte)255), directPicture.GetPixel(4, 6));
        Assert.True(Close(reshownPicture.GetPixel(1, 1), MeasuringFixture.Red), Describe(reshownPicture));
        Assert.True(Close(reshownPicture.GetPixel(4, 7), MeasuringFixture.Green), Describe(reshownPicture));
    }

    private static Camera ViewOfTexturedQuad(TextureSource texture, Vector3 at, string name)
    {
        var cameraObject = new GameObject(name + " camera");
        cameraObject.Transform.Position = at + new Vector3(0f, 0f, -5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.TargetTexture = new RenderTarget(8, 8, name);
        camera.BackgroundColor = Color.Black;
        // A disabled camera draws only when Render is called on it, which lets the test decide the
        // order.
        camera.Enabled = false;

        var quad = new GameObject(name + " quad");
        quad.Transform.Position = at;
        // At a distance of 5 a 30 degree view is 2 x 5 x tan(15°), about 2.68 units across, so the
        // quad just fills the picture.
        quad.Transform.LocalScale = new Vector3(2.68f, 2.68f, 1f);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Quad();
        var material = new Material(Material.UnlitShader);
        material.SetTexture(ShaderProperty.BaseMap, texture);
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
        return camera;
    }

    /// <summary>
    /// Allows a difference of 3 in each channel separately: 255 against 252 matches, 255 against
    /// 251 does not.
    /// </summary>
    private static bool Close((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    /// <summary>
    /// Writes one line per row, top row first, with each pixel as six hex digits.
    /// </summary>
    private static string Describe(RgbImage image)
    {
        var text = new System.Text.StringBuilder();
        for (var row = 0; row < image.Height; row++)
        {
            for (var column = 0; column < image.Width; column++)
            {
                var (r, g, b) = image.GetPixel(column, row);
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2} ");
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
