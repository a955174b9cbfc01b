/*
 * Checks the large view of a kept toy: where saving puts its picture, and whether shelf and toy
 * fit screens of different shapes. Both tests go through the real game in CollectionGame, opening
 * the shelf and tapping a cell to reach the Showcase. The saving test steers the choice of folder
 * through environment variables, which belong to the whole process, so it restores them at the
 * end.
 */
using System.Numerics;
using Orbane.Collection;
using Popsmith.Platform.Content;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Collection;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps their
/// changes to the environment apart.
/// </summary>
[Collection(ProcessEnvironment.Name)]
public sealed class LargeViewTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saving_writes_the_toy_picture_as_a_png_into_the_pictures_folder_or_the_data_folder_and_says_where(bool hasPicturesFolder)
    {
        using var game = new CollectionGame(toys: 2);
        var pictures = Path.Combine(game.DataFolderPath, "My Pictures");
        if (hasPicturesFolder)
        {
            // Without this the variable names a folder that does not exist, and saving must fall
            // back to the data folder.
            Directory.CreateDirectory(pictures);
        }

        var previous = (Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures);
        // Points at a folder that is not created here, so that the desktop settings of the machine
        // running the test do not choose the pictures folder.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(game.DataFolderPath, "no-config"));
        try
        {
            game.OpenCollection();
            // The newest toy comes first, so the second cell is toy 0, made in level 0; the file
            // name shows the level as 1.
            game.Tap(game.CellsInReadingOrder()[1].Rect);
            game.Tap(game.Button("Save").GetComponent<Popsmith.Platform.UI.RectTransform>()!);

            var showcase = game.Screen.Showcase;
            var folder = hasPicturesFolder ? pictures : Path.Combine(DataFolder.Path, PicturesFolder.FallbackName);
            var path = Path.Combine(folder, "popsmith-toy-0-level-1.png");
            Assert.Equal(path, showcase.SavedPath);
            Assert.Equal("saved to " + path, showcase.SavedText);

            var saved = ImageReaders.ReadPng(File.ReadAllBytes(path), "saved", out var error);
            Assert.True(saved is not null, error);
            // The saved file must hold the kept picture pixel for pixel, not a view of the toy
            // wearing it.
            Pictures.AssertSame(ImageReaders.ReadPng(CollectionGame.Picture(0), "kept", out _)!, saved);
        }
        finally
        {
            // A variable that was not set before comes back as null here, which removes it again.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", previous.Item1);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", previous.Item2);
        }
    }

    [Theory]
    [InlineData(540, 960, 3)]
    [InlineData(1280, 720, 6)]
    [InlineData(1920, 1080, 6)]
    public void The_shelf_and_the_large_view_fit_portrait_and_landscape_screens(int width, int height, int columns)
    {
        using var game = new CollectionGame(toys: 30, width, height);
        game.OpenCollection();

        var cells = game.CellsInReadingOrder();
        // Cells whose top edges agree within a pixel form the first row; 30 toys are more than
        // enough to fill it.
        Assert.Equal(columns, cells.Count(cell => MathF.Abs(cell.Rect.GetScreenRect().YMax - cells[0].Rect.GetScreenRect().YMax) < 1f));
        Assert.All(cells, cell => Assert.InRange(cell.Rect.GetScreenRect().X, 0f, width - cell.Rect.GetScreenRect().Width));

        game.Tap(cells[0].Rect);
        var showcase = game.Screen.Showcase;
        Assert.True(showcase.IsShowing);

        // Every bubble shows between the bars, inside the screen, whatever its shape.
        var bars = game.Host.Scene.FindAll<Popsmith.Platform.UI.RectTransform>().Where(rect => rect.GameObject.Name is "TopBar" or "BottomBar").ToList();
        // Screen y grows upwards, so the top bar's Y is its lower edge and the upper limit for the
        // bubbles; the bottom bar's YMax is the lower limit.
        var below = bars.Single(bar => bar.GameObject.Name == "TopBar").GetScreenRect().Y;
        var above = bars.Single(bar => bar.GameObject.Name == "BottomBar").GetScreenRect().YMax;
        foreach (var bubble in showcase.Toy!.GameObject.GetComponentsInChildren<MembraneController>())
        {
            var screen = showcase.Camera.WorldToScreenPoint(bubble.Transform.Position);
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, above, below);
        }
    }
}
