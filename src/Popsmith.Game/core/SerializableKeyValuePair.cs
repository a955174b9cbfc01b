namespace Orbane.Core.Levels;

/// <summary>A key and a value that authored data can hold where a dictionary entry cannot be stored.</summary>
[Serializable]
public sealed class SerializableKeyValuePair<K, V>
{
    public K Key = default!;
    public V Value = default!;
}
