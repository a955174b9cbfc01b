/*
 * Draws small scenes in a hidden window and checks the result by reading single pixels back. A
 * test opens the host, builds cameras and objects through the helpers at the end, runs one frame,
 * then calls Render on its camera and reads the camera's target texture. The test of screen
 * cameras has no target to read, so it takes a screenshot of the window instead. Cameras look
 * along +Z unless turned, which puts world -X on the picture's right; the expected columns depend
 * on that. Two tests also compare the renderer's draw counter before and after Render, to prove
 * that copies were batched.
 */
using System.Numerics;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>What the GPU renderer draws: overlay stacks, blend shapes, particles, camera order.</summary>
[Collection(OneWindow.Name)]
public class GpuSceneTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Checks three things with four pixels: the overlay is drawn by its base camera's Render, it
    /// ignores the depth the base camera left behind, and it keeps the base camera's colours where
    /// it draws nothing.
    /// </summary>
    [Fact]
    public void An_overlay_camera_draws_over_its_base_camera_even_behind_the_base_cameras_objects()
    {
        using var host = WindowSession.OpenHidden(output);

        var baseCamera = MakeCamera("Base", Vector3.Zero, Color.White);
        var overlay = MakeCamera("Overlay", Vector3.Zero, Color.Black);
        overlay.RenderType = CameraRenderType.Overlay;
        overlay.TargetTexture = baseCamera.TargetTexture;
        // Only the base camera is rendered below, so the blue quad can reach the picture only
        // through this stack.
        baseCamera.CameraStack.Add(overlay);
        var overlayLayer = Layers.NameToLayer("UI");
        // The two masks are complements: the base camera sees every layer but this one, and the
        // overlay sees this one alone. If both saw the blue quad, the test could not tell which
        // camera drew it.
        baseCamera.CullingMask = ~(1 << overlayLayer);
        overlay.CullingMask = 1 << overlayLayer;

        // Red fills the left half near the camera; blue lies further away on the right half of the picture's
        // middle, seen only by the overlay, so only a cleared depth buffer lets it show where red is.
        AddQuad("Red", new Vector3(0.7f, 0f, 4f), new Vector2(1.4f, 3f), Color.Red, 0);
        // At 8 units a 30 degree view is about 4.29 units high, or 0.54 per pixel, so a quad
        // reaching 0.6 from the middle covers the centres of columns and rows 3 and 4 and no
        // others.
        AddQuad("Blue", new Vector3(0f, 0f, 8f), new Vector2(1.2f, 1.2f), Color.Blue, overlayLayer);

        host.RunFrame(Frame);
        baseCamera.Render();
        var picture = baseCamera.TargetTexture!.ReadPixels();

        // Column 3 lies in the red half, and red is nearer (4 units against 8), so blue here shows
        // that the base camera's depth did not count. Column 4 has no red behind it and shows that
        // the overlay draws at all.
        Assert.Equal(((byte)0, (byte)0, (byte)255), picture.GetPixel(3, 4));
        Assert.Equal(((byte)0, (byte)0, (byte)255), picture.GetPixel(4, 4));
        Assert.Equal(((byte)255, (byte)0, (byte)0), picture.GetPixel(1, 1));
        // White is the base camera's background. The overlay's own background is black, so a black
        // pixel here would mean that it had wiped the picture.
        Assert.Equal(((byte)255, (byte)255, (byte)255), picture.GetPixel(6, 1));
    }

    /// <summary>
    /// Weight 0 leaves the dome on the left, at column 1, and weight 100 turns it over to column 6.
    /// At 5 units a pixel is about 0.335 units wide, so those columns lie 0.84 from the middle,
    /// inside the dome's radius of 1.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(100f, 6)]
    public void A_bubble_s_blend_shape_weight_moves_its_dome_to_the_other_side(float weight, int column)
    {
        using var host = WindowSession.OpenHidden(output);

        // Seen from the side (looking along +X), the dome bulging towards -Z sits on the picture's left.
        var camera = MakeCamera("Side", new Vector3(-5f, 0f, 0f), Color.White);
        // A quarter turn about Y takes the view direction from +Z to +X and the picture's right
        // from -X to +Z.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var dome = new GameObject("Bubble");
        var skinned = dome.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = MeshGenerator.Hemisphere(1.1f, 16, 6);
        skinned.SharedMaterial = Unlit(Color.Red);
        skinned.SetBlendShapeWeight(0, weight);

        host.RunFrame(Frame);
        camera.Render();
        var picture = camera.TargetTexture!.ReadPixels();

        Assert.Equal(((byte)255, (byte)0, (byte)0), picture.GetPixel(column, 4));
        // The mirrored column must be empty, otherwise a dome drawn on both sides would pass.
        Assert.Equal(((byte)255, (byte)255, (byte)255), picture.GetPixel(7 - column, 4));
    }

    /// <summary>
    /// The bubbles share one mesh and differ only in place and weight (5, 15, up to 95), so a draw
    /// that is lost when several weights meet in one frame leaves a gap in the row.
    /// </summary>
    [Fact]
    public void Ten_bubbles_caught_at_ten_different_weights_in_one_frame_are_all_drawn()
    {
        using var host = WindowSession.OpenHidden(output);

        // A long strip of a picture: 12 units wide, 1.2 high, 100 by 10 pixels.
        var camera = MakeCamera("Strip", new Vector3(0f, 0f, -10f), Color.White);
        camera.TargetTexture = new RenderTarget(100, 10, "Strip");
        // Half the height over the distance is 0.6 / 10 = 0.06, the tangent of half the view
        // angle; the field of view is in degrees, hence the conversion.
        camera.FieldOfView = 2f * MathF.Atan(0.06f) * 180f / MathF.PI;
        var dome = MeshGenerator.Hemisphere(0.4f, 12, 4);
        for (var i = 0; i < 10; i++)
        {
            var bubble = new GameObject("Bubble " + i);
            bubble.Transform.Position = new Vector3(i - 4.5f, 0f, 0f);
            var skinned = bubble.AddComponent<SkinnedMeshRenderer>();
            skinned.SharedMesh = dome;
            skinned.SharedMaterial = Unlit(Color.Red);
            skinned.SetBlendShapeWeight(0, 5f + (i * 10f));
        }

        host.RunFrame(Frame);
        camera.Render();
        var picture = camera.TargetTexture!.ReadPixels();

        // Bubble 0 stands at x = -4.5, which gives (6 + 4.5) / 12 * 100 = 87.5 and so column 87;
        // bubble 9 at x = 4.5 lands in column 12. Neighbours are about 8 pixels apart.
        for (var i = 0; i < 10; i++)
        {
            // The picture's right is world -X.
            var column = (int)((6f - (i - 4.5f)) / 12f * 100f);
            Assert.True(picture.GetPixel(column, 5) == (255, 0, 0), $"Bubble {i} is missing at column {column}.");
        }
    }

    /// <summary>
    /// Tint and map offset differ per copy while mesh and material are shared. One draw call alone
    /// would not prove much, since a batch could give all the copies the first one's look, so each
    /// copy's middle pixel is checked too.
    /// </summary>
    [Fact]
    public void Ten_copies_of_one_mesh_each_with_its_own_tint_and_base_map_offset_go_out_in_one_draw_and_keep_their_own_looks()
    {
        using var host = WindowSession.OpenHidden(output);

        var camera = MakeCamera("Strip", new Vector3(0f, 0f, -10f), Color.White);
        camera.TargetTexture = new RenderTarget(100, 10, "Strip");
        camera.FieldOfView = 2f * MathF.Atan(0.06f) * 180f / MathF.PI;

        // A picture white on its left half and black on its right: half the map at offset 0 shows white, at
        // 0.5 black (two texels each, so filtering around a quad's middle blends like with like).
        var picture = new Texture(4, 1, "Halves");
        for (var x = 0; x < 4; x++)
        {
            picture.SetPixel(x, 0, x < 2 ? Color.White : Color.Black);
        }

        var material = new Material(Material.UnlitShader) { BaseMap = picture };
        var quad = MeshGenerator.Quad();
        // One block serves all the copies: it is cleared, filled and handed over in turn. The
        // expected colours hold only if a renderer keeps its values when the block is refilled for
        // the next copy.
        var block = new MaterialPropertyBlock();
        for (var i = 0; i < 10; i++)
        {
            var copy = new GameObject("Copy " + i);
            copy.Transform.Position = new Vector3(i - 4.5f, 0f, 0f);
            copy.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            copy.AddComponent<MeshFilter>().SharedMesh = quad;
            var renderer = copy.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            block.Clear();
            block.SetColor(ShaderProperty.BaseColor, i % 2 == 0 ? Color.Red : Color.Blue);
            // Integer division makes the offset change every second copy: 0 for copies 0 and 1,
            // 0.5 for 2 and 3, 0 again for 4 and 5. The scale of 0.5 shows half the map, so a
            // quad's middle samples at 0.25 (white) or 0.75 (black).
            block.SetTextureOffsetScale(new Vector2(i / 2 % 2 * 0.5f, 0f), new Vector2(0.5f, 1f));
            renderer.SetPropertyBlock(block);
        }

        host.RunFrame(Frame);
        // The counter is read after the frame and again after Render, so only the draws of this
        // one Render are counted.
        var drawsBefore = host.Renderer.DrawCalls;
        camera.Render();
        var draws = host.Renderer.DrawCalls - drawsBefore;
        var image = camera.TargetTexture!.ReadPixels();

        Assert.Equal(1, draws);
        for (var i = 0; i < 10; i++)
        {
            var column = (int)((6f - (i - 4.5f)) / 12f * 100f);
            var tint = i % 2 == 0 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255);
            // A tint multiplies the map: white gives the tint itself, black gives black whatever
            // the tint. The row therefore reads red, blue, black, black, red, blue, black, black,
            // red, blue.
            var expected = i / 2 % 2 == 0 ? tint : ((byte)0, (byte)0, (byte)0);
            Assert.True(image.GetPixel(column, 5) == expected, $"Copy {i} at column {column} reads {image.GetPixel(column, 5)}, not {expected}.");
        }
    }

    /// <summary>
    /// Batching must not cost the order: the panes share mesh and material and go out together, yet
    /// the blended colour comes out right only if the farthest is drawn first.
    /// </summary>
    [Fact]
    public void See_through_panes_of_one_mesh_go_out_in_one_draw_and_still_blend_far_to_near()
    {
        using var host = WindowSession.OpenHidden(output);

        var camera = MakeCamera("Panes", new Vector3(0f, 0f, -5f), Color.White);
        var quad = MeshGenerator.Quad();
        Color[] colours = [Color.Red, Color.Green, Color.Blue, Color.Black, Color.FromBytes(255, 200, 0)];
        var block = new MaterialPropertyBlock();
        var material = new Material(Material.UnlitShader) { Blend = BlendMode.Alpha };

        // Made nearest first, so only the renderer's sort puts them far to near.
        for (var i = 0; i < colours.Length; i++)
        {
            var pane = new GameObject("Pane " + i);
            pane.Transform.Position = new Vector3(0f, 0f, i * 0.5f);
            pane.Transform.LocalScale = new Vector3(3f, 3f, 1f);
            pane.AddComponent<MeshFilter>().SharedMesh = quad;
            var renderer = pane.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            block.Clear();
            // At half opacity each pane leaves half of what lies behind it visible, so the result
            // depends on the order of all five.
            block.SetColor(ShaderProperty.BaseColor, colours[i].WithAlpha(0.5f));
            renderer.SetPropertyBlock(block);
        }

        host.RunFrame(Frame);
        var drawsBefore = host.Renderer.DrawCalls;
        camera.Render();
        var draws = host.Renderer.DrawCalls - drawsBefore;
        var (r, g, b) = camera.TargetTexture!.ReadPixels().GetPixel(4, 4);

        var expected = Color.White;
        // Repeats the blend by hand from the last pane, the farthest, to the first. The nearest
        // pane ends up with a weight of 1/2, the next with 1/4, and the white background with
        // 1/32; the opposite order would give the farthest pane 1/2.
        for (var i = colours.Length - 1; i >= 0; i--)
        {
            expected = new Color(
                (expected.R * 0.5f) + (colours[i].R * 0.5f),
                (expected.G * 0.5f) + (colours[i].G * 0.5f),
                (expected.B * 0.5f) + (colours[i].B * 0.5f));
        }

        var (er, eg, eb, _) = expected.ToBytes();
        Assert.Equal(1, draws);
        // The picture holds whole bytes and may be rounded after each of the five blends, while
        // the sum above is not, so a few steps of difference are allowed.
        Assert.True(
            Math.Abs(r - er) <= 3 && Math.Abs(g - eg) <= 3 && Math.Abs(b - eb) <= 3,
            $"The panes blend to ({r}, {g}, {b}), not ({er}, {eg}, {eb}).");
    }

    /// <summary>
    /// Two cameras at right angles look at the same particle. A flat square fixed in the world and
    /// facing the first would be edge-on to the second and miss its middle pixel.
    /// </summary>
    [Fact]
    public void Particles_face_the_camera_from_any_side()
    {
        using var host = WindowSession.OpenHidden(output);

        var front = MakeCamera("Front", new Vector3(0f, 0f, -5f), Color.White);
        var side = MakeCamera("Side", new Vector3(-5f, 0f, 0f), Color.White);
        side.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var emitter = new GameObject("Sparks");
        var particles = emitter.AddComponent<ParticleSystem>();
        // Without speed the particle stays at the origin, where both cameras look, and a life of
        // 10 seconds with no fading keeps it fully red through the one frame.
        particles.StartSpeed = 0f;
        particles.StartSize = 2f;
        particles.StartLifetime = 10f;
        particles.FadeOut = false;
        particles.StartColor = ParticleColor.Constant(Color.Red);
        emitter.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(Material.UnlitShader) { Blend = BlendMode.Alpha };
        particles.Emit(1);

        host.RunFrame(Frame);
        front.Render();
        side.Render();

        foreach (var camera in new[] { front, side })
        {
            var (r, g, b) = camera.TargetTexture!.ReadPixels().GetPixel(4, 4);
            Assert.True(r > 200 && g < 100 && b < 100, $"{camera.Name} sees ({r}, {g}, {b}) at the particle.");
        }
    }

    /// <summary>
    /// The two rows swap the depths while the cameras are created in the same order, so drawing in
    /// creation order would fail the second row.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0, 0, 255)]
    [InlineData(1f, 0f, 255, 0, 0)]
    public void Screen_cameras_draw_by_depth_so_the_deepest_is_seen(float redDepth, float blueDepth, byte r, byte g, byte b)
    {
        using var host = WindowSession.OpenHidden(output);

        var red = MakeCamera("Red", new Vector3(0f, 0f, -5f), Color.Red);
        // Without a target texture the camera draws into the window, so the screenshot can see it.
        red.TargetTexture = null;
        red.Depth = redDepth;
        var blue = MakeCamera("Blue", new Vector3(0f, 0f, -5f), Color.Blue);
        blue.TargetTexture = null;
        blue.Depth = blueDepth;
        var shot = Path.Combine(Path.GetTempPath(), $"popsmith-depth-{Guid.NewGuid():N}.png");

        try
        {
            // The request comes before the frame because the file is expected to exist once that
            // frame has run.
            host.RequestScreenshot(shot);
            host.RunFrame(Frame);
            var picture = Raylib_cs.Raylib.LoadImage(shot);
            // The scene holds no objects, so each camera fills the picture with its background and
            // the last one drawn decides the colour.
            var color = Raylib_cs.Raylib.GetImageColor(picture, 270, 480);
            Raylib_cs.Raylib.UnloadImage(picture);
            Assert.Equal((r, g, b), (color.R, color.G, color.B));
        }
        finally
        {
            // Runs when the check fails as well; deleting a file that was never written does no
            // harm here.
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Gives an unturned camera with a square 8 by 8 target and a 30 degree view, which spans about
    /// 0.54 units for each unit of distance. Tests that need another shape or the window itself
    /// replace the target afterwards.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position, Color background)
    {
        var cameraObject = new GameObject(name + " camera");
        cameraObject.Transform.Position = position;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.NearClip = 0.5f;
        camera.FarClip = 50f;
        camera.BackgroundColor = background;
        camera.TargetTexture = new RenderTarget(8, 8, name);
        return camera;
    }

    private static Material Unlit(Color color) => new(Material.UnlitShader) { BaseColor = color };

    /// <summary>
    /// Every call makes its own mesh and material, so these quads share nothing; the batching tests
    /// build theirs by hand for that reason.
    /// </summary>
    private static void AddQuad(string name, Vector3 position, Vector2 size, Color color, int layer)
    {
        var quad = new GameObject(name) { Layer = layer };
        quad.Transform.Position = position;
        quad.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Quad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = Unlit(color);
    }
}
