/*
 * Checks which behaviours a scene visits per frame, in what order and at what memory cost. Objects
 * are made while a headless host is alive, and that host's scene counts them without being handed
 * them. Make gives each behaviour the test's shared call list, the behaviours write "name:call"
 * entries into it as the host is stepped by hand, and the tests compare the list or the scene's
 * visit counts. The toggling test uses behaviours that count instead, since writing strings would
 * spoil its measurement.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Scenes;

/// <summary>
/// The scene visits a behaviour each frame only for the calls its class overrides, in the order the behaviours
/// were last enabled, and keeps the lists without allocating.
/// </summary>
public sealed class FrameVisitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    private class Quiet : Behaviour
    {
        public List<string> Calls = [];

        protected override void Start() => Calls.Add($"{Name}:Start");
    }

    private class EveryFrame : Quiet
    {
        /// <summary>
        /// Acts in each Update until the test sets it back to null, so the switch happens while the
        /// scene is walking its list.
        /// </summary>
        public EveryFrame? DisableInUpdate;
        public EveryFrame? EnableInUpdate;

        protected internal override void Update()
        {
            Calls.Add($"{Name}:Update");
            if (DisableInUpdate is not null)
            {
                DisableInUpdate.Enabled = false;
            }

            if (EnableInUpdate is not null)
            {
                EnableInUpdate.Enabled = true;
            }
        }
    }

    private sealed class EveryStep : Quiet
    {
        protected internal override void FixedUpdate() => Calls.Add($"{Name}:FixedUpdate");
    }

    /// <summary>
    /// Declares only FixedUpdate and gets Update from EveryFrame, so it must be listed for both
    /// calls.
    /// </summary>
    private sealed class Both : EveryFrame
    {
        protected internal override void FixedUpdate() => Calls.Add($"{Name}:FixedUpdate");
    }

    /// <summary>Counts instead of writing, so that it allocates nothing itself.</summary>
    private sealed class Counting : Quiet
    {
        public int Frames;

        protected internal override void Update() => Frames++;

        protected internal override void FixedUpdate() => Frames++;
    }

    /// <summary>Inherits its per-frame call from its base without overriding it again.</summary>
    private sealed class InheritsEveryFrame : EveryFrame
    {
    }

    /// <summary>
    /// The parent and the call list are both set before AddComponent, so the behaviour comes to
    /// life in its final place and with the shared list.
    /// </summary>
    private T Make<T>(string name, GameObject? parent = null) where T : Quiet, new()
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        return go.AddComponent(new T { Calls = _calls }) is T made ? made : throw new InvalidOperationException();
    }

    /// <summary>
    /// Each row holds the class, its expected Update visits and its expected FixedUpdate visits.
    /// The last row expects 1 and 0 because an inherited override counts like a declared one.
    /// </summary>
    public static TheoryData<string, int, int> Kinds => new()
    {
        { nameof(Quiet), 0, 0 },
        { nameof(EveryFrame), 1, 0 },
        { nameof(EveryStep), 0, 1 },
        { nameof(Both), 1, 1 },
        { nameof(InheritsEveryFrame), 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_the_calls_a_class_overrides_are_visited(string kind, int updates, int fixedUpdates)
    {
        Quiet made = kind switch
        {
            nameof(Quiet) => Make<Quiet>("x"),
            nameof(EveryFrame) => Make<EveryFrame>("x"),
            nameof(EveryStep) => Make<EveryStep>("x"),
            nameof(Both) => Make<Both>("x"),
            _ => Make<InheritsEveryFrame>("x"),
        };

        // The counts are already right before any step, so enabling lists a behaviour, not its
        // Start. The 0.02 s step then gives one Update and one FixedUpdate.
        Assert.Equal((updates, fixedUpdates), (_host.Scene.UpdateVisitCount, _host.Scene.FixedUpdateVisitCount));
        _host.Step(0.02f);
        Assert.Equal(updates, _calls.Count(c => c == "x:Update"));
        Assert.Equal(fixedUpdates, _calls.Count(c => c == "x:FixedUpdate"));
        Assert.Contains("x:Start", _calls);

        made.GameObject.SetActive(false);
        Assert.Equal((0, 0), (_host.Scene.UpdateVisitCount, _host.Scene.FixedUpdateVisitCount));
        made.GameObject.SetActive(true);
        Assert.Equal((updates, fixedUpdates), (_host.Scene.UpdateVisitCount, _host.Scene.FixedUpdateVisitCount));
        EngineObject.Destroy(made);
        // Destroy takes effect during a step, unlike SetActive above, whose effect on the counts
        // is read at once.
        _host.Step(0.001f);
        Assert.Equal((0, 0), (_host.Scene.UpdateVisitCount, _host.Scene.FixedUpdateVisitCount));
    }

    [Fact]
    public void Updates_run_in_the_order_of_the_last_enabling_whatever_quiet_behaviours_lie_between()
    {
        var a = Make<EveryFrame>("a");
        Make<Quiet>("q1");
        var b = Make<Both>("b");
        Make<Quiet>("q2");
        var c = Make<InheritsEveryFrame>("c");
        // Gets the Start calls out of the way, so that the list compared below holds only the
        // calls of one frame.
        _host.Step(0.001f);
        _calls.Clear();

        // Enabling again moves a behaviour to the end: a, b, c becomes b, c, a here and c, a, b
        // after b's object is switched. FixedUpdate has its own list, holding just b, and runs
        // before the updates.
        a.Enabled = false;
        a.Enabled = true;
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        _host.Step(0.02f);

        Assert.Equal(["b:FixedUpdate", "c:Update", "a:Update", "b:Update"], _calls);
    }

    [Fact]
    public void A_behaviour_disabled_mid_walk_is_skipped_and_one_enabled_mid_walk_waits_for_the_next_frame()
    {
        var first = Make<EveryFrame>("first");
        var skipped = Make<EveryFrame>("skipped");
        var late = Make<EveryFrame>("late");
        _host.Step(0.001f);
        late.Enabled = false;
        first.DisableInUpdate = skipped;
        first.EnableInUpdate = late;
        _calls.Clear();

        _host.Step(0.001f);
        Assert.Equal(["first:Update"], _calls);

        // EnableInUpdate stays set, but late is enabled by now, so setting it again changes
        // nothing. The list is not cleared, so its first entry is from the frame before.
        first.DisableInUpdate = null;
        _host.Step(0.001f);
        Assert.Equal(["first:Update", "first:Update", "late:Update"], _calls);
    }

    [Fact]
    public void Enabling_and_disabling_over_many_frames_allocates_nothing_once_the_lists_have_grown()
    {
        var parent = new GameObject("parent");
        var toggled = new List<Quiet>();
        for (var i = 0; i < 50; i++)
        {
            toggled.Add(Make<Counting>($"c{i}", parent));
            toggled.Add(Make<Quiet>($"q{i}", parent));
        }

        _host.Step(0.02f);
        // The first round lets the lists grow to their full size. The Start calls, which build
        // strings, ran in the step before it, so neither cost falls into the measured round.
        Cycle(toggled, parent);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(toggled, parent);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first step accounts for two calls, so more than two proves that visits happened
        // later and that zero bytes is not the cost of doing nothing.
        Assert.True(((Counting)toggled[0]).Frames > 2);
    }

    private void Cycle(List<Quiet> toggled, GameObject parent)
    {
        for (var frame = 0; frame < 4; frame++)
        {
            // Frame 0 switches 0, 3, 6 and so on, frame 1 switches 1, 4, 7, and frame 3 begins at
            // 3. Index 0 is thus switched once a round: off in the first, on again in the measured
            // one.
            for (var i = frame; i < toggled.Count; i += 3)
            {
                toggled[i].Enabled = !toggled[i].Enabled;
            }

            parent.SetActive(frame % 2 == 0);
            _host.Step(0.02f);
        }
    }
}
