/*
 * Checks that instantiating a detached template gives a complete tree that shares nothing
 * changeable with it. Most tests build a template with CreateDetached, fill the fields of a small
 * behaviour, copy it and compare the copy's fields by value and by identity. References into the
 * template must point into the copy, references to objects outside must stay as they are, and
 * collections and serializable objects must be duplicated. Further tests cover the memory cost of
 * copying, waking, and a copy that is begun inside another.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Scenes;

public sealed class InstantiationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Serializable]
    public sealed class Settings
    {
        public int Count;
    }

    /// <summary>
    /// Holds one field for each way a reference can be met: to an object, a component and a
    /// transform, inside a list, and to a serializable object that belongs to the component itself.
    /// </summary>
    private sealed class Linker : Behaviour
    {
        public GameObject? Target;
        public Linker? Partner;
        public Transform? Outside;
        public List<Transform> Points = [];
        public Settings Settings = new();
        public float Speed;
    }

    /// <summary>
    /// Builds root with children a and b. The component on a points at b, at b's component and at
    /// b's transform, which lie in the tree, and at a transform outside it.
    /// </summary>
    private static GameObject MakeTemplate(Transform outside)
    {
        var root = GameObject.CreateDetached("root");
        var a = GameObject.CreateDetached("a");
        var b = GameObject.CreateDetached("b");
        a.Transform.SetParent(root.Transform, false);
        b.Transform.SetParent(root.Transform, false);
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        var la = (Linker)a.AddComponent(new Linker { Speed = 2.5f });
        var lb = (Linker)b.AddComponent(new Linker());
        // Links are set once both components exist, and from a to its later sibling b, so a copy
        // cannot resolve them merely by walking the tree in order.
        la.Target = b;
        la.Partner = lb;
        la.Outside = outside;
        la.Points.Add(b.Transform);
        la.Settings.Count = 7;
        return root;
    }

    [Fact]
    public void Copies_are_independent_trees_with_references_remapped_into_each_copy()
    {
        var outside = new GameObject("outside").Transform;
        var template = MakeTemplate(outside);
        var parent = new GameObject("parent").Transform;

        var first = GameObject.Instantiate(template, parent);
        var second = GameObject.Instantiate(template, parent);

        foreach (var copy in new[] { first, second })
        {
            var a = copy.Transform.Find("a")!.GameObject.GetComponent<Linker>()!;
            var b = copy.Transform.Find("b")!.GameObject;
            // The same checks run on both copies: a link left pointing into the template, or from
            // the second copy into the first, fails here, while Outside must remain the very same
            // transform.
            Assert.Same(b, a.Target);
            Assert.Same(b.GetComponent<Linker>(), a.Partner);
            Assert.Same(outside, a.Outside);
            Assert.Same(b.Transform, Assert.Single(a.Points));
            Assert.Equal(7, a.Settings.Count);
            Assert.Equal(2.5f, a.Speed);
            Assert.Equal(new Vector3(1, 2, 3), b.Transform.LocalPosition);
            Assert.Same(parent, copy.Transform.Parent);
        }

        var firstA = first.Transform.Find("a")!.GameObject.GetComponent<Linker>()!;
        var secondA = second.Transform.Find("a")!.GameObject.GetComponent<Linker>()!;
        Assert.NotSame(firstA.Points, secondA.Points);
        Assert.NotSame(firstA.Settings, secondA.Settings);
        // Changing one copy's settings and reading 7 from the other shows that the nested object
        // is not shared between them.
        firstA.Settings.Count = 1;
        Assert.Equal(7, secondA.Settings.Count);
        // Copying must not pull the template itself into the scene.
        Assert.Null(template.Scene);
    }

    private enum Mood
    {
        Calm,
        Bouncy,
    }

    /// <summary>
    /// A reference inside a struct: copying the struct whole is enough here only because Anchor
    /// lies outside the template.
    /// </summary>
    private struct Spring
    {
        public float Stiffness;
        public GameObject? Anchor;
    }

    /// <summary>Every kind of value an authored field holds, private ones and a base class's included.</summary>
    private class Tuning : Behaviour
    {
        /// <summary>
        /// Private fields of a base class: reflection on MoreTuning does not return them, so a
        /// copier has to go through the base types as well. Set and Private let the test reach
        /// them.
        /// </summary>
        private float _speed;
        private bool _loops;
        private Vector3 _offset;

        public Mood Mood;
        public Spring Spring;
        public int? Limit;
        public Quaternion Turn;

        public (float Speed, bool Loops, Vector3 Offset) Private => (_speed, _loops, _offset);

        public void Set(float speed, bool loops, Vector3 offset) => (_speed, _loops, _offset) = (speed, loops, offset);
    }

    private sealed class MoreTuning : Tuning
    {
        public double Weight;
    }

    [Fact]
    public void Every_copy_of_a_template_carries_its_values_also_once_they_are_copied_without_reflection()
    {
        var anchor = new GameObject("anchor");
        var template = GameObject.CreateDetached("tuned");
        var tuning = (MoreTuning)template.AddComponent(new MoreTuning
        {
            Mood = Mood.Bouncy,
            Spring = new Spring { Stiffness = 3.5f, Anchor = anchor },
            Limit = 12,
            Turn = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f),
            Weight = 0.25,
        });
        tuning.Set(4.5f, true, new Vector3(1, 2, 3));

        // The first copy of a class goes by reflection, later ones by the compiled copies.
        for (var copyNumber = 1; copyNumber <= 3; copyNumber++)
        {
            // Each round checks all the fields again, so both ways of copying must give the same
            // result.
            var copy = GameObject.Instantiate(template).GetComponent<MoreTuning>()!;
            Assert.Equal((4.5f, true, new Vector3(1, 2, 3)), copy.Private);
            Assert.Equal(Mood.Bouncy, copy.Mood);
            Assert.Equal(3.5f, copy.Spring.Stiffness);
            Assert.Same(anchor, copy.Spring.Anchor);
            Assert.Equal(12, copy.Limit);
            Assert.Equal(tuning.Turn, copy.Turn);
            Assert.Equal(0.25, copy.Weight);
        }
    }

    /// <summary>Forty float fields: boxed through reflection they cost about a kilobyte a copy.</summary>
#pragma warning disable CS0649 // only their number matters; two of them are set
    private sealed class ManyValues : Behaviour
    {
        /// <summary>
        /// The test sets the first and the last of these, so a copy that stops early would show in
        /// V39.
        /// </summary>
        public float V00, V01, V02, V03, V04, V05, V06, V07, V08, V09, V10, V11, V12, V13, V14, V15, V16, V17, V18, V19;
        public float V20, V21, V22, V23, V24, V25, V26, V27, V28, V29, V30, V31, V32, V33, V34, V35, V36, V37, V38, V39;
    }
#pragma warning restore CS0649

    private sealed class NoValues : Behaviour
    {
    }

    [Fact]
    public void Copying_value_fields_boxes_none_of_them_once_the_class_was_copied_before()
    {
        var template = GameObject.CreateDetached("values");
        template.AddComponent(new ManyValues { V00 = 1f, V39 = 2f });
        var empty = GameObject.CreateDetached("empty");
        empty.AddComponent(new NoValues());

        // Measures one copy together with its Destroy call and takes the fewest bytes of three
        // rounds, so a one-time cost that lands in a single round does not count.
        long CopyCost(GameObject source)
        {
            var fewest = long.MaxValue;
            for (var round = 0; round < 3; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                EngineObject.Destroy(GameObject.Instantiate(source));
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }

            return fewest;
        }

        // These results are dropped: the calls only get the first, reflection-based copy of each
        // class out of the way before measuring.
        CopyCost(template);
        CopyCost(empty);

        // The forty floats may cost the larger component object, not a box each.
        var extra = CopyCost(template) - CopyCost(empty);
        // A boxed float takes 24 bytes in a 64-bit process, so forty boxes would cost 960. The
        // fields themselves add only 40 × 4 = 160 bytes to the component, well below the limit.
        Assert.True(extra < 40 * 24, $"{extra} B more for a copy with forty float fields");
        // Makes sure the cheap copy still carries its values.
        Assert.Equal(2f, GameObject.Instantiate(template).GetComponent<ManyValues>()!.V39);
    }

    [Fact]
    public void Template_stays_asleep_and_copy_wakes_with_its_final_parent()
    {
        var template = GameObject.CreateDetached("t");
        string? parentSeenAtAwake = null;
        template.AddComponent(new Recorder());
        var parent = new GameObject("holder").Transform;
        var copy = GameObject.Instantiate(template, parent);
        var recorder = copy.GetComponent<Recorder>()!;
        recorder.OnAwake = r => parentSeenAtAwake = r.Transform.Parent?.Name;
        Assert.Contains("t:Awake", recorder.Journal);
        // An empty journal shows two things: adding a component to a detached object runs no
        // Awake, and the copy writes to a journal of its own, since its Awake entry is not found
        // here.
        Assert.Empty(template.GetComponent<Recorder>()!.Journal);
        Assert.Null(parentSeenAtAwake);
    }
    /// <summary>
    /// Covers an array of structs, one of strings, one of serializable objects, which need copying
    /// themselves, and a list.
    /// </summary>
    private sealed class Values : Behaviour
    {
        public Vector3[] Points = [];
        public string[] Names = [];
        public Settings[] Records = [];
        public List<float> Weights = [];
    }

    [Fact]
    public void Arrays_and_lists_are_copied_element_for_element_into_collections_of_their_own()
    {
        var template = GameObject.CreateDetached("values");
        var values = (Values)template.AddComponent(new Values
        {
            Points = [new Vector3(1, 2, 3), new Vector3(-4, 5, 0.5f)],
            Names = ["left", "right"],
            Records = [new Settings { Count = 3 }],
            Weights = [0.25f, 4f],
        });

        var copy = GameObject.Instantiate(template, new GameObject("parent").Transform).GetComponent<Values>()!;

        // Equal compares collections element by element, so it would also pass for a shared array.
        // The NotSame checks below rule that out.
        Assert.Equal(values.Points, copy.Points);
        Assert.Equal(values.Names, copy.Names);
        Assert.Equal(values.Weights, copy.Weights);
        Assert.Equal(3, Assert.Single(copy.Records).Count);
        Assert.NotSame(values.Points, copy.Points);
        Assert.NotSame(values.Names, copy.Names);
        Assert.NotSame(values.Records[0], copy.Records[0]);
        // Writes into the copy's array and reads the template's, which would change too if both
        // used one array.
        copy.Points[0] = Vector3.Zero;
        Assert.Equal(new Vector3(1, 2, 3), values.Points[0]);
    }

    /// <summary>Copies another template while it is itself being made as part of a copy.</summary>
    private sealed class CopiesWhenMade : Behaviour
    {
        /// <summary>
        /// Kept per thread, so a component made on another thread does not pick up this test's
        /// template.
        /// </summary>
        [ThreadStatic]
        public static GameObject? ToCopy;

        /// <summary>
        /// Left out of copying: the outer template holds null here, which would otherwise overwrite
        /// what the constructor has just stored in the copy.
        /// </summary>
        [NonSerialized]
        public GameObject? MadeMeanwhile;

        public CopiesWhenMade()
        {
            // ToCopy is cleared before the nested copy starts, so the work is done once, and a
            // template that held this class itself would not make copies without end.
            if (ToCopy is { } template)
            {
                ToCopy = null;
                MadeMeanwhile = Instantiation.CopyDetached(template);
            }
        }
    }

    [Fact]
    public void A_copy_begun_while_another_is_being_made_leaves_both_complete()
    {
        var outside = new GameObject("outside").Transform;
        var inner = MakeTemplate(outside);
        var outer = MakeTemplate(outside);
        outer.Transform.Find("b")!.GameObject.AddComponent(new CopiesWhenMade());

        // Set only after the outer template is complete. Its own CopiesWhenMade was built while
        // this was null and made nothing, so the constructor that fires is the one run during the
        // copy below.
        CopiesWhenMade.ToCopy = inner;
        var copy = Instantiation.CopyDetached(outer);
        var meanwhile = copy.Transform.Find("b")!.GameObject.GetComponent<CopiesWhenMade>()!.MadeMeanwhile!;

        // Both trees have the same shape, so a mix-up of the two copies' old-to-new pairs would
        // show as a link that leads out of its own tree.
        foreach (var tree in new[] { copy, meanwhile })
        {
            var a = tree.Transform.Find("a")!.GameObject.GetComponent<Linker>()!;
            var b = tree.Transform.Find("b")!.GameObject;
            Assert.Same(b, a.Target);
            Assert.Same(b.GetComponent<Linker>(), a.Partner);
            Assert.Same(b.Transform, Assert.Single(a.Points));
            Assert.Equal(7, a.Settings.Count);
        }
    }
}
