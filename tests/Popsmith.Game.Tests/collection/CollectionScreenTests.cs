/*
 * Plays the collection screen as a player would, through taps, keys, the wheel and dragging, in
 * the real game that CollectionGame builds over a fresh data folder. The path runs from the menu
 * to the shelf of kept toys, and from a tapped cell to the large view, where the toy can be popped
 * again. The tests read the outcome from the screen, its Showcase and its Studio, and check that
 * playing with a kept toy leaves levels and progress alone. Input takes effect only when the host
 * steps, so each action is followed by frames.
 */
using System.Numerics;
using Orbane.Collection;
using Orbane.PlayerStats;
using Orbane.WindowsManager;
using Popsmith.Platform.Input;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Collection;

public sealed class CollectionScreenTests
{
    /// <summary>
    /// Single makes the test fail if the scene holds no window of the kind, or more than one.
    /// </summary>
    private static WindowBase Window(CollectionGame game, Windows which) => game.Host.Scene.FindAll<WindowBase>().Single(w => w.window == which);

    [Fact]
    public void The_menu_button_opens_a_shelf_of_the_kept_toys_newest_first_leaving_out_a_corrupt_one()
    {
        using var game = new CollectionGame(toys: 40);
        // Cut-off JSON, written before the shelf is opened, because the entries are read on
        // opening. Toy 38 is the second newest, so the gap shows in the first row.
        KeyValueStore.Shared.SetString(ToyCollectionStore.ToyKey(38), "{\"toy\":");

        game.OpenCollection();

        Assert.True(game.Screen.IsOpen);
        Assert.Equal(WindowStates.disabled, Window(game, Windows.Menu).state);
        Assert.Equal(39, game.Screen.Entries.Count);
        Assert.Contains(game.Warnings(), w => w.Contains("Collection.toy.38", StringComparison.Ordinal));

        // Three columns in portrait; only the rows in view have cells.
        var cells = game.CellsInReadingOrder();
        // Level(i) shows i + 1, so this reads LEVEL 40, 38, 37, 36, 35, 34: the corrupt toy leaves
        // no empty cell behind.
        string[] expected = [CollectionGame.Level(39), CollectionGame.Level(37), CollectionGame.Level(36), CollectionGame.Level(35), CollectionGame.Level(34), CollectionGame.Level(33)];
        Assert.Equal(expected, cells.Take(6).Select(cell => cell.LevelText));
        // Toy 39 is dated 39 % 24 = 15 days after 1 December.
        Assert.Equal("16 Dec 2026", cells[0].DateText);
        // Three to six rows of three: cells exist for about a screenful, not for all 39 entries.
        Assert.InRange(cells.Count, 9, 18);
        Assert.True(game.Screen.CellCount <= 18, $"{game.Screen.CellCount} cells for a screenful");
    }

