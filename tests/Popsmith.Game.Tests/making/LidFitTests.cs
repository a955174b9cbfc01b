using System.Numerics;
using Popsmith.Platform.Rendering;

namespace Popsmith.Game.Tests.Making;

/// <summary>
/// The press of the game's own scene, shut over each mould: the lid lies level on the tray's walls and
/// covers the whole tray, so no corner of the base shows past it and no gap opens under it.
/// </summary>
public sealed class LidFitTests
{
    // A centimetre in the scene's decimetre units.
    private const float Flush = 0.1f;

    public static TheoryData<string> Levels => new() { "levels/level01.json", "levels/level03.json", "levels/level06.json" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_shut_lid_lies_flush_on_the_tray_walls_and_covers_the_whole_tray(string level)
    {
        using var stage = new MakingStage();
        stage.Build(level, settle: 0.1f);
        var press = stage.Host.Scene.FindAll<PopItMaker>()[0];
        press.StartWaffleStage();
        stage.Host.RunSeconds(1f, MakingStage.Dt);

        var lid = press.Transform.Find("Cap/LidPivot/Lid") ?? throw new InvalidOperationException("The press has no lid.");
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            corners[i] = lid.TransformPoint(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
        }

        var underside = corners.OrderBy(c => c.Y).Take(4).ToArray();
        var (trayMin, trayMax, wallTop) = Tray(stage);

        foreach (var corner in underside)
        {
            Assert.True(MathF.Abs(corner.Y - wallTop) < Flush, $"{level}: a corner of the lid's underside stands at {corner.Y:0.000}, the walls' top at {wallTop:0.000}");
        }

        var lidMin = new Vector2(underside.Min(c => c.X), underside.Min(c => c.Z));
        var lidMax = new Vector2(underside.Max(c => c.X), underside.Max(c => c.Z));
        Assert.True(
            lidMin.X <= trayMin.X && lidMin.Y <= trayMin.Y && lidMax.X >= trayMax.X && lidMax.Y >= trayMax.Y,
            $"{level}: the lid covers {lidMin}..{lidMax}, the tray spans {trayMin}..{trayMax}");
    }

    /// <summary>The tray's outline seen from above and the height of its walls' top, from the mould's wall renderers.</summary>
    private static (Vector2 Min, Vector2 Max, float WallTop) Tray(MakingStage stage)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var top = float.MinValue;
        foreach (var renderer in stage.Host.Scene.FindAll<MeshRenderer>())
        {
            if (!renderer.GameObject.ActiveInHierarchy || !renderer.GameObject.Name.StartsWith("Wall", StringComparison.Ordinal))
            {
                continue;
            }

            var bounds = renderer.WorldBounds;
            min = Vector2.Min(min, new Vector2(bounds.Min.X, bounds.Min.Z));
            max = Vector2.Max(max, new Vector2(bounds.Max.X, bounds.Max.Z));
            top = MathF.Max(top, bounds.Max.Y);
        }

        Assert.True(top > float.MinValue, "The mould has no walls.");
        return (min, max, top);
    }
}
