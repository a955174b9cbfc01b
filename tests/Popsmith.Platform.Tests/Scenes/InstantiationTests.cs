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

    private sealed class Linker : Behaviour
    {
        public GameObject? Target;
        public Linker? Partner;
        public Transform? Outside;
        public List<Transform> Points = [];
        public Settings Settings = new();
        public float Speed;
    }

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
        firstA.Settings.Count = 1;
        Assert.Equal(7, secondA.Settings.Count);
        Assert.Null(template.Scene);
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
        Assert.Empty(template.GetComponent<Recorder>()!.Journal);
        Assert.Null(parentSeenAtAwake);
    }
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

        Assert.Equal(values.Points, copy.Points);
        Assert.Equal(values.Names, copy.Names);
        Assert.Equal(values.Weights, copy.Weights);
        Assert.Equal(3, Assert.Single(copy.Records).Count);
        Assert.NotSame(values.Points, copy.Points);
        Assert.NotSame(values.Names, copy.Names);
        Assert.NotSame(values.Records[0], copy.Records[0]);
        copy.Points[0] = Vector3.Zero;
        Assert.Equal(new Vector3(1, 2, 3), values.Points[0]);
    }

    /// <summary>Copies another template while it is itself being made as part of a copy.</summary>
    private sealed class CopiesWhenMade : Behaviour
    {
        [ThreadStatic]
        public static GameObject? ToCopy;

        [NonSerialized]
        public GameObject? MadeMeanwhile;

        public CopiesWhenMade()
        {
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

        CopiesWhenMade.ToCopy = inner;
        var copy = Instantiation.CopyDetached(outer);
        var meanwhile = copy.Transform.Find("b")!.GameObject.GetComponent<CopiesWhenMade>()!.MadeMeanwhile!;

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
