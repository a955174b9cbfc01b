/*
 * Checks that ToyKeeper stores a toy when a level is won, and only then. PoppingScene supplies a
 * small playable game; the constructor adds the keeper to it and steps one frame before a test
 * starts play. Results are read back through the shared store, as the collection screen would find
 * them. The keeper's clock is static, so it is replaced for each test and put back in Dispose.
 */
using System.Numerics;
using Orbane.Collection;
using Orbane.PlayerStats;
using Popsmith.Game.Tests.Making;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Collection;

public sealed class ToyKeeperTests : IDisposable
{
    private static readonly DateTimeOffset Christmas = new(2026, 12, 25, 8, 30, 0, TimeSpan.Zero);

    private readonly PoppingScene _scene = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock from before the
    /// replacement.
    /// </summary>
    private readonly TimeProvider _previousClock = ToyKeeper.Clock;

    public ToyKeeperTests()
    {
        ToyKeeper.Clock = new FixedClock(Christmas);
        new GameObject("Collection").AddComponent<ToyKeeper>();
        _scene.Host.Step();
    }

    public void Dispose()
    {
        ToyKeeper.Clock = _previousClock;
        _scene.Dispose();
    }

    /// <summary>
    /// A property and not a field, so that after a restart the tests ask for the shared store anew
    /// instead of holding on to an earlier one.
    /// </summary>
    private static ToyCollectionStore Store => ToyCollectionStore.Shared;

    [Fact]
    public void A_won_level_keeps_one_toy_with_its_shape_picture_level_date_time_and_pops()
    {
        var picture = Pictures.Stripes();
        // Set before the toy is made, so that the toy wears this picture.
        _scene.Picture = picture;
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, new(-1f, -1f), new(1f, 1f), new(1f, -1f)));
        _scene.Flow.TapMenu();
        _scene.Host.RunSeconds(2f);
        // Pointing at the last of the three bubbles wins the level; the wait after the loop covers
        // the pause before the result.
        foreach (var bubble in bubbles)
        {
            _scene.PointAt(bubble);
        }

        _scene.Host.RunSeconds(0.6f);

        Assert.Equal(["LevelFinished True 1 0"], _scene.Flow.Lines("LevelFinished"));
        Assert.Equal(1, Store.Count);
        var kept = Assert.Single(Store.ReadNewestFirst());
        Assert.Equal(0, kept.Number);
        Assert.Equal(("Toy", 0, 3, "2026-12-25T08:30:00Z"), (kept.Toy.toy, kept.Toy.level, kept.Toy.popped, kept.Toy.date));

        // Play began at the tap; three frames pointed at bubbles and half a second waited after the last.
        Assert.InRange(kept.Toy.seconds, 2.5f, 2.8f);
        Pictures.AssertSame(picture, ImageReaders.ReadPng(Store.ReadPicture(0)!, "kept", out _));
        // Pins the exact stored text, field names and order included, since saved collections
        // depend on it. Only the range of the seconds is known beforehand, so their value is taken
        // from the toy read back.
        Assert.Equal("{\"toy\":\"Toy\",\"level\":0,\"date\":\"2026-12-25T08:30:00Z\",\"seconds\":" + kept.Toy.seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"popped\":3}", KeyValueStore.Shared.GetString(ToyCollectionStore.ToyKey(0)));
    }

    /// <summary>
    /// Each row lacks one of the two conditions: a toy without a win, then a win without a toy.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_lost_level_or_a_win_without_a_toy_keeps_nothing(bool win, bool withToy)
    {
        _scene.Picture = Pictures.Stripes();
        if (withToy)
        {
            _scene.MakeToy(0f, new(-1f, -1f), new(1f, 1f));
        }

        _scene.Flow.TapMenu();
        _scene.Flow.Game.GoToResult(win, 1);
        _scene.Host.Step();

        Assert.Equal(0, Store.Count);
        Assert.Empty(Store.ReadNewestFirst());
    }

    [Fact]
    public void Kept_toys_survive_a_restart_of_the_app_beside_the_progress()
    {
        _scene.Picture = Pictures.Stripes();
        _scene.MakeToy(0f, new(-1f, -1f), new(1f, 1f));
        _scene.Flow.TapMenu();
        // Goes straight to a win without popping anything, which is why the kept toy shows 0 pops
        // below.
        _scene.Flow.Game.GoToResult(true, 1);
        _scene.Host.Step();

        Core.TestDataFolder.Restart();

        // The won level has moved progress on to 1, so both the progress and the toy must have
        // reached storage.
        Assert.Equal(1, PlayerStatistics.Level);
        var kept = Assert.Single(Store.ReadNewestFirst());
        Assert.Equal(0, kept.Toy.popped);
        Assert.True(KeyValueStore.Shared.HasKey(PlayerStatistics.DataKey));
    }

    /// <summary>
    /// The time stands still, so the date is exact; the seconds played cannot be a difference
    /// between two of these readings, which would be zero.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
