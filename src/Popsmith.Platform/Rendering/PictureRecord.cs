using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Everything one frame's picture is made from, written down value by value: numbers as their exact bits,
/// assets and components by reference, texts by content. Two records are equal exactly when every input is,
/// so a renderer that was handed equal inputs would draw the same pixels. The storage is kept from frame to
/// frame: once it has grown to the scene's size, writing a record allocates nothing.
/// </summary>
public sealed class PictureRecord
{
    private int[] _values = new int[1024];
    private object?[] _references = new object?[256];
    private int _valueCount;
    private int _referenceCount;

    public int ValueCount => _valueCount;

    public int ReferenceCount => _referenceCount;

    public ReadOnlySpan<int> Values => _values.AsSpan(0, _valueCount);

    public ReadOnlySpan<object?> References => _references.AsSpan(0, _referenceCount);

    /// <summary>A value written by <see cref="Add(float)"/>, read back.</summary>
    public float FloatAt(int index) => BitConverter.Int32BitsToSingle(_values[index]);

    public void Clear()
    {
        // References are dropped so a record never keeps a destroyed scene's assets alive.
        Array.Clear(_references, 0, _referenceCount);
        _valueCount = 0;
        _referenceCount = 0;
    }

    public void Add(int value)
    {
        if (_valueCount == _values.Length)
        {
            Array.Resize(ref _values, _values.Length * 2);
        }

        _values[_valueCount++] = value;
    }

    public void Add(bool value) => Add(value ? 1 : 0);

    /// <summary>By its bits: -0 and 0 differ, and a NaN equals itself, which is what "draws the same" needs.</summary>
    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector4 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    public void Add(Color value)
    {
        Add(value.R);
        Add(value.G);
        Add(value.B);
        Add(value.A);
    }

    public void Add(in Matrix4x4 value)
    {
        Add(value.M11);
        Add(value.M12);
        Add(value.M13);
        Add(value.M14);
        Add(value.M21);
        Add(value.M22);
        Add(value.M23);
        Add(value.M24);
        Add(value.M31);
        Add(value.M32);
        Add(value.M33);
        Add(value.M34);
        Add(value.M41);
        Add(value.M42);
        Add(value.M43);
        Add(value.M44);
    }

    /// <summary>
    /// An asset, a component or a text; texts compare by content, everything else by identity. (Not an
    /// overload of Add: engine objects convert to bool, and an overload would take them as "alive".)
    /// </summary>
    public void AddReference(object? reference)
    {
        if (_referenceCount == _references.Length)
        {
            Array.Resize(ref _references, _references.Length * 2);
        }

        _references[_referenceCount++] = reference;
    }

    /// <summary>Whether two references would draw alike: the same object, or texts of the same content.</summary>
    public static bool SameReference(object? mine, object? theirs) =>
        ReferenceEquals(mine, theirs) || (mine is string text && theirs is string otherText && string.Equals(text, otherText, StringComparison.Ordinal));

    public bool SameAs(PictureRecord other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (_valueCount != other._valueCount || _referenceCount != other._referenceCount)
        {
            return false;
        }

        if (!_values.AsSpan(0, _valueCount).SequenceEqual(other._values.AsSpan(0, _valueCount)))
        {
            return false;
        }

        for (var i = 0; i < _referenceCount; i++)
        {
            if (!SameReference(_references[i], other._references[i]))
            {
                return false;
            }
        }

        return true;
    }
}
