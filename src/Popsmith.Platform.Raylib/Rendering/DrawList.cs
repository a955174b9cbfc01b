using System.Numerics;
using GpuMesh = Raylib_cs.Mesh;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>Which way triangles are culled for one draw.</summary>
internal enum CullMode : byte
{
    Back,

    /// <summary>A mirrored transform turns the winding over.</summary>
    Front,
    None,
}

/// <summary>One mesh to draw with one surface, in raylib's matrix layout.</summary>
internal unsafe struct DrawItem
{
    public GpuMesh Mesh;
    public Matrix4x4 Transform;
    public Vector4 BaseColor;
    public Vector4 BaseMapScaleOffset;
    public uint TextureId;
    public int TextureWidth;
    public int TextureHeight;
    public bool Unlit;
    public CullMode Cull;
    public Popsmith.Platform.Rendering.BlendMode Blend;

    /// <summary>Distance along the camera's view, for drawing see-through things far to near.</summary>
    public float ViewDepth;

    /// <summary>The GPU mesh's identity: its vertex array, or its vertex buffer where GL has no vertex arrays.</summary>
    public readonly uint MeshId => Mesh.VaoId != 0 ? Mesh.VaoId : Mesh.VboId is null ? 0 : Mesh.VboId[0];

    /// <summary>
    /// True when the two can go out in one instanced draw: tint and base-map offset travel with each instance,
    /// so only the mesh, the program, the texture, the culling and the blending must agree. Without a vertex array (old GL)
    /// there are no per-instance values, and the surface must agree too.
    /// </summary>
    public readonly bool SharesBatchWith(in DrawItem other) =>
        MeshId == other.MeshId && Unlit == other.Unlit && TextureId == other.TextureId && Cull == other.Cull && Blend == other.Blend
        && (Mesh.VaoId != 0 || (BaseColor == other.BaseColor && BaseMapScaleOffset == other.BaseMapScaleOffset));
}

/// <summary>
/// Sort keys. Sorting by a plain number keeps the per-frame sort free of allocations (a custom comparer is
/// boxed by the runtime's sort); a hash collision between two surfaces only splits a batch, never merges one.
/// </summary>
internal static class DrawOrder
{
    /// <summary>Opaque items: those that can share an instanced draw end up next to each other.</summary>
    public static ulong Batch(in DrawItem item)
    {
        var surface = (uint)HashCode.Combine(item.BaseColor, item.BaseMapScaleOffset);
        return ((item.Unlit ? 1UL : 0UL) << 63)
            | ((ulong)(item.MeshId & 0xFFFF) << 47)
            | ((ulong)(item.TextureId & 0x3FFF) << 33)
            | ((ulong)item.Cull << 31)
            | (surface & 0x7FFFFFFF);
    }

    /// <summary>See-through items: far to near, so each blends over what lies behind it.</summary>
    public static ulong FarToNear(in DrawItem item) => ~(ulong)Ascending(item.ViewDepth);

    /// <summary>
    /// Opaque items once grouped into batches: the batch whose nearest item is nearest goes first, and each
    /// batch's items go near to far. Both halves of the key keep a batch's items together (the batch's own
    /// nearest depth, then its index, then the item's depth, coarsened to its top bits).
    /// </summary>
    public static ulong NearFirst(float batchNearest, int batchIndex, float depth) =>
        ((ulong)Ascending(batchNearest) << 32) | ((ulong)(batchIndex & 0xFFF) << 20) | (Ascending(depth) >> 12);

    /// <summary>A float's bits turned so that unsigned order is numeric order, negatives included.</summary>
    public static uint Ascending(float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        return (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
    }
}

/// <summary>A growable array of draw items kept from frame to frame.</summary>
internal sealed class DrawItemList
{
    private DrawItem[] _items = new DrawItem[256];
    private ulong[] _keys = new ulong[256];

    public int Count { get; private set; }

    public Span<DrawItem> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawItem Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _keys.Length * 2);
        }

        return ref _items[Count++];
    }

    public void SortByBatch()
    {
        for (var i = 0; i < Count; i++)
        {
            _keys[i] = DrawOrder.Batch(_items[i]);
        }

        Array.Sort(_keys, _items, 0, Count);
    }

    /// <summary>
    /// Batches as <see cref="SortByBatch"/> makes them, reordered nearest first and near to far inside each:
    /// a software rasteriser tests depth before it shades, so whatever is drawn first hides the pixels of
    /// what lies behind it from the lit shader (the floor and whatever stands behind the nearest object cost
    /// only the pixels that show). Opaque pictures do not depend on the order except where two surfaces lie at one depth.
    /// </summary>
    public void SortByBatchNearFirst()
    {
        SortByBatch();
        var batch = 0;
        var start = 0;
        while (start < Count)
        {
            var end = start + 1;
            var nearest = _items[start].ViewDepth;
            while (end < Count && _items[end].SharesBatchWith(_items[start]))
            {
                nearest = MathF.Min(nearest, _items[end].ViewDepth);
                end++;
            }

            for (var i = start; i < end; i++)
            {
                _keys[i] = DrawOrder.NearFirst(nearest, batch, _items[i].ViewDepth);
            }

            batch++;
            start = end;
        }

        Array.Sort(_keys, _items, 0, Count);
    }

    public void SortFarToNear()
    {
        for (var i = 0; i < Count; i++)
        {
            _keys[i] = DrawOrder.FarToNear(_items[i]);
        }

        Array.Sort(_keys, _items, 0, Count);
    }
}
