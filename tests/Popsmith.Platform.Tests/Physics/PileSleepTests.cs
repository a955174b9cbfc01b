using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// A settled pile stays asleep when a piece leaves it from the top (turned kinematic, or moved to a layer that
/// touches nothing, as a tapped piece is); pieces that rested on a piece taken from under them wake and fall.
/// Metre-scale world, the engine's default sleep settings, a little cup of balls on a floor.
/// </summary>
public sealed class PileSleepTests
{
    private const int Loner = 16;
    private const float Radius = 0.15f;

    [Theory]
    [InlineData(true, false)] // turned kinematic, as a tapped piece is, in its own layer still
    [InlineData(false, true)] // moved to a layer that touches nothing, still dynamic
    [InlineData(true, true)] // both, the game's tap
    public void A_piece_lifted_off_the_top_of_a_sleeping_pile_leaves_the_pile_asleep(bool kinematic, bool lonerLayer)
    {
        using var host = new HeadlessHost();
        Platform.Physics.Physics.IgnoreLayerCollision(Loner, 0);
        var pile = SettledPile(host);
        var top = pile.MaxBy(piece => piece.Transform.Position.Y)!;
        var rest = pile.Where(piece => piece != top).ToList();

        Lift(top, kinematic, lonerLayer);
        for (var step = 0; step < 10; step++)
        {
            top.Transform.Position += new Vector3(0f, 0.05f, 0f);
            host.StepPhysics(1);
            Assert.All(rest, piece => Assert.True(piece.IsSleeping, $"{piece.GameObject.Name} woke at step {step}"));
        }

        Assert.False(top.IsSleeping);
    }

    [Fact]
    public void Pieces_resting_on_a_piece_taken_from_under_them_wake_and_fall()
    {
        using var host = new HeadlessHost();
        Platform.Physics.Physics.IgnoreLayerCollision(Loner, 0);
        var pile = SettledPile(host);
        var bottom = pile.MinBy(piece => piece.Transform.Position.Y)!;
        var above = pile.Where(piece => piece.Transform.Position.Y > bottom.Transform.Position.Y + Radius).ToList();
        var heights = above.Select(piece => piece.Transform.Position.Y).ToList();

        Lift(bottom, kinematic: true, lonerLayer: true);
        host.StepPhysics(30);

        Assert.Contains(above, piece => !piece.IsSleeping || piece.Transform.Position.Y < heights[above.IndexOf(piece)] - 0.01f);
    }

    private static void Lift(Rigidbody piece, bool kinematic, bool lonerLayer)
    {
        if (lonerLayer)
        {
            piece.GameObject.Layer = Loner;
        }

        if (kinematic)
        {
            piece.IsKinematic = true;
            piece.UseGravity = false;
        }
    }

    /// <summary>Twelve balls dropped into a small open box, stepped until every one sleeps.</summary>
    private static List<Rigidbody> SettledPile(HeadlessHost host)
    {
        PhysicsScene.Floor();
        const float Inner = 0.65f;
        foreach (var (x, z, sx, sz) in new[] { (Inner, 0f, 0.1f, 1.4f), (-Inner, 0f, 0.1f, 1.4f), (0f, Inner, 1.4f, 0.1f), (0f, -Inner, 1.4f, 0.1f) })
        {
            PhysicsScene.StaticBox("Wall", new Vector3(x, 0.5f, z), new Vector3(sx, 1f, sz));
        }

        var pile = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            var ball = new GameObject($"Ball{i}");
            ball.Transform.Position = new Vector3(((i % 3) - 1) * 0.32f, Radius + 0.02f + (i / 9 * 0.32f), (((i / 3) % 3) - 1) * 0.32f);
            ball.AddComponent<SphereCollider>().Radius = Radius;
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = 0.05f;
            pile.Add(body);
        }

        for (var step = 0; step < 600 && pile.Any(piece => !piece.IsSleeping); step++)
        {
            host.StepPhysics(1);
        }

        Assert.All(pile, piece => Assert.True(piece.IsSleeping, $"{piece.GameObject.Name} never settled"));
        return pile;
    }
}
