using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Popsmith.Platform.Physics;

/// <summary>
/// The exact shape test of a trigger's candidates, remembered per pair: most candidates lie still in the trigger
/// step after step (a settled pile in the mould's volume), and a pair whose two bodies sit exactly where they sat
/// with the same shapes gets the same answer again, so it is not worked out again. An answer not asked for in a
/// step is forgotten, so the memo never holds more than one step's pairs.
/// </summary>
internal sealed class OverlapMemo
{
    private readonly struct Pose(RigidBodyShape shape, int shapeVersion, JVector position, JQuaternion orientation)
    {
        public readonly RigidBodyShape Shape = shape;
        public readonly int ShapeVersion = shapeVersion;
        public readonly JVector Position = position;
        public readonly JQuaternion Orientation = orientation;

        public static Pose Of(Collider collider)
        {
            var host = collider.Host!;
            return new Pose(collider.Shape!, collider.ShapeVersion, host.Position, host.Orientation);
        }

        // Bit for bit: the same bits in give the same answer out, where a tolerance could not promise that.
        public bool Matches(in Pose other) =>
            ReferenceEquals(Shape, other.Shape) && ShapeVersion == other.ShapeVersion &&
            Same(Position.X, other.Position.X) && Same(Position.Y, other.Position.Y) && Same(Position.Z, other.Position.Z) &&
            Same(Orientation.X, other.Orientation.X) && Same(Orientation.Y, other.Orientation.Y) &&
            Same(Orientation.Z, other.Orientation.Z) && Same(Orientation.W, other.Orientation.W);

        private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }

    private readonly struct Answer(Pose a, Pose b, bool overlaps)
    {
        public readonly Pose A = a;
        public readonly Pose B = b;
        public readonly bool Overlaps = overlaps;
    }

    private Dictionary<long, Answer> _answers = [];
    private Dictionary<long, Answer> _nextAnswers = [];

    /// <summary>Whether the two colliders' shapes overlap where their bodies are now.</summary>
    public bool Overlaps(long key, Collider a, Collider b)
    {
        var poseA = Pose.Of(a);
        var poseB = Pose.Of(b);
        if (!_answers.TryGetValue(key, out var answer) || !answer.A.Matches(poseA) || !answer.B.Matches(poseB))
        {
            var overlaps = NarrowPhase.Overlap(poseA.Shape, poseB.Shape, poseA.Orientation, poseB.Orientation, poseA.Position, poseB.Position);
            answer = new Answer(poseA, poseB, overlaps);
        }

        _nextAnswers[key] = answer;
        return answer.Overlaps;
    }

    /// <summary>Keeps this step's answers and lets go of the pairs no longer asked about.</summary>
    public void EndStep()
    {
        (_answers, _nextAnswers) = (_nextAnswers, _answers);
        _nextAnswers.Clear();
    }

    /// <summary>Room for this many pairs' answers a step, so a crowded step does not grow the memo as it goes.</summary>
    public void MakeRoom(int pairs)
    {
        _answers.EnsureCapacity(pairs);
        _nextAnswers.EnsureCapacity(pairs);
    }

    public void Clear()
    {
        _answers.Clear();
        _nextAnswers.Clear();
    }
}
