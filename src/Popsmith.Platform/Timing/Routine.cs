using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Timing;

/// <summary>
/// The handle of a running timed routine. It ends when its body ends, is stopped, or its owner goes. The
/// scheduler reuses a finished routine's storage for a later start; a handle remembers which run it was given
/// for, so a handle kept after its routine finished still reads finished and stops nothing.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineState _state;
    private readonly int _run;

    internal Routine(RoutineState state)
    {
        _state = state;
        _run = state.Run;
        Owner = state.Owner!;
    }

    public Behaviour Owner { get; }

    public bool IsRunning => !IsFinished;

    public bool IsFinished => _state is null || _state.Run != _run || _state.IsFinished;

    /// <summary>The routine's storage while this handle's run lasts; null once it has finished.</summary>
    internal RoutineState? State => IsFinished ? null : _state;

    public void Stop() => State?.Stop();

    public bool Equals(Routine other) => ReferenceEquals(_state, other._state) && _run == other._run;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _run);

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}
