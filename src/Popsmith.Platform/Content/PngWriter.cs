using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Popsmith.Platform.Content;

/// <summary>
/// Writes 8-bit RGB pictures as PNG: one deflated image chunk. Each row is filtered by its left neighbour
/// ("Sub"), which turns the flat areas of the game's pictures into runs of zeros that deflate to almost nothing.
/// <see cref="ImageReaders.ReadPng"/> reads them back.
/// </summary>
public static class PngWriter
{
    private const byte SubFilter = 1;

    private static readonly uint[] CrcTable = BuildCrcTable();

    // Pictures are encoded in the middle of play (a won level keeps one): the growing buffers are kept and reused
    // (per thread), so an encoding leaves only its result behind, not a chain of ever larger copies.
    [ThreadStatic]
    private static MemoryStream? _encoded;

    [ThreadStatic]
    private static MemoryStream? _deflated;

    [ThreadStatic]
    private static byte[]? _filtered;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary><paramref name="rgb"/> holds three bytes per pixel, rows from the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb, CompressionLevel compression = CompressionLevel.SmallestSize)
    {
        var stream = _encoded ??= new MemoryStream();
        stream.SetLength(0);
        Write(stream, width, height, rgb, compression);
        return stream.ToArray();
    }

    /// <summary>
    /// The picture's PNG bytes in a buffer this thread reuses at its next encoding: for a caller that stores
    /// or sends them at once, without the copy of exactly their length that <see cref="Encode"/> makes.
    /// </summary>
    public static ReadOnlySpan<byte> EncodeReused(int width, int height, ReadOnlySpan<byte> rgb, CompressionLevel compression = CompressionLevel.SmallestSize)
    {
        var stream = _encoded ??= new MemoryStream();
        stream.SetLength(0);
        Write(stream, width, height, rgb, compression);
        return stream.GetBuffer().AsSpan(0, (int)stream.Length);
    }

    /// <summary>Writes the picture to a file, creating its folder.</summary>
    public static void WriteFile(string path, int width, int height, ReadOnlySpan<byte> rgb, CompressionLevel compression = CompressionLevel.SmallestSize)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        using var file = File.Create(path);
        Write(file, width, height, rgb, compression);
    }

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgb, CompressionLevel compression = CompressionLevel.SmallestSize)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var stride = width * 3;
        if (rgb.Length < stride * height)
        {
            throw new ArgumentException($"{rgb.Length} bytes do not hold a {width}x{height} RGB picture", nameof(rgb));
        }

        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        WriteChunk(output, "IHDR", header);

        var data = _deflated ??= new MemoryStream();
        data.SetLength(0);
        using (var deflater = new ZLibStream(data, compression, leaveOpen: true))
        {
            if (_filtered is null || _filtered.Length != stride)
            {
                _filtered = new byte[stride];
            }

            var filtered = _filtered;
            for (var row = 0; row < height; row++)
            {
                var line = rgb.Slice(row * stride, stride);
                for (var i = 0; i < stride; i++)
                {
                    filtered[i] = i < 3 ? line[i] : (byte)(line[i] - line[i - 3]);
                }

                deflater.WriteByte(SubFilter);
                deflater.Write(filtered);
            }
        }

        WriteChunk(output, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));

        WriteChunk(output, "IEND", []);
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        output.Write(typeBytes);
        output.Write(body);

        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
