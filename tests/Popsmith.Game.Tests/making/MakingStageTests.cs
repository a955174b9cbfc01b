/*
 * Plays six authored levels headless through MakingStage until the press begins to shut, then
 * checks the bar, the cavity and the cups. One piece is sent alone first, so that its share of the
 * bar can be read. Taps then go round the cups while PressShutting is polled between frames, and
 * coverage is measured straight after that loop, before further frames could change it.
 */
using System.Globalization;

namespace Popsmith.Game.Tests.Making;

/// <summary>
/// The materials stage of the game's own levels, played by taps at the cups' front glass: the bar and the
/// end of the stage against what the cavity shows, on every toy shape.
/// </summary>
public sealed class MakingStageTests(ITestOutputHelper output)
{
    private const float TapGap = 0.45f;
    private const float StageLimit = 120f;

    public static TheoryData<string, string> Shapes => new()
    {
        { "square", "levels/level02.json" },
        { "circle", "levels/level01.json" },
        { "heart", "levels/level03.json" },
        { "star", "levels/level06.json" },
        { "flower", "levels/level05.json" },
        { "hexagon", "levels/level04.json" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bar_follows_the_cavity_and_the_press_shuts_on_a_covered_cavity(string shape, string level)
    {
        using var stage = new MakingStage();
        stage.Build(level);
        Assert.Equal(64, stage.WhitePixels());

        var cups = stage.Cups();
        stage.TapFrontGlass(cups[0]);
        stage.Host.RunSeconds(2f, MakingStage.Dt);
        // The bar is full at 54.4 of the 64 pixels, 85 percent. One covered pixel reads 0.018 and
        // eleven read 0.202, so the range checked below accepts two to ten.
        var barAfterOne = (64 - stage.WhitePixels()) / 54.4f;

        var taps = 1;
        var answeredBefore = cups.Sum(c => c.Answered);
        var elapsed = 0f;
        // Cup 0 had the opening tap, so the round starts at cup 1 and wraps by the remainder.
        var turn = 1;
        while (!stage.PressShutting && elapsed < StageLimit)
        {
            stage.TapFrontGlass(cups[turn++ % cups.Count]);
            taps++;
            for (var t = 0f; t < TapGap && !stage.PressShutting; t += MakingStage.Dt)
            {
                stage.Host.Step(MakingStage.Dt);
            }

            // A whole gap is added even when the press cuts it short, so the limit allows about
            // 120 / 0.45 = 267 taps.
            elapsed += TapGap;
        }

        using var coverage = stage.Coverage();
        var covered = coverage.Measure();
        var spilled = stage.Spilled(coverage);
        // The earlier count already holds the opening tap, hence the added one.
        var answered = cups.Sum(c => c.Answered) - answeredBefore + 1;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{shape}: bar after one piece {barAfterOne:0.000}, cavity covered when the press shut {covered:0.000}, spilled {spilled}, taps {taps}, answered {answered}"));

        Assert.True(stage.PressShutting, $"{shape}: the press never shut ({stage.WhitePixels()} white pixels after {taps} taps)");
        Assert.InRange(barAfterOne, 0.02f, 0.2f);
        Assert.True(covered >= 0.85f, $"{shape}: only {covered:P0} of the cavity was covered when the press shut");
        Assert.Equal(0, spilled);
        Assert.Equal(taps, answered);
    }
}
