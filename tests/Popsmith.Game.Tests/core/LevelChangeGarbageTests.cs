using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// The real game headless, its scene read from content/: changing levels, once the first few have warmed what
/// the game keeps (physics bodies of the hidden colour boxes, spare shapes, compiled copies, the last levels'
/// toy and mould copies), allocates far less than it did when every level made new bodies for every piece,
/// boxed every value of its copies and made its toy and mould afresh.
/// </summary>
public sealed class LevelChangeGarbageTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_level_change_once_warm_allocates_well_under_what_new_bodies_and_boxed_copies_cost()
    {
        using var folder = new TestDataFolder();
        using var host = new HeadlessHost(540, 960);
        var errors = new StringWriter();
        var library = ContentStartup.Prepare(typeof(GameManager).Assembly, errors) ?? throw new InvalidOperationException(errors.ToString());
        Assert.Empty(ContentScenes.Load(host.Engine, library, ContentScenes.MainScene));
        host.StepFrames(30, Frame);
        var levels = GameManager.Instance._levelsData;
        var level = 0;

        // The set-up of the next level, its pieces joining the physics and settling, and its toy out of the press.
        void ChangeLevel()
        {
            LevelController.Instance.SetUpLevel(levels.GetLevel(level++ % 4));
            host.StepFrames(30, Frame);
            LevelController.Instance.EndWaffleStage();
            host.StepFrames(60, Frame);
        }

        for (var i = 0; i < 8; i++)
        {
            ChangeLevel();
        }

        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ChangeLevel();
            var changing = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(90, Frame);
            fewest = Math.Min(fewest, changing - (GC.GetAllocatedBytesForCurrentThread() - before));
        }

        // About 220 KB a level once, 81 KB while every level made new toy and mould copies and new colliders for
        // its pieces; with the copies reset for reuse, what is left is mostly the toy's own wake-up (~4.5 KB).
        Assert.True(fewest < 12_000, $"a level change allocated {fewest} B");
        Assert.Empty(folder.Warnings());
    }
}
