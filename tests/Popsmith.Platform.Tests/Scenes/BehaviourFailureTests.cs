/*
 * Checks what happens when a behaviour's callback throws, in both failure modes. Build puts a
 * Thrower and a Bystander on one object, the test steps the host, and the log recorder, the
 * Thrower's counters and the Bystander's frame count show the outcome. The failure mode and the
 * list of log sinks are static state shared with other tests, so the constructor sets them and
 * Dispose must undo both.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Tests.Physics;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tests.Scenes;

/// <summary>
/// In the game a behaviour whose callback throws is logged once and switched off, and everything else goes on;
/// in tests the same throw fails the test.
/// </summary>
public sealed class BehaviourFailureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogRecorder _recorder = new();

    public BehaviourFailureTests()
    {
        BehaviourFailures.Mode = BehaviourFailureMode.Contain;
        Log.AddSink(_recorder);
    }

    public void Dispose()
    {
        Log.RemoveSink(_recorder);
        // Sets Rethrow outright instead of a remembered value, so other tests find throws failing
        // them again.
        BehaviourFailures.Mode = BehaviourFailureMode.Rethrow;
        _host.Dispose();
    }

    private List<LogEntry> Logged => _recorder.Entries;

    /// <summary>
    /// Each name does three jobs: it selects the Thrower callback that fails, forms the exception's
    /// text and is looked for in the log message.
    /// </summary>
    public static TheoryData<string> Callbacks => ["Start", "Update", "FixedUpdate", "OnTriggerEnter", "OnPointerClick"];

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void A_throwing_callback_is_logged_once_with_path_component_and_exception_and_only_that_behaviour_stops(string callback)
    {
        var (thrower, bystander) = Build(callback);

        for (var frame = 0; frame < 30; frame++)
        {
            // Each frame lasts one physics step, so that FixedUpdate and the trigger get their
            // turn within the 30 frames.
            _host.Step(PhysicsScene.Step);
            if (callback == "OnPointerClick")
            {
                // Clicks go on after the failure too, so a switched-off behaviour that still
                // received them would raise Throws above 1.
                Click(thrower.GameObject);
            }
        }

        var error = Assert.Single(Logged, entry => entry.Level == LogLevel.Error);
        Assert.StartsWith("Rig/Faulty: ", error.Message, StringComparison.Ordinal);
        // FullName joins a nested type to its outer class with a plus sign, so the message must
        // hold the runtime name.
        Assert.Contains($"{typeof(Thrower).FullName}.{callback} failed", error.Message, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: broken " + callback, error.Message, StringComparison.Ordinal);
        Assert.False(thrower.Enabled);
        Assert.Equal(1, thrower.Throws);
        // Switching off after a failure runs OnDisable like any other disabling, and just once.
        Assert.Equal(1, thrower.Disables);

        // The rest of the game: its sibling on the same object keeps its frames, the frame loop goes on.
        Assert.True(bystander.Enabled);
        // One update of the 30 may be missing, but not more.
        Assert.InRange(bystander.Updates, 29, 30);
    }

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void In_tests_a_throwing_callback_fails_the_frame_that_ran_it(string callback)
    {
        // Replaces the mode set in the constructor, and does so before Build so that it holds from
        // the first callback on.
        BehaviourFailures.Mode = BehaviourFailureMode.Rethrow;
        var (thrower, _) = Build(callback);

        // Assert.Throws accepts only this exact type, so the exception must come out of Step or
        // Click unwrapped.
        var thrown = Assert.Throws<InvalidOperationException>(() =>
        {
            for (var frame = 0; frame < 30; frame++)
            {
                _host.Step(PhysicsScene.Step);
                if (callback == "OnPointerClick")
                {
                    Click(thrower.GameObject);
                }
            }
        });

        Assert.Equal("broken " + callback, thrown.Message);
        Assert.DoesNotContain(Logged, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_behaviour_switched_on_again_after_its_failure_is_logged_again_when_it_fails_again()
    {
        var (thrower, _) = Build("Update");
        _host.StepFrames(3);

        thrower.Enabled = true;
        _host.StepFrames(3);

        // Six frames give two errors: one in the first three, then silence while switched off, and
        // one more after switching on again.
        Assert.Equal(2, Logged.Count(entry => entry.Level == LogLevel.Error));
        Assert.False(thrower.Enabled);
    }

    private (Thrower Thrower, Bystander Bystander) Build(string callback)
    {
        var rig = new GameObject("Rig");
        var faulty = new GameObject("Faulty");
        faulty.Transform.SetParent(rig.Transform);
        if (callback == "OnTriggerEnter")
        {
            // A falling body drops into the trigger on the faulty object within a few steps.
            var trigger = faulty.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f);
            trigger.IsTrigger = true;
            // The piece starts above the trigger rather than inside it, so entering happens during
            // the steps, once the Thrower is in place.
            PhysicsScene.DynamicBox("Piece", new Vector3(0f, 1.3f, 0f), new Vector3(0.2f));
        }

        var thrower = faulty.AddComponent<Thrower>();
        // Set only after AddComponent returns, so the Start case depends on Start running later
        // than that call.
        thrower.FailIn = callback;
        var bystander = faulty.AddComponent<Bystander>();
        return (thrower, bystander);
    }

    /// <summary>
    /// Calls the click handler directly, with no pointer input or hit test, and outside Step. In
    /// Rethrow mode the exception therefore reaches the test from here.
    /// </summary>
    private static void Click(GameObject target) =>
        ExecuteEvents.Execute(target, new PointerEventData(EventSystem.Current), ExecuteEvents.PointerClickHandler);

    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public string FailIn { get; set; } = "";

        public int Throws { get; private set; }

        public int Disables { get; private set; }

        protected override void Start() => FailIf("Start");

        protected internal override void Update() => FailIf("Update");

        protected internal override void FixedUpdate() => FailIf("FixedUpdate");

        protected internal override void OnTriggerEnter(Collider other) => FailIf("OnTriggerEnter");

        public void OnPointerClick(PointerEventData eventData) => FailIf("OnPointerClick");

        protected override void OnDisable() => Disables++;

        /// <summary>
        /// Counts before throwing, since nothing after the throw would run.
        /// </summary>
        private void FailIf(string callback)
        {
            if (callback == FailIn)
            {
                Throws++;
                throw new InvalidOperationException("broken " + callback);
            }
        }
    }

    private sealed class LogRecorder : ILogSink
    {
        public List<LogEntry> Entries { get; } = [];

        public void Write(LogLevel level, string message) => Entries.Add(new LogEntry(level, message));
    }

    private sealed class Bystander : Behaviour
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }
}
