/*
 * Measures how far apart the cup colours of each level file are, for normal sight and for two
 * simulated kinds of colour blindness. The first two tests check the measuring itself, DeltaE2000,
 * against known pairs and plain expectations, since the level check is only as good as that
 * formula. The last test reads the level files from the content folder, compares every pair of
 * cups within a level and gathers the failures, so one run reports them all.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Popsmith.Platform.Content;
using static Popsmith.Game.Tests.Making.ColourDifference;

namespace Popsmith.Game.Tests.Making;

/// <summary>Every level's cups are told apart at a glance, also with red-green or blue-yellow colour blindness.</summary>
public sealed class LevelColourTests(ITestOutputHelper output)
{
    /// <summary>
    /// Smallest accepted difference between two cups with the same piece shape. The simulated
    /// sights get the lower limit below, as they squeeze colours together.
    /// </summary>
    private const double NormalSight = 20;
    private const double ColourBlindSight = 10;

    /// <summary>Pairs from Sharma, Wu and Dalal's test data for CIEDE2000, with the differences they give.</summary>
    [Theory]
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, -1.3802, -84.2814, 50.0000, 0.0000, -82.7485, 1.0000)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 0.0000, -2.5000, 4.3065)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 3);

    [Fact]
    public void White_is_not_changed_by_the_simulated_sight_and_red_and_green_run_together_under_deuteranopia()
    {
        // White against itself is zero only if the simulation is applied to both sides alike; the
        // 0.5 leaves room for rounding.
        Assert.True(DeltaE2000("#FFFFFF", "#FFFFFF", Sight.Deuteranopia) < 0.5);
        Assert.True(DeltaE2000("#FFFFFF", "#FFFFFF", Sight.Tritanopia) < 0.5);
        Assert.True(DeltaE2000("#D03030", "#30A030") > 40);
        // The limit is relative: if the pair differs by 60 in normal sight, it must fall below 30
        // here.
        Assert.True(DeltaE2000("#D03030", "#30A030", Sight.Deuteranopia) < DeltaE2000("#D03030", "#30A030") / 2);
    }

    [Fact]
    public void The_cups_of_every_level_differ_in_colour_or_in_piece_shape()
    {
        var root = ContentRoot.Locate() ?? throw new InvalidOperationException("No content folder.");
        var problems = new List<string>();
        // Ordinal order keeps the report the same on every machine, whatever order the file system
        // gives.
        foreach (var file in Directory.GetFiles(Path.Combine(root.Directory, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            var fields = JsonNode.Parse(File.ReadAllText(file))!["fields"]!;
            // A level without a colour array has no cups to compare and is left out of the report
            // too.
            if (fields["_colors"] is not JsonArray colours)
            {
                continue;
            }

            var cups = colours.Select(c => (Colour: (string)c!["color"]!, Shape: (string)c["Mesh"]!["asset"]!)).ToList();
            // Starts at the largest value so that the first pair replaces it. The three minimums
            // are kept apart and may come from different pairs.
            var smallest = (Normal: double.MaxValue, Deuteranopia: double.MaxValue, Tritanopia: double.MaxValue);
            for (var i = 0; i < cups.Count; i++)
            {
                // Starting at i + 1 visits each pair once and never a cup with itself: three cups
                // give 0-1, 0-2 and 1-2.
                for (var j = i + 1; j < cups.Count; j++)
                {
                    var normal = DeltaE2000(cups[i].Colour, cups[j].Colour);
                    var deuteranopia = DeltaE2000(cups[i].Colour, cups[j].Colour, Sight.Deuteranopia);
                    var tritanopia = DeltaE2000(cups[i].Colour, cups[j].Colour, Sight.Tritanopia);
                    smallest = (Math.Min(smallest.Normal, normal), Math.Min(smallest.Deuteranopia, deuteranopia), Math.Min(smallest.Tritanopia, tritanopia));
                    // A different mesh is enough to tell two cups apart, so their colours may be
                    // close. Such a pair has already counted towards the smallest differences
                    // written out below.
                    if (cups[i].Shape != cups[j].Shape)
                    {
                        continue;
                    }

                    // Falling short in any one of the three sights makes the pair a problem: 25
                    // normal with 8 under deuteranopia fails.
                    if (normal < NormalSight || deuteranopia < ColourBlindSight || tritanopia < ColourBlindSight)
                    {
                        problems.Add(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(file)}: cups {i} {cups[i].Colour} and {j} {cups[j].Colour}, both {cups[i].Shape}: {normal:0.0} normal, {deuteranopia:0.0} deuteranopia, {tritanopia:0.0} tritanopia"));
                    }
                }
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(file)}: smallest difference {smallest.Normal:0.0} normal, {smallest.Deuteranopia:0.0} deuteranopia, {smallest.Tritanopia:0.0} tritanopia"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
