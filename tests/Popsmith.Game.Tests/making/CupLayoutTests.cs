/*
 * Builds each level in a MakingStage at several window sizes and compares where things land on the
 * screen. World boxes of the tray walls and cups go through ScreenBox, which projects them with
 * the main camera, while menu and bar elements are looked up by name and give their own screen
 * rectangles. Both are in pixels from the bottom-left, so Y is a lower edge and YMax an upper one.
 * The camera framing depends on whether the menu is showing, so each rectangle has to be taken
 * while the stage is in the matching state.
 */
using System.Numerics;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Making;

/// <summary>Where the cups of every level stand on the screen, in a portrait phone's shape and a landscape window's.</summary>
public sealed class CupLayoutTests
{
    /// <summary>
    /// A share of the width or the height: at 960 pixels it keeps 28.8 free on either side. The
    /// test without the menu allows half of it.
    /// </summary>
    private const float EdgeMargin = 0.03f;

    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 960, 540 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// The tray and the cups take the room the menu leaves between its title above and its hint below: the
    /// mould never under the title, the whole stage inside the room, centred in it, and filling its height or,
    /// in a tall window, the width.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_levels_tray_and_cups_fill_the_room_between_the_title_and_the_hint(int width, int height)
    {
        using var stage = new MakingStage(width, height);
        stage.ShowMenu();
        var title = Element(stage, "Title");
        var subtitle = Element(stage, "Subtitle");
        // The lower edge of whichever of the two texts hangs further down; the hint's upper edge
        // closes the room from below.
        var roomTop = MathF.Min(title.Y, subtitle.Y);
        var roomBottom = Hint(stage).YMax;
        foreach (var name in LevelFiles())
        {
            stage.Build("levels/" + name, settle: 0.1f);
            // The tray is recognised by its object names: active renderers whose name starts with
            // "Wall". A renamed tray part would drop out of the measurement.
            var tray = ScreenBox(stage.Host.Scene.FindAll<MeshRenderer>().Where(r => r.GameObject.ActiveInHierarchy && r.GameObject.Name.StartsWith("Wall", StringComparison.Ordinal)).Select(r => r.WorldBounds));
            var whole = Stage(stage);
            var where = $"{name} at {width}x{height}: the stage spans {whole}, the room {roomBottom:0}..{roomTop:0}";

            Assert.False(Overlap(tray, title) || Overlap(tray, subtitle), $"{name} at {width}x{height}: the tray at {tray} lies under the title");
            Assert.True(whole.Y >= roomBottom - 1f && whole.YMax <= roomTop + 1f, where);
            Assert.True(MathF.Abs(whole.Center.Y - ((roomTop + roomBottom) * 0.5f)) < height * 0.02f, $"{where}: not centred in it");
            // Either limit may be the binding one, so reaching one is enough: 95% of the room's
            // height, or 90% of the screen's width where the stage is too wide to grow further.
            Assert.True(whole.Height >= (roomTop - roomBottom) * 0.95f || whole.Width >= width * 0.9f, $"{where}: it fills neither the room's height nor the width");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_levels_cups_stand_apart_centred_under_the_mould_clear_of_the_hint_and_the_edges(int width, int height)
    {
        using var stage = new MakingStage(width, height);
        stage.ShowMenu();
        var hint = Hint(stage);
        foreach (var name in LevelFiles())
        {
            stage.Build("levels/" + name, settle: 0.1f);
            var rects = stage.Cups().Select(cup => ScreenBox(cup)).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                Assert.True(r.X > width * EdgeMargin && r.XMax < width * (1f - EdgeMargin) && r.Y > height * EdgeMargin && r.YMax < height * (1f - EdgeMargin), $"{name} at {width}x{height}: cup {i} at {r} reaches the screen's edge");
                Assert.False(Overlap(r, hint), $"{name} at {width}x{height}: cup {i} at {r} lies under the hint at {hint}");
                // Starting at i + 1 compares each pair of cups once and never a cup with itself.
                for (var j = i + 1; j < rects.Count; j++)
                {
                    Assert.False(Overlap(r, rects[j]), $"{name} at {width}x{height}: cups {i} at {r} and {j} at {rects[j]} overlap on the screen");
                }
            }

            var left = rects.Min(r => r.X);
            var right = rects.Max(r => r.XMax);
            // The world origin stands for the middle of the mould. The outer edges of the whole
            // row are centred on it within 2% of the width, 19.2 pixels at 960, so single cups may
            // be spaced unevenly.
            var mould = Camera.Main!.WorldToScreenPoint(Vector3.Zero).X;
            Assert.True(MathF.Abs(((left + right) * 0.5f) - mould) < width * 0.02f, $"{name} at {width}x{height}: the cups span {left:0}..{right:0}, off the mould's middle at {mould:0}");
        }
    }

    /// <summary>
    /// Once the menu has gone the stage closes in on the room under the level's badge and bar: never under the
    /// bar, inside the edges, centred on the mould, never smaller than under the menu, and clearly larger in a
    /// wide window, where the menu's bands left it small.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Once_the_menu_goes_the_stage_closes_in_under_the_bar(int width, int height)
    {
        using var stage = new MakingStage(width, height);
        var bar = Element(stage, "ProgressBar");
        foreach (var name in LevelFiles())
        {
            stage.Build("levels/" + name, settle: 0.1f);
            // The order matters: the stage is measured in play first, then under the menu, and the
            // menu is hidden again so that the next level starts from the same state.
            var inPlay = Stage(stage);
            stage.ShowMenu();
            var underMenu = Stage(stage);
            stage.HideMenu();
            var where = $"{name} at {width}x{height}: in play the stage spans {inPlay}, under the menu {underMenu}, the bar {bar}";

            Assert.True(inPlay.YMax <= bar.Y + 1f, $"{where}: it reaches under the bar");
            Assert.True(inPlay.Y >= 0f && inPlay.X > width * EdgeMargin * 0.5f && inPlay.XMax < width * (1f - (EdgeMargin * 0.5f)), $"{where}: it leaves the screen");
            Assert.True(inPlay.Height >= underMenu.Height * 0.99f, $"{where}: it shrank");
            // Only wide windows must show clear growth, at least a fifth in height; the portrait
            // one just may not shrink by more than 1%.
            if (width > height)
            {
                Assert.True(inPlay.Height >= underMenu.Height * 1.2f, $"{where}: it hardly grew");
            }
        }
    }

    private static UiRect Stage(MakingStage stage)
    {
        var tray = ScreenBox(stage.Host.Scene.FindAll<MeshRenderer>().Where(r => r.GameObject.ActiveInHierarchy && r.GameObject.Name.StartsWith("Wall", StringComparison.Ordinal)).Select(r => r.WorldBounds));
        // The tray seeds the union, so the result covers the tray together with all the cups.
        return stage.Cups().Select(cup => ScreenBox(cup)).Aggregate(tray, Union);
    }

    /// <summary>
    /// The catalogue sits in the same folder but is no level, so it is left out. Callers get bare
    /// file names in a fixed order and add the folder themselves.
    /// </summary>
    private static IEnumerable<string> LevelFiles() =>
        Directory.GetFiles(Path.Combine(Popsmith.Platform.Content.ContentRoot.Locate()!.Directory, "levels"), "*.json")
            .Select(Path.GetFileName).Where(name => name != "catalogue.json").Order()!;

    /// <summary>The screen rectangle of a cup's walls, pixels from the bottom-left.</summary>
    private static UiRect ScreenBox(CupTap cup) =>
        ScreenBox(cup.GameObject.GetComponentsInChildren<BoxCollider>().Where(wall => !wall.IsTrigger).Select(wall => wall.Bounds));

    /// <summary>The screen rectangle of boxes in the world, pixels from the bottom-left.</summary>
    private static UiRect ScreenBox(IEnumerable<Bounds> boxes)
    {
        var camera = Camera.Main!;
        // Starts inside out so that the first projected corner sets both ends. With no boxes it
        // would stay that way, so callers must pass at least one.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var bounds in boxes)
        {
            // The three bits of the index choose the low or high side on x, y and z: corner 5 is
            // binary 101, so high x, low y, high z. All eight are projected because, depending on
            // the view, any of them can be outermost on the screen.
            for (var corner = 0; corner < 8; corner++)
            {
                var point = new Vector3((corner & 1) == 0 ? bounds.Min.X : bounds.Max.X, (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                var screen = camera.WorldToScreenPoint(point);
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            }
        }

        return UiRect.FromMinMax(min, max);
    }

    private static UiRect Hint(MakingStage stage) => Element(stage, "Hint");

    private static UiRect Element(MakingStage stage, string name)
    {
        // The first object with the name wins, and a missing one throws, so a renamed element
        // fails the test with its name instead of passing on an empty rectangle.
        foreach (var rect in stage.Host.Scene.FindAll<RectTransform>())
        {
            if (rect.GameObject.Name == name)
            {
                return rect.GetScreenRect();
            }
        }

        throw new InvalidOperationException($"The menu has no {name}.");
    }

    private static UiRect Union(UiRect a, UiRect b) => UiRect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap: one ending at 100
    /// and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
