/*
 * Checks the order in which a scene calls back its behaviours, by letting them write to a list and
 * comparing the whole list with the expected one. Make builds an object carrying a Recorder that
 * shares the test's journal, a HeadlessHost advances the scene by a chosen number of seconds, and
 * the asserts read the journal between steps. Step lengths matter: 0.02 s is enough for a
 * FixedUpdate, while the shorter steps are chosen so that none shows up in the expected lists. The
 * last test uses small behaviours of its own, told apart by their execution order.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Scenes;

/// <summary>Records every callback into a shared journal as "name:Callback".</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal = [];

    /// <summary>
    /// Runs inside Awake, after the journal entry, so whatever it creates is journalled behind this
    /// recorder's own Awake line.
    /// </summary>
    public Action<Recorder>? OnAwake;

    protected override void Awake()
    {
        Journal.Add($"{Name}:Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Name}:OnEnable");

    protected override void Start() => Journal.Add($"{Name}:Start");

    protected internal override void Update() => Journal.Add($"{Name}:Update");

    protected internal override void FixedUpdate() => Journal.Add($"{Name}:FixedUpdate");

    protected override void OnDisable() => Journal.Add($"{Name}:OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Name}:OnDestroy");
}

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with its own host and
    /// an empty journal.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Activity and parent are settled before the component is added, because AddComponent on an
    /// active object runs Awake and OnEnable at once. Setting active to false afterwards would
    /// leave both in the journal.
    /// </summary>
    private Recorder Make(string name, bool active = true, GameObject? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        // The shared journal has to be in place before AddComponent, or the Awake line would land
        // in the recorder's own default list.
        var recorder = new Recorder { Journal = _journal };
        go.AddComponent(recorder);
        return recorder;
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_across_frames()
    {
        var a = Make("a");
        Assert.Equal(["a:Awake", "a:OnEnable"], _journal);

        // One step of 0.02 s brings Start first, then FixedUpdate, then Update.
        _host.Step(0.02f);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update"], _journal);

        _journal.Clear();
        // Destroy only marks the object: the journal stays empty until the next step, which still
        // runs both updates before OnDisable and OnDestroy.
        EngineObject.Destroy(a.GameObject);
        Assert.Empty(_journal);
        _host.Step(0.02f);
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:OnDisable", "a:OnDestroy"], _journal);
    }

    [Fact]
    public void Object_created_inactive_wakes_at_first_activation_only()
    {
        var b = Make("b", active: false);
        _host.Step(0.005f);
        Assert.Empty(_journal);

        b.GameObject.SetActive(true);
        Assert.Equal(["b:Awake", "b:OnEnable"], _journal);
        // Off and on again before any step adds an OnDisable and OnEnable pair but no second
        // Awake. Start is still owed, and comes once in the step that follows.
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        _host.Step(0.01f);
        Assert.Equal(["b:Awake", "b:OnEnable", "b:OnDisable", "b:OnEnable", "b:Start", "b:Update"], _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_awake()
    {
        var parent = Make("p");
        var child = Make("c", parent: parent.GameObject);
        // Uses up Start for both objects, so the list compared below holds only what the switching
        // causes.
        _host.Step();
        _journal.Clear();

        parent.GameObject.SetActive(false);
        // The parent's switch changes what the child inherits, not the child's own flag, which is
        // why the child comes back with the parent.
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        _host.Step(0.01f);
        parent.GameObject.SetActive(true);
        _host.Step(0.01f);

        Assert.Equal(["p:OnDisable", "c:OnDisable", "p:OnEnable", "c:OnEnable", "p:Update", "c:Update"], _journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_start_or_update_until_enabled()
    {
        var a = Make("a");
        // Awake and OnEnable have already run by now; disabling before the first step holds Start
        // back until the behaviour is enabled again.
        a.Enabled = false;
        _host.StepFrames(2, 0.01f);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable"], _journal);

        a.Enabled = true;
        _host.Step(0.005f);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable", "a:Start", "a:Update"], _journal);
    }

    [Fact]
    public void Creation_may_instantiate_templates_and_add_components()
    {
        var template = GameObject.CreateDetached("t");
        template.AddComponent(new Recorder());
        var spawner = new GameObject("spawner");
        spawner.AddComponent(new Recorder
        {
            Journal = _journal,
            OnAwake = self =>
            {
                // Both additions happen while the spawner's Awake is still running. The second
                // recorder's Awake is nested in the first's, so the journal shows two Awake lines
                // before either OnEnable.
                GameObject.Instantiate(template, self.Transform);
                self.GameObject.AddComponent(new Recorder { Journal = self.Journal });
            },
        });

        // The copy's journal is its own list: authored lists are copied, not shared.
        Assert.Equal(["spawner:Awake", "spawner:Awake", "spawner:OnEnable", "spawner:OnEnable"], _journal);
        var copy = Assert.Single(spawner.Transform.Children).GameObject.GetComponent<Recorder>()!;
        Assert.Equal(["t:Awake", "t:OnEnable"], copy.Journal);
        // A detached template gets no callbacks itself; only its copy wakes.
        Assert.Empty(template.GetComponent<Recorder>()!.Journal);
    }

    [Fact]
    public void Start_calls_follow_execution_order_then_creation_order()
    {
        var order = new List<string>();
        // Created in the order late, plain, early, so the expected result can come only from the
        // attributes: -100 first, no attribute in the middle, 100 last.
        new GameObject("late").AddComponent(new OrderedLate { Order = order });
        new GameObject("plain").AddComponent(new OrderedPlain { Order = order });
        new GameObject("early").AddComponent(new OrderedEarly { Order = order });
        _host.Step();
        Assert.Equal(["early", "plain", "late"], order);
    }

    private class OrderedPlain : Behaviour
    {
        public List<string> Order = [];

        protected override void Start() => Order.Add(Name);
    }

    [ExecutionOrder(-100)]
    private sealed class OrderedEarly : OrderedPlain
    {
    }

    [ExecutionOrder(100)]
    private sealed class OrderedLate : OrderedPlain
    {
    }
}
