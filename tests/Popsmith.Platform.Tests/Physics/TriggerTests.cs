/*
 * Checks when a trigger volume reports enter, stay and exit, and when it keeps silent. A test
 * builds a volume and usually a piece in a fresh HeadlessHost, attaches a TriggerLog that records
 * the kind, step and other object of a notice, advances the world and compares the log with what
 * the overlap calls for. Steps count from 1 in a new world, so a pair that overlaps from the start
 * enters at step 1 and stays from step 2.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

public sealed class TriggerTests
{
    private static readonly Vector3 PieceSize = new(0.2f);

    [Fact]
    public void A_falling_body_passes_through_a_trigger_unaffected_with_enter_stays_and_exit_at_the_overlapping_steps()
    {
        var freeFall = FallingHeights(withTrigger: false, out _, out _);
        var throughTrigger = FallingHeights(withTrigger: true, out var triggerLog, out var pieceLog);

        // The heights must be equal to the bit, with no tolerance, so even a tiny push from the
        // trigger would fail here.
        Assert.Equal(freeFall, throughTrigger);

        // The trigger spans y in [-0.5, 0.5]; the piece's half height is 0.1.
        var overlapping = new List<int>();
        // The boxes overlap while their centres are less than 0.5 + 0.1 = 0.6 apart. Index i holds
        // the height after step i + 1, hence the shift. The first such step is the enter, the
        // later ones are stays, and the exit comes one step after the last.
        for (var i = 0; i < throughTrigger.Count; i++)
        {
            if (MathF.Abs(throughTrigger[i]) < 0.6f)
            {
                overlapping.Add(i + 1);
            }
        }

        Assert.True(overlapping.Count > 3);
        Assert.Equal([overlapping[0]], triggerLog.StepsOf("enter"));
        Assert.Equal(overlapping.Skip(1), triggerLog.StepsOf("stay"));
        Assert.Equal([overlapping[^1] + 1], triggerLog.StepsOf("exit"));
        Assert.All(triggerLog.Entries, e => Assert.Equal("Piece", e.Other));

        // The falling object hears the same notifications, naming the trigger.
        Assert.Equal(triggerLog.Entries.Select(e => (e.Kind, e.Step)), pieceLog.Entries.Select(e => (e.Kind, e.Step)));
        Assert.All(pieceLog.Entries, e => Assert.Equal("Volume", e.Other));
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_gets_a_stay_every_step_even_asleep()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var volume = PhysicsScene.StaticBox("Volume", new Vector3(0f, 0.5f, 0f), new Vector3(2f), trigger: true);
        var log = volume.AddComponent<TriggerLog>();
        var piece = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 0.1f, 0f), PieceSize);

        host.StepPhysics(200);

        Assert.True(piece.IsSleeping);
        Assert.Equal([1], log.StepsOf("enter"));
        // Range(2, 199) yields steps 2 to 200: one stay for each step after the enter, including
        // those after the piece fell asleep.
        Assert.Equal(Enumerable.Range(2, 199), log.StepsOf("stay"));
        Assert.Equal(0, log.CountOf("exit"));
    }

    public static TheoryData<string> WaysToLeave => ["deactivate", "disable", "destroy"];

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_taken_away_inside_a_trigger_leaves_without_an_exit(string way)
    {
        using var host = new HeadlessHost();
        var volume = PhysicsScene.StaticBox("Volume", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = volume.AddComponent<TriggerLog>();
        var piece = PhysicsScene.DynamicBox("Piece", Vector3.Zero, PieceSize);
        piece.UseGravity = false;
        host.StepPhysics(3);
        Assert.Equal(1, log.CountOf("enter"));

        switch (way)
        {
            case "deactivate":
                piece.GameObject.SetActive(false);
                break;
            case "disable":
                piece.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            default:
                EngineObject.Destroy(piece.GameObject);
                break;
        }

        // Counted after the removal and before the next step, so a stay sent during the ten steps
        // below shows up.
        var staysBefore = log.CountOf("stay");
        host.StepPhysics(10);

        Assert.Equal(0, log.CountOf("exit"));
        Assert.Equal(staysBefore, log.CountOf("stay"));
    }

    [Fact]
    public void A_volume_that_deactivates_what_enters_keeps_it_deactivated_and_it_enters_again_when_brought_back()
    {
        using var host = new HeadlessHost();
        var volume = PhysicsScene.StaticBox("Clearer", Vector3.Zero, new Vector3(2f), trigger: true);
        volume.AddComponent<DeactivateOnEnter>();
        var log = volume.AddComponent<TriggerLog>();
        var piece = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 2f, 0f), PieceSize);

        host.StepPhysics(60);

        // Had the deactivation raised an exit, DeactivateOnEnter would have switched the piece
        // back on, so this check catches a stray exit as well.
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.Equal(1, log.CountOf("enter"));
        Assert.Equal(0, log.CountOf("exit"));

        // The piece is still where it was stopped, inside the volume, so the pair must count as
        // new: one step gives the second enter.
        piece.GameObject.SetActive(true);
        host.StepPhysics(1);
        Assert.Equal(2, log.CountOf("enter"));
    }

    [Fact]
    public void Layers_kept_apart_by_the_matrix_raise_no_trigger_notifications()
    {
        using var host = new HeadlessHost();
        Popsmith.Platform.Physics.Physics.IgnoreLayerCollision(3, 4);
        var volume = PhysicsScene.StaticBox("Volume", Vector3.Zero, new Vector3(2f), trigger: true);
        volume.Layer = 3;
        var log = volume.AddComponent<TriggerLog>();
        var piece = PhysicsScene.DynamicBox("Piece", Vector3.Zero, PieceSize);
        piece.GameObject.Layer = 4;
        piece.UseGravity = false;

        host.StepPhysics(5);

        Assert.Empty(log.Entries);
        // Set as (3, 4) and asked as (4, 3): the matrix has to be symmetric.
        Assert.True(Popsmith.Platform.Physics.Physics.GetIgnoreLayerCollision(4, 3));
    }

    /// <summary>
    /// Both boxes are static, so their full overlap must go unreported even though one is a
    /// trigger.
    /// </summary>
    [Fact]
    public void Two_static_colliders_overlapping_raise_nothing()
    {
        using var host = new HeadlessHost();
        var volume = PhysicsScene.StaticBox("Volume", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = volume.AddComponent<TriggerLog>();
        PhysicsScene.StaticBox("Wall", Vector3.Zero, new Vector3(0.5f));

        host.StepPhysics(5);

        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Runs the same 40-step fall with the volume active or not and returns the height after each
    /// step. Both logs are attached in either case, which leaves the active flag as the one
    /// difference between runs. The caller reads the logs after the host is disposed.
    /// </summary>
    private static List<float> FallingHeights(bool withTrigger, out TriggerLog triggerLog, out TriggerLog pieceLog)
    {
        using var host = new HeadlessHost();
        var volume = PhysicsScene.StaticBox("Volume", Vector3.Zero, Vector3.One, trigger: true);
        volume.SetActive(withTrigger);
        triggerLog = volume.AddComponent<TriggerLog>();
        var piece = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 1.5f, 0f), PieceSize);
        pieceLog = piece.GameObject.AddComponent<TriggerLog>();

        var heights = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            host.StepPhysics(1);
            heights.Add(piece.Transform.Position.Y);
        }

        return heights;
    }

    private sealed class DeactivateOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => other.GameObject.SetActive(false);

        protected internal override void OnTriggerExit(Collider other) => other.GameObject.SetActive(true);
    }
}
