using Popsmith.Platform.Hosting;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;

namespace Orbane.Vibrator;

/// <summary>
/// Plays one waveform at a time on the unscaled engine clock: its timings (milliseconds) alternate pause and
/// vibration, starting with a pause, unless amplitudes are given, in which case each timing vibrates at its
/// amplitude and amplitude 0 pauses. Each vibrating step starts one <see cref="IHapticsDevice.Vibrate"/> and a
/// gamepad rumble of its length. A repeat index at or after 0 loops from that timing; -1 plays once.
/// </summary>
public sealed class DesktopVibrationPlayer : IAnimationStage
{
    private const int DefaultAmplitude = -1;
    private const float MaxAmplitude = 255f;

    // Timings are whole milliseconds; this keeps frame-time rounding from pushing a step a frame late.
    private const float StepTolerance = 0.0005f;

    private long[] _timings = [];
    private int[]? _amplitudes;
    private int _repeat = -1;
    private int _step = -1;
    private float _leftInStep;

    public bool IsPlaying => _step >= 0;

    /// <summary>A new waveform replaces the one in progress; an empty or absent one just stops it.</summary>
    public void Play(long[]? timings, int[]? amplitudes, int repeat)
    {
        Cancel();
        if (timings is null || timings.Length == 0 || (amplitudes is not null && amplitudes.Length != timings.Length))
        {
            return;
        }

        _timings = (long[])timings.Clone();
        _amplitudes = (int[]?)amplitudes?.Clone();
        _repeat = repeat < timings.Length && LoopTakesTime(timings, repeat) ? repeat : -1;
        Enter(0);
        Advance(0f);
    }

    public void Cancel()
    {
        _step = -1;
        _leftInStep = 0f;
    }

    void IAnimationStage.AdvanceAnimation(float deltaTime) => Advance(Time.UnscaledDeltaTime);

    private void Advance(float seconds)
    {
        _leftInStep -= seconds;
        while (_step >= 0 && _leftInStep <= StepTolerance)
        {
            var next = _step + 1;
            if (next >= _timings.Length)
            {
                if (_repeat < 0)
                {
                    Cancel();
                    return;
                }

                next = _repeat;
            }

            var carried = _leftInStep;
            Enter(next);
            _leftInStep += carried;
        }
    }

    // A loop that takes no time would never let the frame end, so such a waveform plays once.
    private static bool LoopTakesTime(long[] timings, int repeat)
    {
        if (repeat < 0)
        {
            return false;
        }

        for (var i = repeat; i < timings.Length; i++)
        {
            if (timings[i] > 0)
            {
                return true;
            }
        }

        return false;
    }

    private void Enter(int step)
    {
        _step = step;
        var seconds = Math.Max(0L, _timings[step]) / 1000f;
        _leftInStep = seconds;
        var strength = StrengthOf(step);
        if (strength > 0f && seconds > 0f)
        {
            Haptics.Device.Vibrate(seconds);
            Haptics.Device.RumbleGamepads(strength, strength, seconds);
        }
    }

    private float StrengthOf(int step)
    {
        if (_amplitudes is null)
        {
            return step % 2 == 1 ? 1f : 0f;
        }

        var amplitude = _amplitudes[step];
        return amplitude == DefaultAmplitude ? 1f : Math.Clamp(amplitude / MaxAmplitude, 0f, 1f);
    }
}
