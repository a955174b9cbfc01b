using System.Diagnostics;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// The one table of which step may follow which state: Awake before OnEnable before Start, OnDisable before
/// OnDestroy, nothing after destruction. Enabling what is enabled, or disabling what is not, is a quiet no-op
/// (an object activated under an already active parent does that). Any other step is a fault in the engine's
/// own ordering: debug builds throw at once, where it happens; release builds refuse the step and keep the state.
/// </summary>
internal static class LifecycleOrder
{
    /// <summary>Marks a step that leaves the state as it is and runs no callback.</summary>
    private const LifecycleState Unchanged = (LifecycleState)byte.MaxValue;

    /// <summary>Marks a step that must never follow the state.</summary>
    private const LifecycleState Refused = (LifecycleState)(byte.MaxValue - 1);

    private static readonly int StepCount = Enum.GetValues<LifecycleStep>().Length;

    // Rows: the state now; columns: Awake, Enable, Disable, Start, DropStart, Destroy.
    private static readonly LifecycleState[] Table =
    [
        // Created
        LifecycleState.Awake, Refused, Refused, Refused, Refused, LifecycleState.Destroyed,

        // Awake
        Refused, LifecycleState.WaitingForStart, Unchanged, Refused, Refused, LifecycleState.Destroyed,

        // WaitingForStart
        Refused, Unchanged, LifecycleState.DisabledWaitingForStart, LifecycleState.Running, Refused, Refused,

        // DisabledWaitingForStart
        Refused, LifecycleState.WaitingForStart, Unchanged, Refused, LifecycleState.Awake, LifecycleState.Destroyed,

        // Running
        Refused, Unchanged, LifecycleState.Disabled, Refused, Refused, Refused,

        // Disabled
        Refused, LifecycleState.Running, Unchanged, Refused, Refused, LifecycleState.Destroyed,

        // Destroyed: a start queued before the destruction is still dropped quietly.
        Refused, Refused, Refused, Refused, Unchanged, Refused,
    ];

    /// <summary>True in builds that throw on a step out of order.</summary>
    public static bool Checked
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }

    /// <summary>
    /// The state after <paramref name="step"/>, or null when the step changes nothing and no callback is due.
    /// A step out of order throws <see cref="LifecycleOrderException"/> in debug builds and returns null otherwise.
    /// </summary>
    public static LifecycleState? Next(LifecycleState state, LifecycleStep step, object component)
    {
        var next = Table[((int)state * StepCount) + (int)step];
        if (next == Refused)
        {
            Refuse(state, step, component);
            return null;
        }

        return next == Unchanged ? null : next;
    }

    /// <summary>Whether the table lets <paramref name="step"/> follow <paramref name="state"/> at all.</summary>
    public static bool Allows(LifecycleState state, LifecycleStep step) =>
        Table[((int)state * StepCount) + (int)step] != Refused;

    [Conditional("DEBUG")]
    private static void Refuse(LifecycleState state, LifecycleStep step, object component) =>
        throw new LifecycleOrderException(state, step, component);
}

/// <summary>The engine tried a lifecycle step out of its documented order (debug builds only).</summary>
public sealed class LifecycleOrderException : InvalidOperationException
{
    internal LifecycleOrderException(LifecycleState state, LifecycleStep step, object component)
        : base($"{component.GetType().Name} '{component}': {step} may not follow {state}.")
    {
        State = state.ToString();
        Step = step.ToString();
    }

    public string State { get; }

    public string Step { get; }
}
