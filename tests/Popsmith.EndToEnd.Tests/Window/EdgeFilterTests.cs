/*
 * Opens a hidden window per test, builds a small scene in it and judges the edge smoothing from
 * pixels read back out of a screenshot. Each test opens the host first, then adds the camera and
 * shapes, and then calls Screenshot, which runs the frame that produces the picture.
 * GreysAcrossTheMiddle measures how much smoothing took place, while Rgb gives exact colours for
 * places that must stay flat. The images hold native memory that the garbage collector does not
 * free, so each test unloads its own in a finally block.
 */
using System.Numerics;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The edge filter over the screen cameras' picture: a slanted black edge on white gets in-between greys
/// along it and nowhere else, flat colours stay exact, and the interface drawn after it keeps its own.
/// </summary>
[Collection(OneWindow.Name)]
public class EdgeFilterTests(ITestOutputHelper output)
{
    /// <summary>
    /// The time step handed to every frame run here, one sixtieth of a second.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A null setting leaves the choice to the window, which is expected to filter at the size the
    /// hidden window opens with.
    /// </summary>
    [Theory]
    [InlineData(EdgeSmoothing.Plain, false)]
    [InlineData(EdgeSmoothing.Filter, true)]
    [InlineData(null, true)]
    public void A_slanted_edge_gets_in_between_greys_only_through_the_filter(EdgeSmoothing? edges, bool greysExpected)
    {
        using var host = WindowSession.OpenHidden(output, edges: edges);
        BuildSlantedEdge();

        var picture = Screenshot(host);
        try
        {
            // Along the middle rows the edge crosses once; far from it the colours are the flat ones.
            var greys = GreysAcrossTheMiddle(picture);
            output.WriteLine($"{edges?.ToString() ?? "the window's choice"}: {greys} grey pixels over 200 rows");
            if (greysExpected)
            {
                // Over 200 rows this allows from 0.75 to 8 grey pixels a row: fewer means the edge
                // was hardly smoothed, more means the picture was blurred well beyond the edge.
                Assert.InRange(greys, 150, 1600);
            }
            else
            {
                // Without the filter each pixel is either fully black or fully white, so a single
                // grey one fails the case.
                Assert.Equal(0, greys);
            }

            // Both points are on the middle row, well away from the edge on either side. They must
            // match exactly, which shows that the filter leaves flat areas alone.
            Assert.Equal(((byte)255, (byte)255, (byte)255), Rgb(picture, 20, 480));
            Assert.Equal(((byte)0, (byte)0, (byte)0), Rgb(picture, 520, 480));
        }
        finally
        {
            UnloadImage(picture);
        }
    }

    [Fact]
    public void A_window_left_to_choose_stops_filtering_once_it_is_resized_past_a_megapixel_and_starts_again_below_it()
    {
        using var host = WindowSession.OpenHidden(output);
        BuildSlantedEdge();

        // 1200x1000 fits the test screen and is above the limit; 800x900 is below it.
        (int Width, int Height, bool Filtered)[] sizes = [(1200, 1000, false), (800, 900, true)];
        // Both sizes go through one host in this order, so the filter has to switch off and then
        // on again in a living window. 1200x1000 is 1,200,000 pixels and 800x900 is 720,000, one
        // on each side of the limit.
        foreach (var (width, height, filtered) in sizes)
        {
            SetWindowSize(width, height);
            // raylib learns of the new size when it polls window events, so a frame runs before
            // the one that is captured.
            host.RunFrame(Frame);
            var picture = Screenshot(host);
            try
            {
                // Confirms that the window really took the size asked for; otherwise the grey
                // count could be judged against the wrong side of the limit.
                Assert.Equal((width, height), (picture.Width, picture.Height));
                var greys = GreysAcrossTheMiddle(picture);
                output.WriteLine($"{width}x{height}: {greys} grey pixels over 200 rows");
                if (filtered)
                {
                    Assert.InRange(greys, 150, 1600);
                }
                else
                {
                    Assert.Equal(0, greys);
                }
            }
            finally
            {
                UnloadImage(picture);
            }
        }
    }

    [Fact]
    public void Filtering_only_where_a_first_pass_found_edges_gives_the_single_pass_picture()
    {
        using var host = WindowSession.OpenHidden(output, edges: EdgeSmoothing.Filter);
        BuildSlantedEdge();

        // Coloured pieces at other angles, over each other and the square's edge, so the passes meet edges
        // of every direction, faint ones and flat patches between them.
        (float X, float Y, float Angle, Color Colour)[] pieces =
        [
            (1.5f, 1.2f, 0.7f, new Color(0.9f, 0.3f, 0.4f)),
            (2.2f, -1.5f, -0.4f, new Color(0.3f, 0.6f, 0.95f)),
            (-0.6f, -2.2f, 1.1f, new Color(0.85f, 0.85f, 0.8f)),
            (0.4f, 2.6f, 0.05f, new Color(0.2f, 0.25f, 0.2f)),
        ];
        foreach (var (x, y, angle, colour) in pieces)
        {
            var piece = new GameObject("Piece");
            // The camera sits at z = -10, so z = -0.1 places the pieces just in front of the black
            // square at z = 0.
            piece.Transform.Position = new Vector3(x, y, -0.1f);
            piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            piece.Transform.LocalScale = new Vector3(1.6f, 1.1f, 1f);
            piece.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Quad();
            piece.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitShader) { BaseColor = colour };
        }

        host.RunFrame(Frame);
        // The null-forgiving read relies on the Filter setting having given the renderer a filter.
        var filter = host.Renderer.EdgeFilter!;
        // Only this flag changes between the two shots. Scene, window and camera stay as they are,
        // so any differing pixel comes from the masking.
        filter.MasksFlatPixels = false;
        var single = Screenshot(host);
        filter.MasksFlatPixels = true;
        var masked = Screenshot(host);
        try
        {
            var differing = 0;
            for (var y = 0; y < single.Height; y++)
            {
                for (var x = 0; x < single.Width; x++)
                {
                    // Counts every pixel of the whole picture with no tolerance, since leaving out
                    // flat pixels must not alter even one colour step.
                    differing += Rgb(single, x, y) == Rgb(masked, x, y) ? 0 : 1;
                }
            }

            Assert.Equal(0, differing);
            Assert.True(GreysAcrossTheMiddle(masked) > 150, "the filter smoothed the edges");
        }
        finally
        {
            UnloadImage(single);
            UnloadImage(masked);
        }
    }

