/*
 * Sends pointer events to the bubbles of a toy built by PoppingScene, lets the headless host run,
 * and checks what a pop leaves behind. The signs of a pop are the blend shape weight, the grey
 * colour, the sound, the haptic request, the particle burst and the progress bar. Some of these
 * show at once and others only after host time has passed, so the order of pointing, running and
 * asserting matters. Each test works on its own scene, which Dispose tears down.
 */
using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Making;

public sealed class BubbleTests : IDisposable
{
    private static readonly Color Grey = new(0.7f, 0.7f, 0.7f, 1f);
    private static readonly Vector2[] Pair = [new(-1f, -1f), new(1f, 1f)];

    private readonly PoppingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static SkinnedMeshRenderer RendererOf(MembraneController bubble) => bubble.GetComponent<SkinnedMeshRenderer>()!;

    private static ParticleSystem BurstOf(MembraneController bubble) => bubble.GetComponentInChildren<ParticleSystem>()!;

    /// <summary>
    /// The flip goes to the far end of the blend shape: 0 becomes 100 and 100 becomes 0, while a
    /// bubble caught halfway at 50 goes to 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(100f, 0f)]
    [InlineData(50f, 100f)]
    public void The_pointer_passing_over_a_bubble_flips_it_and_then_greys_it(float weight, float flipped)
    {
        var bubble = PoppingScene.Bubbles(_scene.MakeToy(weight, Pair))[0];
        var renderer = RendererOf(bubble);
        var ownMaterial = renderer.Material;
        var pops = 0;
        bubble.popped += () => pops++;

        _scene.PointAt(bubble);
        Assert.Equal(1, pops);
        // The pop is reported at once, but the grey must not be there yet; it is looked for only
        // after a tenth of a second of host time.
        Assert.False(renderer.HasPropertyBlock);

        _scene.Host.RunSeconds(0.1f);
        Assert.Equal(flipped, renderer.GetBlendShapeWeight(0));
        Assert.Equal(Grey, renderer.ResolveBaseColor());
        // The renderer now resolves to grey although its material is the same instance and still
        // white, so the grey must not be written into the material.
        Assert.Same(ownMaterial, renderer.Material);
        Assert.Equal(Color.White, ownMaterial.BaseColor);
    }

    [Fact]
    public void Once_the_toy_is_set_up_a_pop_allocates_nothing_until_its_bubble_is_grey()
    {
        // Seven bubbles: the first three warm up, the next three are measured, and the last is
        // never touched, so the toy is not fully popped while bytes are counted.
        Vector2[] row = [new(-3f, 0f), new(-2f, 0f), new(-1f, 0f), new(0f, 0f), new(1f, 0f), new(2f, 0f), new(3f, 0f)];
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, row));
        // Made once, before the counter is read, so the event object itself is not counted.
        var pointer = new PointerEventData(EventSystem.Current);

        // The first pops of a session fill the pools that later pops at the same pace reuse (the flip's and the
        // progress bar's tween records, which overlap while the bar is still counting up).
        for (var i = 0; i < 3; i++)
        {
            bubbles[i].OnPointerOver(pointer);
            _scene.Host.RunSeconds(0.1f);
        }

        _scene.Host.RunSeconds(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 3; i < 6; i++)
        {
            bubbles[i].OnPointerOver(pointer);
            _scene.Host.RunSeconds(0.1f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These lookups come after the second reading so that their own allocations stay out of
        // the result. They also show that the measured pops really ran: a pop that did nothing
        // would allocate nothing either.
        Assert.Equal(Grey, RendererOf(bubbles[5]).ResolveBaseColor());
        Assert.Equal(100f, RendererOf(bubbles[5]).GetBlendShapeWeight(0));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pointer_resting_on_a_popped_bubble_does_nothing_more()
    {
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, Pair));
        var pops = 0;
        bubbles[0].popped += () => pops++;

        _scene.PointAt(bubbles[0]);
        // Thirty more frames pass with the pointer left where it is; each count below must still
        // be that of a single pop.
        _scene.Host.StepFrames(30);

        Assert.Equal(1, pops);
        Assert.Equal(1, _scene.Audio.Plays);
        Assert.Single(Haptics.Requests);
        Assert.Equal(1, BurstOf(bubbles[0]).ParticleCount);
        Assert.Equal(100f, RendererOf(bubbles[0]).GetBlendShapeWeight(0));
    }

    [Fact]
    public void Each_pop_asks_for_a_rigid_tick_that_falls_back_to_vibration_and_rumbles_pads()
    {
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, Pair));

        _scene.PointAt(bubbles[0]);
        _scene.PointAt(bubbles[1]);

        Assert.Equal(2, Haptics.Requests.Count);
        Assert.All(Haptics.Requests, r => Assert.Equal((HapticImpact.Rigid, true, true), (r.Impact, r.FellBackToVibration, r.RumbledGamepads)));
    }

    [Fact]
    public void With_the_sound_off_a_pop_does_everything_else_silently()
    {
        var toy = _scene.MakeToy(0f, Pair);
        var bubble = PoppingScene.Bubbles(toy)[0];
        Window_Menu._soundValue = false;

        _scene.PointAt(bubble);
        // Besides the flip, the bar needs time to count up. One of the two bubbles is popped, so
        // its text must end at 50%.
        _scene.Host.RunSeconds(0.8f);

        Assert.Equal(0, _scene.Audio.Plays);
        Assert.Single(Haptics.Requests);
        Assert.Equal(1, BurstOf(bubble).ParticleCount);
        Assert.Equal(100f, RendererOf(bubble).GetBlendShapeWeight(0));
        Assert.Equal(Grey, RendererOf(bubble).ResolveBaseColor());
        Assert.Equal("50%", _scene.Bar.Text.Value);
    }

    [Fact]
    public void Each_bubble_shifts_its_own_copy_of_the_picture_by_its_place_in_the_toy()
    {
        // The rectangle runs from x -3 to 3 and y -1 to 2.
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, new(2f, 1f), new(-3f, -1f), new(3f, 2f)));
        // The rectangle is 6 wide and 3 high, and the expected offsets cross the axes. The bubble
        // at (2, 1) gets Y = (2 + 3) / 6 = 5/6 from its x, and the one at x -3 gets 0. X goes the
        // other way with y: 4/3 at the bottom edge and 2/3 for the bubble (1 + 1) / 3 = 2/3 of the
        // way up.
        var offset = RendererOf(bubbles[0]).Material.GetTextureOffset(ShaderProperty.BaseMap);

        Assert.Equal(2f / 3f, offset.X, 3);
        Assert.Equal(5f / 6f, offset.Y, 3);
        Assert.Equal(new Vector2(4f / 3f, 0f), RendererOf(bubbles[1]).Material.GetTextureOffset(ShaderProperty.BaseMap));
        Assert.NotSame(RendererOf(bubbles[0]).Material, RendererOf(bubbles[1]).Material);
        Assert.Equal(new Vector2(0.5f, 0.5f), RendererOf(bubbles[0]).Material.BaseMapScale);
        // The shared source material must keep its zero offset, or the shift of one bubble would
        // reach others made from it.
        Assert.Equal(Vector2.Zero, _scene.BubbleMaterial.BaseMapOffset);
    }
}
