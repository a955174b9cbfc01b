using System.Buffers;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// A copy of a list to walk while the walk itself may change the list (a component that adds a sibling in its
/// creation call, a child destroyed by its parent's disabling). The copy lives in a pooled array, so taking
/// one on every activation, deactivation and destruction allocates nothing once the pool is warm.
/// </summary>
internal readonly ref struct ListSnapshot<T> where T : class
{
    private readonly T[] _items;

    public ListSnapshot(IReadOnlyList<T> source)
    {
        Count = source.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (var i = 0; i < Count; i++)
        {
            _items[i] = source[i];
        }
    }

    public int Count { get; }

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => new ReadOnlySpan<T>(_items, 0, Count).GetEnumerator();

    public void Dispose()
    {
        if (_items.Length > 0)
        {
            ArrayPool<T>.Shared.Return(_items, clearArray: true);
        }
    }
}
