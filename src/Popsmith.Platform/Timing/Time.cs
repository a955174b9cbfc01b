namespace Popsmith.Platform.Timing;

/// <summary>
/// Game time, advanced by the frame loop only. Tests drive it by stepping frames with a chosen delta.
/// </summary>
public static class Time
{
    /// <summary>The physics step, 0.02 s.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (or the physics step, inside physics callbacks).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started, at the start of this frame.</summary>
    public static float Elapsed { get; internal set; }

    public static float UnscaledElapsed { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public static int FrameCount { get; internal set; }

    /// <summary>Multiplies the delta of every frame; 0 pauses game time (and with it physics, tweens and waits).</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    private static float _timeScale = 1f;

    /// <summary>True while the end-of-frame routines run.</summary>
    internal static bool InEndOfFrame { get; set; }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        Elapsed = 0f;
        UnscaledElapsed = 0f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        _timeScale = 1f;
        InEndOfFrame = false;
    }
}
