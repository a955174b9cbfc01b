using Popsmith.Platform.Scenes;

/// <summary>A unit that <see cref="Pool"/> can take back and hand out again.</summary>
public interface IPoolable
{
    UnitType Type { get; }

    Transform Transform { get; }

    /// <summary>Switches the unit off as it goes back to the pool.</summary>
    void Off();

    /// <summary>Brings the unit back to its fresh state as it is handed out.</summary>
    void Reset();
}
