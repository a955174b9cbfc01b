namespace Popsmith.Platform.Timing;

/// <summary>
/// One engine's game time, advanced by its frame loop only. <see cref="Time"/> reads the clock of the current
/// engine; tests drive it by stepping frames with a chosen delta.
/// </summary>
public sealed class EngineClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (or the physics step, inside physics callbacks).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started, at the start of this frame.</summary>
    public float Elapsed { get; internal set; }

    public float UnscaledElapsed { get; internal set; }

    public float FixedDeltaTime { get; set; } = Time.DefaultFixedDeltaTime;

    public int FrameCount { get; internal set; }

    /// <summary>Multiplies the delta of every frame; 0 pauses game time (and with it physics, tweens and waits).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>True while the end-of-frame routines run.</summary>
    internal bool InEndOfFrame { get; set; }
}
