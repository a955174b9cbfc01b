/*
 * Tests how InputManager routes pointer events: it fills a PointerEventTrigger with one entry per
 * kind and hands those entries out through its indexer, where handlers are added to callback.
 * MakeScene builds a camera, a background carrying the trigger and the manager, in that order.
 * Events then arrive in one of two ways: through the host's input, hitting the background by
 * raycast, or by calling the trigger's notification methods directly with the data from Record.
 * Some tests use a trigger without a manager to check how its list of entries behaves.
 */
using System.Numerics;
using Orbane.InputSystem;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Input;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// The order is part of the check: the trigger's entries are compared with this list position
    /// by position, so a new kind must go in at its numeric place.
    /// </summary>
    private static readonly PointerEventTriggerType[] AllKinds =
    [
        PointerEventTriggerType.PointerEnter,
        PointerEventTriggerType.PointerExit,
        PointerEventTriggerType.PointerDown,
        PointerEventTriggerType.PointerUp,
        PointerEventTriggerType.PointerClick,
        PointerEventTriggerType.Drag,
        PointerEventTriggerType.Drop,
        PointerEventTriggerType.Scroll,
        PointerEventTriggerType.InitializePotentialDrag,
        PointerEventTriggerType.BeginDrag,
        PointerEventTriggerType.EndDrag,
    ];

    /// <summary>
    /// The size matters to the tap test, which presses at 270, 480, the middle of a 540 by 960
    /// screen.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pairs each notification method with the kind it must reach. The names are strings that
    /// Notify looks up by reflection, and nameof keeps them in step when a method is renamed.
    /// </summary>
    public static TheoryData<string, PointerEventTriggerType> Notifications => new()
    {
        { nameof(PointerEventTrigger.OnBeginDrag), PointerEventTriggerType.BeginDrag },
        { nameof(PointerEventTrigger.OnDrag), PointerEventTriggerType.Drag },
        { nameof(PointerEventTrigger.OnDrop), PointerEventTriggerType.Drop },
        { nameof(PointerEventTrigger.OnEndDrag), PointerEventTriggerType.EndDrag },
        { nameof(PointerEventTrigger.OnInitializePotentialDrag), PointerEventTriggerType.InitializePotentialDrag },
        { nameof(PointerEventTrigger.OnPointerClick), PointerEventTriggerType.PointerClick },
        { nameof(PointerEventTrigger.OnPointerDown), PointerEventTriggerType.PointerDown },
        { nameof(PointerEventTrigger.OnPointerEnter), PointerEventTriggerType.PointerEnter },
        { nameof(PointerEventTrigger.OnPointerExit), PointerEventTriggerType.PointerExit },
        { nameof(PointerEventTrigger.OnPointerUp), PointerEventTriggerType.PointerUp },
        { nameof(PointerEventTrigger.OnScroll), PointerEventTriggerType.Scroll },
    };

    /// <summary>
    /// A camera looking along +Z with a background spanning its view that carries the trigger, and the manager
    /// created after it, as the scene loads them.
    /// </summary>
    private static (InputManager Manager, PointerEventTrigger Trigger) MakeScene(Action<PointerEventTrigger>? authorTrigger = null)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.AddComponent<Physics2DRaycaster>();
        var background = new GameObject("Background");
        // The background is a child of the camera at distance 100, and its collider is far larger
        // than the view, so a press on the screen hits it.
        background.Transform.SetParent(camera.Transform, false);
        background.Transform.LocalPosition = new Vector3(0, 0, 100);
        background.AddComponent<BoxCollider2D>().Size = new Vector2(10_000, 10_000);
        var trigger = background.AddComponent<PointerEventTrigger>();
        // Runs before the manager exists, so a test can put entries on the trigger the way a saved
        // scene would.
        authorTrigger?.Invoke(trigger);

        // The manager is built detached so that its eventTrigger field is set before Adopt brings
        // it to life. Added to a live object, it would find the field empty and log an error, as
        // the last test shows.
        var managers = GameObject.CreateDetached("Input");
        managers.AddComponent<InputManager>().Set("eventTrigger", trigger);
        Engine.Current.Scene.Adopt(managers);
        return (managers.GetComponent<InputManager>()!, trigger);
    }

    /// <summary>
    /// Makes fresh data for direct calls on the trigger. It carries no position or target, since
    /// nothing is looked up by raycast there.
    /// </summary>
    private static PointerEventData Record() => new(EventSystem.Current);

    /// <summary>
    /// Finds the method by name, so a wrong name fails here on the null result. An exception thrown
    /// inside a handler would arrive wrapped in a TargetInvocationException.
    /// </summary>
    private static void Notify(PointerEventTrigger trigger, string notification, PointerEventData data) =>
        typeof(PointerEventTrigger).GetMethod(notification)!.Invoke(trigger, [data]);

    [Fact]
    public void Every_kind_has_one_lasting_entry_and_the_trigger_holds_one_wired_entry_per_kind_in_ascending_order()
    {
        var authoredRuns = 0;
        var (manager, trigger) = MakeScene(t =>
        {
            // An entry of a kind that the manager also wires. It must be gone afterwards: the list
            // holds exactly the 11 kinds, not 12 entries, and authoredRuns stays 0 after a press.
            var authored = new PointerEventTrigger.Entry { eventID = PointerEventTriggerType.PointerDown };
            authored.callback!.AddListener(_ => authoredRuns++);
            t.triggers.Add(authored);
        });

        foreach (var kind in AllKinds)
        {
            // Two lookups must give the same entry, because handlers added through one would
            // otherwise be lost to the other.
            Assert.Same(manager[kind], manager[kind]);
        }

        Assert.Equal(AllKinds.Length, AllKinds.Select(k => manager[k]).Distinct().Count());
        Assert.Equal(AllKinds, trigger.triggers.Select(e => e.eventID));

        trigger.OnPointerDown(Record());
        Assert.Equal(0, authoredRuns);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(15)]
    [InlineData(-1)]
    public void A_value_that_names_no_kind_finds_no_entry_and_none_is_made_for_it(int value)
    {
        var (manager, _) = MakeScene();

        // Asked twice on purpose: if a failed lookup left an entry behind, the second one would
        // succeed.
        Assert.Throws<KeyNotFoundException>(() => manager[(PointerEventTriggerType)value]);
        Assert.Throws<KeyNotFoundException>(() => manager[(PointerEventTriggerType)value]);
    }

    [Fact]
    public void A_tap_on_the_trigger_runs_press_handlers_in_order_and_release_handlers_only_at_the_release()
    {
        var (manager, _) = MakeScene();
        var log = new List<string>();
        PointerEventData? seen = null;
        manager[PointerEventTriggerType.PointerDown].callback += d => { log.Add("down 1"); seen = d; };
        manager[PointerEventTriggerType.PointerDown].callback += _ => log.Add("down 2");
        manager[PointerEventTriggerType.PointerUp].callback += _ => log.Add("up");
        manager[PointerEventTriggerType.PointerClick].callback += _ => log.Add("click");

        // The input is only queued here. The event is delivered during the step, and at that point
        // neither "up" nor "click" may have run.
        _host.Input.Press(270, 480);
        _host.Step();
        Assert.Equal(["down 1", "down 2"], log);
        // The handler receives the event system's own pointer data, not a copy.
        Assert.Same(EventSystem.Current.Pointer, seen);

        // The release happens at the same place as the press, so it also counts as a click, and
        // the click comes after the release.
        _host.Input.Release();
        _host.Step();
        Assert.Equal(["down 1", "down 2", "up", "click"], log);
    }

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Each_notification_reaches_only_its_own_kind(string notification, PointerEventTriggerType kind)
    {
        var (manager, trigger) = MakeScene();
        var reached = new List<PointerEventTriggerType>();
        foreach (var each in AllKinds)
        {
            // Each pass of the loop has its own variable, so a handler records its own kind. The
            // comparison below then demands exactly one run, of the right kind.
            manager[each].callback += _ => reached.Add(each);
        }

        var data = Record();
        Notify(trigger, notification, data);

        Assert.Equal([kind], reached);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_a_removal_takes_one_occurrence()
    {
        var (manager, trigger) = MakeScene();
        var runs = 0;
        void Count(PointerEventData _) => runs++;
        var entry = manager[PointerEventTriggerType.Scroll];

        // An entry without handlers must accept a notification without throwing.
        trigger.OnScroll(Record());
        Assert.Equal(0, runs);

        entry.callback += Count;
        entry.callback += Count;
        trigger.OnScroll(Record());
        Assert.Equal(2, runs);

        // The removal works because delegates made from the same local function compare as equal.
        // One of the two occurrences remains, so the count goes from 2 to 3.
        entry.callback -= Count;
        trigger.OnScroll(Record());
        Assert.Equal(3, runs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_entries_of_one_kind_both_run_in_list_order(bool throughDelegates)
    {
        var trigger = new GameObject("Lone trigger").AddComponent<PointerEventTrigger>();
        var log = new List<string>();
        var first = new PointerEventTrigger.Entry { eventID = PointerEventTriggerType.Drop };
        first.callback!.AddListener(_ => log.Add("first"));
        var other = new PointerEventTrigger.Entry { eventID = PointerEventTriggerType.Drag };
        other.callback!.AddListener(_ => log.Add("other"));
        // A null callback in the middle of the list must be stepped over without stopping the
        // entries after it.
        var second = new PointerEventTrigger.Entry { eventID = PointerEventTriggerType.Drop, callback = null };
        var third = new PointerEventTrigger.Entry { eventID = PointerEventTriggerType.Drop };
        third.callback!.AddListener(_ => log.Add("third"));
        List<PointerEventTrigger.Entry> entries = [first, other, second, third];

        // The list can be assigned through either property, and the trigger must use it in the
        // same way.
        if (throughDelegates)
        {
            trigger.delegates = entries;
        }
        else
        {
            trigger.triggers = entries;
        }

        trigger.OnDrop(Record());

        // Of the four entries, "other" is of another kind and the second Drop entry has no
        // callback, which leaves the first and the third in list order.
        Assert.Equal(["first", "third"], log);
    }

    [Fact]
    public void An_absent_list_reads_as_an_empty_one_that_stays()
    {
        var trigger = new GameObject("Lone trigger").AddComponent<PointerEventTrigger>();
        trigger.delegates = null;

        // Reading triggers creates a list and stores it. The final check through delegates shows
        // that it is the same list, so entries added to it later are not lost.
        var list = trigger.triggers;
        trigger.OnPointerClick(Record());

        Assert.Empty(list);
        Assert.Same(list, trigger.delegates);
    }

    [Fact]
    public void A_second_manager_leaves_the_first_ones_wiring_alone()
    {
        var (manager, trigger) = MakeScene();
        var runs = 0;
        manager[PointerEventTriggerType.PointerDown].callback += _ => runs++;

        var second = GameObject.CreateDetached("Second input");
        second.AddComponent<InputManager>().Set("eventTrigger", trigger);
        // The second manager is adopted with the same trigger already set. It must not wire it
        // again: the handler added through the first manager still runs once, the list keeps 11
        // entries and Instance stays the first manager.
        Engine.Current.Scene.Adopt(second);
        trigger.OnPointerDown(Record());

        Assert.Equal(1, runs);
        Assert.Equal(AllKinds.Length, trigger.triggers.Count);
        Assert.Same(manager, InputManager.Instance);
    }

    [Fact]
    public void A_manager_without_its_trigger_names_the_field_and_routes_nothing()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            // The component is added to a live object with its field unset, so the check runs and
            // logs at once, without a step. The sink therefore has to be in place beforehand.
            var manager = new GameObject("Input").AddComponent<InputManager>();

            Assert.True(sink.Contains("InputManager on 'Input': field 'eventTrigger' is not set; pointer events are not routed.", LogLevel.Error));
            // Even a valid kind throws here, because no entries are made when there is no trigger
            // to put them on.
            Assert.Throws<KeyNotFoundException>(() => manager[PointerEventTriggerType.PointerDown]);
        }
        finally
        {
            // Log sinks are shared between tests, so this one is removed even if an assertion
            // fails.
            Log.RemoveSink(sink);
        }
    }
}
