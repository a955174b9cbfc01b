/*
 * Checks the frame in which iterator routines resume, and what stops them. Each test starts
 * routines on a Runner, steps HeadlessHost by hand and reads a log or the Routine handles. Log
 * entries carry absolute frame numbers, so the number of steps taken before a start matters to the
 * expected text. The waits covered are null, seconds, end of frame, a condition and another
 * routine.
 */
using System.Collections;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    private static readonly WaitForSeconds HalfSecond = new(0.5f);
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Empty because it only has to own routines: StartRoutine is called on a component.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private Runner MakeRunner() => new GameObject("runner").AddComponent<Runner>();

    /// <summary>
    /// An iterator body does not run when this method is called. "begin" is logged only once
    /// StartRoutine advances it to its first wait.
    /// </summary>
    private IEnumerator Steps(object? wait, int repeats = 1)
    {
        _log.Add($"begin@{Time.FrameCount}");
        for (var i = 0; i < repeats; i++)
        {
            yield return wait;
            _log.Add($"resume@{Time.FrameCount}:{Time.Elapsed:0.00}");
        }
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_a_null_wait_resumes_next_frame()
    {
        var runner = MakeRunner();
        _host.Step(0.1f);
        runner.StartRoutine(Steps(null, 2));
        // No frame has been stepped since the start, so the entry proves that the first part ran
        // inside StartRoutine.
        Assert.Equal(["begin@1"], _log);
        _host.Step(0.1f);
        _host.Step(0.1f);
        Assert.Equal(["begin@1", "resume@2:0.20", "resume@3:0.30"], _log);
    }

    [Fact]
    public void Seconds_wait_resumes_in_the_first_frame_at_or_past_its_time()
    {
        MakeRunner().StartRoutine(Steps(HalfSecond));
        // Four frames reach 0.4 s, short of the 0.5 s wait, so only "begin" is logged. The fifth
        // reaches 0.5 s and resumes in that same frame.
        _host.StepFrames(4, 0.1f);
        Assert.Single(_log);
        _host.Step(0.1f);
        Assert.Equal("resume@5:0.50", _log[^1]);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_rendering_in_the_same_frame()
    {
        var runner = MakeRunner();
        var order = new List<string>();
        _host.Engine.AddSystem(new RenderProbe(order));
        runner.StartRoutine(EndOfFrame(order));
        _host.Step();
        _host.Step();
        Assert.Equal(["render@1", "end@1", "render@2", "end@2"], order);
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        while (true)
        {
            // Asking for the end of the frame again while already there waits for the next frame;
            // otherwise this loop would never give control back.
            yield return WaitForEndOfFrame.Instance;
            order.Add($"end@{Time.FrameCount}");
        }
    }

    private sealed class RenderProbe(List<string> order) : IRenderStage
    {
        public void RenderFrame() => order.Add($"render@{Time.FrameCount}");
    }

    [Fact]
    public void Until_wait_and_waiting_for_another_routine()
    {
        var runner = MakeRunner();
        var open = false;
        // The lambda captures the variable open itself, so setting it later changes what the
        // condition sees.
        var inner = runner.StartRoutine(Steps(new WaitUntil(() => open)));
        var outer = runner.StartRoutine(Outer(inner));
        _host.StepFrames(3);
        Assert.True(inner.IsRunning);
        open = true;
        _host.Step();
        Assert.True(inner.IsFinished);
        // The outer routine is given one more frame after the inner one finishes before it is
        // expected to be done.
        _host.Step();
        Assert.True(outer.IsFinished);
        Assert.Equal("outer done", _log[^1]);
    }

    private IEnumerator Outer(Routine inner)
    {
        yield return inner;
        _log.Add("outer done");
    }

    [Fact]
    public void Stopping_by_handle_stops_that_routine_only()
    {
        var runner = MakeRunner();
        var stopped = runner.StartRoutine(Steps(null, 5));
        var kept = runner.StartRoutine(Steps(null, 5));
        runner.StopRoutine(stopped);
        _host.StepFrames(2);
        Assert.True(stopped.IsFinished);
        Assert.True(kept.IsRunning);
        // Only the kept routine resumes, once in each of the two frames. Had the other survived,
        // the count would be 4.
        Assert.Equal(2, _log.FindAll(l => l.StartsWith("resume", StringComparison.Ordinal)).Count);
    }

    [Fact]
    public void Deactivation_and_destruction_stop_routines_but_switching_off_another_component_does_not()
    {
        var runner = MakeRunner();
        var sibling = runner.GameObject.AddComponent<Runner>();
        var survivesSibling = runner.StartRoutine(Steps(null, 100));
        // The sibling sits on the same object, so this separates disabling a component from
        // deactivating the whole object.
        sibling.Enabled = false;
        _host.StepFrames(3);
        Assert.True(survivesSibling.IsRunning);

        runner.GameObject.SetActive(false);
        // Read without stepping a frame: deactivation stops routines at once. The destruction
        // below is checked only after a step.
        Assert.True(survivesSibling.IsFinished);

        runner.GameObject.SetActive(true);
        var second = runner.StartRoutine(Steps(null, 100));
        EngineObject.Destroy(runner.GameObject);
        _host.Step();
        Assert.True(second.IsFinished);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused()
    {
        var runner = MakeRunner();
        runner.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => runner.StartRoutine(Steps(null)));
    }
}
