/*
 * Checks the order of a behaviour's life from three sides. Some tests lead a recorder through
 * public calls and compare its state or the shared journal, others call the engine's Run methods
 * directly to see which steps are refused and which are quietly ignored. The last makes random
 * public calls on many objects and then has CheckOrder replay each object's journal entries. Make,
 * Running and Destroyed bring a recorder to a known point first, and since they write journal
 * entries too, tests interested only in later calls clear the journal.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Scenes;

/// <summary>
/// The documented order (Awake → OnEnable → Start → frames → OnDisable → OnDestroy) as the engine keeps it:
/// the state a behaviour is in at each point of its life, the steps that debug builds refuse, and a
/// random walk over the public calls that must never reach a refused step.
/// </summary>
public sealed class LifecycleOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Everything is set before AddComponent, because adding to an active object runs Awake at
    /// once, and OnEnable too if the behaviour is enabled. With active false the recorder stays in
    /// Created, and with enabled false it wakes but is not enabled.
    /// </summary>
    private Recorder Make(string name, bool active = true, bool enabled = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        var recorder = new Recorder { Journal = _journal };
        recorder.SetEnabledSilently(enabled);
        go.AddComponent(recorder);
        return recorder;
    }

    [Fact]
    public void State_follows_a_behaviour_from_creation_to_destruction()
    {
        var seen = new List<LifecycleState>();
        var b = Make("b", active: false);
        seen.Add(b.State);
        b.GameObject.SetActive(true);
        seen.Add(b.State);
        // Disabled before any step, the behaviour still has its Start pending, hence
        // DisabledWaitingForStart. The same call after the step gives plain Disabled, and enabling
        // then leads straight back to Running.
        b.Enabled = false;
        seen.Add(b.State);
        b.Enabled = true;
        seen.Add(b.State);
        _host.Step();
        seen.Add(b.State);
        b.Enabled = false;
        seen.Add(b.State);
        b.Enabled = true;
        seen.Add(b.State);
        // Destroy only marks the object: the state still reads Running here and becomes Destroyed
        // in the next step.
        EngineObject.Destroy(b.GameObject);
        seen.Add(b.State);
        _host.Step();
        seen.Add(b.State);

        Assert.Equal(
            [
                LifecycleState.Created, LifecycleState.WaitingForStart, LifecycleState.DisabledWaitingForStart,
                LifecycleState.WaitingForStart, LifecycleState.Running, LifecycleState.Disabled, LifecycleState.Running,
                LifecycleState.Running, LifecycleState.Destroyed,
            ],
            seen);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_start_dropped_while_disabled_is_queued_again_at_the_next_enabling()
    {
        var b = Make("b");
        b.Enabled = false;
        // A step that passes while the behaviour is disabled drops the pending Start, so the state
        // falls back to Awake instead of DisabledWaitingForStart.
        _host.Step(0.01f);
        Assert.Equal(LifecycleState.Awake, b.State);

        b.Enabled = true;
        Assert.Equal(LifecycleState.WaitingForStart, b.State);
        // Start and the first Update fall into the same step, in that order. Both steps together
        // come to 0.015 s, and no FixedUpdate is expected in that time.
        _host.Step(0.005f);
        Assert.Equal(["b:Awake", "b:OnEnable", "b:OnDisable", "b:OnEnable", "b:Start", "b:Update"], _journal);
    }

    /// <summary>
    /// Each row names a point in life and a step that is not allowed there. The step's name must
    /// match a LifecycleStep member, as it is parsed below.
    /// </summary>
    [Theory]
    [InlineData("created", "Enable")]
    [InlineData("created", "Disable")]
    [InlineData("created", "Start")]
    [InlineData("awake", "Start")]
    [InlineData("waiting", "Awake")]
    [InlineData("waiting", "Destroy")]
    [InlineData("running", "Start")]
    [InlineData("running", "Awake")]
    [InlineData("running", "Destroy")]
    [InlineData("destroyed", "Enable")]
    [InlineData("destroyed", "Start")]
    [InlineData("destroyed", "Destroy")]
    public void A_step_out_of_order_throws_and_runs_no_callback(string life, string stepName)
    {
        // Without the check a wrong step would not throw, so there would be nothing to test.
        if (!LifecycleOrder.Checked)
        {
            Assert.Skip("Lifecycle order is checked in debug builds only.");
        }

        var recorder = life switch
        {
            "created" => Make("x", active: false),
            "awake" => Make("x", enabled: false),
            "waiting" => Make("x"),
            "running" => Running("x"),
            _ => Destroyed("x"),
        };
        var stateBefore = recorder.State;
        _journal.Clear();

        var error = Assert.Throws<LifecycleOrderException>(() => Take(recorder, Enum.Parse<LifecycleStep>(stepName)));

        Assert.Equal((stepName, stateBefore.ToString()), (error.Step, error.State));
        // The refusal must come before any change: the state is as it was, and no callback has
        // written to the journal.
        Assert.Equal(stateBefore, recorder.State);
        Assert.Empty(_journal);
    }

    /// <summary>
    /// Calls the step directly on the behaviour, past the scene, which is the way to ask for a step
    /// out of order. Destroy is handled by the default case.
    /// </summary>
    private static void Take(Behaviour behaviour, LifecycleStep step)
    {
        switch (step)
        {
            case LifecycleStep.Awake:
                behaviour.RunAwake();
                break;
            case LifecycleStep.Enable:
                behaviour.RunEnable();
                break;
            case LifecycleStep.Disable:
                behaviour.RunDisable();
                break;
            case LifecycleStep.Start:
                behaviour.RunStart();
                break;
            default:
                behaviour.RunDestroy();
                break;
        }
    }

    [Fact]
    public void Enabling_what_is_enabled_and_disabling_what_is_not_stay_quiet()
    {
        var r = Running("r");
        _journal.Clear();

        // Four calls, two entries: the first RunEnable and the second RunDisable find nothing to
        // change. This differs from a created behaviour, where both steps are refused.
        r.RunEnable();
        r.RunDisable();
        r.RunDisable();
        r.RunEnable();

        Assert.Equal(["r:OnDisable", "r:OnEnable"], _journal);
        Assert.Equal(LifecycleState.Running, r.State);
    }

    [Fact]
    public void Random_activation_enabling_and_destruction_keep_the_documented_order()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            // Each seed has its own host, journal and objects, and the seed fixes the sequence of
            // choices, so a failure can be repeated from the number in its message.
            using var host = new HeadlessHost();
            var journal = new List<string>();
            var random = new Random(seed);
            var recorders = new List<Recorder>();
            var objects = new List<GameObject>();
            for (var op = 0; op < 80; op++)
            {
                RandomStep(random, recorders, objects, journal, host);
            }

            // Completes the destructions and starts still pending, so that their calls are checked
            // as well.
            host.Step();
            foreach (var recorder in recorders)
            {
                CheckOrder(recorder.Name, journal, seed);
            }
        }
    }

    private static void RandomStep(Random random, List<Recorder> recorders, List<GameObject> objects, List<string> journal, HeadlessHost host)
    {
        // Live objects only: a destroyed object is no parent, and switching it on or off reaches no child.
        objects.RemoveAll(o => o.IsDestroyed);
        var target = objects.Count == 0 ? null : objects[random.Next(objects.Count)];
        // Of seven equally likely draws, two make an object, one each switches an object, switches
        // a recorder or destroys, and the last two, 5 and 6, step the host.
        switch (random.Next(7))
        {
            case 0:
            case 1:
                // Numbered by recorders, which never shrinks, and not by objects, which loses
                // destroyed ones. Names therefore stay unique, and CheckOrder can tell the objects
                // apart.
                var go = new GameObject($"o{recorders.Count}");
                if (target is not null && random.Next(2) == 0)
                {
                    go.Transform.SetParent(target.Transform, false);
                }

                // Two of three objects start active. This comes before the recorder is added, so
                // the others, and those under an inactive parent, begin without having woken.
                go.SetActive(random.Next(3) > 0);
                var recorder = new Recorder { Journal = journal };
                recorder.Name = go.Name;
                go.AddComponent(recorder);
                objects.Add(go);
                recorders.Add(recorder);
                break;
            case 2:
                target?.SetActive(!target.ActiveSelf);
                break;
            case 3:
                if (target?.GetComponent<Recorder>() is { } own)
                {
                    own.Enabled = !own.Enabled;
                }

                break;
            case 4:
                EngineObject.Destroy(target);
                break;
            default:
                host.Step(0.02f);
                break;
        }
    }

    /// <summary>One object's calls, in the journal's order, against the documented order.</summary>
    private static void CheckOrder(string name, List<string> journal, int seed)
    {
        var awake = false;
        var enabled = false;
        var started = false;
        var destroyed = false;
        foreach (var entry in journal)
        {
            // The colon belongs to the comparison: without it "o1" would also match the entries of
            // "o10".
            if (!entry.StartsWith(name + ":", StringComparison.Ordinal))
            {
                continue;
            }

            // For the name "o3" and the entry "o3:Start" this cuts off three characters and leaves
            // "Start".
            var call = entry[(name.Length + 1)..];
            var where = $"seed {seed}, {name}: {call}";
            // Stands before the switch, so it also catches a second OnDestroy.
            Assert.False(destroyed, $"{where} after OnDestroy");
            switch (call)
            {
                case "Awake":
                    Assert.False(awake, $"{where} twice");
                    awake = true;
                    break;
                case "OnEnable":
                    Assert.True(awake && !enabled, where);
                    enabled = true;
                    break;
                case "OnDisable":
                    Assert.True(enabled, where);
                    enabled = false;
                    break;
                case "Start":
                    // Start is allowed once in a life, however often the behaviour is enabled
                    // again, because started is never set back.
                    Assert.True(enabled && !started, where);
                    started = true;
                    break;
                case "Update":
                case "FixedUpdate":
                    Assert.True(enabled && started, where);
                    break;
                case "OnDestroy":
                    // An enabled behaviour must get OnDisable before OnDestroy, and one that never
                    // woke must not get OnDestroy.
                    Assert.True(awake && !enabled, where);
                    destroyed = true;
                    break;
            }
        }
    }

    private Recorder Running(string name)
    {
        var recorder = Make(name);
        // The step runs the pending Start, which takes the recorder from WaitingForStart to
        // Running.
        _host.Step();
        return recorder;
    }

    private Recorder Destroyed(string name)
    {
        var recorder = Make(name);
        EngineObject.Destroy(recorder.GameObject);
        // Without this step the object would only be marked, and the recorder not yet in
        // Destroyed.
        _host.Step();
        return recorder;
    }
}
