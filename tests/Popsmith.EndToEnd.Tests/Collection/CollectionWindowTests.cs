/*
 * Fills a temporary collection store with a blue circle and a green star, runs the real game scene
 * in a hidden window, and judges the pictures by the share of pixels in each colour. The shelf's
 * thumbnails are read straight from their render targets, while the large view is read from a
 * screenshot file. The store and data folder are shared by the whole process, so they are pointed
 * at the temporary folder before the scene loads and put back at the end.
 */
using Orbane.Collection;
using Popsmith.EndToEnd.Tests.Autoplay;
using Popsmith.EndToEnd.Tests.Window;
using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Storage;

namespace Popsmith.EndToEnd.Tests.Collection;

/// <summary>The collection drawn by the GPU in a real (hidden) window: thumbnails and the large view wear each toy's own picture.</summary>
[Collection(OneWindow.Name)]
public class CollectionWindowTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each colour's strongest channel leads the others by at least 120, well over the margin of 50
    /// that IsGreen and IsBlue ask for, which leaves room for shading.
    /// </summary>
    private static readonly (byte R, byte G, byte B) Green = (40, 210, 90);
    private static readonly (byte R, byte G, byte B) Blue = (40, 90, 230);

    [Fact]
    public void The_shelf_and_the_large_view_draw_each_kept_toy_in_its_own_picture()
    {
        WindowSession.RequireDisplay();
        using var folder = new TempFolder("collection-window");
        // The shared store is closed before the folder changes, so that one opened earlier on
        // another folder is not carried into this test.
        KeyValueStore.CloseShared();
        DataFolder.Use(folder.Path);
        try
        {
            var store = ToyCollectionStore.Shared;
            store.Add(Toy("PopIt_circle", 0), Picture(Blue));
            store.Add(Toy("PopIt_star", 1), Picture(Green));

            using var host = WindowSession.OpenHidden(output);
            var errors = new StringWriter();
            var library = ContentStartup.Prepare(typeof(GameManager).Assembly, errors);
            // Content that cannot be prepared yields null, and the collected errors become the
            // failure message.
            Assert.True(library is not null, errors.ToString());
            Assert.Empty(ContentScenes.Load(host.Engine, library, ContentScenes.MainScene));
            for (var i = 0; i < 5; i++)
            {
                host.RunFrame(Frame);
            }

            var screen = host.Scene.FindAll<CollectionScreen>().Single();
            screen.Open();
            for (var i = 0; i < 3; i++)
            {
                host.RunFrame(Frame);
            }

            // Newest first: the green star, then the blue circle, each thumbnail in its own plastic only.
            var cells = screen.VisibleCells.OrderBy(cell => cell.Index).ToList();
            Assert.Equal(2, cells.Count);
            var newest = Assert.IsType<RenderTarget>(cells[0].Thumbnail).ReadPixels();
            var oldest = Assert.IsType<RenderTarget>(cells[1].Thumbnail).ReadPixels();
            output.WriteLine($"green in the newest {Share(newest, IsGreen):P1}, blue {Share(newest, IsBlue):P1}; blue in the oldest {Share(oldest, IsBlue):P1}");
            // The toy need only fill a small part of its thumbnail, but a single pixel of the
            // other toy's colour fails the test.
            Assert.InRange(Share(newest, IsGreen), 0.03, 1.0);
            Assert.Equal(0.0, Share(newest, IsBlue));
            Assert.InRange(Share(oldest, IsBlue), 0.05, 1.0);
            Assert.Equal(0.0, Share(oldest, IsGreen));

            // Index 1 is the older toy, the blue circle, so the large view must show blue and no
            // green.
            screen.Pick(1);
            var shot = folder.Sub("large.png");
            host.RunFrame(Frame);
            // The request is served by the frame run after it, so the file can be read only once
            // that frame is done.
            host.RequestScreenshot(shot);
            host.RunFrame(Frame);
            var picture = ImageReaders.ReadPng(File.ReadAllBytes(shot), "large", out var error);
            Assert.True(picture is not null, error);
            var large = Middle(picture);
            output.WriteLine($"blue in the middle of the large view {Share(large, IsBlue):P1}");
            Assert.InRange(Share(large, IsBlue), 0.05, 1.0);
            Assert.Equal(0.0, Share(large, IsGreen));
        }
        finally
        {
            // The host is already disposed here, and the temporary folder is deleted only after
            // this block, so the store lets go of its file first.
            KeyValueStore.CloseShared();
            DataFolder.Use(null);
        }
    }

    /// <summary>
    /// Both toys carry the same date, so the date cannot decide which of them comes first on the
    /// shelf.
    /// </summary>
    private static KeptToy Toy(string shape, int level) => new() { toy = shape, level = level, date = "2026-12-25T08:00:00Z", seconds = 30f, popped = 19 };

    private static byte[] Picture((byte R, byte G, byte B) colour)
    {
        var image = new RgbImage(32, 32);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                image.SetPixel(x, y, colour.R, colour.G, colour.B);
            }
        }

        return PngWriter.Encode(32, 32, image.Pixels);
    }

    /// <summary>
    /// The sums are int, so a bright channel does not wrap: 230 + 50 is 280. Grey and white pass
    /// neither test, and no pixel passes both.
    /// </summary>
    private static bool IsGreen(byte r, byte g, byte b) => g > r + 50 && g > b + 50;

    private static bool IsBlue(byte r, byte g, byte b) => b > r + 50 && b > g + 50;

    /// <summary>
    /// Gives a fraction from 0 to 1; the image must have at least one pixel, or the division gives
    /// NaN.
    /// </summary>
    private static double Share(RgbImage image, Func<byte, byte, byte, bool> test)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.GetPixel(x, y);
                if (test(r, g, b))
                {
                    count++;
                }
            }
        }

        return (double)count / (image.Width * image.Height);
    }

    /// <summary>The middle third of a screenshot, between the large view's bars.</summary>
    private static RgbImage Middle(Texture screenshot)
    {
        // Whole-number division sets both the height and the first row: a screenshot 960 rows high
        // gives rows 320 to 639.
        var image = new RgbImage(screenshot.Width, screenshot.Height / 3);
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = screenshot.GetPixel(x, y + (screenshot.Height / 3)).ToBytes();
                image.SetPixel(x, y, r, g, b);
            }
        }

        return image;
    }
}
