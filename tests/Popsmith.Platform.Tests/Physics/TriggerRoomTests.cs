using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// A trigger's bookkeeping has room from the start for a crowded step (the mould's volume round a whole pile),
/// so the step in which more bodies stand in a trigger than ever before allocates nothing. Each round builds a
/// fresh world, since it is the first crowd of a world that used to grow the lists. Metre-scale world.
/// </summary>
public sealed class TriggerRoomTests
{
    private const int Rounds = 3;
    private static readonly Vector3 Away = new(20f, 0f, 0f);

    /// <summary>Counts notifications without keeping anything, so the handler itself allocates nothing.</summary>
    private sealed class TriggerCount : Behaviour
    {
        public int Enters { get; private set; }

        public int Stays { get; private set; }

        public int Exits { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private static List<Rigidbody> Crowd(int count)
    {
        // Spaced so that none touch: only the trigger pairs them.
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            var place = new Vector3((i % 10 * 0.4f) - 1.8f, (i / 10 % 10 * 0.4f) - 1.8f, (i / 100 * 0.4f) - 1.8f);
            var piece = PhysicsScene.DynamicBox($"Piece {i}", place + Away, new Vector3(0.2f));
            piece.UseGravity = false;
            pieces.Add(piece);
        }

        return pieces;
    }

    private static void Shift(List<Rigidbody> pieces, Vector3 by)
    {
        foreach (var piece in pieces)
        {
            piece.Transform.Position += by;
        }
    }

    [Theory]
    [InlineData(120)]
    [InlineData(400)]
    public void A_trigger_meeting_more_bodies_than_ever_before_allocates_nothing(int crowd)
    {
        var fewest = long.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            using var host = new HeadlessHost();
            var volume = PhysicsScene.StaticBox("Volume", Vector3.Zero, new Vector3(5f), trigger: true);
            var count = volume.AddComponent<TriggerCount>();
            var pieces = Crowd(crowd);

            // A few bodies pass through first, so every kind of notice has been sent once.
            var few = pieces.GetRange(0, 3);
            host.StepPhysics(2);
            Shift(few, -Away);
            host.StepPhysics(2);
            Shift(few, Away);
            host.StepPhysics(2);

            var before = GC.GetAllocatedBytesForCurrentThread();
            Shift(pieces, -Away);
            host.StepPhysics(3);
            Shift(pieces, Away);
            host.StepPhysics(1);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.Equal(3 + crowd, count.Enters);
            Assert.Equal(3 + (2 * crowd), count.Stays);
            Assert.Equal(3 + crowd, count.Exits);
        }

        Assert.True(fewest == 0, $"{crowd} bodies entering and leaving a trigger allocated {fewest} B");
    }
}
