/*
 * Compares the scene's tree version before and after single changes, and checks that an object's
 * activity in the hierarchy follows its ancestors. Each theory builds the same small tree for
 * every row, steps the host so that the building is over, and then makes the one change its row
 * names. The row texts double as switch labels, so a text without a case of its own runs the
 * default branch. The last test covers the opposite side: work that happens every frame must leave
 * the version as it was.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Scenes;

/// <summary>
/// A reader that found nothing by name skips its search while the scene's tree version stands still, so
/// every change that can alter what a search finds has to raise it.
/// </summary>
public sealed class TreeVersionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// "destroyed" has no case below and is handled by the default branch; a new row needs its own
    /// case, or it would silently test destruction again.
    /// </summary>
    public static TheoryData<string> Changes =>
        ["created", "instantiated", "switched on", "switched off", "parent switched on", "moved under another", "renamed", "reordered", "destroyed"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_a_search_by_name_could_see_raises_the_version(string change)
    {
        var holder = new GameObject("Holder");
        var other = new GameObject("Other");
        var sleeping = new GameObject("Sleeping");
        sleeping.Transform.SetParent(holder.Transform);
        sleeping.SetActive(false);
        // Inside keeps its own flag on and is inactive only through Closed, so switching Closed on
        // changes a descendant as well as the object itself.
        var inactiveParent = new GameObject("Closed");
        inactiveParent.SetActive(false);
        var insideClosed = new GameObject("Inside");
        insideClosed.Transform.SetParent(inactiveParent.Transform);
        var first = new GameObject("First");
        first.Transform.SetParent(holder.Transform);
        var second = new GameObject("Second");
        second.Transform.SetParent(holder.Transform);
        var template = GameObject.CreateDetached("Template");
        // Runs a frame before the version is read, so that the number compared below belongs to
        // the finished tree.
        _host.Step();

        var before = _host.Scene.TreeVersion;
        switch (change)
        {
            case "created": _ = new GameObject("New"); break;
            case "instantiated": GameObject.Instantiate(template, holder.Transform); break;
            case "switched on": sleeping.SetActive(true); break;
            case "switched off": first.SetActive(false); break;
            case "parent switched on": inactiveParent.SetActive(true); break;
            case "moved under another": second.Transform.SetParent(other.Transform); break;
            case "renamed": first.Name = "Renamed"; break;
            // Holder's children are Sleeping, First and Second, so this moves Second from index 2
            // to 0 without changing its parent.
            case "reordered": second.Transform.SetSiblingIndex(0); break;
            default:
                // Destruction is carried out during a step, so the version is compared only after
                // one has run.
                EngineObject.Destroy(first);
                _host.Step();
                break;
        }

        // Only a rise is required, not a rise by one, since a single change may raise the version
        // several times.
        Assert.True(_host.Scene.TreeVersion > before, change);
    }

    /// <summary>
    /// The flag is the leaf's expected activity after the change. The leaf's own switch is never
    /// touched, so an ancestor, a move or destruction decides it.
    /// </summary>
    public static TheoryData<string, bool> ActivityChanges => new()
    {
        { "grandparent switched off", false },
        { "moved under a switched-off holder", false },
        { "made a root", true },
        { "destroyed", false },
        { "switched off silently by a copy", false },
    };

    [Theory]
    [MemberData(nameof(ActivityChanges))]
    public void Whether_an_object_is_active_is_read_afresh_after_every_change_above_it(string change, bool expected)
    {
        var grandparent = new GameObject("Grandparent");
        var parent = new GameObject("Parent");
        parent.Transform.SetParent(grandparent.Transform);
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(parent.Transform);
        var closed = new GameObject("Closed");
        closed.SetActive(false);
        // Takes the leaf through inactive and back to active, so that the change under test starts
        // from a tree that has already been switched.
        grandparent.SetActive(false);
        grandparent.SetActive(true);
        _host.Step();
        // This read also matters as a step: an answer remembered from here would be true and would
        // fail the rows expecting false.
        Assert.True(leaf.ActiveInHierarchy);

        switch (change)
        {
            case "grandparent switched off": grandparent.SetActive(false); break;
            case "moved under a switched-off holder": parent.Transform.SetParent(closed.Transform); break;
            case "made a root":
                parent.Transform.SetParent(closed.Transform);
                // Reading false here does the same for the opposite direction: once the leaf is a
                // root, with no closed ancestor, a remembered false would be wrong.
                Assert.False(leaf.ActiveInHierarchy);
                leaf.Transform.SetParent(null);
                break;
            case "destroyed":
                EngineObject.Destroy(leaf);
                _host.Step();
                break;
            // The silent switch must still be seen by the leaf below, even though it is made
            // through a different method from SetActive.
            default: parent.SetActiveSilently(false); break;
        }

        Assert.Equal(expected, leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Moving_objects_and_reading_the_tree_leave_the_version_alone()
    {
        var piece = new GameObject("Piece");
        _host.Step();
        var before = _host.Scene.TreeVersion;

        // Five frames of movement, searching and activity reads. If any of these raised the
        // version, a reader waiting for it to stand still would search again every frame.
        for (var i = 0; i < 5; i++)
        {
            piece.Transform.Position = new Vector3(i, 0f, 0f);
            _ = _host.Scene.Find("Piece");
            _ = piece.ActiveInHierarchy;
            _host.Step();
        }

        Assert.Equal(before, _host.Scene.TreeVersion);
    }
}