    [Fact]
    public void The_filtered_picture_is_the_right_way_up_and_the_interface_is_drawn_over_it()
    {
        using var host = WindowSession.OpenHidden(output, edges: EdgeSmoothing.Filter);
        ScreenCamera(Color.White);

        // Red over the top half of the screen only.
        var quad = new GameObject("Top half");
        // Centred at y = 2 and 4 high, the quad spans y from 0 to 4, so its lower edge runs
        // through the camera's axis. A flipped picture would show red at row 700 instead of row
        // 200.
        quad.Transform.Position = new Vector3(0f, 2f, 0f);
        quad.Transform.LocalScale = new Vector3(20f, 4f, 1f);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Quad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitShader) { BaseColor = Color.Red };
        // The handler runs after the cameras' picture is finished, and the blue square it draws
        // covers rows 900 to 959. The pixel checked below, (30, 930), is its centre.
        host.Renderer.AfterCameras += () => DrawRectangle(0, 900, 60, 60, new Raylib_cs.Color(0, 0, 255, 255));

        var picture = Screenshot(host);
        try
        {
            Assert.Equal(((byte)255, (byte)0, (byte)0), Rgb(picture, 270, 200));
            Assert.Equal(((byte)255, (byte)255, (byte)255), Rgb(picture, 270, 700));
            Assert.Equal(((byte)0, (byte)0, (byte)255), Rgb(picture, 30, 930));
        }
        finally
        {
            UnloadImage(picture);
        }
    }

    /// <summary>
    /// Adds a camera on the z axis that draws to the screen, as it is given no target texture.
    /// Shapes around z = 0 are 10 units away, inside the clip range of 0.5 to 50.
    /// </summary>
    private static void ScreenCamera(Color background)
    {
        var cameraObject = new GameObject("Screen camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.5f;
        camera.FarClip = 50f;
        camera.BackgroundColor = background;
    }

    // A black square turned a little, so its left edge runs steeply down the middle of a white screen.
    private static void BuildSlantedEdge()
    {
        ScreenCamera(Color.White);
        var square = new GameObject("Slanted square");
        // Negative x lies to the right in the picture, so the edge seen is the square's +x side.
        // At y = 0 it crosses at x = -5.2 + 5 / cos(0.2), about -0.1, close to the middle of the
        // screen.
        square.Transform.Position = new Vector3(-5.2f, 0f, 0f);
        square.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        square.Transform.LocalScale = new Vector3(10f, 10f, 1f);
        square.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Quad();
        square.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitShader) { BaseColor = Color.Black };
    }

    /// <summary>
    /// The request only takes effect in the next frame, so RunFrame must come between it and
    /// LoadImage. The caller owns the returned image and must unload it.
    /// </summary>
    private static Raylib_cs.Image Screenshot(RaylibHost host)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"popsmith-edges-{Guid.NewGuid():N}.png");
        try
        {
            host.RequestScreenshot(shot);
            host.RunFrame(Frame);
            return LoadImage(shot);
        }
        finally
        {
            // The image is already in memory by now, and the finally block removes the file even
            // when the frame or the load throws.
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Looks at the 100 rows on each side of the middle, so the picture must be at least 200 pixels
    /// high.
    /// </summary>
    private static int GreysAcrossTheMiddle(Raylib_cs.Image picture)
    {
        var greys = 0;
        for (var y = (picture.Height / 2) - 100; y < (picture.Height / 2) + 100; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                // Red stands in for brightness, which suits a black and white scene. Values from
                // 25 to 230 count, so near-black and near-white pixels are ignored.
                greys += GetImageColor(picture, x, y).R is > 24 and < 231 ? 1 : 0;
            }
        }

        return greys;
    }

    /// <summary>
    /// Drops alpha, so that colours can be compared as plain tuples.
    /// </summary>
    private static (byte R, byte G, byte B) Rgb(Raylib_cs.Image picture, int x, int y)
    {
        var colour = GetImageColor(picture, x, y);
        return (colour.R, colour.G, colour.B);
    }
}
