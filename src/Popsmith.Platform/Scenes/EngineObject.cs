namespace Popsmith.Platform.Scenes;

/// <summary>
/// Base of everything the scene owns (objects and components). A destroyed one compares equal to null with
/// <c>==</c>, so game code can hold references across a destruction and test them the plain way. Equals and
/// GetHashCode stay identity, destroyed or not: collections (lists, hash sets, dictionaries) find exactly the
/// object they were given, and two destroyed objects are two entries, not one.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the end-of-frame destruction has removed this from the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of the frame, when it becomes destroyed.</summary>
    public bool IsMarkedForDestruction { get; internal set; }

    /// <summary>True for a live reference; false for null or for a destroyed object.</summary>
    public static bool IsAlive(EngineObject? value) => value is not null && !value.IsDestroyed;

    public static implicit operator bool(EngineObject? value) => IsAlive(value);

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftAlive = IsAlive(left);
        var rightAlive = IsAlive(right);
        if (!leftAlive || !rightAlive)
        {
            return leftAlive == rightAlive;
        }

        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>Marks an object or component for destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (!IsAlive(target) || target!.IsMarkedForDestruction)
        {
            return;
        }

        switch (target)
        {
            case GameObject gameObject:
                gameObject.MarkForDestruction();
                break;
            case Component component:
                component.MarkForDestruction();
                break;
        }
    }
}
