/*
 * Checks how ToyCollectionStore keeps toys and their pictures in a key-value store: numbering, the
 * limit on how many stay, and what happens when stored values are damaged. Each test adds toys,
 * may overwrite or delete a key behind the store's back, then reads the list newest first. Bad
 * entries must cost a warning and nothing more. xUnit makes a new instance for each test, so each
 * has its own in-memory store and log sink.
 */
using Orbane.Collection;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Collection;

public sealed class ToyCollectionStoreTests : IDisposable
{
    /// <summary>
    /// Not a real PNG: the store hands picture bytes back without decoding them.
    /// </summary>
    private static readonly byte[] Png = [1, 2, 3];

    private readonly KeyValueStore _kv = KeyValueStore.InMemory();
    private readonly CapturingLogSink _log = new();
    private readonly ToyCollectionStore _store;

    public ToyCollectionStoreTests()
    {
        _store = new ToyCollectionStore(_kv);
        // The log is process-wide, so Dispose takes this sink off again.
        Log.AddSink(_log);
    }

    public void Dispose() => Log.RemoveSink(_log);

    private static KeptToy Toy(int level) => new() { toy = "PopIt_star", level = level, date = "2026-12-25T08:00:00Z", seconds = 12.5f, popped = 19 };

    /// <summary>
    /// Lists the toys by level. The tests mostly add toy n with level n, so the levels tell which
    /// entries are left and in what order. Listing is also what reads the entries and logs warnings
    /// about bad ones.
    /// </summary>
    private List<int> Levels()
    {
        var levels = new List<int>();
        foreach (var entry in _store.ReadNewestFirst())
        {
            levels.Add(entry.Toy.level);
        }

        return levels;
    }

    private List<string> Warnings() => _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    [Fact]
    public void The_newest_five_hundred_toys_are_kept_and_the_older_ones_removed_with_their_pictures()
    {
        // Three more than fit: numbers 0 to 502 are given out, 0 to 2 are dropped, and the list
        // runs from 502 down to 3.
        const int made = ToyCollectionStore.Capacity + 3;
        for (var level = 0; level < made; level++)
        {
            // Add returns the toy's number, which keeps rising even after old toys are removed.
            Assert.Equal(level, _store.Add(Toy(level), Png));
        }

        var levels = Levels();
        Assert.Equal(500, levels.Count);
        Assert.Equal((made - 1, 3), (levels[0], levels[^1]));
        Assert.Equal(Enumerable.Range(3, 500).Reverse(), levels);
        for (var gone = 0; gone < 3; gone++)
        {
            Assert.False(_kv.HasKey(ToyCollectionStore.ToyKey(gone)));
            Assert.False(_kv.HasKey(ToyCollectionStore.PictureKey(gone)));
        }

        // Toy 3 is the oldest one left, so its picture shows that the removal did not go one too
        // far.
        Assert.Equal(Png, _store.ReadPicture(3));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Each row damages toy 1 in one way and gives the part of the warning that must point at the
    /// cause; null stands for a deleted key.
    /// </summary>
    [Theory]
    [InlineData("{not json", "Collection.toy.1")]
    [InlineData("{\"toy\":\"PopIt_star\",\"level\":\"three\"}", "field 'level'")]
    [InlineData("{\"toy\":\"PopIt_star\",\"level\":-2,\"date\":\"2026-12-25T08:00:00Z\"}", "field 'level' is -2")]
    [InlineData("{\"toy\":\"\",\"level\":1,\"date\":\"2026-12-25T08:00:00Z\"}", "field 'toy' is empty")]
    [InlineData("{\"toy\":\"PopIt_star\",\"level\":1,\"date\":\"yesterday\"}", "field 'date'")]
    [InlineData("{\"toy\":\"PopIt_star\",\"level\":1,\"date\":\"2026-12-25T08:00:00Z\",\"popped\":-1}", "field 'popped' is -1")]
    [InlineData(null, "\"Collection.toy.1\" is missing")]
    public void A_corrupt_or_missing_toy_is_left_out_with_a_warning_naming_it_and_the_rest_are_listed(string? stored, string named)
    {
        for (var level = 0; level < 3; level++)
        {
            _store.Add(Toy(level), Png);
        }

        if (stored is null)
        {
            _kv.DeleteKey(ToyCollectionStore.ToyKey(1));
        }
        else
        {
            _kv.SetString(ToyCollectionStore.ToyKey(1), stored);
        }

        Assert.Equal([2, 0], Levels());
        // Read after exactly one listing, so one bad entry must have given exactly one warning.
        var warning = Assert.Single(Warnings());
        Assert.Contains(named, warning);
        Assert.Contains("Collection.toy.1", warning);

        // Keeping goes on after the bad entry.
        _store.Add(Toy(3), Png);
        // The new toy takes number 3, and the gap left by toy 1 is neither filled nor a reason to
        // stop.
        Assert.Equal([3, 2, 0], Levels());
    }

    [Fact]
    public void A_picture_kept_as_bytes_and_one_an_older_save_kept_as_base64_text_both_read_back()
    {
        byte[] older = [137, 80, 78, 71, 0, 255];
        _store.Add(Toy(0), Png);
        _store.Add(Toy(1), Png);
        // Replaces the stored bytes with text, the older form, so that the store holds one picture
        // of each kind.
        _kv.SetString(ToyCollectionStore.PictureKey(1), Convert.ToBase64String(older));

        Assert.Equal(Png, _store.ReadPicture(0));
        Assert.False(_kv.HoldsText(ToyCollectionStore.PictureKey(0)));
        Assert.Equal(older, _store.ReadPicture(1));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// A bad picture does not cost the toy its place: the read gives null and one warning, and the
    /// toy is still listed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    public void A_missing_or_unreadable_picture_gives_none_with_a_warning(string stored)
    {
        _store.Add(Toy(0), Png);
        _kv.SetString(ToyCollectionStore.PictureKey(0), stored);

        Assert.Null(_store.ReadPicture(0));
        Assert.Contains("Collection.picture.0", Assert.Single(Warnings()));
        Assert.Single(Levels());
    }

    [Fact]
    public void An_unreadable_count_starts_the_collection_again_instead_of_stopping_the_game()
    {
        _store.Add(Toy(0), Png);
        _kv.SetString(ToyCollectionStore.CountKey, "many");

        Assert.Empty(Levels());
        // With the count unreadable, numbering starts again at 0, so the new toy takes the place
        // of the one stored there before.
        Assert.Equal(0, _store.Add(Toy(5), Png));
        Assert.Equal([5], Levels());
        Assert.Contains(ToyCollectionStore.CountKey, Warnings()[0]);
    }
}
