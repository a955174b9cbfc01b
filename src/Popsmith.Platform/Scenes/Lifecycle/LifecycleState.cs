namespace Popsmith.Platform.Scenes;

/// <summary>
/// Where one component stands in its life. Plain components go Created → Awake → Destroyed; behaviours also
/// pass through the enabled states, and wait in the scene's start queue between their first enabling and
/// their first frame.
/// </summary>
internal enum LifecycleState : byte
{
    /// <summary>Attached, but its creation callback has not run: a template, a copy being built, an inactive object.</summary>
    Created,

    /// <summary>Awake has run; not enabled (a plain component stays here until it is destroyed).</summary>
    Awake,

    /// <summary>Enabled and waiting in the start queue for its once-before-first-frame call.</summary>
    WaitingForStart,

    /// <summary>
    /// Disabled again before its first frame. It is still in the start queue: re-enabled before the queue runs,
    /// it starts in its old place; otherwise the queue drops it and it goes back to <see cref="Awake"/>.
    /// </summary>
    DisabledWaitingForStart,

    /// <summary>Started and enabled: its per-frame and fixed-step calls run.</summary>
    Running,

    /// <summary>Started, then disabled; enabling it again resumes its frame calls without a second start.</summary>
    Disabled,

    /// <summary>Destroyed at the end of a frame, or with its template; nothing runs on it again.</summary>
    Destroyed,
}

/// <summary>The engine's steps that move a component from one <see cref="LifecycleState"/> to the next.</summary>
internal enum LifecycleStep : byte
{
    Awake,
    Enable,
    Disable,
    Start,

    /// <summary>The start queue found the behaviour no longer enabled and let it go.</summary>
    DropStart,
    Destroy,
}
