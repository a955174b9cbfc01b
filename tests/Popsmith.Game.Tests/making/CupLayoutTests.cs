using System.Numerics;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Making;

/// <summary>Where the cups of every level stand on the screen, in a portrait phone's shape and a landscape window's.</summary>
public sealed class CupLayoutTests
{
    private const float EdgeMargin = 0.03f;

    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 960, 540 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_levels_cups_stand_apart_centred_under_the_mould_clear_of_the_hint_and_the_edges(int width, int height)
    {
        using var stage = new MakingStage(width, height);
        var hint = Hint(stage);
        foreach (var level in Directory.GetFiles(Path.Combine(Popsmith.Platform.Content.ContentRoot.Locate()!.Directory, "levels"), "*.json"))
        {
            var name = Path.GetFileName(level);
            if (name == "catalogue.json")
            {
                continue;
            }

            stage.Build("levels/" + name, settle: 0.1f);
            var rects = stage.Cups().Select(cup => ScreenBox(cup)).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                Assert.True(r.X > width * EdgeMargin && r.XMax < width * (1f - EdgeMargin) && r.Y > height * EdgeMargin && r.YMax < height * (1f - EdgeMargin), $"{name} at {width}x{height}: cup {i} at {r} reaches the screen's edge");
                Assert.False(Overlap(r, hint), $"{name} at {width}x{height}: cup {i} at {r} lies under the hint at {hint}");
                for (var j = i + 1; j < rects.Count; j++)
                {
                    Assert.False(Overlap(r, rects[j]), $"{name} at {width}x{height}: cups {i} at {r} and {j} at {rects[j]} overlap on the screen");
                }
            }

            var left = rects.Min(r => r.X);
            var right = rects.Max(r => r.XMax);
            var mould = Camera.Main!.WorldToScreenPoint(Vector3.Zero).X;
            Assert.True(MathF.Abs(((left + right) * 0.5f) - mould) < width * 0.02f, $"{name} at {width}x{height}: the cups span {left:0}..{right:0}, off the mould's middle at {mould:0}");
        }
    }

    /// <summary>The screen rectangle of a cup's walls, pixels from the bottom-left.</summary>
    private static UiRect ScreenBox(CupTap cup)
    {
        var camera = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var wall in cup.GameObject.GetComponentsInChildren<BoxCollider>())
        {
            if (wall.IsTrigger)
            {
                continue;
            }

            var bounds = wall.Bounds;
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

    private static UiRect Hint(MakingStage stage)
    {
        foreach (var rect in stage.Host.Scene.FindAll<RectTransform>())
        {
            if (rect.GameObject.Name == "Hint")
            {
                return rect.GetScreenRect();
            }
        }

        throw new InvalidOperationException("The menu has no hint.");
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
