/*
 * Checks the ways of looking up objects: by path below a transform, by component type across a
 * scene, and by name after a scene change. Each test builds its own small hierarchy in the host's
 * scene. Marked and the interface it implements allow the same components to be searched for by
 * class and by interface.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Scenes;

public interface IMarker
{
}

public sealed class FindingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marked : Behaviour, IMarker
    {
    }

    /// <summary>
    /// "Glass/Back" finds nothing because the search settles on the first Glass and doesn't return
    /// to try the second. "Front" fails because a name is matched against direct children only.
    /// </summary>
    [Theory]
    [InlineData("Glass", "Glass")]
    [InlineData("Glass/Front", "Front")]
    [InlineData("Glass/Front/Shine", "Shine")]
    [InlineData("Glass/Back", null)]
    [InlineData("Front", null)]
    [InlineData("Glass/", "")]
    [InlineData("", null)]
    [InlineData("/Glass", null)]
    public void A_path_finds_the_first_child_of_each_name_in_turn_without_garbage(string path, string? expected)
    {
        // Cup / Glass / { Front / Shine, "" }, and a second Glass after it with a Back the search never reaches.
        var cup = new GameObject("Cup").Transform;
        // Children keep the order of these calls, which decides which Glass is the first.
        Transform Child(Transform parent, string name)
        {
            var child = new GameObject(name).Transform;
            child.SetParent(parent, false);
            return child;
        }

        var glass = Child(cup, "Glass");
        Child(Child(glass, "Front"), "Shine");
        Child(glass, "");
        Child(Child(cup, "Glass"), "Back");

        // A first call outside the measurement, so that one-time costs such as compiling the
        // method aren't counted.
        _ = cup.Find(path);
        // Counts this thread's allocations only, so work on other threads can't disturb the
        // expected zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = cup.Find(path);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, found?.Name);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Finds_live_components_on_active_objects_only_by_class_and_by_interface()
    {
        var visible = new GameObject("visible");
        var shown = visible.AddComponent<Marked>();
        var disabled = new GameObject("disabled-component").AddComponent<Marked>();
        disabled.Enabled = false;
        var hiddenParent = new GameObject("hidden-parent");
        var hiddenChild = new GameObject("hidden-child");
        hiddenChild.Transform.SetParent(hiddenParent.Transform);
        hiddenChild.AddComponent<Marked>();
        // The child's own flag stays on; it is hidden through its parent and must be left out all
        // the same.
        hiddenParent.SetActive(false);
        var doomed = new GameObject("doomed").AddComponent<Marked>();
        EngineObject.Destroy(doomed.GameObject);
        _host.Step();

        // A disabled component is still found, since its object is active; only inactive and
        // destroyed objects drop out.
        Assert.Equal([shown, disabled], _host.Scene.FindAll<Marked>());
        Assert.Equal(2, _host.Scene.FindAll<IMarker>().Count);
        Assert.Null(visible.GetComponentInChildren<Recorder>());
        Assert.NotNull(hiddenParent.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Null(hiddenParent.GetComponentInChildren<Marked>());
    }

    [Fact]
    public void Loading_another_scene_keeps_survivors_only()
    {
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var goner = new GameObject("goner");

        // No Step follows, so goner must already be destroyed when LoadScene returns.
        _host.LoadScene(scene => _ = new GameObject("fresh"));

        Assert.True(keeper != null);
        Assert.True(goner == null);
        Assert.NotNull(_host.Scene.Find("fresh"));
    }
}
