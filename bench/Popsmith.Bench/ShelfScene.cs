using System.Numerics;
using Orbane.Collection;
using Popsmith.Platform.Content;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Storage;

namespace Popsmith.Bench;

/// <summary>
/// The game in a hidden 540x960 window with a data folder of its own holding a full collection: 500 kept
/// toys of every shape, each wearing a 256x256 picture like the press's (pieces of up to five colours on
/// the pale mould), stored as the game stores them.
/// </summary>
internal sealed class ShelfScene : IDisposable
{
    public const int Toys = ToyCollectionStore.Capacity;

    private static readonly string[] Shapes = ["PopIt_circle", "PopIt_square", "PopIt_heart", "PopIt_hexagon", "PopIt_flower", "PopIt_star"];

    private static readonly (byte R, byte G, byte B)[] Plastic = [(255, 143, 184), (111, 224, 185), (114, 183, 255), (255, 224, 102), (185, 140, 255)];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "popsmith-shelf-bench-" + Guid.NewGuid().ToString("N"));

    public ShelfScene()
    {
        Directory.CreateDirectory(_folder);
        KeyValueStore.CloseShared();
        DataFolder.Use(_folder);
        var store = ToyCollectionStore.Shared;
        var random = new Random(7);
        for (var i = 0; i < Toys; i++)
        {
            var toy = new KeptToy { toy = Shapes[i % Shapes.Length], level = i, date = "2026-12-25T08:00:00Z", seconds = 20f, popped = 19 };
            store.Add(toy, PressPicture(random));
        }

        StoreBytes = new FileInfo(Path.Combine(_folder, KeyValueStore.FileName)).Length;

        var options = new RaylibHostOptions { Hidden = true, VSync = false, Audio = false, Seed = 1 };
        Host = RaylibHost.TryOpen(options, out var failure) ?? throw new InvalidOperationException(failure);
        var errors = new StringWriter();
        var library = ContentStartup.Prepare(typeof(GameManager).Assembly, errors) ?? throw new InvalidOperationException(errors.ToString());
        ContentScenes.Load(Host.Engine, library, ContentScenes.MainScene);
        for (var i = 0; i < 10; i++)
        {
            Host.RunFrame(1f / 60f);
        }

        Screen = Host.Scene.FindAll<CollectionScreen>().Single();
    }

    public RaylibHost Host { get; }

    public CollectionScreen Screen { get; }

    /// <summary>The size of the store's file with the 500 toys in it.</summary>
    public long StoreBytes { get; }

    public void Dispose()
    {
        Host.Dispose();
        KeyValueStore.CloseShared();
        DataFolder.Use(null);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A picture like the press's shot: 60 round pieces of the level's colours over the pale mould.</summary>
    private static byte[] PressPicture(Random random)
    {
        const int size = 256;
        var image = new RgbImage(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                image.SetPixel(x, y, 255, 246, 229);
            }
        }

        var colours = 2 + random.Next(4);
        for (var piece = 0; piece < 60; piece++)
        {
            var (r, g, b) = Plastic[random.Next(colours)];
            var centre = new Vector2(random.Next(size), random.Next(size));
            var radius = 14 + random.Next(10);
            for (var y = Math.Max(0, (int)centre.Y - radius); y < Math.Min(size, (int)centre.Y + radius); y++)
            {
                for (var x = Math.Max(0, (int)centre.X - radius); x < Math.Min(size, (int)centre.X + radius); x++)
                {
                    if (Vector2.DistanceSquared(new Vector2(x, y), centre) <= radius * radius)
                    {
                        image.SetPixel(x, y, r, g, b);
                    }
                }
            }
        }

        return PngWriter.Encode(size, size, image.Pixels);
    }
}
