/*
 * Checks which part of a texture a card shows and how lit and unlit rendering differ. The region
 * tests build a two-coloured source with Halves and read the scale and offset the renderer
 * resolves, as scale in X and Y followed by offset in Z and W; one also counts the rendered
 * pixels. The lighting test shoots one ball twice with the same camera and compares the two
 * images.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Tests.Rendering;

/// <summary>A part of a picture shown as a whole one, and the lighting the CPU renderer gives lit materials.</summary>
public sealed class PictureSamplingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Red at x 0 and blue at x 1, so the colour of a rendered pixel tells which half was sampled.
    /// </summary>
    private static Texture Halves()
    {
        var map = new Texture(2, 1);
        map.SetPixel(0, 0, Color.Red);
        map.SetPixel(1, 0, Color.Blue);
        map.Apply();
        return map;
    }

    [Theory]
    [InlineData(0f, 0.5f, 255, 0, 0)]
    [InlineData(0.5f, 0.5f, 0, 0, 255)]
    public void A_region_shows_its_own_part_of_the_source(float x, float width, int r, int g, int b)
    {
        var camera = RenderFixture.MakeCamera();
        var region = new TextureRegion { Source = Halves(), Rect = new Vector4(x, 0f, width, 1f) };
        // At distance 1 a 60 degree view is about 1.15 units high, so a card of size 3 fills all 8
        // x 8 = 64 pixels counted below.
        var card = RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 3f, Color.White, new Material(Material.UnlitShader) { BaseMap = region });

        Assert.Same(region.Source, card.ResolveBaseMap());
        Assert.Equal(new Vector4(width, 1f, x, 0f), card.ResolveBaseMapST());
        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(new Color(r / 255f, g / 255f, b / 255f)));
    }

    [Fact]
    public void A_material_offset_moves_within_the_region_not_the_whole_picture()
    {
        // The negative width makes the region run backwards, from 0.5 down to 0. With the
        // material's scale and offset, u from 0 to 1 lands on 0.25 down to 0.
        var region = new TextureRegion { Source = Halves(), Rect = new Vector4(0.5f, 0f, -0.5f, 1f) };
        var material = new Material(Material.UnlitShader) { BaseMap = region, BaseMapScale = new Vector2(0.5f, 1f), BaseMapOffset = new Vector2(0.5f, 0f) };
        var card = RenderFixture.MakeCard(new Vector3(0f, 0f, 1f), 3f, Color.White, material);

        // Over the source: u' = 0.5 - 0.5 * (u * 0.5 + 0.5), a mirrored quarter at the picture's left.
        Assert.Equal(new Vector4(-0.25f, 1f, 0.25f, 0f), card.ResolveBaseMapST());
    }

    [Fact]
    public void Lit_materials_are_shaded_by_the_scene_light_and_unlit_cameras_see_the_plain_colour()
    {
        var camera = RenderFixture.MakeCamera(size: 16);
        var ball = new Platform.Scenes.GameObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0f, 3f);
        ball.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Sphere(1f, 24, 12);
        var grey = new Color(0.5f, 0.5f, 0.5f);
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.LitShader) { BaseColor = grey };

        var unlit = RenderFixture.Shoot(camera);
        // MakeCamera switches this on, so the first shot was unlit; only this flag differs between
        // the two.
        camera.RenderUnlit = false;
        var lit = RenderFixture.Shoot(camera);

        var plain = unlit.CountOf(grey);
        Assert.True(plain > 60, $"the unlit camera sees the ball's own grey ({plain} pixels)");
        Assert.True(lit.CountOf(grey) < plain / 4, "the lit ball is shaded, not flat");

        // The light falls from above: the ball's upper half is brighter than its lower half.
        Assert.True(Brightness(lit, 8, 4) > Brightness(lit, 8, 11) + 20, $"top {Brightness(lit, 8, 4)}, bottom {Brightness(lit, 8, 11)}");
    }

    /// <summary>
    /// Sums the channels, giving 0 to 765; the margin of 20 above is measured on that sum. Rows
    /// count downwards, so row 4 lies above row 11.
    /// </summary>
    private static int Brightness(RgbImage image, int x, int row)
    {
        var (r, g, b) = image.GetPixel(x, row);
        return r + g + b;
    }
}
