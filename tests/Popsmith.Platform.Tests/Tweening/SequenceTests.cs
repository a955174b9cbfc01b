/*
 * Checks where a sequence places its tweens and how it ends, loops and nests. Ramp makes a linear
 * one-second tween on one slot of _values, so a slot's value tells how long its tween has been
 * running. The tests build a sequence, step the host in 0.05 s frames and read the slots. Join
 * places a tween from the start of the previous one and Append from the end of the sequence, with
 * the tween's own delay added in both cases.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Tweening;

namespace Popsmith.Platform.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// Repeated sums of 0.05 are not exact in binary, hence the small tolerance on values read
    /// midway. Tweens that have ended are compared with 1 exactly.
    /// </summary>
    private const float Step = 0.05f;
    private readonly HeadlessHost _host = new();
    private readonly float[] _values = new float[3];

    public void Dispose() => _host.Dispose();

    // Linear 0 -> 1 over 1 s, so after t seconds a tween that started at s reads t - s.
    private Tween Ramp(int index, float delay) =>
        Tween.To(() => _values[index], v => _values[index] = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(delay);

    [Fact]
    public void Joined_tweens_start_where_the_previous_one_started_plus_their_own_delay()
    {
        var sequence = Tween.Sequence();
        // The second starts at 0.2 + 0.3 = 0.5 s, and the third, with no delay of its own, at that
        // same 0.5 s rather than at 0.
        sequence.Join(Ramp(0, 0.2f)).Join(Ramp(1, 0.3f)).Join(Ramp(2, 0f));

        _host.StepFrames(14, Step);

        // Starts at 0.2, 0.5 and 0.5.
        Assert.Equal(0.5f, _values[0], 1e-4f);
        Assert.Equal(0.2f, _values[1], 1e-4f);
        Assert.Equal(0.2f, _values[2], 1e-4f);
    }

    [Fact]
    public void Tweens_outside_a_sequence_start_after_their_own_delays()
    {
        Ramp(0, 0.2f);
        Ramp(1, 0.3f);
        Ramp(2, 0f);

        // Fourteen frames are 0.7 s, so the slots read 0.7 less their own delays. The same delays
        // joined in a sequence give 0.5, 0.2 and 0.2 instead.
        _host.StepFrames(14, Step);

        Assert.Equal(0.5f, _values[0], 1e-4f);
        Assert.Equal(0.4f, _values[1], 1e-4f);
        Assert.Equal(0.7f, _values[2], 1e-4f);
    }

    [Fact]
    public void A_sequence_refuses_tweens_after_its_first_update_and_they_play_on_their_own()
    {
        var sequence = Tween.Sequence();
        sequence.Join(Ramp(0, 0.4f));
        // This first update closes the sequence to further tweens; the one made next therefore
        // counts its delay from 0.05 s.
        _host.Step(Step);

        sequence.Join(Ramp(1, 0.3f));
        _host.StepFrames(10, Step);

        // Inside, the second would have started at 0.7 s of the sequence; alone it started 0.3 s after it was made.
        Assert.Equal(0.2f, _values[1], 1e-4f);
        Assert.Equal(0.15f, _values[0], 1e-4f);
    }

    [Fact]
    public void Append_places_after_the_end_and_intervals_push_the_end_on()
    {
        // The first tween ends at 1 s and the interval moves the end to 1.5 s. Append adds 0.1 for
        // 1.6 s, and Join counts from there, adding 0.2 for 1.8 s.
        Tween.Sequence().Append(Ramp(0, 0f)).AppendInterval(0.5f).Append(Ramp(1, 0.1f)).Join(Ramp(2, 0.2f));

        _host.StepFrames(40, Step);

        // Starts at 0, 1.6 and 1.8.
        Assert.Equal(1f, _values[0]);
        Assert.Equal(0.4f, _values[1], 1e-4f);
        Assert.Equal(0.2f, _values[2], 1e-4f);
    }

    [Fact]
    public void An_endless_tween_plays_once_inside_a_sequence_and_the_sequence_ends_with_its_last_tween()
    {
        var ended = false;
        var sequence = Tween.Sequence().OnComplete(() => ended = true);
        sequence.Join(Ramp(0, 0f).SetLoops(-1)).Join(Ramp(1, 0.5f));

        // The second tween runs from 0.5 s to 1.5 s, which is 30 frames. After 29 the sequence
        // must still be running, although the endless tween has already played its one round.
        _host.StepFrames(29, Step);
        Assert.False(ended);
        _host.Step(Step);

        Assert.True(ended);
        Assert.False(sequence.IsActive);
        Assert.Equal(1f, _values[0]);
        Assert.Equal(1f, _values[1]);
    }

    [Fact]
    public void Completing_a_sequence_puts_every_tween_at_its_end_including_those_not_yet_started()
    {
        var completions = 0;
        var sequence = Tween.Sequence();
        sequence.Join(Ramp(0, 0f).OnComplete(() => completions++))
            .Join(Ramp(1, 2f).OnComplete(() => completions++));
        _host.StepFrames(4, Step);
        // The second tween is still in its 2 s delay. Moving its slot by hand shows that
        // completion sets the end value even for a tween that has not begun.
        _values[1] = 0.25f;

        sequence.Complete();
        // Five seconds go well past the 3 s at which the second tween would have ended by itself,
        // so a callback fired twice would show in the count.
        _host.StepFrames(100, Step);

        Assert.Equal([1f, 1f], _values[..2]);
        Assert.Equal(2, completions);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_where_they_are()
    {
        var sequence = Tween.Sequence();
        sequence.Join(Ramp(0, 0f));
        _host.StepFrames(4, Step);

        sequence.Kill();
        // One more second would carry a surviving tween to its end, so 0.2 means that it really
        // stopped.
        _host.StepFrames(20, Step);

        Assert.Equal(0.2f, _values[0], 1e-4f);
    }

    [Fact]
    public void A_finished_sequence_takes_nothing_and_completing_it_again_does_nothing()
    {
        var sequence = Tween.Sequence();
        sequence.Join(Ramp(0, 0f));
        _host.StepFrames(25, Step);

        // The sequence ended at 1 s, so this tween is refused and plays alone. Had Complete
        // reached it, the slot would read 1, not 0.5.
        sequence.Join(Ramp(1, 0f));
        sequence.Complete();
        _host.StepFrames(10, Step);

        Assert.Equal(0.5f, _values[1], 1e-4f);
    }

    [Fact]
    public void A_restarting_sequence_puts_its_tweens_back_to_their_starts_each_play()
    {
        var ended = false;
        Tween.Sequence().Append(Ramp(0, 0f)).Append(Ramp(1, 0f)).SetLoops(2).OnComplete(() => ended = true);

        // One play lasts 2 s, so 2.25 s is a quarter second into the second play. The second slot
        // is back at 0 although it had reached 1.
        _host.StepFrames(45, Step);
        Assert.Equal(0.25f, _values[0], 1e-4f);
        Assert.Equal(0f, _values[1], 1e-4f);

        // Brings the total to 80 frames, or 4 s, exactly two plays.
        _host.StepFrames(35, Step);
        Assert.True(ended);
        Assert.Equal([1f, 1f], _values[..2]);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_keeps_its_own_placement()
    {
        var inner = Tween.Sequence().Append(Ramp(1, 0.1f));
        Tween.Sequence().Append(Ramp(0, 0f)).Append(inner);

        // At 1.3 s the inner tween has run since 1.1 s, which gives 0.2.
        _host.StepFrames(26, Step);

        // The inner sequence starts at 1 s, its tween 0.1 s later.
        Assert.Equal(1f, _values[0]);
        Assert.Equal(0.2f, _values[1], 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sequence_ended_before_its_first_update_gives_its_tweens_back_only_once(bool complete)
    {
        var sequence = Tween.Sequence();
        sequence.Join(Ramp(0, 0f));
        sequence.Kill(complete);
        _host.Step(Step);

        // Two tweens made next must not share one record.
        Ramp(1, 0f);
        Ramp(2, 0.5f);
        _host.StepFrames(4, Step);

        Assert.Equal(0.2f, _values[1], 1e-4f);
        Assert.Equal(0f, _values[2], 1e-4f);
    }
}
