/*
 * Checks how a level number picks a level and how a level table finds an entry by category. The
 * catalogue tests build named levels through Catalogues and compare what GetLevel returns, by
 * reference or by name. The table tests fill a LevelTable through the local helper, look a
 * category up and read the captured log to tell a reported miss from a quiet hit. The constructor
 * seeds the shared random source and attaches the log sink before a test runs, and Dispose
 * detaches the sink again.
 */
using Orbane.Core.Levels;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Core;

public sealed class LevelCatalogueTests : IDisposable
{
    private readonly CapturingLogSink _log = new();

    public LevelCatalogueTests()
    {
        // Pool levels are drawn at random, so a fixed seed makes the sixty draws below come out
        // the same in every run.
        SharedRandom.Seed(20261223);
        Log.AddSink(_log);
    }

    public void Dispose() => Log.RemoveSink(_log);

    [Fact]
    public void Authored_levels_play_in_order_then_every_number_draws_from_the_pool()
    {
        var levels = Catalogues.Levels("L", 10);
        var pool = Catalogues.Levels("P", 3);
        var catalogue = Catalogues.Catalogue(levels, pool);

        for (var i = 0; i < 10; i++)
        {
            Assert.Same(levels[i], catalogue.GetLevel(i));
        }

        var drawn = new HashSet<LevelsSetting>();
        for (var round = 0; round < 60; round++)
        {
            // Cycles through the numbers 10, 11 and 12, the first three past the ten authored
            // levels.
            var level = catalogue.GetLevel(10 + (round % 3));
            Assert.Contains(level, pool);
            drawn.Add(level);
        }

        // A new draw at every call: the same stored number gives different pool levels.
        Assert.Equal(3, drawn.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 7)]
    [InlineData(4, 4)]
    [InlineData(4, 1000)]
    public void A_single_pool_level_serves_every_number_past_the_authored_list(int authored, int stored)
    {
        // With one level in the pool a random draw has one possible outcome. Four authored levels
        // take the numbers 0 to 3, so a stored 4 is the first to reach the pool.
        var only = Catalogues.Level("only");
        var catalogue = Catalogues.Catalogue(Catalogues.Levels("L", authored), [only]);
        Assert.Same(only, catalogue.GetLevel(stored));
    }

    /// <summary>Any stored number, with what the catalogue of 3 authored levels (L0..L2) and a pool of P0 gives for it.</summary>
    [Theory]
    [InlineData(int.MinValue, "L0", "L0")]
    [InlineData(-5, "L0", "L0")]
    [InlineData(-1, "L0", "L0")]
    [InlineData(2, "L2", "L2")]
    [InlineData(3, "P0", "L2")]
    [InlineData(int.MaxValue, "P0", "L2")]
    public void Every_stored_number_gets_a_level(int stored, string withPool, string withoutPool)
    {
        // A number below zero falls back to the first authored level. A number past the end takes
        // the pool level, or the last authored level when the pool is empty: 3 gives P0 or L2.
        var levels = Catalogues.Levels("L", 3);
        Assert.Equal(withPool, Catalogues.Catalogue(levels, Catalogues.Levels("P", 1)).GetLevel(stored).Name);
        Assert.Equal(withoutPool, Catalogues.Catalogue(levels, []).GetLevel(stored).Name);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void An_empty_authored_list_draws_from_the_pool_for_any_number(int stored) =>
        Assert.Equal("P0", Catalogues.Catalogue([], Catalogues.Levels("P", 1)).GetLevel(stored).Name);

    /// <summary>
    /// Keeps the order of the given categories, so a position in the argument is also the index in
    /// the table.
    /// </summary>
    private static LevelTable Table(params Temp[] categories)
    {
        var table = new LevelTable();
        foreach (var category in categories)
        {
            table._level.Add(new LevelTable.Level { levelType = category, levelData = Catalogues.Catalogue([], []) });
        }

        return table;
    }

    /// <summary>
    /// The last value is the expected index, with -1 for a miss. A miss can be due to order alone:
    /// None is not found in Something, None, None although it stands at index 1.
    /// </summary>
    public static TheoryData<Temp[], Temp, int> Lookups => new()
    {
        { [Temp.None, Temp.None, Temp.Something], Temp.Something, 2 },
        { [Temp.None, Temp.Something, Temp.Something], Temp.Something, 1 },
        { [Temp.None, Temp.Something], Temp.None, 0 },
        { [Temp.Something, Temp.None, Temp.None], Temp.None, -1 },
        { [Temp.Something], Temp.Something, 0 },
        { [Temp.None, Temp.None], Temp.Something, -1 },
        { [Temp.Something, Temp.Something], Temp.None, -1 },
        { [Temp.None], Temp.Something, -1 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_table_finds_a_category_from_its_index_or_reports_it_missing(Temp[] categories, Temp wanted, int expectedIndex)
    {
        var table = Table(categories);
        var found = table.GetLevel(wanted);

        if (expectedIndex < 0)
        {
            Assert.Null(found);
            // Matches the logged text as it is spelled, so rewording the message breaks this
            // check.
            Assert.True(_log.Contains("No such categorie", LogLevel.Error));
        }
        else
        {
            Assert.Same(table._level[expectedIndex], found);
            Assert.Empty(_log.Entries);
        }
    }

    [Fact]
    public void Sorting_orders_the_table_by_ascending_category()
    {
        var table = Table(Temp.Something, Temp.None, Temp.Something, Temp.None, Temp.None);
        table.SortByLevelType();

        var sorted = new List<Temp>();
        foreach (var entry in table._level)
        {
            sorted.Add(entry.levelType);
        }

        Assert.Equal([Temp.None, Temp.None, Temp.None, Temp.Something, Temp.Something], sorted);
        // Three None entries fill the indexes 0 to 2, so the first Something must be the entry at
        // 3.
        Assert.Same(table._level[3], table.GetLevel(Temp.Something));
    }
}
