/*
 * Drives the press through shutting, opening and shutting again, and checks the cap's angle, the
 * clear collider, the effect and the shot count. Each test starts from a level set up on a
 * LevelRig with one frame stepped. It then calls StartWaffleStage or EndWaffleStage and steps the
 * headless host, because the cap turns over several frames and not within the call.
 */
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

public sealed class PressTests : IDisposable
{
    // 0.3 s and 0.4 s fall on frame boundaries; the cap's 0.35 s does not.
    private const float Dt = 0.05f;

    private readonly HeadlessHost _host = new();
    private readonly LevelRig _rig;

    public PressTests()
    {
        _rig = new LevelRig();
        _rig.Controller.SetUpLevel(Catalogues.Level("a"));
        _host.Step(Dt);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the cap's Z angle as a signed turn from zero: 340 degrees comes back as -20, so a
    /// sweep from -20 to 95 reads as one rising run.
    /// </summary>
    private static float CapAngle(LevelRig rig) => EulerAngles.DeltaAngle(0f, rig.Cap.LocalEulerAngles.Z);

    [Fact]
    public void The_press_takes_its_shot_at_once_and_switches_its_collider_on_once_the_cap_has_shut()
    {
        Assert.False(_rig.ClearCollider.Enabled);

        _rig.Press.StartWaffleStage();
        Assert.Equal(1, _rig.Shot.RenderCount);

        _host.StepFrames(6, Dt);
        Assert.False(_rig.ClearCollider.Enabled);
        Assert.False(_rig.PressEffect.IsPlaying);

        // Six frames made 0.3 s and two more make 0.4 s, so the cap's 0.35 s ends between the two
        // checks.
        _host.StepFrames(2, Dt);
        Assert.True(_rig.ClearCollider.Enabled);
        Assert.True(_rig.PressEffect.IsPlaying);
        Assert.Equal(95f, CapAngle(_rig), 3);
        Assert.Equal(1, _rig.Shot.RenderCount);
    }

    [Fact]
    public void Opening_stops_the_effect_at_once_and_the_collider_stays_on_until_the_next_reset()
    {
        _rig.Press.StartWaffleStage();
        _host.RunSeconds(1.5f, Dt);

        _rig.Press.EndWaffleStage();
        Assert.False(_rig.PressEffect.IsPlaying);
        _host.RunSeconds(1f, Dt);
        Assert.True(_rig.ClearCollider.Enabled);
        Assert.Equal(-20f, CapAngle(_rig), 3);

        // Setting up a level switches the collider off but leaves the cap open at -20.
        _rig.Controller.SetUpLevel(Catalogues.Level("b"));
        Assert.False(_rig.ClearCollider.Enabled);
        Assert.Equal(-20f, CapAngle(_rig), 3);
    }

    [Fact]
    public void The_second_shut_turns_the_cap_115_degrees_through_zero()
    {
        _rig.Press.StartWaffleStage();
        _host.RunSeconds(1.5f, Dt);
        _rig.Press.EndWaffleStage();
        _host.RunSeconds(1f, Dt);
        Assert.Equal(-20f, CapAngle(_rig), 3);

        _rig.Press.StartWaffleStage();
        var angles = new List<float>();
        // Ten frames cover 0.5 s, longer than the shut, so the last angle is the resting one.
        for (var i = 0; i < 10; i++)
        {
            _host.Step(Dt);
            angles.Add(CapAngle(_rig));
        }

        Assert.All(angles, a => Assert.InRange(a, -20.01f, 95.01f));
        Assert.Contains(angles, a => a is > -20f and < 0f);
        Assert.Contains(angles, a => a is > 0f and < 95f);
        Assert.Equal(95f, angles[^1], 3);
        for (var i = 1; i < angles.Count; i++)
        {
            Assert.True(angles[i] >= angles[i - 1] - 1e-3f, $"turned back at frame {i}: {angles[i - 1]} to {angles[i]}");
        }
    }
}
