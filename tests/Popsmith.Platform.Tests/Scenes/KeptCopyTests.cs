/*
 * Checks that a destroyed copy of a template is handed out again by a later Instantiate, and that
 * nothing of its former life shows. The usual path is to make a template, instantiate it, step the
 * host, change nearly everything through PlayWith, destroy the copy, step on until it is ready,
 * and instantiate again. Part and Owner carry the state that could leak: authored fields, runtime
 * fields, callback counts and event listeners. Other tests list the cases in which a new copy must
 * be made instead, and compare the memory cost of both.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Scenes;

/// <summary>
/// Copies of a content template destroyed and made into the next copy of it: the copy handed out again must
/// be indistinguishable from a new one, however the last one was played with.
/// </summary>
public sealed class KeptCopyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A bubble-like part: authored values, runtime state, callbacks counted, an event its owner listens to.</summary>
    private sealed class Part : Behaviour
    {
        public float Size = 1f;
        public Part? Neighbour;
        public Vector3[] Points = [];

        /// <summary>
        /// Runtime state that is not copied from the template. On a reused copy the counters must
        /// read 1 again, so they have to be reset before the callbacks run.
        /// </summary>
        [NonSerialized]
        public int Awakes;

        [NonSerialized]
        public int Enables;

        [NonSerialized]
        public int Starts;

        [NonSerialized]
        public bool Popped;

        /// <summary>
        /// Starts at a value other than zero, so a reset that merely cleared the field would be
        /// noticed: it must return to (0, 1, 0).
        /// </summary>
        [NonSerialized]
        public Vector3 Rest = new(0f, 1f, 0f);

        public event Action? Pops;

        public void Pop()
        {
            Popped = true;
            Pops?.Invoke();
        }

        protected override void Awake() => Awakes++;

        protected override void OnEnable() => Enables++;

        protected override void Start() => Starts++;
    }

    /// <summary>Listens to every part below it from its creation, as a toy listens to its bubbles.</summary>
    private sealed class Owner : Behaviour
    {
        [NonSerialized]
        public int Heard;

        [NonSerialized]
        private Part[] _parts = [];

        /// <summary>
        /// Kept in a field because adding and removing need the same delegate. A second lambda
        /// written in OnDestroy would not be equal to it and would remove nothing.
        /// </summary>
        [NonSerialized]
        private Action _heard = null!;

        protected override void Awake()
        {
            _heard = () => Heard++;
            // Relies on the children being in place when the owner wakes: a part added later would
            // not be heard.
            _parts = [.. GameObject.GetComponentsInChildren<Part>()];
            foreach (var part in _parts)
            {
                part.Pops += _heard;
            }
        }

        protected override void OnDestroy()
        {
            foreach (var part in _parts)
            {
                part.Pops -= _heard;
            }
        }
    }

    /// <summary>Makes its own list as it is built: a reset could not give a copy a list of its own.</summary>
    private sealed class Collector : Behaviour
    {
        [NonSerialized]
        public readonly List<int> Seen = [];
    }

    private static GameObject MakeTemplate(int parts = 3)
    {
        var root = GameObject.CreateDetached("Toy");
        root.Transform.LocalScale = new Vector3(2f);
        root.AddComponent(new Owner());
        Part? previous = null;
        for (var i = 0; i < parts; i++)
        {
            var child = GameObject.CreateDetached($"Part {i}");
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            // Part i gets size 0.5 + i and points at part i - 1, the first at null. The values
            // differ from part to part, so a reset that mixes up parts cannot pass.
            var part = (Part)child.AddComponent(new Part { Size = 0.5f + i, Neighbour = previous, Points = [new Vector3(i)] });
            child.AddComponent(new MeshRenderer { SharedMaterial = new Material { BaseColor = Color.Red } });
            previous = part;
        }

        return root;
    }

    /// <summary>Plays with a copy the way a level does: moves, pops, tints, renames, switches off a part.</summary>
    private static void PlayWith(GameObject copy)
    {
        copy.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        copy.Name = "Played";
        foreach (var part in copy.GetComponentsInChildren<Part>())
        {
            part.Pop();
            part.Size = 99f;
            // Writes into the array instead of replacing it, so the reset has to restore the
            // elements and not just the reference.
            part.Points[0] = new Vector3(-1f);
            part.Rest = Vector3.Zero;
            part.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
            // Colours the material reached through the renderer, while the template's
            // SharedMaterial has to stay red for the next copy.
            part.GetComponent<MeshRenderer>()!.Material.BaseColor = Color.Blue;
            part.GetComponent<MeshRenderer>()!.SetPropertyBlock(Tinted(Color.Green));
        }

        copy.Transform.GetChild(0).GameObject.SetActive(false);
    }

    private static MaterialPropertyBlock Tinted(Color color)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.BaseColor, color);
        return block;
    }

    /// <summary>
    /// Takes a copy through a whole life and returns the destroyed object, so the caller can tell
    /// whether the next copy is the same one. The first step lets the parts start before they are
    /// played with, and the two frames after Destroy are what a copy needs before it can be handed
    /// out again.
    /// </summary>
    private GameObject CopyAfterOneInPlay(GameObject template, Transform parent)
    {
        var first = GameObject.Instantiate(template, parent);
        _host.Step();
        PlayWith(first);
        _host.Step();
        EngineObject.Destroy(first);
        _host.StepFrames(2);
        return first;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_the_next_copy_in_its_templates_state_with_its_callbacks_run_once()
    {
        var template = MakeTemplate();
        var parent = new GameObject("Parent").Transform;
        var first = CopyAfterOneInPlay(template, parent);

        var second = GameObject.Instantiate(template, parent);
        _host.Step();

        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal("Toy", second.Name);
        Assert.Same(parent, second.Transform.Parent);
        // The reused copy is the only child, so its former place under the parent was given up and
        // not doubled.
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), second.Transform.LocalScale);
        Assert.True(second.ActiveInHierarchy);
        var parts = second.GetComponentsInChildren<Part>();
        Assert.Equal(3, parts.Count);
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            Assert.True(part.GameObject.ActiveSelf);
            Assert.Equal(new Vector3(i, 0f, 0f), part.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, part.Transform.LocalRotation);
            Assert.Equal(0.5f + i, part.Size);
            Assert.Equal([new Vector3(i)], part.Points);
            Assert.Same(i == 0 ? null : parts[i - 1], part.Neighbour);
            Assert.False(part.Popped);
            Assert.Equal(new Vector3(0f, 1f, 0f), part.Rest);
            // Each callback ran once in this life: counts carried over from the first life would
            // read 2.
            Assert.Equal((1, 1, 1), (part.Awakes, part.Enables, part.Starts));
            var renderer = part.GetComponent<MeshRenderer>()!;
            Assert.False(renderer.HasOwnMaterial);
            Assert.False(renderer.HasPropertyBlock);
            Assert.Equal(Color.Red, renderer.ResolveBaseColor());
            Assert.Equal(Color.Red, renderer.Material.BaseColor);
        }

        // The owner heard the last copy's pops; now it hears each pop of this one once.
        var owner = second.GetComponent<Owner>()!;
        // The first life counted three pops, one for each part. One pop must now add exactly 1: a
        // listener left from before would make it 2, a missing one 0.
        Assert.Equal(0, owner.Heard);
        parts[1].Pop();
        Assert.Equal(1, owner.Heard);

        // The template itself was never touched.
        Assert.Equal(0.5f, template.Transform.GetChild(0).GameObject.GetComponent<Part>()!.Size);
    }

    [Theory]
    [InlineData("same frame")]
    [InlineData("next frame")]
    [InlineData("component added")]
    [InlineData("child destroyed")]
    [InlineData("child moved out")]
    [InlineData("template in a scene")]
    [InlineData("class makes its own list")]
    public void A_copy_is_made_afresh_when_a_kept_one_is_not_ready_or_could_not_be_reset(string why)
    {
        var template = MakeTemplate();
        if (why == "template in a scene")
        {
            // The template is now itself a live object in the scene, not a detached one.
            template = GameObject.Instantiate(template);
        }
        else if (why == "class makes its own list")
        {
            template.AddComponent(new Collector());
        }

        var first = GameObject.Instantiate(template);
        _host.Step();
        // The remaining cases need no change to the copy: they differ in the template or in the
        // number of frames waited.
        switch (why)
        {
            case "component added":
                first.Transform.GetChild(1).GameObject.AddComponent(new Part());
                break;
            case "child destroyed":
                EngineObject.Destroy(first.Transform.GetChild(1).GameObject);
                // The step completes the child's destruction, so the copy has already lost a part
                // when it is destroyed itself.
                _host.Step();
                break;
            case "child moved out":
                first.Transform.GetChild(1).SetParent(null);
                break;
        }

        EngineObject.Destroy(first);
        // Zero and one frame are too few for the copy to be ready. The other cases wait three,
        // more than the two that suffice for reuse above, so waiting too briefly cannot be why a
        // new copy is made.
        _host.StepFrames(why switch { "same frame" => 0, "next frame" => 1, _ => 3 });

        var second = GameObject.Instantiate(template);

        Assert.NotSame(first, second);
        Assert.True(first.IsMarkedForDestruction);
        // Three parts again, though the first copy may have ended with two or four: the new one
        // follows the template.
        Assert.Equal(3, second.GetComponentsInChildren<Part>().Count);
    }

    [Fact]
    public void A_reused_copy_costs_a_small_part_of_a_new_one()
    {
        var template = MakeTemplate(parts: 20);
        var parent = new GameObject("Parent").Transform;
        // Counts only making the copy and its first frame. Playing, destroying and waiting come
        // after the reading, but they are needed to leave a copy ready for the next round.
        long Cycle()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var copy = GameObject.Instantiate(template, parent);
            _host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            PlayWith(copy);
            EngineObject.Destroy(copy);
            _host.StepFrames(2);
            return bytes;
        }

        // Nothing has been kept yet, so this round pays for a new copy. The three rounds after it
        // are not counted and let one-time costs pass.
        var fresh = Cycle();
        for (var i = 0; i < 3; i++)
        {
            Cycle();
        }

        // Fewest of three, so a round that the runtime's own work lands in does not count.
        var reused = Math.Min(Cycle(), Math.Min(Cycle(), Cycle()));

        // What is left is what the parts' own wake-up makes (the owner's list of parts and its listeners).
        Assert.True(reused * 8 < fresh, $"a reused copy allocated {reused} B, a new one {fresh} B");
    }
}
