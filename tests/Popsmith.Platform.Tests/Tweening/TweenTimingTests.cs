/*
 * Tween timing is checked here by moving a headless host on in fixed steps and reading what the
 * tweens wrote. Most tests start a tween on one float field, step the host for a known time, then
 * compare the field, the completion callbacks and the handle with values worked out by hand.
 * Nothing moves until the host is stepped. xUnit builds a new instance for each test case, so the
 * field starts at zero and the host is fresh, and Dispose shuts that host down.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Tweening;

namespace Popsmith.Platform.Tests.Tweening;

public sealed class TweenTimingTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly HeadlessHost _host = new();
    private float _value;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads and writes the shared field through delegates, so the start is what the field holds
    /// when the tween begins to move, not when this is called.
    /// </summary>
    private Tween TweenValue(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void A_tween_reaches_its_end_value_at_its_duration_and_then_completes_once()
    {
        var completions = 0;
        TweenValue(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // Ten steps of 0.05 s are half of the one second, so linear easing gives 10 * 0.5 = 5. The
        // tolerance covers float rounding.
        _host.StepFrames(10, Step);
        Assert.Equal(5f, _value, 1e-4f);
        Assert.Equal(0, completions);

        // The end is compared without tolerance: the last write has to be the end value itself,
        // not an interpolation close to it.
        _host.StepFrames(10, Step);
        Assert.Equal(10f, _value);
        Assert.Equal(1, completions);

        _host.StepFrames(5, Step);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenSystem.Current.RunningCount);
    }

    [Fact]
    public void A_short_flash_tween_ends_exactly_on_its_end_value()
    {
        _value = 0f;
        var completed = false;
        TweenValue(100f, 0.05f).SetEase(Ease.Flash).OnComplete(() => completed = true);

        // Three frames of 1/60 s add up to just the 0.05 s duration, so the third has to finish
        // the tween.
        _host.StepFrames(3, 1f / 60f);

        Assert.True(completed);
        Assert.Equal(100f, _value);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        TweenValue(1f, 1f);
        // A quarter of the way, out-quad gives 1 - 0.75 * 0.75 = 0.4375, well away from the 0.25
        // of a linear ease.
        _host.StepFrames(5, Step);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.25f), _value, 1e-4f);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_at_the_end_of_its_delay()
    {
        TweenValue(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        _host.StepFrames(4, Step);
        Assert.Equal(0f, _value);
        // Changed 0.2 s into the 0.5 s delay, to tell a start read at creation from one read when
        // the delay ends.
        _value = 6f;

        // Six steps use up the delay and ten play half the tween: 6 + (10 - 6) * 0.5 = 8. A start
        // of 0 would give 5.
        _host.StepFrames(6 + 10, Step);
        Assert.Equal(8f, _value, 1e-4f);
    }

    [Fact]
    public void The_per_step_callback_gets_every_value_and_the_last_is_the_end()
    {
        var seen = new List<float>();
        Tween.Value(2f, 4f, 0.2f, seen.Add).SetEase(Ease.Linear);

        // The 0.2 s take four steps, each adding 0.5. The start value 2 is not reported, and the
        // two spare steps must add nothing.
        _host.StepFrames(6, Step);

        Assert.Equal([2.5f, 3f, 3.5f, 4f], seen.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_tween_from_a_fixed_start_hands_its_record_on_to_a_getter_tween_that_reads_its_own_start()
    {
        Tween.Value(50f, 60f, 0.1f, _ => { }).SetEase(Ease.Linear);
        _host.StepFrames(4, Step);

        // The finished record goes back to its pool and serves the next float tween.
        var seen = new List<float>();
        // Were the fixed start 50 still in the record, the first value would be 50 + (4 - 50) *
        // 0.25 = 38.5 instead of 2.5.
        Tween.To(() => 2f, seen.Add, 4f, 0.2f).SetEase(Ease.Linear);
        _host.StepFrames(6, Step);

        Assert.Equal([2.5f, 3f, 3.5f, 4f], seen.Select(v => MathF.Round(v, 4)));
    }

    // Linear 0 -> 1 over 1 s played 3 times: the value a quarter into each play, and at the end.
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 0.25f, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 0.25f, 0.75f, 0.25f, 1f)]
    [InlineData(LoopType.Incremental, 0.25f, 1.25f, 2.25f, 3f)]
    public void Loop_modes_shape_each_repetition(LoopType mode, float first, float second, float third, float end)
    {
        var completed = false;
        TweenValue(1f, 1f).SetEase(Ease.Linear).SetLoops(3, mode).OnComplete(() => completed = true);

        _host.StepFrames(5, Step);
        Assert.Equal(first, _value, 1e-3f);
        // Twenty steps are one whole play, so each check falls a quarter into the next. In the
        // second play Restart gives 0.25 again, Yoyo runs back to 1 - 0.25 = 0.75, and Incremental
        // adds to the 1 already reached.
        _host.StepFrames(20, Step);
        Assert.Equal(second, _value, 1e-3f);
        _host.StepFrames(20, Step);
        Assert.Equal(third, _value, 1e-3f);
        Assert.False(completed);

        _host.StepFrames(20, Step);
        Assert.Equal(end, _value, 1e-5f);
        Assert.True(completed);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    [InlineData(-7, true)]
    public void Loop_counts_zero_and_one_play_once_and_negative_ones_forever(int loops, bool endless)
    {
        var tween = TweenValue(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops);

        // Long enough for forty plays of half a second, so only an endless tween can still be
        // active.
        _host.RunSeconds(20f, Step);

        Assert.Equal(endless, tween.IsActive);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_was_and_skips_the_completion()
    {
        var completed = false;
        var tween = TweenValue(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        _host.StepFrames(4, Step);

        // Stopped at 0.2 s, where the value is 2. The thirty steps that follow would have carried
        // a live tween past its end.
        tween.Kill();
        _host.StepFrames(30, Step);

        Assert.Equal(2f, _value, 1e-4f);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_value_and_runs_the_completion()
    {
        var completed = 0;
        var tween = TweenValue(10f, 1f).SetDelay(3f).OnComplete(() => completed++);
        _host.StepFrames(2, Step);

        // Called 0.1 s into a 3 s delay, so completing must not depend on the tween having begun.
        // The later 5 s outlast delay and duration together, and would show a second completion.
        tween.Complete();
        _host.StepFrames(100, Step);

        Assert.Equal(10f, _value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Completing_every_tween_of_a_target_reaches_all_of_them_when_a_completion_kills_other_tweens()
    {
        var owner = new object();
        var bystander = new object();
        var completions = 0;
        var others = new float[3];
        TweenValue(1f, 5f).SetTarget(bystander);
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy the delegates
            // would all use index 3, outside the array.
            var index = i;
            Tween.To(() => others[index], v => others[index] = v, 1f, 5f).SetTarget(owner)
                .OnComplete(() => { completions++; Tween.Kill(bystander); });
        }

        _host.Step(Step);
        // Each completion kills the bystander, which was started first, while the owner's tweens
        // are still being completed. That change must not make the pass miss one of them.
        Tween.Complete(owner);

        Assert.Equal(3, completions);
        Assert.Equal([1f, 1f, 1f], others);
    }

    [Fact]
    public void A_tween_killed_by_its_own_step_callback_does_not_complete()
    {
        var completed = false;
        // Assigned first because the lambda below captures the variable in the same statement that
        // sets it. By the time a step runs the lambda, it holds the real handle.
        var tween = default(Tween);
        tween = TweenValue(1f, 0.05f).OnUpdate(() => tween.Kill()).OnComplete(() => completed = true);

        // The duration is a single step, so the kill arrives in the very step that would complete
        // the tween, and has to win.
        _host.StepFrames(5, Step);

        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_handle_to_a_finished_tween_reaches_nothing_even_after_its_record_serves_another_tween()
    {
        var old = TweenValue(1f, 0.05f);
        _host.StepFrames(2, Step);
        var other = 0f;
        var fresh = Tween.To(() => other, v => other = v, 5f, 1f);

        // If the old handle still reached the reused record, the fresh tween would be killed or
        // held back for 100 s. Untouched, it is at 5 * 0.75 = 3.75 after half a second.
        old.Kill();
        old.SetDelay(100f);
        _host.StepFrames(10, Step);

        Assert.True(fresh.IsActive);
        Assert.Equal(5f * Easing.Evaluate(Ease.OutQuad, 0.5f), other, 1e-4f);
    }

    [Fact]
    public void Of_two_overlapping_tweens_of_one_value_the_newer_writes_last()
    {
        Tween.Value(0f, 100f, 1f, v => _value = v).SetEase(Ease.Linear);
        Tween.Value(0f, -100f, 1f, v => _value = v).SetEase(Ease.Linear);

        // Both write in each step, 50 and then -50 at the halfway point, so the field shows who
        // wrote last.
        _host.StepFrames(10, Step);

        Assert.Equal(-50f, _value, 1e-3f);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_ends_quietly()
    {
        var box = new GameObject("box");
        var completed = false;
        box.Transform.TweenMove(new System.Numerics.Vector3(5f, 0f, 0f), 1f).OnComplete(() => completed = true);
        TweenValue(1f, 1f).SetTarget(box);
        _host.StepFrames(3, Step);

        // Destroyed after 0.15 s. The 1.5 s stepped next would let both tweens complete if they
        // outlived the box.
        EngineObject.Destroy(box);
        _host.StepFrames(30, Step);

        Assert.False(completed);
        Assert.Equal(0, TweenSystem.Current.RunningCount);
    }

    [Fact]
    public void A_failing_callback_stops_only_its_own_tween_and_is_logged()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            TweenValue(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("broken"));
            var other = 0f;
            Tween.To(() => other, v => other = v, 1f, 0.5f);

            // The failure comes at 0.1 s and must not escape from the step. The other tween needs
            // 0.5 s, so it reaches 1 only if it is still stepped afterwards.
            _host.StepFrames(20, Step);

            Assert.Equal(1f, other);
            Assert.True(sink.Contains("A tween stopped because its callback failed: broken", LogLevel.Error));
        }
        finally
        {
            // The log is reached statically, so a sink left in place would go on receiving
            // messages from later tests.
            Log.RemoveSink(sink);
        }
    }
}
