/*
 * Checks that content files turn into the right assets, and that faulty ones are reported against
 * their file and field. Picture readers are called directly on bytes, while materials, sounds and
 * generated assets go through a content folder and its library. The PNG bytes are built here:
 * Filtered encodes raw rows, with Paeth as one of its predictors, and Png wraps such rows in
 * chunks written by Chunk. Expected pixels are therefore known exactly, since the picture never
 * passes through another encoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Content;

public sealed class AssetFileTests : IDisposable
{
    // 3 x 2, RGBA: enough for the filters that look left, up and up-left to matter.
    private static readonly byte[] Rgba =
    [
        255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0,
        10, 20, 30, 255, 200, 100, 50, 255, 255, 255, 255, 255,
    ];

    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_png_reads_back_its_pixels_whatever_row_filter_it_was_written_with(byte filter)
    {
        // Colour type 6 at depth 8 is RGBA with one byte per channel, so a row is 12 bytes and the
        // left neighbour lies 4 bytes back.
        var png = Png(3, 2, colorType: 6, depth: 8, Filtered(Rgba, 3 * 4, 4, filter));

        var texture = ImageReaders.ReadPng(png, "picture", out var error)!;

        Assert.Equal("", error);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Rgba, texture.Pixels);
    }

    [Fact]
    public void Packed_palette_and_sixteen_bit_grey_pngs_are_read()
    {
        // Four pixels of two bits each in one byte: colours 0, 1, 2, 3; colour 1 is half transparent.
        var palette = Png(4, 1, colorType: 3, depth: 2, [0, 0b00_01_10_11], plte: [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9], trns: [255, 128]);
        // The leading 0 is the row's filter byte; each grey sample then takes two bytes, high byte
        // first.
        var grey = Png(2, 1, colorType: 0, depth: 16, [0, 0x80, 0x00, 0xFF, 0xFF]);

        var fromPalette = ImageReaders.ReadPng(palette, "p", out _)!;
        var fromGrey = ImageReaders.ReadPng(grey, "g", out _)!;

        // Only colours 0 and 1 have a transparency entry, so 2 and 3 come out opaque. The grey
        // sample 0x8000 becomes 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 9, 9, 9, 255 }, fromPalette.Pixels);
        Assert.Equal(new byte[] { 128, 128, 128, 255, 255, 255, 255, 255 }, fromGrey.Pixels);
    }

    [Fact]
    public void Binary_and_text_ppm_files_give_the_same_picture()
    {
        var binary = "P6\n# two pixels\n2 1\n255\n"u8.ToArray().Concat(new byte[] { 255, 0, 0, 0, 0, 255 }).ToArray();
        // The text file's maximum is 15, so its 15 must be scaled up to 255 to match the binary
        // picture.
        var text = "P3 2 1 15\n15 0 0  0 0 15\n"u8.ToArray();

        var a = ImageReaders.ReadPpm(binary, "a", out _)!;
        var b = ImageReaders.ReadPpm(text, "b", out _)!;

        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, a.Pixels);
        Assert.Equal(a.Pixels, b.Pixels);
    }

    [Fact]
    public void A_material_file_names_its_shader_colour_and_base_map_and_keeps_its_other_defaults()
    {
        // Two cells of one pixel each way make the 2 x 2 texture checked below, with the other
        // colour at (1, 0).
        _folder.Write("textures/checker.texture.json", """{ "type": "Texture", "generator": "checker", "cells": 2, "size": 1, "color": "#FFFFFF", "otherColor": "#000000" }""")
            .Write("materials/toy.json", """{ "type": "Material", "fields": { "Shader": "Unlit", "BaseColor": [1, 0.5, 0, 1], "BaseMap": { "asset": "textures/checker.texture.json" } } }""");
        var library = _folder.Library();

        var material = library.LoadAsset<Material>("materials/toy.json")!;

        Assert.Empty(library.Problems);
        Assert.True(material.IsUnlit);
        Assert.Equal(new Color(1f, 0.5f, 0f), material.BaseColor);
        Assert.Equal(Vector2.One, material.BaseMapScale);
        var map = Assert.IsType<Texture>(material.BaseMap);
        Assert.Equal((2, 2), (map.Width, map.Height));
        Assert.Equal(Color.Black, map.GetPixel(1, 0));
        // The map reached through the material and the one loaded by path must be one shared
        // instance, not two equal textures.
        Assert.Same(map, library.LoadAsset<Texture>("textures/checker.texture.json"));
    }

    [Fact]
    public void Sounds_come_from_wav_files()
    {
        var tone = AudioClip.Tone("beep", 440f, 0.05f, 8000);
        // Writing the empty .keep file first makes the sounds directory exist, which
        // File.WriteAllBytes would not create itself.
        File.WriteAllBytes(Path.Combine(_folder.Write("sounds/.keep", "").Directory, "sounds", "beep.wav"), tone.ToWav16());
        var library = _folder.Library();

        var wav = library.LoadAsset<AudioClip>("sounds/beep.wav")!;

        Assert.Empty(library.Problems);
        Assert.Equal((tone.SampleRate, tone.FrameCount), (wav.SampleRate, wav.FrameCount));
        Assert.Equal(tone.Samples[17], wav.Samples[17], 3);
    }

    /// <summary>
    /// The sphere's 28 vertices are (6 + 1) * (3 + 1), one more than the segments and rings each
    /// way. The hemisphere gives neither count, so its 65 pins the generator's defaults. The
    /// three-point outline gives 2 + 6 + 12 = 20.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Mesh", "generator": "sphere", "radius": 0.1, "segments": 6, "rings": 3 }""", 7 * 4)]
    [InlineData("""{ "type": "Mesh", "generator": "hemisphere", "radius": 0.05 }""", 13 * 5)]
    [InlineData("""{ "type": "Mesh", "generator": "outline", "points": [[0, 0], [1, 0], [0, 1]], "thickness": 0.02 }""", 2 + (2 * 3) + (4 * 3))]
    public void A_mesh_file_names_a_generator_and_its_parameters(string json, int vertices)
    {
        var (mesh, problems) = _folder.ReadAsset<Mesh>("meshes/shape.mesh.json", json);

        Assert.Empty(problems);
        Assert.Equal(vertices, mesh!.VertexCount);
        Assert.Equal("shape", mesh.Name);
    }

    /// <summary>
    /// A misspelt or foreign parameter is an error rather than ignored, as "pitch" on a tone shows.
    /// A missing generator is reported under the field that should have held it.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Mesh", "generator": "teapot" }""", "generator", "unknown Mesh generator 'teapot' (known: box, cylinder")]
    [InlineData("""{ "type": "Mesh", "generator": "sphere", "radius": -0.1 }""", "radius", "must be above 0")]
    [InlineData("""{ "type": "Mesh", "generator": "outline", "points": [[0, 0], [1, 0]] }""", "points", "at least 3 points")]
    [InlineData("""{ "type": "Texture", "generator": "solid", "width": 0 }""", "width", "must be at least 1, not 0")]
    [InlineData("""{ "type": "AudioClip", "generator": "tone", "pitch": 3 }""", "pitch", "unknown parameter 'pitch'")]
    [InlineData("""{ "type": "Texture", "generator": "solid", "color": "pink" }""", "color", "not a colour")]
    [InlineData("""{ "type": "Texture" }""", "generator", "needs \"generator\"")]
    public void A_generated_asset_with_a_bad_parameter_names_it(string json, string field, string message)
    {
        var (asset, problems) = _folder.ReadAsset<EngineObject>("things/bad.json", json);

        Assert.Null(asset);
        var problem = Assert.Single(problems);
        Assert.Equal(("things/bad.json", field), (problem.File, problem.Field));
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every case holds the same text, so the extension alone decides which reader refuses it, or
    /// that there is none.
    /// </summary>
    [Theory]
    [InlineData("pictures/broken.png", "not a PNG file")]
    [InlineData("pictures/broken.ppm", "not a PPM or PGM file")]
    [InlineData("sounds/broken.wav", "not a WAVE file")]
    [InlineData("sounds/broken.mp3", "no reader for '.mp3' files")]
    public void A_damaged_picture_or_sound_file_is_reported_against_its_file(string path, string message)
    {
        _folder.Write(path, "definitely not what the name says");
        var library = _folder.Library();

        Assert.Null(library.LoadAsset<EngineObject>(path));

        var problem = Assert.Single(library.Problems);
        Assert.Equal(path, problem.File);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    /// <summary>Rows of raw pixels written with one PNG filter, each row led by its filter byte.</summary>
    private static byte[] Filtered(byte[] pixels, int stride, int bpp, byte filter)
    {
        var rows = pixels.Length / stride;
        // Each row grows by one byte for its filter number.
        var output = new byte[rows * (stride + 1)];
        for (var y = 0; y < rows; y++)
        {
            output[y * (stride + 1)] = filter;
            for (var i = 0; i < stride; i++)
            {
                int x = pixels[(y * stride) + i];
                // The left, upper and upper-left neighbours count as 0 outside the picture. They
                // come from the raw pixels, not from the output, because a reader predicts from
                // bytes it has already restored.
                var a = i >= bpp ? pixels[(y * stride) + i - bpp] : 0;
                var b = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                var c = y > 0 && i >= bpp ? pixels[((y - 1) * stride) + i - bpp] : 0;
                // The neighbours are ints, so the sum in filter 3 does not wrap at 255 before it
                // is halved.
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                };
                // The cast keeps the difference modulo 256. With filter 2 the second row's first
                // byte is 10 - 255 = -245, stored as 11; the reader adds 255 and wraps back to 10.
                output[(y * (stride + 1)) + 1 + i] = (byte)(x - predicted);
            }
        }

        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 0, c
    /// = 255 the estimate is -245, at distances 255, 245 and 500, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Assembles a small PNG in the order the format requires: header, palette, transparency, data,
    /// end. The rows must already carry their filter bytes, and their length must suit the size,
    /// colour type and depth, since nothing here checks it.
    /// </summary>
    private static byte[] Png(int width, int height, byte colorType, byte depth, byte[] filteredRows, byte[]? plte = null, byte[]? trns = null)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three bytes stay 0: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colorType;
        Chunk(file, "IHDR", header);
        if (plte is not null)
        {
            Chunk(file, "PLTE", plte);
        }

        if (trns is not null)
        {
            Chunk(file, "tRNS", trns);
        }

        using (var data = new MemoryStream())
        {
            // The deflater has to be disposed before the data is copied, because closing it writes
            // the final compressed block and checksum.
            using (var deflater = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                deflater.Write(filteredRows);
            }

            Chunk(file, "IDAT", data.ToArray());
        }

        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] body)
    {
        var length = new byte[4];
        // The length is big-endian and counts the body alone, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(body);
        file.Write(new byte[4]); // the reader does not check CRCs
    }
}
