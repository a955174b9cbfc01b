/*
 * Presses the first cup of level 1 through the shared MakingStage and checks what each press
 * leaves behind. A press that finds a piece raises Answered and squashes the glass, while one on
 * the empty cup raises EmptyPresses and moves the glass sideways. The stage is built anew for each
 * test case, so both counters start from zero.
 */
using System.Numerics;
using Popsmith.Platform.Audio;

namespace Popsmith.Game.Tests.Making;

/// <summary>How a cup answers presses at its front glass: a piece, a squash and a tap; once empty, a shake.</summary>
public sealed class CupTapTests : IDisposable
{
    private readonly MakingStage _stage = new();

    public CupTapTests() => _stage.Build("levels/level01.json");

    public void Dispose()
    {
        // The sound switch is static and outlives the test, so it is put back on after the silent
        // case.
        Window_Menu._soundValue = true;
        _stage.Dispose();
    }

    [Fact]
    public void Every_press_sends_one_piece_with_a_squash_and_the_empty_cup_shakes_instead()
    {
        var cup = _stage.Cups()[0];
        var glass = cup.Transform.Find("Glass")!;
        var home = glass.LocalPosition;
        var presses = 0;
        // The cap of 40 presses ends the loop should the cup never run empty.
        while (cup.EmptyPresses == 0 && presses < 40)
        {
            _stage.TapFrontGlass(cup);
            presses++;
            if (cup.EmptyPresses == 0)
            {
                Assert.True(glass.LocalScale.Y < 1f, $"press {presses}: the glass did not squash");
            }

            _stage.Host.RunSeconds(0.25f, MakingStage.Dt);
            Assert.Equal(Vector3.One, glass.LocalScale);
        }

        Assert.Equal(1, cup.EmptyPresses);
        // The last press of the loop is the one that found the cup empty: 23 presses mean 22
        // pieces.
        Assert.Equal(presses - 1, cup.Answered);
        Assert.InRange(cup.Answered, 20, 24);

        _stage.TapFrontGlass(cup);
        _stage.Host.Step(MakingStage.Dt);
        _stage.Host.Step(MakingStage.Dt);
        Assert.True(MathF.Abs(glass.LocalPosition.X - home.X) > 1e-3f, "the empty cup did not shake");
        _stage.Host.RunSeconds(0.5f, MakingStage.Dt);
        Assert.Equal(home, glass.LocalPosition);
        Assert.Equal(2, cup.EmptyPresses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tap_sounds_only_while_the_sound_is_on(bool sound)
    {
        Window_Menu._soundValue = sound;
        var cup = _stage.Cups()[0];
        var source = cup.GetComponent<AudioSource>()!;

        _stage.TapFrontGlass(cup);

        Assert.Equal(1, cup.Answered);
        Assert.Equal(sound, source.IsPlaying);
    }
}