    [Fact]
    public void Wheel_keys_and_dragging_scroll_the_shelf_between_its_ends_and_a_drag_picks_no_toy()
    {
        using var game = new CollectionGame(toys: 40);
        game.OpenCollection();
        // A second grid, built from the same viewport size and toy count, supplies the expected
        // row pitch and end of the scroll.
        var grid = new ShelfGrid(game.Screen.Viewport.GetSizeInCanvasUnits(), 40);
        var host = game.Host;

        // A negative wheel step moves down the shelf, which raises the offset.
        host.Input.Scroll(-1f);
        host.Step();
        Assert.Equal(ShelfScroll.WheelStep, game.Screen.ScrollOffset, 3);

        host.Input.PressKey(Key.Up);
        host.Step();
        Assert.Equal(0f, game.Screen.ScrollOffset, 3);

        host.Input.PressKey(Key.Down);
        host.Step();
        Assert.Equal(grid.RowPitch, game.Screen.ScrollOffset, 3);

        host.Input.PressKey(Key.End);
        host.StepFrames(2);
        Assert.Equal(grid.MaxScroll, game.Screen.ScrollOffset, 3);
        Assert.Equal(CollectionGame.Level(0), game.CellsInReadingOrder()[^1].LevelText);

        // Already at the end, so the offset must stay there and not run past it.
        host.Input.PressKey(Key.PageDown);
        host.Step();
        Assert.Equal(grid.MaxScroll, game.Screen.ScrollOffset, 3);

        host.Input.PressKey(Key.Home);
        host.Step();
        Assert.Equal(0f, game.Screen.ScrollOffset, 3);

        // Pulling the shelf up by 300 pixels shows what lies 300 pixels further down.
        var centre = game.Screen.Viewport.GetScreenRect().Center;
        // The pointer goes through the centre in two moves of 150 pixels, starting and ending on
        // the shelf, so the release could be mistaken for a tap on a cell.
        host.Input.Press(centre.X, centre.Y - 150f);
        host.Input.MoveTo(centre.X, centre.Y);
        host.Input.MoveTo(centre.X, centre.Y + 150f);
        host.Input.Release();
        host.StepFrames(5);
        // The canvas is 1080 units wide on a 540 pixel screen, so 300 pixels of drag are 600 units
        // of scroll.
        var scale = 540f / 1080f;
        Assert.Equal(300f / scale, game.Screen.ScrollOffset, 2);
        Assert.False(game.Screen.Showcase.IsShowing);
    }

    /// <summary>
    /// One press of Escape may close one layer only. If two listeners took the same press, the
    /// shelf would close with the large view, or the pause would open with the menu.
    /// </summary>
    [Fact]
    public void Escape_steps_back_from_the_large_view_to_the_shelf_to_the_menu_before_it_ever_pauses()
    {
        using var game = new CollectionGame(toys: 4);
        var pause = game.Host.Scene.FindAll<PauseOverlay>().Single();
        game.OpenCollection();
        game.Tap(game.CellsInReadingOrder()[0].Rect);
        Assert.True(game.Screen.Showcase.IsShowing);

        game.Host.Input.PressKey(Key.Escape);
        game.Host.StepFrames(2);
        Assert.Equal((false, true, false), (game.Screen.Showcase.IsShowing, game.Screen.IsOpen, pause.IsOpen));

        game.Host.Input.PressKey(Key.Escape);
        game.Host.StepFrames(2);
        Assert.Equal((false, false), (game.Screen.IsOpen, pause.IsOpen));
        Assert.Equal(WindowStates.enabled, Window(game, Windows.Menu).state);

        game.Host.Input.PressKey(Key.Escape);
        game.Host.StepFrames(2);
        Assert.True(pause.IsOpen);
    }

    [Fact]
    public void Thumbnails_are_photographed_from_the_toys_in_view_once_and_show_their_pictures()
    {
        using var game = new CollectionGame(toys: 40);
        game.OpenCollection();
        // Gives the studio further frames to take its photographs before the cells are checked.
        game.Host.StepFrames(4);

        var cells = game.CellsInReadingOrder();
        Assert.All(cells, cell => Assert.NotNull(cell.Thumbnail));
        var studio = game.Screen.Studio;
        Assert.Equal(cells.Count, studio.ThumbnailCount);

        // The newest toy's thumbnail shows its own plastic colour (the toy's material leaves its picture untinted).
        var thumbnail = Assert.IsType<RenderTarget>(cells[0].Thumbnail);
        var picture = thumbnail.ReadPixels();
        // More than a twentieth of the pixels must match. Toy 39 is (83, 53, 199) and toy 38 is
        // (46, 76, 188); they differ by more than the tolerance, so no pixel can count for both.
        Assert.True(CountNear(picture, CollectionGame.PictureColour(39)) > picture.Width * picture.Height / 20, "the picture's colour is on the thumbnail");
        Assert.Equal(0, CountNear(picture, CollectionGame.PictureColour(38)));

        game.Tap(game.Button("Back").GetComponent<Popsmith.Platform.UI.RectTransform>()!);
        Assert.False(game.Screen.IsOpen);
        Assert.Equal(WindowStates.enabled, Window(game, Windows.Menu).state);
        game.OpenCollection();
        // Opening the shelf again must reuse the photographs: the count stays the same and the
        // first cell holds the very same target.
        Assert.Equal(cells.Count, studio.ThumbnailCount);
        Assert.Same(thumbnail, game.CellsInReadingOrder()[0].Thumbnail);
    }

