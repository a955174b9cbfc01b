using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Content;
using Popsmith.Platform.Storage;

namespace Popsmith.Bench;

/// <summary>
/// Keeping a won toy's 256x256 picture in the save file, as every won level does. The baseline is the old
/// way, PNG bytes turned into base64 text and stored as a string (the bytes, the text and the text's UTF-8
/// each a copy of the picture); the picture is now written as bytes, in place, from the encoder's reused
/// buffer.
/// </summary>
[MemoryDiagnoser]
public class KeptPictureBenchmark
{
    private const int Side = 256;
    private readonly byte[] _rgb = new byte[Side * Side * 3];
    private string _folder = "";
    private KeyValueStore _store = null!;
    private int _number;

    [GlobalSetup]
    public void Setup()
    {
        // A picture that compresses about as a toy's does (10-12 KB of PNG): colour fields with a little grain.
        var grain = new Random(7);
        for (var i = 0; i < _rgb.Length; i += 3)
        {
            var x = i / 3 % Side;
            var y = i / 3 / Side;
            var noise = grain.Next(4);
            _rgb[i] = (byte)((x / 32 * 30) + noise);
            _rgb[i + 1] = (byte)((y / 32 * 30) + noise);
            _rgb[i + 2] = (byte)(((x + y) % 7) + noise);
        }

        _folder = Path.Combine(Path.GetTempPath(), "popsmith-picture-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = KeyValueStore.Open(Path.Combine(_folder, KeyValueStore.FileName));
        AsBase64Text();
        AsBytes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void AsBase64Text() =>
        _store.SetString(Key(), Convert.ToBase64String(PngWriter.Encode(Side, Side, _rgb)));

    [Benchmark]
    public void AsBytes() => _store.SetBytes(Key(), PngWriter.EncodeReused(Side, Side, _rgb));

    // A few keys in turn, as the collection's numbers advance, without the file growing for ever.
    private string Key() => Keys[_number++ % Keys.Length];

    private static readonly string[] Keys = ["Collection.picture.0", "Collection.picture.1", "Collection.picture.2", "Collection.picture.3"];
}
