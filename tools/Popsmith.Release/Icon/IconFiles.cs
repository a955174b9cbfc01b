using System.Buffers.Binary;

namespace Popsmith.Release.Icon;

/// <summary>
/// The icon in the containers each platform wants: a PNG for Linux desktops, an ICO for the Windows
/// executable, an ICNS for the macOS bundle. Both containers hold PNG pictures, which Windows Vista and
/// macOS 10.7 onwards read.
/// </summary>
internal static class IconFiles
{
    public const string PngName = "popsmith.png";
    public const string IcoName = "popsmith.ico";
    public const string IcnsName = "popsmith.icns";

    public const int PngSize = 256;

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    // ICNS types holding PNG data, by side.
    private static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>Writes the three icon files into <paramref name="folder"/> and returns their paths by name.</summary>
    public static IReadOnlyDictionary<string, string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pictures = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pictures.TryGetValue(size, out var png))
            {
                png = RgbaPng.Encode(size, size, IconPainter.Paint(size));
                pictures[size] = png;
            }

            return png;
        }

        var paths = new Dictionary<string, string>
        {
            [PngName] = Path.Combine(folder, PngName),
            [IcoName] = Path.Combine(folder, IcoName),
            [IcnsName] = Path.Combine(folder, IcnsName),
        };
        File.WriteAllBytes(paths[PngName], Png(PngSize));
        File.WriteAllBytes(paths[IcoName], Ico(IcoSizes.Select(size => (size, Png(size))).ToList()));
        File.WriteAllBytes(paths[IcnsName], Icns(IcnsEntries.Select(entry => (entry.Type, Png(entry.Size))).ToList()));
        return paths;
    }

    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int HeaderSize = 6;
        const int EntrySize = 16;
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write((ushort)0); // reserved
        writer.Write((ushort)1); // icon
        writer.Write((ushort)images.Count);
        var offset = HeaderSize + (EntrySize * images.Count);
        foreach (var (size, png) in images)
        {
            writer.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0); // reserved
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            writer.Write(png);
        }

        writer.Flush();
        return output.ToArray();
    }

    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        const int EntryHeader = 8;
        var total = EntryHeader + images.Sum(image => EntryHeader + image.Png.Length);
        var bytes = new byte[total];
        var span = bytes.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32BigEndian(span[4..], total);
        var at = EntryHeader;
        foreach (var (type, png) in images)
        {
            for (var i = 0; i < 4; i++)
            {
                span[at + i] = (byte)type[i];
            }

            BinaryPrimitives.WriteInt32BigEndian(span[(at + 4)..], EntryHeader + png.Length);
            png.CopyTo(span[(at + EntryHeader)..]);
            at += EntryHeader + png.Length;
        }

        return bytes;
    }
}
