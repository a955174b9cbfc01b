using System.Numerics;
using Orbane.Toys;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The toy's slab drawn in the real window: through its round opening the background shows, and just past
/// the opening's radius (inside the dome's collar) the front is whole, as it must be for the collar to hide
/// the opening's edge.
/// </summary>
[Collection(OneWindow.Name)]
public class ToySlabPixelTests(ITestOutputHelper output)
{
    [Fact]
    public void The_slab_shows_the_background_through_its_opening_and_is_whole_just_past_it()
    {
        using var host = WindowSession.OpenHidden(output, edges: EdgeSmoothing.Plain);
        var cameraObject = new GameObject("Screen camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.5f;
        camera.FarClip = 50f;
        camera.BackgroundColor = Color.White;

        // One opening in the middle of a round slab, others around it; 0.15 units are about 20 pixels here.
        Vector2[] holes = [Vector2.Zero, new(0.6f, 0.3f), new(-0.5f, -0.4f)];
        var slab = new GameObject("Slab");
        slab.AddComponent<MeshFilter>().SharedMesh = SoftMeshGenerator.SoftPlate(
            Outlines.Of(ToyShape.Circle, 2.4f, detail: 4), 0.2f, holes, 0.15f, new Vector3(0f, 0.4f, 0.5f), new Vector3(0.4f, 0f, 0.5f), edgeInset: 0.07f);
        slab.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitShader) { BaseColor = Color.Red };

        var shot = Path.Combine(Path.GetTempPath(), $"popsmith-slab-{Guid.NewGuid():N}.png");
        host.RequestScreenshot(shot);
        host.RunFrame(1f / 60f);
        var picture = LoadImage(shot);
        File.Delete(shot);
        try
        {
            var (centreX, centreY) = (picture.Width / 2, picture.Height / 2);
            var pixelsPerUnit = picture.Height / 2 / (10f * MathF.Tan(20f * MathF.PI / 180f));
            output.WriteLine($"{picture.Width}x{picture.Height}, {pixelsPerUnit:0.0} pixels a unit");
            for (var k = 0; k < 16; k++)
            {
                var direction = new Vector2(MathF.Cos(k * MathF.PI / 8f), MathF.Sin(k * MathF.PI / 8f));
                var inside = Pixel(picture, centreX, centreY, direction * (0.11f * pixelsPerUnit));
                var past = Pixel(picture, centreX, centreY, direction * (0.17f * pixelsPerUnit));
                Assert.True(inside == (255, 255, 255), $"inside the opening towards {direction}: {inside}");
                Assert.True(past == (255, 0, 0), $"just past the opening towards {direction}: {past}");
            }

            Assert.Equal(((byte)255, (byte)0, (byte)0), Pixel(picture, centreX, centreY, new Vector2(0f, 0.9f * pixelsPerUnit)));
        }
        finally
        {
            UnloadImage(picture);
        }
    }

    private static (byte R, byte G, byte B) Pixel(Raylib_cs.Image picture, int centreX, int centreY, Vector2 offset)
    {
        var colour = GetImageColor(picture, centreX + (int)MathF.Round(offset.X), centreY + (int)MathF.Round(offset.Y));
        return (colour.R, colour.G, colour.B);
    }
}
