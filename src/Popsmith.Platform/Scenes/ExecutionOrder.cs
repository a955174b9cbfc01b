using System.Collections.Concurrent;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// Orders the once-before-first-frame calls of behaviours that start in the same frame: lower runs first,
/// equal values keep creation order. Screens use it to apply their authored state before the flow starts.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Each class's <see cref="ExecutionOrderAttribute"/>, read once; the same for every engine.</summary>
internal static class ExecutionOrders
{
    private static readonly ConcurrentDictionary<Type, int> ByType = new();

    public static int Of(Type type)
    {
        if (ByType.TryGetValue(type, out var order))
        {
            return order;
        }

        var attribute = (ExecutionOrderAttribute?)Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true);
        return ByType.GetOrAdd(type, attribute?.Order ?? 0);
    }

    /// <summary>Insertion sort: stable, allocation-free, and the batches are small.</summary>
    public static void Sort(Behaviour[] items, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var order = Of(item.GetType());
            var j = i - 1;
            while (j >= 0 && Of(items[j].GetType()) > order)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}
