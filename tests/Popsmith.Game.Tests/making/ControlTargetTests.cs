/*
 * Checks in which order the control targets of a LevelRig are handed out and how a preset is
 * chosen. HandedOut takes the next target and finds its index among the points of the expected
 * preset, so each call also advances the sequence under test. A preset is selected first, by
 * SetControllsSet or ResetObj, before any target is asked for.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Making;

public sealed class ControlTargetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static int HandedOut(LevelRig rig, int preset)
    {
        var target = rig.Targets.GetTarget();
        // The match is by position alone, so the points of a preset must differ in position for
        // the index to mean anything; the rotation is then compared at that index.
        var index = rig.Points[preset].FindIndex(p => p.Position == target._pos);
        Assert.True(index >= 0, $"{target._pos} is no point of preset {preset}");
        Assert.Equal(rig.Points[preset][index].Rotation, target._rot);
        return index;
    }

    [Fact]
    public void Targets_are_handed_out_in_child_order_and_start_again_after_the_last()
    {
        var rig = new LevelRig(presets: 1, pointsPerPreset: 3);
        rig.Targets.SetControllsSet(0);

        var handed = Enumerable.Range(0, 5).Select(_ => HandedOut(rig, 0)).ToList();

        Assert.Equal([0, 1, 2, 0, 1], handed);
    }

    [Fact]
    public void Handing_out_targets_makes_no_garbage()
    {
        var rig = new LevelRig(presets: 1, pointsPerPreset: 3);
        rig.Targets.SetControllsSet(0);
        // One target is taken before counting so that first-use costs stay out; the seven that
        // follow run past the last of the three points more than once.
        _ = rig.Targets.GetTarget();

        // Every tap of the materials stage asks for one: a new object each time was garbage in play frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 7; i++)
        {
            _ = rig.Targets.GetTarget();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    public void A_set_index_picks_its_preset_modulo_the_number_of_presets(int set, int preset)
    {
        var rig = new LevelRig(presets: 3);

        rig.Targets.SetControllsSet(set);

        Assert.Equal(0, HandedOut(rig, preset));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_reset_draws_its_preset_from_the_shared_random_generator_and_starts_at_the_first_point(int seed)
    {
        var rig = new LevelRig(presets: 3);
        rig.Targets.SetControllsSet(0);
        // Two targets are taken first, so the sequence stands past its first point and the 0
        // expected after the reset proves a restart.
        HandedOut(rig, 0);
        HandedOut(rig, 0);
        SharedRandom.Seed(seed);
        var expected = SharedRandom.Range(0, 3);

        // Seeding again rewinds the generator, so the reset must make the same first draw as the
        // line above. It would miss if it drew anything else beforehand.
        SharedRandom.Seed(seed);
        rig.Targets.ResetObj();

        Assert.Equal(0, HandedOut(rig, expected));
        Assert.Equal(1, HandedOut(rig, expected));
    }
}
