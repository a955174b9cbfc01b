/*
 * Checks the object pool: what happens to a unit put in, which one comes out, and when a template
 * is copied instead. Add turns a unit off and queues it; Get takes the oldest idle unit, resets it
 * and hands it out, or copies a template of the asked class when none is idle. Two small unit
 * classes share one unit type, so the tests can mix classes within a queue. The captured log shows
 * whether the pool warned that it had nothing to give.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Core;

public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// Differs from the scales the units and templates have, so a check shows whether the pool
    /// applied it.
    /// </summary>
    private static readonly Vector3 AskedScale = new(0.5f, 0.5f, 0.5f);

    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();
    private readonly Pool _pool;
    private readonly Transform _parent;

    public PoolTests()
    {
        Log.AddSink(_log);
        _pool = new GameObject("Pool").AddComponent<Pool>();
        _parent = new GameObject("Board").Transform;
        // Away from the origin, so a unit whose position was not kept when it moved under this
        // parent would show it.
        _parent.Position = new Vector3(3f, 0f, 0f);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    private static TUnit Unit<TUnit>(string name, Vector3 position)
        where TUnit : Behaviour, new()
    {
        var unit = new GameObject(name).AddComponent<TUnit>();
        unit.Transform.Position = position;
        return unit;
    }

    /// <summary>
    /// Detached from the scene, as a prefab would be, so it cannot be mistaken for a live unit.
    /// </summary>
    private static TUnit Template<TUnit>(string name, Vector3 scale)
        where TUnit : Behaviour, new()
    {
        var template = GameObject.CreateDetached(name).AddComponent<TUnit>();
        template.Transform.LocalScale = scale;
        return template;
    }

    /// <summary>
    /// Counts warnings whose text is exactly the given message; other levels and longer texts are
    /// passed over.
    /// </summary>
    private int Warnings(string message)
    {
        var count = 0;
        foreach (var entry in _log.Entries)
        {
            if (entry.Level == LogLevel.Warning && entry.Message == message)
            {
                count++;
            }
        }

        return count;
    }

    [Fact]
    public void A_unit_added_comes_back_reset_under_the_parent_with_the_asked_scale_and_leaves_the_pool()
    {
        var cell = Unit<Cell>("cell", new Vector3(1f, 2f, 3f));

        _pool.Add(cell);
        // Going into the pool turns the unit off; the reset waits until it is taken out.
        Assert.Equal(1, cell.Offs);
        Assert.Equal(0, cell.Resets);

        var got = _pool.Get<Cell>(UnitType.Cell, AskedScale, _parent);

        Assert.Same(cell, got);
        Assert.Equal(1, cell.Resets);
        Assert.Same(_parent, cell.Transform.Parent);
        // The parent stands at x = 3, yet the unit stays at (1, 2, 3); taken as a local position
        // it would have moved to x = 4.
        Assert.Equal(new Vector3(1f, 2f, 3f), cell.Transform.Position);
        Assert.Equal(AskedScale, cell.Transform.LocalScale);

        // Nothing idle is left and there is no template to make one from.
        Assert.Null(_pool.Get<Cell>(UnitType.Cell, AskedScale, _parent));
        Assert.Equal(1, Warnings("prefab not found"));
    }

    [Fact]
    public void Units_come_back_in_the_order_they_were_added_and_a_unit_added_twice_comes_back_twice()
    {
        var a = Unit<Cell>("a", Vector3.Zero);
        var b = Unit<Cell>("b", Vector3.Zero);

        _pool.Add(a);
        _pool.Add(b);
        // The pool does not check for duplicates: the same unit now holds two places in the queue
        // and is turned off twice.
        _pool.Add(a);

        Assert.Same(a, _pool.Get<Cell>(UnitType.Cell, AskedScale));
        Assert.Same(b, _pool.Get<Cell>(UnitType.Cell, AskedScale));
        Assert.Same(a, _pool.Get<Cell>(UnitType.Cell, AskedScale));
        Assert.Equal(2, a.Offs);
        Assert.Equal(2, a.Resets);
    }

    [Fact]
    public void With_nothing_idle_the_first_template_of_the_asked_class_is_copied_reset_and_keeps_its_scale()
    {
        var other = Template<OtherCell>("other template", Vector3.One);
        var cellTemplate = Template<Cell>("cell template", new Vector3(2f, 2f, 2f));
        var later = Template<Cell>("later template", Vector3.One);
        // The list is set by name, so a rename in Pool has to be repeated here. The first template
        // has the right unit type but the wrong class and must be passed over.
        _pool.Set("IPullablePrefabs", new List<Component> { other, cellTemplate, later });

        var copy = _pool.Get<Cell>(UnitType.Cell, AskedScale, _parent);

        Assert.NotNull(copy);
        Assert.NotSame(cellTemplate, copy);
        Assert.Equal("cell template", copy.GameObject.Name);
        Assert.Same(_host.Scene, copy.GameObject.Scene);
        Assert.Equal(1, copy.Resets);
        // The reset belongs to the copy; the template must stay untouched for later copies.
        Assert.Equal(0, cellTemplate.Resets);
        Assert.Same(_parent, copy.Transform.Parent);
        // The asked scale of 0.5 is for reused units; a new copy keeps the 2 of its template.
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.Transform.LocalScale);
        Assert.Equal(0, Warnings("prefab not found"));
    }

    [Fact]
    public void Without_a_parent_a_reused_unit_stays_where_it_was_and_a_new_copy_is_a_root()
    {
        var cell = Unit<Cell>("cell", new Vector3(1f, 2f, 3f));
        cell.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        _pool.Set("IPullablePrefabs", new List<Component> { Template<Cell>("template", Vector3.One) });
        _pool.Add(cell);

        Assert.Same(cell, _pool.Get<Cell>(UnitType.Cell, AskedScale));
        Assert.Null(cell.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), cell.Transform.Position);
        // The asked scale is ignored too when no parent is given.
        Assert.Equal(new Vector3(4f, 4f, 4f), cell.Transform.LocalScale);

        var copy = _pool.Get<Cell>(UnitType.Cell, AskedScale);
        Assert.NotNull(copy);
        Assert.Null(copy.Transform.Parent);
    }

    [Fact]
    public void An_idle_unit_of_another_class_is_taken_reset_and_not_handed_out()
    {
        var cell = Unit<Cell>("cell", Vector3.Zero);
        _pool.Add(cell);

        // The idle Cell is taken from the queue and reset before its class turns out not to fit,
        // so the caller gets null and the unit is gone from the pool.
        Assert.Null(_pool.Get<OtherCell>(UnitType.Cell, AskedScale, _parent));
        Assert.Equal(1, cell.Resets);

        Assert.Null(_pool.Get<Cell>(UnitType.Cell, AskedScale));
        // Two calls gave null but there is one warning: it belongs to the call that found the
        // queue empty, not to the class mismatch.
        Assert.Equal(1, Warnings("prefab not found"));
    }

    [Fact]
    public void A_unit_destroyed_while_idle_is_dropped_and_the_next_one_is_handed_out()
    {
        var gone = Unit<Cell>("gone", Vector3.Zero);
        var kept = Unit<Cell>("kept", Vector3.Zero);
        _pool.Add(gone);
        _pool.Add(kept);
        EngineObject.Destroy(gone.GameObject);
        // Destruction takes effect with the frame, so the step makes the unit dead before the pool
        // is asked.
        _host.Step();

        Assert.Same(kept, _pool.Get<Cell>(UnitType.Cell, AskedScale, _parent));
        Assert.Equal(0, gone.Resets);
    }

    /// <summary>
    /// Counts its calls, so a test can tell how often the pool turned it off and reset it.
    /// </summary>
    private sealed class Cell : Behaviour, IPoolable
    {
        [NonSerialized]
        public int Offs;

        [NonSerialized]
        public int Resets;

        public UnitType Type => UnitType.Cell;

        public void Off() => Offs++;

        public void Reset() => Resets++;
    }

    /// <summary>
    /// Has the same unit type as Cell and so shares its queue, but cannot be handed out as a Cell.
    /// </summary>
    private sealed class OtherCell : Behaviour, IPoolable
    {
        public UnitType Type => UnitType.Cell;

        public void Off()
        {
        }

        public void Reset()
        {
        }
    }
}
