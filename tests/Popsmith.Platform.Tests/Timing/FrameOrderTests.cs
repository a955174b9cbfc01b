/*
 * Pins the order of work inside a frame, and how fixed steps and the clock follow the time handed
 * to the host. A Stages system and a Probe behaviour append to one shared list while HeadlessHost
 * is stepped by hand, so the list is the order of calls. A second class checks that the shared
 * random source repeats after seeding and keeps to its bounds.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Tests.Timing;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _order = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Implements five stage interfaces in one object, so a single AddSystem call puts markers
    /// around the behaviour's own callbacks.
    /// </summary>
    private sealed class Stages(List<string> order) : IPointerEventStage, IFixedStepStage, ITweenStage, IAnimationStage, IRenderStage
    {
        public void DeliverPointerEvents() => order.Add($"pointer down={Pointer.WentDown}");

        public void FixedStep(float fixedDeltaTime) => order.Add("physics");

        public void AdvanceTweens(float deltaTime) => order.Add("tweens");

        public void AdvanceAnimation(float deltaTime) => order.Add("animation");

        public void RenderFrame() => order.Add("render");
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Order = [];
        public bool DestroyInUpdate;

        protected override void Start()
        {
            Order.Add("start");
            StartRoutine(FrameWaits());
        }

        protected internal override void FixedUpdate() => Order.Add("fixed-update");

        protected internal override void Update()
        {
            Order.Add("update");
            if (DestroyInUpdate)
            {
                Destroy(this);
            }
        }

        protected override void OnDestroy() => Order.Add("destroyed");

        private System.Collections.IEnumerator FrameWaits()
        {
            while (true)
            {
                // Start runs the routine up to this wait in the first frame, so "routine" first
                // appears in the second frame, between update and tweens.
                yield return null;
                Order.Add("routine");
                yield return WaitForEndOfFrame.Instance;
                Order.Add("end-of-frame");
            }
        }
    }

    [Fact]
    public void Two_frames_run_every_step_in_the_written_order()
    {
        _host.Engine.AddSystem(new Stages(_order));
        // The probe is given the same list as Stages; with separate lists the order between
        // systems and behaviours would be lost.
        var probe = new GameObject("probe").AddComponent(new Probe { Order = _order, DestroyInUpdate = false });
        _host.Input.Tap(10, 10);

        _host.Step(0.02f);
        _order.Add("|");
        ((Probe)probe).DestroyInUpdate = true;
        // Destroy is requested during update but takes effect after animation and before render.
        // The routine is by then waiting for the end of the frame, so "end-of-frame" is never
        // logged.
        _host.Step(0.02f);

        Assert.Equal(
            [
                "pointer down=True", "start", "fixed-update", "physics", "update", "tweens", "animation", "render", "|",
                "pointer down=False", "fixed-update", "physics", "update", "routine", "tweens", "animation", "destroyed", "render",
            ],
            _order);
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.01f, 0)]
    [InlineData(1.0f, FrameLoop.MaxFixedStepsPerFrame)]
    public void Fixed_steps_follow_accumulated_time_with_a_cap(float delta, int expectedSteps)
    {
        // The cases fit a 0.02 s step: 0.05 s holds two steps with 0.01 s left over, 0.01 s holds
        // none, and 1 s is cut off at the cap.
        var stages = new Stages(_order);
        _host.Engine.AddSystem(stages);
        _host.Step(delta);
        Assert.Equal(expectedSteps, _order.Count(e => e == "physics"));
    }

    [Fact]
    public void Time_scale_zero_pauses_game_time_but_not_frames()
    {
        Time.TimeScale = 0f;
        _host.StepFrames(3, 0.1f);
        // Scaled time stays at zero while three frames of 0.1 s still add up to 0.3 s of unscaled
        // time.
        Assert.Equal(0f, Time.Elapsed);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0.3f, Time.UnscaledElapsed, 4);
    }
}

public sealed class SharedRandomTests
{
    [Fact]
    public void Same_seed_gives_the_same_draws_and_bounds_hold()
    {
        SharedRandom.Seed(42);
        // ToArray draws the numbers now. Left lazy, the query would draw only after the second
        // Seed call and compare the wrong parts of the stream.
        var first = Enumerable.Range(0, 200).Select(_ => SharedRandom.Range(0, 3)).ToArray();
        SharedRandom.Seed(42);
        var second = Enumerable.Range(0, 200).Select(_ => SharedRandom.Range(0, 3)).ToArray();
        Assert.Equal(first, second);
        // The upper bound of the integer range is exclusive, so Range(0, 3) gives 0, 1 or 2; the
        // count below shows that all three turn up.
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        Assert.Equal(3, first.Distinct().Count());
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, SharedRandom.Range(5, 5));
        SharedRandom.Seed(43);
        Assert.NotEqual(first, Enumerable.Range(0, 200).Select(_ => SharedRandom.Range(0, 3)).ToArray());
    }

    [Fact]
    public void Floats_stay_in_range()
    {
        SharedRandom.Seed(1);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(SharedRandom.Value, 0f, 1f);
            Assert.InRange(SharedRandom.Range(-2f, 3f), -2f, 3f);
        }
    }
}
