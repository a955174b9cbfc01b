/*
 * Checks how a renderer's look is put together from a material that several renderers may share, a
 * copy of its own, and a property block laid over either. A value in the block wins, and what the
 * block leaves out falls through to the material. Some tests read the outcome through the Resolve
 * methods and need no picture; one shoots a camera to show that the drawing follows the same rule.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    /// <summary>
    /// Ids are looked up by name once and are shared by the tests; they stay the same for a given
    /// name.
    /// </summary>
    private static readonly int BaseColorId = ShaderProperty.ToId("_BaseColor");
    private static readonly int BaseMapId = ShaderProperty.ToId("_BaseMap");

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_property_block_tints_one_renderer_without_copying_the_shared_material()
    {
        var camera = RenderFixture.MakeCamera();
        var shared = new Material(Material.UnlitShader) { BaseColor = Color.Blue };
        // The two cards share one material and fill the upper and the lower half of the view, so
        // row 0 shows the tinted one and row 7 the plain one.
        var tinted = RenderFixture.MakeCard(new Vector3(0f, 0.3f, 1f), 0.6f, Color.White, shared);
        var plain = RenderFixture.MakeCard(new Vector3(0f, -0.3f, 1f), 0.6f, Color.White, shared);
        var block = new MaterialPropertyBlock();
        block.SetColor(BaseColorId, Color.Red);

        tinted.SetPropertyBlock(block);
        block.SetColor(BaseColorId, Color.Green); // the renderer kept its own copy of the values
        var image = RenderFixture.Shoot(camera);

        Assert.Same(shared, tinted.SharedMaterial);
        Assert.False(tinted.HasOwnMaterial);
        Assert.Equal(Color.Blue, shared.BaseColor);
        Assert.True(image.Is(4, 0, Color.Red));
        Assert.True(image.Is(4, 7, Color.Blue));
        Assert.Same(shared, plain.SharedMaterial);
    }

    [Fact]
    public void Replacing_the_block_drops_the_earlier_overrides()
    {
        var renderer = RenderFixture.MakeCard(Vector3.UnitZ, 1f, Color.Blue);
        var first = new MaterialPropertyBlock();
        first.SetColor(BaseColorId, Color.Red);
        first.SetTextureOffsetScale(new Vector2(0.25f, 0f), Vector2.One);
        renderer.SetPropertyBlock(first);

        var second = new MaterialPropertyBlock();
        second.SetColor(BaseColorId, Color.Gray);
        renderer.SetPropertyBlock(second);

        Assert.Equal(Color.Gray, renderer.ResolveBaseColor());
        // The vector holds scale X, scale Y, offset X, offset Y. The first block's offset of 0.25
        // is gone, so the new block replaces the old one and is not merged into it.
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), renderer.ResolveBaseMapST());

        // Null removes the block, and the material's blue shows again.
        renderer.SetPropertyBlock(null);
        Assert.Equal(Color.Blue, renderer.ResolveBaseColor());
    }

    [Fact]
    public void The_renderers_own_material_is_copied_once_on_first_access()
    {
        var shared = new Material(Material.UnlitShader) { BaseColor = Color.Red };
        var first = RenderFixture.MakeCard(Vector3.UnitZ, 1f, Color.White, shared);
        var second = RenderFixture.MakeCard(Vector3.UnitZ, 1f, Color.White, shared);

        // Reading Material is what makes the copy; reading SharedMaterial does not. From then on
        // SharedMaterial on this renderer returns the copy too, while the other renderer keeps the
        // common one.
        var own = first.Material;
        own.SetTextureOffset(BaseMapId, new Vector2(0.5f, 0.25f));

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        // The offset went to the copy alone, which began with the shared material's values, such
        // as its red base colour.
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(BaseMapId));
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(Color.Red, own.BaseColor);
    }

    [Fact]
    public void A_block_over_an_own_material_keeps_the_materials_offset()
    {
        var renderer = RenderFixture.MakeCard(Vector3.UnitZ, 1f, Color.White);
        renderer.Material.SetTextureOffset(BaseMapId, new Vector2(0.5f, 0.25f));
        var block = new MaterialPropertyBlock();
        block.SetColor(BaseColorId, new Color(0.7f, 0.7f, 0.7f));

        renderer.SetPropertyBlock(block);

        // The block sets only a colour, so scale (1, 1) and offset (0.5, 0.25) still come from the
        // renderer's own material.
        Assert.Equal(new Vector4(1f, 1f, 0.5f, 0.25f), renderer.ResolveBaseMapST());
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), renderer.ResolveBaseColor());
    }

    [Fact]
    public void Property_ids_are_stable_per_name()
    {
        Assert.Equal(ShaderProperty.BaseColor, ShaderProperty.ToId("_BaseColor"));
        Assert.NotEqual(ShaderProperty.ToId("_BaseColor"), ShaderProperty.ToId("_BaseMap"));
        Assert.Equal("_BaseMap", ShaderProperty.NameOf(BaseMapId));
    }
}
