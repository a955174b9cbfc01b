/*
 * Checks that ReusableRoutine bodies behave like iterator routines while reusing their storage. A
 * body's Begin result is handed to StartRoutine, which runs step 0 at once; later steps run as
 * their waits end, until Step returns false or the routine is stopped. ReusableRoutines.Take hands
 * out a body that is not running and makes another only when none is free. The tests compare logs
 * stamped with frame numbers, and also cover stale handles, allocation, and bodies that stop or
 * restart themselves from inside a step.
 */
using System.Collections;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Tests.Timing;

public sealed class RoutineReuseTests : IDisposable
{
    /// <summary>
    /// Shared by routines that wait at the same time. Using one instance also keeps the allocation
    /// test from creating a wait on each step.
    /// </summary>
    private static readonly WaitForSeconds HalfSecond = new(0.5f);
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour
    {
    }

    private static Runner MakeRunner() => new GameObject("runner").AddComponent<Runner>();

    /// <summary>Logs its start and every resume, waiting on <c>wait</c> <c>repeats</c> times: an iterator's twin.</summary>
    private sealed class Steps(List<string> log, object? wait, int repeats) : ReusableRoutine
    {
        /// <summary>
        /// Returning true means wait on next and call again with the following step number. With
        /// repeats 3, steps 0 to 2 return true and step 3 logs the last resume and ends, giving one
        /// begin and three resumes as the iterator does.
        /// </summary>
        protected override bool Step(int step, out object? next)
        {
            log.Add(step == 0 ? $"begin@{Time.FrameCount}" : $"resume@{Time.FrameCount}:{Time.Elapsed:0.000}");
            next = wait;
            return step < repeats;
        }
    }

    private IEnumerator Iterator(object? wait, int repeats)
    {
        _log.Add($"begin@{Time.FrameCount}");
        for (var i = 0; i < repeats; i++)
        {
            yield return wait;
            _log.Add($"resume@{Time.FrameCount}:{Time.Elapsed:0.000}");
        }
    }

    public static TheoryData<string, int> Waits => new()
    {
        { "next frame", 3 },
        { "half a second", 2 },
        { "end of frame", 3 },
    };

    private static object? WaitNamed(string name) => name switch
    {
        "half a second" => HalfSecond,
        "end of frame" => WaitForEndOfFrame.Instance,
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_reusable_body_resumes_in_the_same_frames_as_the_iterator_it_replaces(string wait, int repeats)
    {
        var runner = MakeRunner();
        // One frame passes first, so the iterator starts at frame 1. Steps of 0.125 s are exact in
        // binary, so elapsed time is exactly the frame number times 0.125.
        _host.Step(0.125f);
        runner.StartRoutine(Iterator(WaitNamed(wait), repeats));
        // Twelve frames are 1.5 s, enough for the longest case: two waits of half a second resume
        // at frames 5 and 9.
        _host.StepFrames(12, 0.125f);
        var iterated = _log.ToList();

        _log.Clear();
        var body = new Steps(_log, WaitNamed(wait), repeats);
        // The second round begins the same body again, which shows that a finished run leaves
        // nothing behind that shifts the next one.
        for (var round = 0; round < 2; round++)
        {
            var start = Time.FrameCount;
            var routine = runner.StartRoutine(body.Begin());
            _host.StepFrames(12, 0.125f);
            Assert.True(routine.IsFinished);
            Assert.False(body.IsRunning);
            Assert.Equal(iterated.Count, _log.Count);
            for (var i = 0; i < _log.Count; i++)
            {
                // The same frames after the start, round after round.
                Assert.Equal(Shift(iterated[i], start - 1), _log[i]);
            }

            _log.Clear();
        }
    }

    private static string Shift(string entry, int frames)
    {
        // Moves a log entry by a number of frames and works out its seconds afresh.
        // "resume@5:0.625" moved by 12 becomes "resume@17:2.125", since 17 * 0.125 is 2.125.
        var at = entry.IndexOf('@') + 1;
        // Begin entries have no colon, so IndexOf gives -1, the frame number runs to the end of
        // the text and no seconds are added.
        var end = entry.IndexOf(':') is var colon and > 0 ? colon : entry.Length;
        var frame = int.Parse(entry[at..end], System.Globalization.CultureInfo.InvariantCulture) + frames;
        var seconds = end < entry.Length ? $":{frame * 0.125f:0.000}" : "";
        return $"{entry[..at]}{frame}{seconds}";
    }

    [Fact]
    public void A_handle_kept_after_its_routine_finished_reads_finished_and_stops_nothing_when_its_storage_is_reused()
    {
        var runner = MakeRunner();
        var old = runner.StartRoutine(new Steps(_log, null, 1).Begin());
        // One repeat means the body ends on its first resume, so the routine is over within these
        // two frames.
        _host.StepFrames(2);
        Assert.True(old.IsFinished);

        // The finished routine's storage has gone back to the pool and serves the next start.
        var pooled = runner.GameObject.Scene!.Routines.PooledCount;
        var next = runner.StartRoutine(new Steps(_log, null, 5).Begin());
        // A drop of one in the pool shows that the new start took a pooled record, the condition
        // under which an old handle could be mistaken for the new one.
        Assert.Equal(pooled - 1, runner.GameObject.Scene!.Routines.PooledCount);

        Assert.True(old.IsFinished);
        Assert.False(old.IsRunning);
        Assert.NotEqual(old, next);
        // Both ways of stopping are tried with the stale handle. Neither may reach the new
        // routine, though it now occupies reused storage.
        old.Stop();
        runner.StopRoutine(old);
        Assert.True(next.IsRunning);
        _host.StepFrames(5);
        Assert.True(next.IsFinished);
    }

