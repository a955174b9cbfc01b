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
internal struct DrawItem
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

    /// <summary>True when the two can go out in one instanced draw.</summary>
    public readonly bool SharesBatchWith(in DrawItem other) =>
        Mesh.VaoId == other.Mesh.VaoId && Unlit == other.Unlit && TextureId == other.TextureId && Cull == other.Cull
        && BaseColor == other.BaseColor && BaseMapScaleOffset == other.BaseMapScaleOffset;
}

/// <summary>Orders opaque items so that items of one batch sit together.</summary>
internal readonly struct BatchOrder : IComparer<DrawItem>
{
    public int Compare(DrawItem x, DrawItem y)
    {
        var c = x.Unlit.CompareTo(y.Unlit);
        if (c != 0)
        {
            return c;
        }

        c = x.Mesh.VaoId.CompareTo(y.Mesh.VaoId);
        if (c != 0)
        {
            return c;
        }

        c = x.TextureId.CompareTo(y.TextureId);
        if (c != 0)
        {
            return c;
        }

        c = ((byte)x.Cull).CompareTo((byte)y.Cull);
        if (c != 0)
        {
            return c;
        }

        c = CompareVectors(x.BaseColor, y.BaseColor);
        return c != 0 ? c : CompareVectors(x.BaseMapScaleOffset, y.BaseMapScaleOffset);
    }

    private static int CompareVectors(Vector4 a, Vector4 b)
    {
        var c = a.X.CompareTo(b.X);
        if (c != 0)
        {
            return c;
        }

        c = a.Y.CompareTo(b.Y);
        if (c != 0)
        {
            return c;
        }

        c = a.Z.CompareTo(b.Z);
        return c != 0 ? c : a.W.CompareTo(b.W);
    }
}

/// <summary>Far to near, so see-through things blend over what lies behind them.</summary>
internal readonly struct FarToNear : IComparer<DrawItem>
{
    public int Compare(DrawItem x, DrawItem y) => y.ViewDepth.CompareTo(x.ViewDepth);
}

/// <summary>A growable array of draw items kept from frame to frame.</summary>
internal sealed class DrawItemList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }

    public Span<DrawItem> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawItem Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        return ref _items[Count++];
    }
}
