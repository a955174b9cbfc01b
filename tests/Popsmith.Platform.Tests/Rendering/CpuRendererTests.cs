/*
 * Renders small scenes and reads the pixels back, to pin down what the renderer draws: image
 * orientation, depth, clipping, culling, textures, camera stacks and render targets. Tests place
 * cards in front of a fixture camera at the origin that looks along +Z, shoot it, then test single
 * pixels or count a colour. The default picture is 8 by 8 on white, so a count of 64 means the
 * whole view. Image rows run from the top, while screen coordinates run from the bottom.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Rendering;

public sealed class CpuRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_empty_view_reads_as_the_background_colour_everywhere()
    {
        var camera = RenderFixture.MakeCamera();
        camera.BackgroundColor = new Color(0f, 1f, 0f);

        var image = RenderFixture.Shoot(camera);

        Assert.Equal(64, image.CountOf(new Color(0f, 1f, 0f)));
    }

    [Theory]
    [InlineData(0.3f, 0, 7)] // above the view axis: the top rows
    [InlineData(-0.3f, 7, 0)] // below: the bottom rows
    public void Read_back_rows_run_from_the_top_of_the_view(float height, int filledRow, int emptyRow)
    {
        var camera = RenderFixture.MakeCamera();
        // The card is 0.6 high and centred 0.3 off the axis, so it runs from the axis outwards and
        // leaves the other half of the view white.
        RenderFixture.MakeCard(new Vector3(0f, height, 1f), 0.6f, Color.Red);

        var image = RenderFixture.Shoot(camera);

        Assert.True(image.Is(4, filledRow, Color.Red));
        Assert.True(image.Is(4, emptyRow, Color.White));
    }

    [Fact]
    public void A_point_lands_in_the_pixel_that_world_to_screen_names()
    {
        var camera = RenderFixture.MakeCamera(size: 16);
        var centre = new Vector3(0.2f, -0.25f, 1.5f);
        RenderFixture.MakeCard(centre, 0.25f, Color.Blue);

        var image = RenderFixture.Shoot(camera);
        var screen = camera.WorldToScreenPoint(centre);

        // Screen pixels count from the bottom-left, image rows from the top.
        Assert.True(image.Is((int)screen.X, 15 - (int)screen.Y, Color.Blue));
        // The upper bound keeps the pixel check meaningful: a card covering much of the 16 by 16
        // image would be hit even by a wrong projection.
        Assert.InRange(image.CountOf(Color.Blue), 1, 9);
    }

    [Fact]
    public void The_nearer_of_two_overlapping_cards_hides_the_other_whatever_the_drawing_order()
    {
        var camera = RenderFixture.MakeCamera();
        // The near card is made first, so drawing in creation order without a depth test would
        // paint blue over it. At 0.3 wide it does not reach the corner, where blue must show.
        RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 0.3f, Color.Red);
        RenderFixture.MakeCard(new Vector3(0f, 0f, 3f), 5f, Color.Blue);

        var image = RenderFixture.Shoot(camera);

        Assert.True(image.Is(4, 4, Color.Red));
        Assert.True(image.Is(0, 0, Color.Blue));
    }

    [Fact]
    public void Cameras_of_different_sizes_drawn_in_turn_each_keep_their_own_depth()
    {
        // The near card covers the middle; the far one fills the view. Drawn alternately, a depth buffer left
        // over from the other size would let the far card through or hide it.
        var small = RenderFixture.MakeCamera(size: 8);
        var large = RenderFixture.MakeCamera(size: 32);
        RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 0.3f, Color.Red);
        RenderFixture.MakeCard(new Vector3(0f, 0f, 3f), 5f, Color.Blue);

        var smallAlone = RenderFixture.Shoot(small);
        var largeAlone = RenderFixture.Shoot(large);
        var smallAgain = RenderFixture.Shoot(small);
        var largeAgain = RenderFixture.Shoot(large);

        // Each size is compared with its own first shot, because the same card covers a different
        // number of pixels at 8 and at 32.
        Assert.Equal(smallAlone.CountOf(Color.Red), smallAgain.CountOf(Color.Red));
        Assert.Equal(largeAlone.CountOf(Color.Red), largeAgain.CountOf(Color.Red));
        Assert.True(smallAgain.Is(4, 4, Color.Red) && smallAgain.Is(0, 0, Color.Blue));
        Assert.True(largeAgain.Is(16, 16, Color.Red) && largeAgain.Is(0, 0, Color.Blue));
    }

    [Fact]
    public void A_card_crossing_the_camera_plane_is_clipped_not_lost()
    {
        var camera = RenderFixture.MakeCamera();
        var card = RenderFixture.MakeCard(new Vector3(0f, -1f, 0f), 4f, Color.Red);
        // Turning the card 90 degrees about X lays it flat as a floor at y = -1. Being 4 long, it
        // runs from z = -2 to z = 2, so part of it is behind the camera and its triangles must be
        // cut, not dropped.
        card.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // Double-sided drawing keeps face culling out of the result, whichever side of the floor
        // is turned to the camera.
        card.SharedMaterial!.DoubleSided = true;

        var image = RenderFixture.Shoot(camera);

        Assert.True(image.Is(4, 7, Color.Red));
        Assert.True(image.Is(4, 0, Color.White));
    }

    [Fact]
    public void Objects_on_layers_outside_the_culling_mask_are_not_drawn()
    {
        var camera = RenderFixture.MakeCamera();
        RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 2f, Color.Red, layer: 8);
        // The mask has one bit per layer: the complement admits all layers but 8, and the second
        // mask admits 8 alone.
        camera.CullingMask = ~(1 << 8);

        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(Color.White));

        camera.CullingMask = 1 << 8;
        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(Color.Red));
    }

    [Fact]
    public void Hidden_objects_and_disabled_renderers_are_not_drawn()
    {
        var camera = RenderFixture.MakeCamera();
        var first = RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 2f, Color.Red);
        var second = RenderFixture.MakeCard(new Vector3(0f, 0f, 2f), 5f, Color.Blue);
        // Two separate switches are tested together: an inactive object and a disabled renderer on
        // an active object.
        first.GameObject.SetActive(false);
        second.Enabled = false;

        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(Color.White));

        // Only the far card returns. The near one would cover it, so a full blue view also proves
        // that the inactive object stays hidden.
        second.Enabled = true;
        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(Color.Blue));
    }

    [Fact]
    public void The_base_map_is_sampled_with_its_offset_and_scale_times_the_tint()
    {
        var camera = RenderFixture.MakeCamera();
        var map = new Texture(2, 1);
        map.SetPixel(0, 0, Color.Red);
        map.SetPixel(1, 0, Color.White);
        map.Apply();
        // Scale 0.5 squeezes the card's U range of 0 to 1 into 0 to 0.5, the red left half of the
        // two-pixel map.
        var material = new Material(Material.UnlitShader) { BaseMap = map, BaseMapScale = new Vector2(0.5f, 1f) };
        RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 3f, Color.White, material);

        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(Color.Red));

        // The offset moves the range to 0.5 to 1, the white texel. White times the blue tint is
        // blue, whereas the red texel would have come out black.
        material.BaseMapOffset = new Vector2(0.5f, 0f);
        material.BaseColor = new Color(0f, 0f, 1f);
        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(Color.Blue));
    }

    [Fact]
    public void A_render_target_can_be_another_materials_picture()
    {
        var press = RenderFixture.MakeCamera();
        press.BackgroundColor = Color.Green;
        // No card is on layer 3, so the press picture is nothing but its green background. It has
        // to be rendered before the viewer is shot, since the viewer samples the finished target.
        press.CullingMask = 1 << 3;
        press.Render();

        var viewer = RenderFixture.MakeCamera();
        viewer.CullingMask = 1;
        var material = new Material(Material.UnlitShader) { BaseMap = press.TargetTexture };
        RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 3f, Color.White, material);

        Assert.Equal(64, RenderFixture.Shoot(viewer).CountOf(Color.Green));
    }

    [Fact]
    public void Overlay_cameras_in_a_stack_draw_over_the_base_without_clearing()
    {
        var baseCamera = RenderFixture.MakeCamera();
        baseCamera.CullingMask = 1;
        var overlay = new GameObject("Overlay").AddComponent<Camera>();
        overlay.RenderType = CameraRenderType.Overlay;
        overlay.CullingMask = 1 << 4;
        baseCamera.CameraStack.Add(overlay);
        // The blue card is nearer than the red one, yet red must win in the middle: the overlay
        // does not test against the base camera's depth. Blue in the corner shows that the base
        // colours were kept.
        RenderFixture.MakeCard(new Vector3(0f, 0f, 5f), 20f, Color.Blue);
        RenderFixture.MakeCard(new Vector3(0f, 0f, 10f), 4f, Color.Red, layer: 4);

        var image = RenderFixture.Shoot(baseCamera);

        Assert.True(image.Is(0, 0, Color.Blue));
        Assert.True(image.Is(4, 4, Color.Red));
    }

    [Fact]
    public void The_rest_of_a_larger_image_never_reads_as_white()
    {
        var camera = RenderFixture.MakeCamera();
        camera.Render();
        var image = new RgbImage(512, 512);

        // Only 8 by 8 pixels of the 512 by 512 image are filled. CountOf looks at the whole image,
        // so a white default for the remainder would push the count far above 64.
        image.ReadPixels(camera.TargetTexture!, new PixelRect(0, 0, 8, 8));
        image.Apply();

        Assert.Equal(64, image.CountOf(Color.White));
    }

    [Fact]
    public void A_render_target_authored_as_fields_renders_at_its_authored_size()
    {
        // Builds the target the way authored data does, by writing its serialized fields one at a
        // time instead of passing a size to the constructor.
        var target = (RenderTarget)SerializedFields.CreateInstance(typeof(RenderTarget));
        SerializedFields.SetValue(SerializedFields.FindAuthored(typeof(RenderTarget), "_width")!, target, 4);
        SerializedFields.SetValue(SerializedFields.FindAuthored(typeof(RenderTarget), "_height")!, target, 2);
        var camera = RenderFixture.MakeCamera();
        camera.TargetTexture = target;

        var image = RenderFixture.Shoot(camera);

        Assert.Equal((4, 2), (image.Width, image.Height));
        // 4 times 2 gives 8 pixels, so both the picture and the image read from it follow the
        // authored fields.
        Assert.Equal(8, image.CountOf(Color.White));
        // The lookup answers null for a member that is not open to authoring, so scene data cannot
        // set the backend handle.
        Assert.Null(SerializedFields.FindAuthored(typeof(RenderTarget), "BackendHandle"));
    }

    [Fact]
    public void A_mirrored_card_still_shows_its_front()
    {
        var camera = RenderFixture.MakeCamera();
        var card = RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 3f, Color.Red);
        // A negative X scale reverses the winding of the triangles on screen. Culling by winding
        // alone would take the front for the back and leave the view white.
        card.Transform.LocalScale = new Vector3(-3f, 3f, 1f);

        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(Color.Red));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_picture_shown_on_a_card_or_plate_keeps_its_orientation(bool plate)
    {
        // The press photographs a red block at the top-left of its view.
        var press = RenderFixture.MakeCamera();
        press.CullingMask = 1 << 3;
        // Transform.Right points to the left of the picture here, so it is negated. The 0.6 card,
        // moved 0.3 left and 0.3 up, then fills the top-left quarter from the view axis outwards.
        var screenRight = -press.Transform.Right;
        RenderFixture.MakeCard((-screenRight * 0.3f) + new Vector3(0f, 0.3f, 1f), 0.6f, Color.Red, layer: 3);
        press.Render();

        var viewer = RenderFixture.MakeCamera(size: 16);
        // The viewer sees layer 0 only, so the red block itself, on layer 3, cannot appear
        // directly; any red comes from the texture.
        viewer.CullingMask = 1;
        var picture = new Material(Material.UnlitShader) { BaseMap = press.TargetTexture };
        var go = new GameObject("Toy");
        go.Transform.Position = new Vector3(0f, 0f, 1f);
        go.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        // Both meshes are unit squares seen from the front, so the quad's texture coordinates and
        // those of the extruded outline must agree on which corner is which.
        go.AddComponent<MeshFilter>().SharedMesh = plate ? MeshGenerator.ExtrudeOutline([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]) : MeshGenerator.Quad();
        go.AddComponent<MeshRenderer>().SharedMaterial = picture;

        var image = RenderFixture.Shoot(viewer);

        // The three pixels tell the flips apart: a left-right mirror would move red to (10, 5),
        // and an upside-down picture would move it to (5, 10).
        Assert.True(image.Is(5, 5, Color.Red));
        Assert.True(image.Is(10, 5, Color.White));
        Assert.True(image.Is(5, 10, Color.White));
    }
}
