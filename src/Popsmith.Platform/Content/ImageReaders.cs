/*
 * Decodes PNG, PPM and PGM bytes into RGBA textures, returning null and an error text for the
 * faults it detects. ReadPng gathers the chunks, checks the header, inflates the joined data, lets
 * Unfilter restore the rows in place, and only then turns samples into pixels. ReadPpm reads its
 * header through NextToken, which moves a shared cursor, then scales each sample to a byte. Both
 * check the picture's size before allocating for its pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Content;

/// <summary>
/// Small decoders for picture files: PNG (every colour type, bit depths 1 to 16, not interlaced) and PPM/PGM
/// (binary or text). Pixels come out as RGBA bytes, rows from the top, as <see cref="Texture"/> keeps them.
/// </summary>
public static class ImageReaders
{
    /// <summary>The widest and tallest picture content may hold; a texture keeps four floats a pixel.</summary>
    public const int MaxSide = 4096;

    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The texture, or null with <paramref name="error"/> saying what is wrong with the file.</summary>
    public static Texture? ReadPng(ReadOnlySpan<byte> bytes, string name, out string error)
    {
        // The length is tested first because slicing eight bytes from a shorter span would throw.
        if (bytes.Length < 8 || !bytes[..8].SequenceEqual(PngSignature))
        {
            error = "not a PNG file (no PNG signature)";
            return null;
        }

        // These starting values fail the header test below, so a file without a usable IHDR chunk
        // is refused there.
        int width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[] palette = [];
        byte[] paletteAlpha = [];
        // PNG may split one zlib stream over several IDAT chunks, so their bodies are joined here
        // before inflating.
        using var compressed = new MemoryStream();
        var at = 8;
        // Twelve bytes frame every chunk: four of length, four of type and four of checksum after
        // the body. A chunk with an empty body is therefore exactly 12 bytes.
        while (at + 12 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(at, 4));
            if (length < 0 || at + 12 + length > bytes.Length)
            {
                error = "a chunk runs past the end of the file";
                return null;
            }

            var type = System.Text.Encoding.ASCII.GetString(bytes.Slice(at + 4, 4));
            var body = bytes.Slice(at + 8, length);
            switch (type)
            {
                // A shorter IHDR matches no case and leaves the starting values in place, rather
                // than being indexed past its end.
                case "IHDR" when length >= 13:
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    compressed.Write(body);
                    break;
            }

            at += 12 + length;
            if (type == "IEND")
            {
                break;
            }
        }

        // Samples per pixel for each colour type. A palette picture has one, the index; an unknown
        // type gives 0, which the header test refuses.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // Must come before the sizes below are computed: the limit keeps those products within an
        // int and bounds the allocation.
        if (width > MaxSide || height > MaxSide)
        {
            error = $"a {width}x{height} picture is larger than content allows ({MaxSide}x{MaxSide} at most)";
            return null;
        }

        // Depths under 8 pass only for grey and palette pictures. The default branch of the pixel
        // loop relies on this, as its depth / 8 would otherwise be 0.
        if (width <= 0 || height <= 0 || channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || (colorType is 2 or 4 or 6 && depth < 8))
        {
            error = $"unsupported PNG header (size {width}x{height}, colour type {colorType}, depth {depth})";
            return null;
        }

        if (interlace != 0)
        {
            error = "interlaced PNG files are not read; save it without interlacing";
            return null;
        }

        // Bytes in a row, rounded up to a whole byte: 10 one-bit grey pixels give (10 + 7) / 8 =
        // 2.
        var stride = ((width * channels * depth) + 7) / 8;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[height * (stride + 1)];
        try
        {
            // Writing left the position at the end, so without the rewind the inflater would find
            // no data.
            compressed.Position = 0;
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            // Throws EndOfStreamException when the stream yields fewer bytes than the header
            // promises; the catch turns that into an error text.
            inflater.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            error = $"the picture data is damaged or short: {e.Message}";
            return null;
        }

        // Filters work on whole bytes, so the distance to the pixel on the left is at least 1: a
        // one-bit grey picture gives 1 / 8 = 0, raised to 1, and 16-bit RGBA gives 8.
        if (!Unfilter(raw, height, stride, Math.Max(1, channels * depth / 8), out error))
        {
            return null;
        }

        var texture = new Texture(width, height, name);
        var pixels = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            // The added 1 steps over the row's filter byte.
            var row = raw.AsSpan((y * (stride + 1)) + 1, stride);
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                switch (colorType)
                {
                    case 0:
                        pixels[o] = pixels[o + 1] = pixels[o + 2] = Sample(row, x, depth, scale: true);
                        pixels[o + 3] = 255;
                        break;
                    case 3:
                        var index = Sample(row, x, depth, scale: false);
                        // Each colour takes three bytes: a 6-byte palette holds colours 0 and 1,
                        // and index 2 needs byte 8, so it is refused.
                        if (index * 3 + 2 >= palette.Length)
                        {
                            error = $"pixel ({x}, {y}) names colour {index}, beyond the palette";
                            return null;
                        }

                        pixels[o] = palette[index * 3];
                        pixels[o + 1] = palette[(index * 3) + 1];
                        pixels[o + 2] = palette[(index * 3) + 2];
                        // tRNS may list fewer entries than the palette has; colours past its end
                        // are opaque.
                        pixels[o + 3] = index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    default:
                        // Bytes per sample, 1 or 2. PNG stores 16-bit samples high byte first, so
                        // reading at the sample's start keeps the high byte. For 16-bit RGB, green
                        // of pixel 1 is at ((1 * 3) + 1) * 2 = 8.
                        var step = depth / 8;
                        var gray = channels <= 2;
                        pixels[o] = row[x * channels * step];
                        pixels[o + 1] = gray ? pixels[o] : row[((x * channels) + 1) * step];
                        pixels[o + 2] = gray ? pixels[o] : row[((x * channels) + 2) * step];
                        // Alpha is the last sample of a pixel when there are 2 or 4 channels.
                        pixels[o + 3] = channels is 2 or 4 ? row[((x * channels) + channels - 1) * step] : (byte)255;
                        break;
                }
            }
        }

        texture.Apply();
        error = "";
        return texture;
    }

    /// <summary>Binary (P5, P6) or text (P2, P3) PGM/PPM with any maximum value up to 65535.</summary>
    public static Texture? ReadPpm(ReadOnlySpan<byte> bytes, string name, out string error)
    {
        var at = 0;
        var magic = NextToken(bytes, ref at);
        if (magic is not ("P2" or "P3" or "P5" or "P6"))
        {
            error = "not a PPM or PGM file (expected P2, P3, P5 or P6)";
            return null;
        }

        // The || operands run left to right, so the tokens are taken in file order: width, height,
        // maximum. A missing token comes back empty and fails to parse.
        if (!int.TryParse(NextToken(bytes, ref at), out var width) || !int.TryParse(NextToken(bytes, ref at), out var height) ||
            !int.TryParse(NextToken(bytes, ref at), out var max) || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || max is <= 0 or > 65535)
        {
            error = $"the header needs a width and a height from 1 to {MaxSide}, and a maximum value";
            return null;
        }

        var channels = magic is "P3" or "P6" ? 3 : 1;
        var binary = magic is "P5" or "P6";
        var wide = max > 255;
        // Steps over the single whitespace byte that ends the header. Skipping more would be wrong
        // for binary files, where the first pixel byte may itself have the value of a space or
        // newline.
        at++;
        var texture = new Texture(width, height, name);
        for (var i = 0; i < width * height; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                int value;
                if (binary)
                {
                    var size = wide ? 2 : 1;
                    if (at + size > bytes.Length)
                    {
                        error = $"the file ends after {i} of {width * height} pixels";
                        return null;
                    }

                    // Two-byte samples are stored high byte first: 1 and 4 make 260.
                    value = wide ? (bytes[at] << 8) | bytes[at + 1] : bytes[at];
                    at += size;
                }
                else if (!int.TryParse(NextToken(bytes, ref at), out value))
                {
                    error = $"the file ends after {i} of {width * height} pixels";
                    return null;
                }

                // Scales to 0..255, rounding down: 512 of 1023 gives 127. A sample above the
                // stated maximum is held at 255, as with 200 of 100.
                var level = (byte)Math.Clamp(value * 255 / max, 0, 255);
                // A grey sample fills red, green and blue; a colour sample fills only its own
                // channel.
                for (var k = c; k < (channels == 1 ? 3 : c + 1); k++)
                {
                    texture.Pixels[(i * 4) + k] = level;
                }
            }

            texture.Pixels[(i * 4) + 3] = 255;
        }

        texture.Apply();
        error = "";
        return texture;
    }

    /// <summary>
    /// Undoes the row filters in place. Rows must go from the top and bytes from the left, because
    /// each byte is rebuilt from neighbours that are already restored. Sums wrap at 256, as the
    /// format requires: 250 on the left plus a stored 10 gives 4.
    /// </summary>
    private static bool Unfilter(byte[] raw, int height, int stride, int bpp, out string error)
    {
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            if (filter > 4)
            {
                error = $"row {y} has unknown filter {filter}";
                return false;
            }

            // Index of the first data byte of the row above, past its filter byte; -1 marks the
            // top row, whose upper neighbours count as 0.
            var prior = y > 0 ? start - (stride + 1) + 1 : -1;
            for (var i = 0; i < stride; i++)
            {
                var p = start + 1 + i;
                int left = i >= bpp ? raw[p - bpp] : 0;
                int up = prior >= 0 ? raw[prior + i] : 0;
                int upLeft = prior >= 0 && i >= bpp ? raw[prior + i - bpp] : 0;
                raw[p] = filter switch
                {
                    0 => raw[p],
                    1 => (byte)(raw[p] + left),
                    2 => (byte)(raw[p] + up),
                    3 => (byte)(raw[p] + ((left + up) / 2)),
                    _ => (byte)(raw[p] + Paeth(left, up, upLeft)),
                };
            }
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and the result is 20. Ties must go to a, then b, to match the
    /// encoder's choice.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Sample x of a row of packed samples; 16-bit samples give their high byte.</summary>
    private static byte Sample(ReadOnlySpan<byte> row, int x, int depth, bool scale)
    {
        if (depth >= 8)
        {
            return row[x * (depth / 8)];
        }

        var bit = x * depth;
        // Packed samples start at the high bits. At depth 2, sample 1 starts at bit 2 and is
        // shifted down by 8 - 2 - 2 = 4, then masked with 3. A value of 2 scales to 2 * 255 / 3 =
        // 170, while a palette index stays 2.
        var value = (row[bit / 8] >> (8 - depth - (bit % 8))) & ((1 << depth) - 1);
        return scale ? (byte)(value * 255 / ((1 << depth) - 1)) : (byte)value;
    }

    /// <summary>
    /// Skips whitespace and # comments, then returns the next word, or an empty string at the end
    /// of the data. The cursor stops on the byte that ended the word, not after it, which ReadPpm
    /// counts on when it steps to binary pixels.
    /// </summary>
    private static string NextToken(ReadOnlySpan<byte> bytes, ref int at)
    {
        while (at < bytes.Length)
        {
            if (bytes[at] == '#')
            {
                while (at < bytes.Length && bytes[at] != '\n')
                {
                    at++;
                }
            }
            else if (char.IsWhiteSpace((char)bytes[at]))
            {
                at++;
            }
            else
            {
                break;
            }
        }

        var start = at;
        while (at < bytes.Length && !char.IsWhiteSpace((char)bytes[at]) && bytes[at] != '#')
        {
            at++;
        }

        return System.Text.Encoding.ASCII.GetString(bytes[start..at]);
    }
}
