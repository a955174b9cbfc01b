/*
 * Checks when destroyed objects disappear and how they compare afterwards. Destroy only marks an
 * object; the following Step carries it out, so each test looks at the state after that call. The
 * tests use the == and != operators inside Assert.True, because those read a destroyed object as
 * null while the reference itself still exists.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Scenes;

public sealed class DestructionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Destroyed_object_stays_reachable_until_the_end_of_the_frame_then_reads_as_empty()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var recorder = child.AddComponent<Recorder>();

        EngineObject.Destroy(parent);
        Assert.True(parent != null);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        Assert.Same(recorder, child.GetComponent<Recorder>());

        _host.Step();
        Assert.True(parent == null);
        Assert.True(child == null);
        // Only the parent was passed to Destroy; its child and the child's component go with it.
        Assert.True(recorder == null);
        Assert.False(EngineObject.IsAlive(recorder));
        Assert.Empty(_host.Scene.FindAll<Recorder>());
        Assert.DoesNotContain(parent, _host.Scene.Roots);
    }

    [Fact]
    public void Destroyed_objects_read_as_empty_yet_collections_keep_telling_them_apart()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        var list = new List<GameObject> { first };
        var set = new HashSet<GameObject> { first };
        EngineObject.Destroy(first);
        EngineObject.Destroy(second);
        _host.Step();

        Assert.True(first == null);
        // Both operands read as null, so two different destroyed objects are equal by operator,
        // while Equals below still goes by identity.
        Assert.True(first == second);
        Assert.False(first.Equals(second));
        Assert.False(first.Equals(null));
        Assert.Equal(first.GetHashCode(), first.GetHashCode());
        Assert.Contains(first, list);
        Assert.DoesNotContain(second, list);
        // The object was added while alive, so finding it now needs a hash code that destruction
        // left unchanged.
        Assert.Contains(first, set);
        Assert.DoesNotContain(second, set);
        Assert.True(set.Add(second));
    }

    [Fact]
    public void Children_are_destroyed_before_their_parents()
    {
        var journal = new List<string>();
        var parent = new GameObject("parent");
        // Built beforehand so that Journal is already set when the component is attached.
        parent.AddComponent(new Recorder { Journal = journal });
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        // Drops whatever was written while the objects were being set up.
        journal.Clear();

        EngineObject.Destroy(parent);
        _host.Step();

        // The step also runs an ordinary frame, so Start and the Update entries are filtered out,
        // leaving only the order of the teardown.
        Assert.Equal(["child:OnDisable", "child:OnDestroy", "parent:OnDisable", "parent:OnDestroy"], journal.FindAll(e => !e.EndsWith(":Start", StringComparison.Ordinal) && !e.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var go = new GameObject("go");
        var recorder = go.AddComponent<Recorder>();
        EngineObject.Destroy(recorder);
        _host.Step();
        Assert.True(go != null);
        Assert.Null(go.GetComponent<Recorder>());
    }
}
