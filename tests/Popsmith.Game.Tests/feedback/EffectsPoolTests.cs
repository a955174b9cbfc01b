/*
 * Exercises VFXController as a pool of particle effects: taking one out at a position, growing
 * when none is free, parking it again after its duration, and recolouring. The constructor builds
 * detached templates, puts two spray copies under a holder and steps the host once so that the
 * controller sets itself up. Tests then call SetVFX and advance time in fixed steps, reading the
 * holder's child count to tell reuse from growth.
 */
using System.Numerics;
using Orbane.Visual;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using static Orbane.Visual.VFXtypes;

namespace Popsmith.Game.Tests.Feedback;

public sealed class EffectsPoolTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so the half-second runs add up exactly to the
    /// one-second spray duration.
    /// </summary>
    private const float Dt = 0.125f;
    private const float SprayDuration = 1f;

    /// <summary>
    /// Where an effect is expected to rest once it has gone back to the pool.
    /// </summary>
    private static readonly Vector3 Parked = new(0f, 0f, 10f);

    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();
    private readonly Gradient _default = new(new Color(1f, 0f, 0f, 1f));
    private readonly Transform _holder;
    private readonly VFXController _controller;
    private readonly VFX _pooledSpray;
    private readonly VFX _shelvedSpray;

    public EffectsPoolTests()
    {
        Log.AddSink(_log);
        var spray = Template(VFXTypes.spray, SprayDuration);
        var hair = Template(VFXTypes.hair, 0.5f);

        _holder = new GameObject("Pooled effects").Transform;
        _pooledSpray = GameObject.Instantiate(spray, _holder);
        _shelvedSpray = GameObject.Instantiate(spray, _holder);
        // Inactive before the controller sets up, so it stays out of the pool. Later tests rely on
        // that: a second spray must be a new third child, not this one.
        _shelvedSpray.GameObject.SetActive(false);

        // The templates are listed with hair first, so finding spray depends on its type and not
        // on its place in the array.
        _controller = new GameObject("Effects").AddComponent<VFXController>()
            .Set("VFXPullHolder", _holder)
            .Set("VFXs", new[] { hair, spray })
            .Set("DefaultGradient", _default);
        // The controller's set-up has to run before a test makes a request; this frame gives it
        // the chance, and the first test checks the result.
        _host.Step(Dt);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Builds a detached effect with one particle system on a child object. The same system is
    /// listed for playing and for painting, so the colour checks can read it through PS.
    /// </summary>
    private static VFX Template(VFXTypes type, float duration)
    {
        var root = GameObject.CreateDetached(type + " template");
        var sparks = GameObject.CreateDetached("sparks");
        sparks.Transform.SetParent(root.Transform, worldPositionStays: false);
        var system = sparks.AddComponent<ParticleSystem>();
        system.BurstCount = 5;
        var vfx = root.AddComponent<VFX>();
        vfx.type = type;
        vfx.duration = duration;
        vfx.PS = [system];
        vfx.paintable = [system];
        return vfx;
    }

    private static ParticleSystem Sparks(VFX vfx) => vfx.PS[0];

    private static void AssertOut(VFX vfx, Vector3 at)
    {
        Assert.True(vfx.GameObject.ActiveSelf);
        Assert.True(vfx.inUse);
        Assert.True(Sparks(vfx).IsPlaying);
        Assert.Equal(at, vfx.Transform.Position);
    }

    private static void AssertBack(VFX vfx)
    {
        Assert.False(vfx.GameObject.ActiveSelf);
        Assert.False(vfx.inUse);
        Assert.Equal(Parked, vfx.Transform.Position);
    }

    [Fact]
    public void Set_up_pools_the_active_effects_under_the_holder_and_switches_them_off()
    {
        Assert.False(_pooledSpray.GameObject.ActiveSelf);

        var at = new Vector3(1f, 2f, 3f);
        _controller.SetVFX(at, VFXTypes.spray);

        AssertOut(_pooledSpray, at);
        // The controller's default gradient is applied as a random pick, not along the cycle.
        Assert.Equal(ParticleColor.RandomFrom(_default), Sparks(_pooledSpray).StartColor);
        // Still two children: the request used the pooled spray and made no copy.
        Assert.Equal(2, _holder.ChildCount);
    }

    [Fact]
    public void A_request_while_every_effect_of_the_kind_is_out_grows_the_pool_and_each_effect_returns_after_its_duration()
    {
        var first = new Vector3(1f, 0f, 0f);
        var second = new Vector3(2f, 0f, 0f);
        _controller.SetVFX(first, VFXTypes.spray);
        // The first spray is now halfway through its one second, so the next request finds no free
        // spray.
        _host.RunSeconds(0.5f, Dt);

        _controller.SetVFX(second, VFXTypes.spray);
        Assert.Equal(3, _holder.ChildCount);
        // Child 2 is the newly made copy, as children 0 and 1 are the two sprays placed by the
        // constructor.
        var grown = _holder.GetChild(2).GameObject.GetComponent<VFX>()!;
        AssertOut(grown, second);
        Assert.Equal(ParticleColor.RandomFrom(_default), Sparks(grown).StartColor);
        Assert.False(_shelvedSpray.GameObject.ActiveSelf);

        // At 1.0 s the first spray's time is up, while the grown one, taken out at 0.5 s, has half
        // a second left.
        _host.RunSeconds(0.5f, Dt);
        AssertBack(_pooledSpray);
        AssertOut(grown, second);

        _host.RunSeconds(0.5f, Dt);
        AssertBack(grown);

        var third = new Vector3(3f, 0f, 0f);
        // With both sprays free again, the earlier one in the pool is chosen and the holder stays
        // at three children.
        _controller.SetVFX(third, VFXTypes.spray);
        AssertOut(_pooledSpray, third);
        AssertBack(grown);
        Assert.Equal(3, _holder.ChildCount);
    }

    [Fact]
    public void A_kind_with_no_template_and_no_free_effect_logs_its_name_and_shows_nothing()
    {
        _controller.SetVFX(Vector3.One, VFXTypes.plusOne);

        Assert.True(_log.Contains("VFX Controller doesn`t hold prefab of type: plusOne", LogLevel.Error));
        Assert.Equal(2, _holder.ChildCount);
        Assert.False(_pooledSpray.GameObject.ActiveSelf);
        // Asking the pool directly for a kind without a template gives null as well as the logged
        // error.
        Assert.Null(_controller.createVFXPool(VFXTypes.coinShower));
        Assert.True(_log.Contains("VFX Controller doesn`t hold prefab of type: coinShower", LogLevel.Error));
    }

    [Fact]
    public void A_plain_colour_becomes_an_opaque_gradient_for_every_pooled_effect()
    {
        // Adds a hair effect to the pool first, so the colour change is checked on two kinds, one
        // of them created after set-up.
        var hair = _controller.createVFXPool(VFXTypes.hair)!;

        _controller.SetColor(new Color(0.2f, 0.4f, 0.6f, 0.5f));

        foreach (var vfx in new[] { _pooledSpray, hair })
        {
            var start = Sparks(vfx).StartColor;
            Assert.Equal(ParticleColorMode.RandomColor, start.Mode);
            // The given alpha of 0.5 is replaced by 1, and both ends of the gradient hold the same
            // colour.
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), start.Gradient!.Evaluate(0f));
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), start.Gradient.Evaluate(1f));
        }

        // The effect played next carries the same colour.
        _controller.SetVFX(Vector3.Zero, VFXTypes.spray);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), Sparks(_pooledSpray).StartColor.Gradient!.Evaluate(0.5f));
    }

    [Fact]
    public void An_effect_takes_a_gradient_along_its_cycle_or_at_random()
    {
        var gradient = new Gradient(new Color(0f, 1f, 0f, 1f));

        _pooledSpray.SetColor(gradient);
        // The two setters differ only in mode here: SetColor spreads the gradient over the cycle,
        // SetGradient picks from it at random.
        Assert.Equal(ParticleColor.OverCycle(gradient), Sparks(_pooledSpray).StartColor);

        _pooledSpray.SetGradient(gradient);
        Assert.Equal(ParticleColor.RandomFrom(gradient), Sparks(_pooledSpray).StartColor);
    }

    [Fact]
    public void Effects_out_while_the_controller_is_off_stay_out()
    {
        _controller.SetVFX(Vector3.One, VFXTypes.spray);
        _controller.GameObject.SetActive(false);
        // A request still works while the controller's object is inactive, and it grows the pool
        // because the only pooled spray is out.
        _controller.SetVFX(Vector3.UnitX, VFXTypes.spray);

        // Three seconds is well past the one-second duration, yet neither effect is put back, for
        // the one taken out before the switch-off as for the one after.
        _host.RunSeconds(3f, Dt);

        AssertOut(_pooledSpray, Vector3.One);
        AssertOut(_holder.GetChild(2).GameObject.GetComponent<VFX>()!, Vector3.UnitX);
    }
}
