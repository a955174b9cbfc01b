/*
 * Verifies that the static accessors, such as Time, Layers, Log and KeyValueStore, answer for the
 * engine that is current where they are called. Two tests run the same work on two threads and use
 * a Barrier to make the runs overlap, then compare what each thread read back. The others nest
 * engines on one thread, step an engine that is not current, or read the accessors with no engine
 * at all. Threads are started with the execution context's flow suppressed, so they do not inherit
 * the caller's current engine.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;
using Popsmith.Platform.Timing;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tests.Hosting;

/// <summary>Each engine keeps its run's state; engines alive at once, on one thread or two, never see each other's.</summary>
public sealed class EngineOwnershipTests
{
    /// <summary>
    /// Copies the static clock during Update, so a test can see which engine's time a behaviour
    /// gets while its frame runs.
    /// </summary>
    private sealed class ClockReader : Behaviour
    {
        public float SeenElapsed;
        public int SeenFrames;

        protected internal override void Update()
        {
            SeenElapsed = Time.Elapsed;
            SeenFrames = Time.FrameCount;
        }
    }

    /// <summary>What one run saw of its own engine, read back through the static accessors the game uses.</summary>
    private sealed record RunView(float Elapsed, int Frames, int Layer, uint[] Draws, string[] Lines, int Events, int Haptics, bool SameStore);

    /// <summary>
    /// Sets up an engine, plays the given frames and reads the results back through static
    /// accessors. The barrier is met twice: once when both runs are set up, and once before
    /// reading, when both have done their work. Without it one run could end before the other
    /// starts, and shared state would go unnoticed. A null barrier skips the waiting.
    /// </summary>
    private static RunView PlayOneRun(float delta, int frames, int seed, string layerName, Barrier? together)
    {
        using var host = new HeadlessHost(seed: seed);
        var lines = new CapturingLogSink();
        Log.AddSink(lines);
        Layers.Define(20, layerName);
        KeyValueStore.UseShared(KeyValueStore.InMemory());
        // Kept so that the end of the run can tell whether another run's UseShared has replaced
        // this store.
        var store = KeyValueStore.Shared;
        together?.SignalAndWait(TestContext.Current.CancellationToken);
        var reader = new GameObject("Reader").AddComponent<ClockReader>();
        host.StepFrames(frames, delta);
        Log.Info($"run {seed}");
        Analytics.ProgressionEvent(ProgressionStatus.Start, $"Level {seed}", 0);
        Haptics.Impact(HapticImpact.Light);
        // Drawn through the shared generator while the other run draws too; a generator common to
        // both would mix the two sequences.
        var draws = new uint[4];
        for (var i = 0; i < draws.Length; i++)
        {
            draws[i] = SharedRandom.NextUInt();
        }

        together?.SignalAndWait(TestContext.Current.CancellationToken);
        // The log lines are filtered by their "run " prefix, so messages the engine writes itself
        // do not count. Another run's line has the same prefix and would still show up.
        var view = new RunView(
            reader.SeenElapsed,
            reader.SeenFrames,
            Layers.NameToLayer(layerName),
            draws,
            [.. lines.Entries.Where(e => e.Message.StartsWith("run ", StringComparison.Ordinal)).Select(e => e.Message)],
            Analytics.Recorded.Count,
            Haptics.Requests.Count,
            ReferenceEquals(store, KeyValueStore.Shared));
        KeyValueStore.CloseShared();
        return view;
    }

    /// <summary>
    /// The expected draws come from a separate generator with the same seed. The count of four must
    /// match the length of the array in PlayOneRun.
    /// </summary>
    private static uint[] DrawsOf(int seed)
    {
        var generator = new RandomGenerator(seed);
        return [generator.NextUInt(), generator.NextUInt(), generator.NextUInt(), generator.NextUInt()];
    }

    [Fact]
    public void Two_engines_running_at_once_on_two_threads_each_see_only_their_own_run()
    {
        using var together = new Barrier(2);
        RunView? slow = null;
        RunView? fast = null;

        // Each thread starts with no engine and no services of its own, as a test or a tool run does.
        using (ExecutionContext.SuppressFlow())
        {
            // The two runs differ in step, frame count, seed and layer name, so a value leaking
            // from one to the other changes a result.
            var a = new Thread(() => slow = PlayOneRun(0.1f, 10, 1, "Glaze", together));
            var b = new Thread(() => fast = PlayOneRun(0.05f, 30, 2, "Frost", together));
            a.Start();
            b.Start();
            a.Join();
            b.Join();
        }

        Assert.NotNull(slow);
        Assert.NotNull(fast);
        // 10 steps of 0.1 make 1 second and 30 steps of 0.05 make 1.5. Summed floats drift
        // slightly, hence the comparer.
        Assert.Equal((1f, 10), (slow.Elapsed, slow.Frames), new ToleranceComparer());
        Assert.Equal((1.5f, 30), (fast.Elapsed, fast.Frames), new ToleranceComparer());
        // Both runs name layer 20, each with its own name, and each must find its own name there.
        Assert.Equal((20, 20), (slow.Layer, fast.Layer));
        Assert.Equal(DrawsOf(1), slow.Draws);
        Assert.Equal(DrawsOf(2), fast.Draws);
        Assert.Equal(["run 1"], slow.Lines);
        Assert.Equal(["run 2"], fast.Lines);
        Assert.Equal((1, 1, true), (slow.Events, slow.Haptics, slow.SameStore));
        Assert.Equal((1, 1, true), (fast.Events, fast.Haptics, fast.SameStore));
    }

    [Fact]
    public void Two_runs_at_once_save_into_their_own_data_folders_and_tell_their_own_notices()
    {
        // A fresh GUID keeps this run's folders apart from those of any other run on the machine.
        var root = Path.Combine(Path.GetTempPath(), "popsmith-runs-" + Guid.NewGuid().ToString("N"));
        using var together = new Barrier(2);
        (string Folder, string? Store, string Saved, int Notices)? first = null;
        (string Folder, string? Store, string Saved, int Notices)? second = null;
        try
        {
            (string, string?, string, int) SaveInto(string name)
            {
                // The folder is chosen before the shared store is first touched, since the store's
                // path is expected inside it.
                DataFolder.Use(Path.Combine(root, name));
                KeyValueStore.Shared.SetString("owner", name);
                PlayerNotices.Tell("notice of " + name);
                // Both threads have written by this point and neither has read, so a common store
                // or notice list would show the other's value or a count of 2.
                together.SignalAndWait(TestContext.Current.CancellationToken);
                var seen = (DataFolder.Path, KeyValueStore.Shared.Path, KeyValueStore.Shared.GetString("owner"), PlayerNotices.Current.Count);
                // Closed on the thread that used it, before the folder is deleted at the end of
                // the test.
                KeyValueStore.CloseShared();
                return seen;
            }

            using (ExecutionContext.SuppressFlow())
            {
                var a = new Thread(() => first = SaveInto("a"));
                var b = new Thread(() => second = SaveInto("b"));
                a.Start();
                b.Start();
                a.Join();
                b.Join();
            }

            Assert.Equal((Path.Combine(root, "a"), Path.Combine(root, "a", KeyValueStore.FileName), "a", 1), first);
            Assert.Equal((Path.Combine(root, "b"), Path.Combine(root, "b", KeyValueStore.FileName), "b", 1), second);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_second_engine_leaves_the_first_running_and_hands_current_back_when_it_ends()
    {
        using var first = new HeadlessHost();
        first.StepFrames(3, 0.1f);
        Layers.Define(21, "Glaze");

        using (var second = new HeadlessHost())
        {
            Assert.Same(second.Engine, Engine.Current);
            // The new engine starts at time zero and does not know the layer name defined in the
            // first, so the lookup gives -1.
            Assert.Equal((0f, -1), (Time.Elapsed, Layers.NameToLayer("Glaze")));
            second.StepFrames(1, 0.5f);
            Assert.Equal(0.5f, Time.Elapsed);
        }

        Assert.False(first.Engine.IsDisposed);
        Assert.Same(first.Engine, Engine.Current);
        // Back in the first engine, the clock still stands at 3 steps of 0.1, untouched by the 0.5
        // second step of the second.
        Assert.Equal((0.3f, 21), (Time.Elapsed, Layers.NameToLayer("Glaze")), new ToleranceComparer());
        first.Step(0.1f);
        Assert.Equal(0.4f, Time.Elapsed, 4);
    }

    [Fact]
    public void A_frame_runs_as_its_own_engines_whichever_engine_the_caller_has_current()
    {
        using var background = new HeadlessHost();
        // Created while background is current, so the reader belongs to that engine. Creating it
        // after foreground would put it in the wrong one.
        var reader = new GameObject("Reader").AddComponent<ClockReader>();
        using var foreground = new HeadlessHost();
        foreground.StepFrames(2, 0.25f);

        background.StepFrames(3, 0.1f);

        // Update saw background's clock, 3 steps of 0.1, although foreground was current when the
        // step was requested.
        Assert.Equal((0.3f, 3), (reader.SeenElapsed, reader.SeenFrames), new ToleranceComparer());
        // Stepping switches engines just for the frame; afterwards the caller has foreground and
        // its 0.5 seconds again.
        Assert.Same(foreground.Engine, Engine.Current);
        Assert.Equal(0.5f, Time.Elapsed);
    }

    [Fact]
    public void Outside_any_engine_time_stands_still_and_only_the_built_in_layers_and_measurer_are_known()
    {
        using (ExecutionContext.SuppressFlow())
        {
            (float, int, int, int, bool)? seen = null;
            // A new thread without inherited context has no engine, so these reads show the
            // fallback values. The result is carried out in a variable and asserted after the
            // join, on the test's own thread.
            var thread = new Thread(() => seen = (Time.DeltaTime, Time.FrameCount, Layers.NameToLayer("UI"), Layers.NameToLayer("Glaze"), TextMeasuring.Current is ApproximateTextMeasurer));
            thread.Start();
            thread.Join();
            Assert.Equal((0f, 0, Layers.UI, -1, true), seen);
        }
    }

    /// <summary>
    /// Compares times within 1e-4 and frame counts or layer numbers exactly.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, int)>
    {
        public bool Equals((float, int) x, (float, int) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && x.Item2 == y.Item2;

        /// <summary>
        /// Hashes the whole number alone, because two times that count as equal may still have
        /// different hash codes.
        /// </summary>
        public int GetHashCode((float, int) obj) => obj.Item2;
    }
}
