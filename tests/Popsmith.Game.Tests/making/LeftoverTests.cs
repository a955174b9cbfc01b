/*
 * Shuts the press on a full cup and samples one leftover piece twice: midway, when it must be
 * smaller but active, and after the end, when it must be inactive.
 */
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

/// <summary>The pieces still in the cups when the press shuts leave over a short moment, not in one frame.</summary>
public sealed class LeftoverTests
{
    [Fact]
    public void Pieces_left_in_a_cup_shrink_away_once_the_press_is_shut_and_are_switched_off_at_full_size()
    {
        using var stage = new MakingStage();
        stage.Build("levels/level01.json");
        var box = stage.Cups()[0].Transform.Parent!;
        var piece = box.Find("Piece00")!;
        // Taken before the press shuts, as the reference for both the shrinking and the restored
        // scale.
        var size = piece.LocalScale;

        LevelController.Instance.EndMaterialsStage();
        stage.Host.RunSeconds(0.5f, MakingStage.Dt);
        Assert.True(piece.GameObject.ActiveSelf, "the piece vanished at once");
        Assert.True(piece.LocalScale.X < size.X * 0.95f && piece.LocalScale.X > 0f, $"the piece is not on its way out: {piece.LocalScale}");

        // Brings the total to 1.1 seconds, by which time the shrinking must be over.
        stage.Host.RunSeconds(0.6f, MakingStage.Dt);
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.Equal(size, piece.LocalScale);
    }
}