    /// <summary>
    /// Two rounds are needed, because the toy turns to its other side after the first and back to
    /// its starting pose after the second.
    /// </summary>
    [Fact]
    public void A_picked_toy_pops_again_turns_over_when_all_are_down_and_re_arms_while_progress_stays_as_it_was()
    {
        using var game = new CollectionGame(toys: 3);
        var storedProgress = KeyValueStore.Shared.GetString(PlayerStatistics.DataKey);
        var finished = 0;
        // Counts finished levels; popping a kept toy must raise none. The event is static, so the
        // handler is removed in the finally block.
        Action<bool, int, int> count = (_, _, _) => finished++;
        GameManager.LevelFinished += count;
        try
        {
            game.OpenCollection();
            game.Tap(game.CellsInReadingOrder()[0].Rect);
            var showcase = game.Screen.Showcase;
            Assert.True(showcase.IsShowing);
            var toy = showcase.Toy!;
            // Of three toys the newest is number 2, which takes the third shape.
            Assert.Equal("PopIt_heart", toy.GameObject.Name);

            // A press beside the toy stops its turning: it comes round to face the player.
            game.Host.Input.Tap(5f, 480f);
            game.Host.RunSeconds(0.5f);
            Assert.Equal(0f, showcase.Yaw, 3);

            for (var round = 0; round < 2; round++)
            {
                Assert.True(game.SweepUntilAllDown(toy), $"round {round}: {toy.PoppedNumber} bubbles down");
                // Moves the pointer far off the toy, so that it pops nothing while the toy turns
                // over and its bubbles come up again.
                game.PointAt(new Vector3(5000f, 0f, 0f));
                game.Host.RunSeconds(0.9f);

                // Turned over from its pose (-15, 180, 0): a half turn tilted 30 degrees, then home again.
                var expected = round == 0 ? new Vector3(15f, 0f, 0f) : new Vector3(-15f, 180f, 0f);
                // A quaternion and its negative are the same rotation, so the absolute dot product
                // is compared; it is 1 when the poses agree.
                Assert.True(MathF.Abs(Quaternion.Dot(Popsmith.Platform.Scenes.EulerAngles.ToQuaternion(expected), toy.Transform.LocalRotation)) > 0.9999f, $"round {round}: {toy.Transform.LocalEulerAngles}");
                Assert.Equal(0, toy.PoppedNumber);
            }

            // One more pop after the second turn shows that the bubbles really work again, beyond
            // the counter being back at zero.
            game.PointAt(toy.GameObject.GetComponentsInChildren<MembraneController>()[0].Transform.Position);
            Assert.Equal(1, toy.PoppedNumber);

            Assert.Equal(0, finished);
            Assert.Equal(storedProgress, KeyValueStore.Shared.GetString(PlayerStatistics.DataKey));
            Assert.Equal(3, ToyCollectionStore.Shared.Count);
            Assert.Equal(0f, game.Host.Scene.FindAll<ProgressBarController>().Single().GetComponent<Popsmith.Platform.UI.Slider>()!.Value);
        }
        finally
        {
            GameManager.LevelFinished -= count;
        }
    }

    /// <summary>
    /// Counts the pixels within 6 of the colour in each channel; the slack allows for small shifts
    /// in rendering.
    /// </summary>
    private static int CountNear(RgbImage image, (byte R, byte G, byte B) colour)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.GetPixel(x, y);
                if (Math.Abs(r - colour.R) <= 6 && Math.Abs(g - colour.G) <= 6 && Math.Abs(b - colour.B) <= 6)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