    /// <summary>Counts its steps, waiting half a second between them.</summary>
    private sealed class Counter : ReusableRoutine
    {
        public int Steps { get; private set; }

        protected override bool Step(int step, out object? wait)
        {
            Steps++;
            wait = HalfSecond;
            // Steps 0 and 1 ask to wait and step 2 ends the run, so a full run takes three steps
            // and 1 s.
            return step < 2;
        }
    }

    [Fact]
    public void Starting_a_reusable_routine_and_running_it_to_its_end_allocates_nothing_once_warm()
    {
        var runner = MakeRunner();
        var made = 0;
        // The factory counts its calls, so the test can tell bodies that were made from bodies
        // that were reused.
        var bodies = new ReusableRoutines<Counter>(() =>
        {
            made++;
            return new Counter();
        });
        Routine last = default;
        void Round()
        {
            runner.StartRoutine(bodies.Take().Begin());
            // The first body was begun before this Take, so it counts as running and a second body
            // has to be served.
            last = runner.StartRoutine(bodies.Take().Begin());
            // Twelve frames are 1.5 s against the 1 s a Counter needs, so both bodies are free
            // again before the next round.
            _host.StepFrames(12, 0.125f);
        }

        // The warm-up round makes the bodies and fills the pools. It must stay outside the
        // measured span, or its allocations would be counted.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two running at once take two bodies, made in the first round only.
        Assert.Equal(0, allocated);
        Assert.Equal(2, made);
        Assert.True(last.IsFinished);
    }

    /// <summary>Waits a frame, then stops every routine of its owner and starts itself again, like a looping animation's restart.</summary>
    private sealed class Restarter(Runner owner, List<string> log) : ReusableRoutine
    {
        public int Rounds { get; set; }

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                log.Add($"wait@{Time.FrameCount}");
                return true;
            }

            log.Add($"restart@{Time.FrameCount}");
            if (++Rounds < 3)
            {
                // Stopping comes before Begin because a body that is still running refuses to
                // begin. StartRoutine then runs step 0 of the new run inside this call, before the
                // old step has returned.
                owner.StopAllRoutines();
                owner.StartRoutine(Begin());
            }

            // This false belongs to the run that was just stopped. It must not end the run begun a
            // few lines above.
            return false;
        }
    }

    [Fact]
    public void A_body_that_stops_its_run_and_begins_again_from_its_last_step_runs_the_new_round()
    {
        var runner = MakeRunner();
        var body = new Restarter(runner, _log);
        runner.StartRoutine(body.Begin());
        _host.StepFrames(5);
        // A restart and the new wait share a frame because starting runs step 0 at once. The third
        // restart finds Rounds at 3 and starts nothing more.
        Assert.Equal(["wait@0", "restart@1", "wait@1", "restart@2", "wait@2", "restart@3"], _log);
        Assert.False(body.IsRunning);
        Assert.Equal(0, runner.GameObject.Scene!.Routines.RunningCount);
    }

    [Fact]
    public void A_body_still_running_refuses_a_second_start_and_the_set_hands_out_another()
    {
        var runner = MakeRunner();
        var bodies = new ReusableRoutines<Steps>(() => new Steps(_log, null, 3));
        var first = bodies.Take();
        runner.StartRoutine(first.Begin());
        Assert.Throws<InvalidOperationException>(() => first.Begin());
        // Take passes over the running body. After the stop below, the same call serves the first
        // body again.
        Assert.NotSame(first, bodies.Take());

        // A stop frees the body for the next start.
        runner.StopAllRoutines();
        Assert.False(first.IsRunning);
        Assert.Same(first, bodies.Take());
    }

    /// <summary>Waits a frame, then stops its own routine yet asks to wait again, as a measurement that ends its stage does.</summary>
    private sealed class SelfStopper(Runner owner) : ReusableRoutine
    {
        public Routine Handle { get; set; }

        public int Steps { get; private set; }

        protected override bool Step(int step, out object? wait)
        {
            Steps++;
            // Step 0 runs inside StartRoutine, before the caller has stored the returned handle,
            // so only later steps can use Handle to stop this run.
            if (step > 0)
            {
                owner.StopRoutine(Handle);
            }

            wait = null;
            // Asks for another wait although the routine has just been stopped; the stop has to
            // win over this answer.
            return true;
        }
    }

    [Fact]
    public void A_body_that_stops_its_own_routine_in_a_step_is_free_again_and_served_to_the_next_start()
    {
        var runner = MakeRunner();
        var bodies = new ReusableRoutines<SelfStopper>(() => new SelfStopper(runner));
        var body = bodies.Take();
        for (var round = 0; round < 3; round++)
        {
            // Take alone does not reserve a body. The one taken above was never begun, so the
            // first pass gets it again and the count stays at one.
            body = bodies.Take();
            body.Handle = runner.StartRoutine(body.Begin());
            _host.StepFrames(3, 0.125f);
        }

        // Each round ran its two steps and stopped there; every start was served the one body.
        Assert.Equal(1, bodies.Count);
        Assert.Equal(6, body.Steps);
        Assert.False(body.IsRunning);
        Assert.Equal(0, runner.GameObject.Scene!.Routines.RunningCount);
    }
}
