using Popsmith.Platform.Raylib.Hosting;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The window's picture over a black background as brightness levels (0..255) of the pixels something covers,
/// -1 where the background shows, and how two such pictures differ: for comparing a mesh made of fewer
/// triangles with a finely made one, drawn alike.
/// </summary>
internal static class CoveredPicture
{
    public static int[] Take(RaylibHost host)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"popsmith-covered-{Guid.NewGuid():N}.png");
        host.RequestScreenshot(shot);
        host.RunFrame(1f / 60f);
        var picture = LoadImage(shot);
        File.Delete(shot);
        try
        {
            var levels = new int[picture.Width * picture.Height];
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    var colour = GetImageColor(picture, x, y);
                    levels[(y * picture.Width) + x] = colour.R + colour.G + colour.B == 0 ? -1 : ((colour.R * 299) + (colour.G * 587) + (colour.B * 114)) / 1000;
                }
            }

            return levels;
        }
        finally
        {
            UnloadImage(picture);
        }
    }

    /// <summary>
    /// Pixels the reference covers, pixels only one of the two covers, the largest difference in light where
    /// both cover, and how many of those differ by more than <paramref name="levels"/>.
    /// </summary>
    public static (int Covered, int CoveredDifferently, int Largest, int LitDifferently) Compare(int[] reference, int[] drawn, int levels)
    {
        var covered = 0;
        var coveredDifferently = 0;
        var largest = 0;
        var litDifferently = 0;
        for (var i = 0; i < reference.Length; i++)
        {
            var inReference = reference[i] >= 0;
            var inDrawn = drawn[i] >= 0;
            covered += inReference ? 1 : 0;
            coveredDifferently += inReference != inDrawn ? 1 : 0;
            if (inReference && inDrawn)
            {
                var difference = Math.Abs(reference[i] - drawn[i]);
                largest = Math.Max(largest, difference);
                litDifferently += difference > levels ? 1 : 0;
            }
        }

        return (covered, coveredDifferently, largest, litDifferently);
    }
}
