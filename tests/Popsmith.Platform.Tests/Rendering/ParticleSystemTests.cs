/*
 * Checks the life of particles: how they are emitted, aged, sized, coloured and drawn, and what
 * playing, stopping and deactivating do to them. Make supplies a system with a rate of 10 per
 * second, a lifetime of 0.5 s and a cycle of 1 s, and the step counts in the tests are worked out
 * from those values. Particles age only as the host steps, on scaled game time, whereas Emit and a
 * burst take effect at once.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Make(string name = "Sparks", GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        var system = go.AddComponent<ParticleSystem>();
        // Tests that need other values override these afterwards; changing them here shifts the
        // expected counts and times below.
        system.EmissionRate = 10f;
        system.StartLifetime = 0.5f;
        system.Duration = 1f;
        return system;
    }

    [Theory]
    [InlineData(-1f, 0.2f, 0.2f)]
    [InlineData(1.0f, 0.6f, 1.0f)]
    [InlineData(0.0f, 0.1f, 0.0f)]
    public void A_particle_grows_evenly_to_its_end_size_over_its_life(float endSize, float halfway, float atEnd)
    {
        var system = Make();
        system.StartSize = 0.2f;
        system.EndSize = endSize;
        system.StartLifetime = 1f;
        system.Emit(1);

        _host.RunSeconds(0.5f, 0.05f);
        Assert.Equal(halfway, system.Particles[0].Size, 2);
        // This stops at 0.95 s because the particle dies at 1 s and could not be read then.
        // Growing to 1 gives 0.2 + 0.8 * 0.95 = 0.96, which matches 1.0 at one decimal.
        _host.RunSeconds(0.45f, 0.05f);
        Assert.Equal(atEnd, system.Particles[0].Size, 1);
    }

    /// <summary>
    /// A component that does nothing, used as the baseline for what an object with any component
    /// costs.
    /// </summary>
    private sealed class Plain : Behaviour
    {
    }

    [Fact]
    public void An_effect_made_bursting_and_destroyed_again_and_again_costs_little_more_than_its_object_once_warm()
    {
        // Takes the cheapest of four rounds, so one-time costs of the early ones, such as filling
        // a pool or compiling a method, do not count. The figure covers this thread only.
        long FewestBytes(Action makeAndDestroy)
        {
            var fewest = long.MaxValue;
            for (var round = 0; round < 4; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                makeAndDestroy();
                // The step is inside the measurement, so work that destruction leaves to the next
                // frame is counted too.
                _host.Step(0.02f);
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }

            return fewest;
        }

        var withEffect = FewestBytes(() =>
        {
            var system = Make();
            system.Emit(12);
            EngineObject.Destroy(system.GameObject);
        });
        var plain = FewestBytes(() => EngineObject.Destroy(new GameObject("Plain").AddComponent<Plain>().GameObject));

        // Storage for the particles and a generator of their own were over a kilobyte an effect, made anew for
        // every bubble of every toy; the storage is lent now and given back when the effect goes.
        Assert.True(withEffect - plain < 400, $"an effect costs {withEffect - plain} B more than a plain object");
        // An effect made after the others were destroyed must hold exactly its own 12 particles,
        // with none left over in reused storage.
        var next = Make();
        next.Emit(12);
        Assert.Equal(12, next.ParticleCount);
    }

    [Fact]
    public void Emit_adds_particles_at_once_even_when_not_playing()
    {
        var system = Make();

        system.Emit(3);

        Assert.Equal(3, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Playing_emits_at_the_rate_on_game_time_and_particles_die_after_their_lifetime()
    {
        var system = Make();
        system.Play();

        _host.StepFrames(10, 0.05f); // 0.5 s at 10 per second

        Assert.True(system.IsPlaying);
        // One particle is due every 0.1 s; the range allows for the fifth falling just before or
        // after the last step.
        Assert.InRange(system.ParticleCount, 4, 5);

        system.Stop();
        Assert.False(system.IsPlaying);
        // Stopping ends the emission only; particles already in the air live on.
        Assert.True(system.ParticleCount > 0);

        // 11 steps are 0.55 s, longer than the 0.5 s lifetime, so even the youngest particle is
        // gone.
        _host.StepFrames(11, 0.05f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Paused_game_time_freezes_the_particles()
    {
        var system = Make();
        system.Emit(2);
        Popsmith.Platform.Timing.Time.TimeScale = 0f;

        // 60 steps of 0.05 s would be 3 s, six lifetimes, if game time were running.
        _host.StepFrames(60, 0.05f);

        Assert.Equal(2, system.ParticleCount);
    }

    [Fact]
    public void A_cycle_that_does_not_loop_ends_by_itself()
    {
        var system = Make();
        system.Looping = false;
        system.Play();

        // The cycle ends after 1 s and its last particles die within another 0.5 s, so 2 s is
        // enough for both.
        _host.RunSeconds(2f);

        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_children_unless_told_otherwise()
    {
        var parent = Make("Burst");
        var child = Make("Glitter", parent.GameObject);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);

        // The parent is already playing here, and the call must still reach the child.
        parent.Play();
        Assert.True(child.IsPlaying);

        parent.Stop();
        Assert.False(child.IsPlaying);
        Assert.False(parent.IsPlaying);
    }

    [Fact]
    public void A_deactivated_effect_plays_afresh_when_handed_out_again()
    {
        var system = Make();
        system.BurstCount = 3;
        system.EmissionRate = 0f;
        system.Play();
        // 0.1 s is well within the lifetime, so the first burst is still alive when the object is
        // deactivated.
        _host.StepFrames(2, 0.05f);

        system.GameObject.SetActive(false);
        Assert.False(system.IsPlaying);
        system.GameObject.SetActive(true);
        system.Play();

        // Exactly 3, not 6: deactivation dropped the first burst, and the new Play fired a burst
        // of its own.
        Assert.Equal(3, system.ParticleCount);
    }

    [Fact]
    public void Start_colours_come_from_the_colour_or_the_gradient()
    {
        var system = Make();
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)], [new GradientAlphaKey(1f, 0f)]);

        system.StartColor = ParticleColor.Constant(Color.Green);
        system.Emit(1);
        Assert.Equal(Color.Green, system.Particles[0].Color);

        // The green particle has to go first, as the loop below demands zero green from each one.
        system.Clear();
        system.StartColor = ParticleColor.RandomFrom(gradient);
        system.Emit(20);
        var colours = new HashSet<Color>();
        foreach (var p in system.Particles)
        {
            // Blends of pure red and pure blue always add up to 1, for example 0.3 and 0.7.
            Assert.Equal(1f, p.Color.R + p.Color.B, 1e-4f);
            Assert.Equal(0f, p.Color.G);
            colours.Add(p.Color);
        }

        // Twenty draws must give more than five different colours, which rules out a single fixed
        // pick from the gradient.
        Assert.True(colours.Count > 5);
    }

    [Fact]
    public void A_gradient_over_the_cycle_colours_early_and_late_particles_differently()
    {
        var system = Make();
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)], [new GradientAlphaKey(1f, 0f)]);
        system.StartColor = ParticleColor.OverCycle(gradient);
        // The long lifetime keeps the earliest particle alive to the end of the test.
        system.StartLifetime = 5f;
        system.Play();

        // 19 steps reach 0.95 s, just short of the 1 s cycle, so the gradient has not started
        // again. The first particle, born near 0.1 s, is about 0.9 red, and the last, born near
        // 0.9 s, about 0.9 blue.
        _host.StepFrames(19, 0.05f);

        var particles = system.Particles;
        Assert.True(particles[0].Color.R > 0.8f);
        Assert.True(particles[^1].Color.B > 0.8f);
    }

    [Fact]
    public void The_single_colour_gradient_is_opaque_whatever_the_colours_alpha()
    {
        var gradient = new Gradient(new Color(1f, 0.5f, 0f, 0.5f));

        // With one colour the position does not matter, and the alpha of 0.5 is replaced by 1.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), gradient.Evaluate(0.7f));
    }

    [Fact]
    public void Particles_show_as_camera_facing_quads_tinted_by_the_renderers_block()
    {
        var camera = RenderFixture.MakeCamera();
        var system = Make();
        system.Transform.Position = new Vector3(0f, 0f, 2f);
        // Zero speed keeps the particle on the view axis, and a size of 3 at depth 2 covers the
        // centre pixel. Fading is off so that alpha blending does not let the background through.
        system.StartSpeed = 0f;
        system.StartSize = 3f;
        system.FadeOut = false;
        var renderer = system.GameObject.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material(Material.UnlitShader) { Blend = BlendMode.Alpha };
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.BaseColor, Color.Red);
        renderer.SetPropertyBlock(block);

        system.Emit(1);

        Assert.True(RenderFixture.Shoot(camera).Is(4, 4, Color.Red));
    }
}
