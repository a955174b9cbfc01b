namespace Popsmith.Platform.Rendering;

/// <summary>
/// A picture a camera renders into, usable as a material's base map. The headless host's renderer fills the
/// CPU copy; the window host keeps the pixels on the GPU and reads them back on request. Either way
/// <see cref="ReadPixels(PixelRect)"/> returns them in image order: the top of the camera's view is row 0.
/// Its size is kept in plain fields, so a parameterless construction can be sized before its first use.
/// </summary>
public sealed class RenderTarget : TextureSource
{
    private int _width = 256;
    private int _height = 256;

    [NonSerialized]
    private byte[] _cpuPixels = [];

    [NonSerialized]
    private float[] _cpuDepth = [];

    [NonSerialized]
    private RgbImage? _readBack;

    public RenderTarget()
        : base("RenderTarget")
    {
    }

    public RenderTarget(int width, int height, string name = "RenderTarget")
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;

        // A sized target makes its buffers now, while content loads, not in the frame that first draws or
        // reads it: a large picture's buffers are megabytes.
        _cpuPixels = new byte[width * height * 4];
        _cpuDepth = new float[width * height];
        _readBack = new RgbImage(width, height);
    }

    public override int Width => Math.Max(_width, 1);

    public override int Height => Math.Max(_height, 1);

    /// <summary>How many times a camera has rendered into it.</summary>
    [field: NonSerialized]
    public int RenderCount { get; private set; }

    /// <summary>The CPU copy as R, G, B, A bytes, rows top first; the CPU renderer writes here.</summary>
    public Span<byte> CpuPixels => CpuBuffer;

    internal byte[] CpuBuffer
    {
        get
        {
            var length = Width * Height * 4;
            if (_cpuPixels.Length != length)
            {
                _cpuPixels = new byte[length];
            }

            return _cpuPixels;
        }
    }

    /// <summary>
    /// The CPU renderer's depth buffer for this target. It lives with the target, not the renderer: one
    /// renderer draws pictures of several sizes in turn, and a buffer shared between them would be thrown
    /// away and made again (a large-object allocation) at every switch of size.
    /// </summary>
    internal float[] CpuDepth
    {
        get
        {
            var length = Width * Height;
            if (_cpuDepth.Length != length)
            {
                _cpuDepth = new float[length];
            }

            return _cpuDepth;
        }
    }

    /// <summary>Copies a rectangle (image order) into a new 24-bit image of the rectangle's size.</summary>
    public RgbImage ReadPixels(PixelRect rect)
    {
        var image = new RgbImage(Math.Max(rect.Width, 1), Math.Max(rect.Height, 1));
        CopyInto(image, rect, 0, 0);
        return image;
    }

    /// <summary>The whole target as a 24-bit image.</summary>
    public RgbImage ReadPixels() => ReadPixels(new PixelRect(0, 0, Width, Height));

    /// <summary>
    /// The whole target read into an image the target keeps, for readers that look at the picture now and
    /// then without making garbage each time. The next call overwrites it.
    /// </summary>
    public RgbImage ReadBack()
    {
        if (_readBack is null || _readBack.Width != Width || _readBack.Height != Height)
        {
            _readBack = new RgbImage(Width, Height);
        }

        CopyInto(_readBack, new PixelRect(0, 0, Width, Height), 0, 0);
        return _readBack;
    }

    /// <summary>Called by renderers when they finish a picture, so CPU-side readers see the change.</summary>
    public void MarkRendered()
    {
        RenderCount++;
        Version++;
    }

    internal void CopyInto(RgbImage destination, PixelRect rect, int destX, int destY) =>
        Graphics.Backend.ReadPixels(this, rect, destination, destX, destY);

    /// <summary>Copies from the CPU copy; the CPU backend's read-back.</summary>
    internal void CopyCpuPixels(RgbImage destination, PixelRect rect, int destX, int destY)
    {
        var pixels = CpuBuffer;
        var width = Width;
        var height = Height;
        var target = destination.Pixels;

        // The columns that fall inside both pictures, worked out once for every row.
        var firstColumn = Math.Max(0, Math.Max(-rect.X, -destX));
        var endColumn = Math.Min(rect.Width, Math.Min(width - rect.X, destination.Width - destX));
        if (firstColumn >= endColumn)
        {
            return;
        }

        for (var row = 0; row < rect.Height; row++)
        {
            var sy = rect.Y + row;
            var dy = destY + row;
            if ((uint)sy >= (uint)height || (uint)dy >= (uint)destination.Height)
            {
                continue;
            }

            var s = ((sy * width) + rect.X + firstColumn) * 4;
            var d = ((dy * destination.Width) + destX + firstColumn) * 3;
            for (var column = firstColumn; column < endColumn; column++, s += 4, d += 3)
            {
                target[d] = pixels[s];
                target[d + 1] = pixels[s + 1];
                target[d + 2] = pixels[s + 2];
            }
        }
    }

    protected override Color ReadCpuPixel(int x, int rowFromTop)
    {
        var i = ((rowFromTop * Width) + x) * 4;
        var pixels = CpuBuffer;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}
