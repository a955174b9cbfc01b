using System.Numerics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

/// <summary>
/// Keeps idle units by kind and hands them out again, first in, first out; a new unit is made from a template
/// only when no idle unit of the kind is left. Units handed out are not tracked: they come back only through
/// <see cref="Add"/>, which does not check for a unit already idle.
/// </summary>
public sealed class Pool : SceneSingleton<Pool>
{
    /// <summary>The templates; a template serves a request when it is of the asked class and kind.</summary>
    private List<Component> IPullablePrefabs = [];

    [NonSerialized]
    private readonly Dictionary<UnitType, List<IPoolable>> pullableLists = [];

    public void Add(IPoolable unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        unit.Off();
        if (!pullableLists.TryGetValue(unit.Type, out var idle))
        {
            idle = [];
            pullableLists[unit.Type] = idle;
        }

        idle.Add(unit);
    }

    /// <summary>
    /// An idle unit of the kind, reset, placed under <paramref name="parent"/> with <paramref name="localscale"/>;
    /// or else a new copy of a matching template, reset, under the parent but keeping the template's scale.
    /// Nothing when there is neither, or when the idle unit taken is not a <typeparamref name="T"/>.
    /// </summary>
    public T? Get<T>(UnitType type, Vector3 localscale, Transform? parent = null)
        where T : Component
    {
        if (TakeIdle(type) is { } unit)
        {
            unit.Reset();
            if (parent != null && unit.Transform != null)
            {
                var placed = unit.Transform.GameObject.Transform;
                placed.SetParent(parent, worldPositionStays: true);
                placed.LocalScale = localscale;
            }

            return unit as T;
        }

        var template = FindTemplate<T>(type);
        if (template is null)
        {
            Log.Warning("prefab not found");
            return null;
        }

        var copy = GameObject.Instantiate(template);
        var poolable = (IPoolable)copy;
        poolable.Reset();
        if (parent != null && poolable.Transform != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: true);
        }

        return copy;
    }

    private IPoolable? TakeIdle(UnitType type)
    {
        if (!pullableLists.TryGetValue(type, out var idle))
        {
            return null;
        }

        // A unit destroyed while it waited (its parent went with a level) must not be handed out.
        while (idle.Count > 0 && idle[0] is EngineObject held && !EngineObject.IsAlive(held))
        {
            idle.RemoveAt(0);
        }

        if (idle.Count == 0)
        {
            return null;
        }

        var unit = idle[0];
        idle.RemoveAt(0);
        return unit;
    }

    private T? FindTemplate<T>(UnitType type)
        where T : Component
    {
        foreach (var template in IPullablePrefabs)
        {
            if (template is T typed && EngineObject.IsAlive(typed) && template is IPoolable poolable && poolable.Type == type)
            {
                return typed;
            }
        }

        return null;
    }
}
