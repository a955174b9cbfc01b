using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// A pile that settles inside a freezing volume is frozen: a piece landing on it thaws only what it strikes, the
/// rest holds still to the bit, and the piece settles and freezes again; code that acts on a frozen piece thaws
/// the whole pile first, awake, so a pile whose bottom is taken away falls. Metre-scale world, the engine's default sleep settings, flat tiles in a small open box.
/// </summary>
public sealed class SettledPileFreezerTests
{
    private const float Tile = 0.3f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_landing_on_a_settled_pile_wakes_the_whole_pile_only_without_a_freezer(bool freezer)
    {
        using var host = new HeadlessHost();
        var pile = SettledPile(host, freezer, out _);
        var poses = pile.Select(piece => PhysicsScene.PoseBits([piece])).ToList();

        PhysicsScene.DynamicBox("Lander", new Vector3(0.05f, 1.2f, 0.02f), new Vector3(Tile, 0.1f, Tile), mass: 0.05f);
        var woken = new HashSet<Rigidbody>();
        for (var step = 0; step < 60; step++)
        {
            host.StepPhysics(1);
            woken.UnionWith(pile.Where(piece => !piece.IsSleeping));
        }

        if (!freezer)
        {
            Assert.Equal(pile.Count, woken.Count);
            return;
        }

        // Only what the lander struck thawed; the rest of the pile held still to the bit.
        Assert.InRange(woken.Count, 1, pile.Count / 2);
        for (var i = 0; i < pile.Count; i++)
        {
            if (!woken.Contains(pile[i]))
            {
                Assert.Equal(poses[i], PhysicsScene.PoseBits([pile[i]]));
            }
        }
    }

    [Fact]
    public void A_landed_piece_freezes_alone_once_it_has_settled()
    {
        using var host = new HeadlessHost();
        var pile = SettledPile(host, freezer: true, out var zone);
        Assert.Equal(pile.Count, zone.FrozenCount);

        var lander = PhysicsScene.DynamicBox("Lander", new Vector3(0.05f, 1.2f, 0.02f), new Vector3(Tile, 0.1f, Tile), mass: 0.05f);
        var steps = 0;
        while (zone.FrozenCount < pile.Count + 1 && steps < 300)
        {
            host.StepPhysics(1);
            steps++;
        }

        Assert.Equal(pile.Count + 1, zone.FrozenCount);
        Assert.True(lander.IsSleeping);

        // Asleep: one sleep time (1 s, 50 steps) after the fall of about 40 steps and a short settle.
        Assert.InRange(steps, 50, 200);
    }

    public static TheoryData<string> Touches => ["kinematic", "force", "velocity", "moved", "layer", "wake"];

    [Theory]
    [MemberData(nameof(Touches))]
    public void Code_acting_on_a_frozen_piece_thaws_the_pile_awake_and_what_lay_on_the_bottom_falls(string touch)
    {
        using var host = new HeadlessHost();
        Platform.Physics.Physics.IgnoreLayerCollision(16, 0);
        var pile = SettledPile(host, freezer: true, out var zone);
        var bottom = pile.MinBy(piece => piece.Transform.Position.Y)!;
        var above = pile.Where(piece => piece.Transform.Position.Y > bottom.Transform.Position.Y + 0.05f).ToList();
        Assert.NotEmpty(above);
        var heights = above.Select(piece => piece.Transform.Position.Y).ToList();

        switch (touch)
        {
            case "kinematic": bottom.IsKinematic = true; bottom.UseGravity = false; break;
            case "force": bottom.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange); break;
            case "velocity": bottom.Velocity = new Vector3(0f, 0f, 3f); break;
            case "moved": bottom.Transform.Position += new Vector3(0f, 0f, 3f); break;
            case "layer": bottom.GameObject.Layer = 16; break;
            case "wake": bottom.WakeUp(); break;
        }

        host.StepPhysics(1);
        Assert.Equal(0, zone.FrozenCount);
        Assert.All(pile.Where(piece => piece != bottom && !piece.IsKinematic), piece => Assert.False(piece.IsSleeping, $"{piece.GameObject.Name} stayed asleep"));
        if (touch is "kinematic" or "moved" or "layer")
        {
            // The bottom tile is gone from under the others: they fall onto the floor.
            bottom.Transform.Position += new Vector3(0f, 0f, 3f);
            host.StepPhysics(30);
            Assert.Contains(above, piece => piece.Transform.Position.Y < heights[above.IndexOf(piece)] - 0.02f);
        }
    }

    [Fact]
    public void A_piece_that_leaves_the_world_comes_back_unfrozen_and_a_switched_off_volume_thaws_its_pile()
    {
        using var host = new HeadlessHost();
        var pile = SettledPile(host, freezer: true, out var zone);

        pile[0].GameObject.SetActive(false);
        host.StepPhysics(1);
        pile[0].GameObject.SetActive(true);
        host.StepPhysics(1);
        Assert.False(pile[0].IsSleeping);
        Assert.Equal(pile.Count - 1, zone.FrozenCount);

        zone.Enabled = false;
        host.StepPhysics(1);
        Assert.Equal(0, zone.FrozenCount);
        Assert.All(pile, piece => Assert.False(piece.IsSleeping));
    }

    /// <summary>Twelve flat tiles dropped into a small open box (inside a freezing volume or not), stepped until all sleep.</summary>
    private static List<Rigidbody> SettledPile(HeadlessHost host, bool freezer, out SettledPileFreezer zone)
    {
        PhysicsScene.Floor();
        const float Inner = 0.5f;
        foreach (var (x, z, sx, sz) in new[] { (Inner, 0f, 0.1f, 1.1f), (-Inner, 0f, 0.1f, 1.1f), (0f, Inner, 1.1f, 0.1f), (0f, -Inner, 1.1f, 0.1f) })
        {
            PhysicsScene.StaticBox("Wall", new Vector3(x, 0.5f, z), new Vector3(sx, 1f, sz));
        }

        zone = PhysicsScene.StaticBox("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 1f, 0.9f), trigger: true).AddComponent<SettledPileFreezer>();
        zone.Enabled = freezer;

        var pile = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            var position = new Vector3(((i % 3) - 1) * 0.27f, 0.1f + (i / 3 * 0.12f), (((i / 3) % 2) - 0.5f) * 0.3f);
            var tile = PhysicsScene.DynamicBox($"Tile{i}", position, new Vector3(Tile, 0.1f, Tile), mass: 0.05f);
            tile.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, 0f, 0f);
            pile.Add(tile);
        }

        for (var step = 0; step < 800 && pile.Any(piece => !piece.IsSleeping); step++)
        {
            host.StepPhysics(1);
        }

        Assert.All(pile, piece => Assert.True(piece.IsSleeping, $"{piece.GameObject.Name} never settled"));
        host.StepPhysics(1);
        return pile;
    }
}
