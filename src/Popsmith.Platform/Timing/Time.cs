namespace Popsmith.Platform.Timing;

/// <summary>
/// The current engine's game time (<see cref="Engine.Clock"/>). Outside any engine time stands still at zero;
/// changing it then needs an engine.
/// </summary>
public static class Time
{
    /// <summary>The physics step, 0.02 s.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    // Read when no engine is current; nothing ever writes it.
    private static readonly EngineClock Stopped = new();

    private static EngineClock Clock => Engine.CurrentOrNull?.Clock ?? Stopped;

    /// <summary>Scaled seconds of the current frame (or the physics step, inside physics callbacks).</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started, at the start of this frame.</summary>
    public static float Elapsed => Clock.Elapsed;

    public static float UnscaledElapsed => Clock.UnscaledElapsed;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Engine.Current.Clock.FixedDeltaTime = value;
    }

    public static int FrameCount => Clock.FrameCount;

    /// <summary>Multiplies the delta of every frame; 0 pauses game time (and with it physics, tweens and waits).</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Engine.Current.Clock.TimeScale = value;
    }

    /// <summary>True while the end-of-frame routines run.</summary>
    internal static bool InEndOfFrame => Clock.InEndOfFrame;
}
