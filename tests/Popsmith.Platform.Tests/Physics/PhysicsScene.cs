/*
 * Builds boxes and a floor, steps the world and reads results back, so that physics tests share
 * one set of fixtures. Callers create a HeadlessHost first, place objects with the builders, then
 * advance time through StepPhysics, which hands the host a fixed frame length. PoseBits turns the
 * final poses into integers for exact comparison, while TriggerLog sits on an object and collects
 * its trigger callbacks for later queries.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>Small builders for physics fixtures; one frame of <see cref="Step"/> is exactly one physics step.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return gameObject;
    }

    /// <summary>
    /// Drag is set to zero so that a body nothing touches keeps its velocity; tests rely on this
    /// when they expect 5 units a second to cover 0.1 units in one 0.02 s step.
    /// </summary>
    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<BoxCollider>().Size = size;
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0f;
        return body;
    }

    /// <summary>
    /// The slab is 1 thick and centred at y = -0.5, so its top face lies at y = 0 and heights in
    /// the fixtures read as heights above the floor.
    /// </summary>
    public static GameObject Floor() => StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    public static void StepPhysics(this HeadlessHost host, int steps) => host.StepFrames(steps, Step);

    /// <summary>Every body's position and rotation as raw bits, seven values a body, for exact comparisons.</summary>
    public static List<int> PoseBits(IEnumerable<Rigidbody> bodies)
    {
        var bits = new List<int>();
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            foreach (var value in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Bits are stricter than float equality: 0 and -0 differ. Bodies keep their input
                // order, so entry i belongs to body i / 7.
                bits.Add(BitConverter.SingleToInt32Bits(value));
            }
        }

        return bits;
    }
}

/// <summary>Writes down every trigger notification its object receives, with the physics step it came in.</summary>
internal sealed class TriggerLog : Behaviour
{
    public List<(string Kind, string Other, int Step)> Entries { get; } = [];

    public int CountOf(string kind) => Entries.Count(e => e.Kind == kind);

    public List<int> StepsOf(string kind) => Entries.Where(e => e.Kind == kind).Select(e => e.Step).ToList();

    protected internal override void OnTriggerEnter(Collider other) => Record("enter", other);

    protected internal override void OnTriggerStay(Collider other) => Record("stay", other);

    protected internal override void OnTriggerExit(Collider other) => Record("exit", other);

    /// <summary>
    /// The step number is read from the running engine when the callback arrives, so entries stay
    /// in order of arrival.
    /// </summary>
    private void Record(string kind, Collider other) =>
        Entries.Add((kind, other.GameObject.Name, Engine.Current.GetSystem<PhysicsWorld>().StepCount));
}
