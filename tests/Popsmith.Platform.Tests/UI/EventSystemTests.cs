/*
 * Pointer delivery is tested where interface elements, colliders and canvases compete for the same
 * point. Tests place a button and a recording world object so that they overlap, inject moves and
 * presses, step the host, and compare the click counter with the recorder's event names. Some also
 * ask the event system for its list of hits directly, which shows the front-to-back order before
 * any event is sent. The shared rectangles decide the outcomes, so a changed size or position
 * calls for new tap points.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Popsmith.Platform.Tests.UI.UiFixture;
using static Popsmith.Platform.Tests.UI.WorldFixture;

namespace Popsmith.Platform.Tests.UI;

public class EventSystemTests
{
    // The button covers screen pixels 50..250 by 50..150; the 3D object covers 0..300 by 0..300.
    private static readonly UiRect WorldArea = new(0, 0, 300, 300);

    /// <summary>
    /// The tuple returns the same array that the listener increments, so the test sees clicks that
    /// happen after this call.
    /// </summary>
    private static (Button Button, int[] Clicks) MakeButton(Canvas canvas)
    {
        var button = MakeImage(canvas.Transform, "Button", 100, 100, 400, 200).AddComponent<Button>();
        var clicks = new int[1];
        button.OnClick.AddListener(() => clicks[0]++);
        return (button, clicks);
    }

    [Fact]
    public void ButtonOverA3DObjectTakesTheHitAndTheObjectGetsNone()
    {
        using var host = new HeadlessHost(540, 960);
        var world = MakeWorldObject("Cup", WorldArea);
        var (_, clicks) = MakeButton(MakeCanvas());

        host.Input.Tap(150, 100);
        host.StepFrames(3);
        Assert.Equal(1, clicks[0]);
        Assert.DoesNotContain("down", world.Events);
        Assert.DoesNotContain("click", world.Events);

        // Beside the button the object is hit.
        host.Input.Tap(280, 280);
        host.StepFrames(3);
        Assert.Equal(1, world.Count("down"));
        Assert.Equal(1, world.Count("click"));
        Assert.Equal(world.GameObject, world.LastPressTarget);
    }

    [Fact]
    public void HiddenCanvasTakesNoHit()
    {
        using var host = new HeadlessHost(540, 960);
        var world = MakeWorldObject("Cup", WorldArea);
        var canvas = MakeCanvas();
        var (_, clicks) = MakeButton(canvas);
        canvas.Enabled = false;

        var hits = new List<RaycastResult>();
        var eventSystem = EventSystem.Current;
        // The hit list is asked for first, without input. The tap below then checks that event
        // delivery agrees with it.
        eventSystem.RaycastAll(new PointerEventData(eventSystem) { Position = new Vector2(150, 100) }, hits);
        Assert.Equal([world.GameObject], hits.Select(h => h.GameObject));

        host.Input.Tap(150, 100);
        host.StepFrames(3);
        Assert.Equal(0, clicks[0]);
        Assert.Equal(1, world.Count("down"));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void CanvasGroupAtHalfAlphaStillBlocksUnlessItLetsHitsThrough(bool blocks, int worldPresses)
    {
        using var host = new HeadlessHost(540, 960);
        var world = MakeWorldObject("Cup", WorldArea);
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton(canvas);
        var group = button.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        // Half alpha is the same in both cases, so this flag alone decides who gets the press: the
        // button when true, the object behind it when false.
        group.BlocksRaycasts = blocks;

        host.Input.Tap(150, 100);
        host.StepFrames(3);

        Assert.Equal(0.5f, Draw()[0].Color.A, 5);
        Assert.Equal(blocks ? 1 : 0, clicks[0]);
        Assert.Equal(worldPresses, world.Count("down"));
    }

    [Fact]
    public void ImageThatTakesNoHitsLetsThePointerThrough()
    {
        using var host = new HeadlessHost(540, 960);
        var world = MakeWorldObject("Cup", WorldArea);
        // 1080 by 1920 canvas units cover the whole 540x960 screen, so the tap has to pass through
        // the overlay to reach the object.
        var overlay = MakeImage(MakeCanvas().Transform, "Overlay", 0, 0, 1080, 1920);
        overlay.RaycastTarget = false;

        host.Input.Tap(150, 100);
        host.StepFrames(3);

        Assert.Equal(1, world.Count("down"));
    }

    [Fact]
    public void HigherCanvasTakesTheHitOverALowerOne()
    {
        using var host = new HeadlessHost(540, 960);
        // Go by the sort order and not by the names: the canvas called "Low" has 5, the greater
        // number, and lies in front of "High" with 1. It is also created first, so a later
        // creation does not win either.
        var (_, lowClicks) = MakeButton(MakeCanvas("Low", sortOrder: 5));
        var (_, highClicks) = MakeButton(MakeCanvas("High", sortOrder: 1));
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new PointerEventData(EventSystem.Current) { Position = new Vector2(150, 100) }, hits);
        // Both hits are images named "Button", so the canvas above each one is what tells them
        // apart.
        Assert.Equal(["Low", "High"], hits.Select(h => h.GameObject!.Transform.Parent!.GameObject.Name));

        host.Input.Tap(150, 100);
        host.StepFrames(3);

        Assert.Equal((1, 0), (lowClicks[0], highClicks[0]));
    }

    [Fact]
    public void PointerRestingOnAColliderIsReportedEveryFrame()
    {
        using var host = new HeadlessHost(540, 960);
        var bubble = MakeWorldObject("Bubble", new UiRect(300, 300, 100, 100));
        var collider = bubble.GetComponent<ScreenAreaCollider>();

        host.Input.MoveTo(350, 350);
        host.StepFrames(5);
        // One report for each of the five frames, though the pointer moved only once. After it
        // leaves, the count must stand still and the collider must be forgotten.
        Assert.Equal(5, bubble.Count("over"));
        Assert.Same(collider, EventSystem.Current.PointerOverCollider);

        host.Input.MoveTo(10, 10);
        host.StepFrames(3);
        Assert.Equal(5, bubble.Count("over"));
        Assert.Null(EventSystem.Current.PointerOverCollider);
    }

    [Fact]
    public void InterfaceOverAColliderHidesItFromThePointerOverReport()
    {
        using var host = new HeadlessHost(540, 960);
        var bubble = MakeWorldObject("Bubble", WorldArea);
        MakeButton(MakeCanvas());

        // This point is over the button and the collider at once. The interface in front takes the
        // pointer, so the collider gets no report at all.
        host.Input.MoveTo(150, 100);
        host.StepFrames(3);

        Assert.Equal(0, bubble.Count("over"));
        Assert.True(EventSystem.Current.IsPointerOverInterface);
    }

    [Fact]
    public void LayerOfAnInterfaceHitReadsUI()
    {
        using var host = new HeadlessHost(540, 960);
        MakeWorldObject("Cup", WorldArea);
        MakeButton(MakeCanvas());
        var eventSystem = EventSystem.Current;
        var hits = new List<RaycastResult>();

        eventSystem.RaycastAll(new PointerEventData(eventSystem) { Position = new Vector2(150, 100) }, hits);

        // Hits come front first: the button on its interface layer, then the object behind it,
        // which carries a collider.
        Assert.Equal(2, hits.Count);
        Assert.Equal("UI", Layers.LayerToName(hits[0].GameObject!.Layer));
        Assert.True(hits[0].IsInterface);
        Assert.Equal("Default", Layers.LayerToName(hits[1].GameObject!.Layer));
        Assert.NotNull(hits[1].Collider);
    }

    [Fact]
    public void NotificationsBubbleToTheNearestParentThatHandlesThem()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var panel = MakeImage(canvas.Transform, "Panel", 0, 0, 1080, 1920);
        var parentRecorder = panel.AddComponent<PointerRecorder>();
        // The icon has no handler of its own and lies on the panel, so events that hit it go up to
        // the panel's recorder.
        var icon = MakeImage(panel.Transform, "Icon", 100, 100, 400, 200);

        host.Input.Tap(150, 100);
        host.StepFrames(3);

        Assert.Equal(["enter", "down", "potentialDrag", "up", "click"], parentRecorder.Events);
        // Passing events upwards does not alter the hit itself: the raycast result still names the
        // icon.
        Assert.Equal(icon.GameObject, EventSystem.Current.Pointer.PointerCurrentRaycast.GameObject);
    }

    [Fact]
    public void DragFromOneObjectDropsOnAnother()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var source = MakeImage(canvas.Transform, "Source", 0, 0, 200, 200).AddComponent<PointerRecorder>();
        // In screen pixels the source spans x 0..100 and the target x 300..400, with a gap between
        // them.
        var target = MakeImage(canvas.Transform, "Target", 600, 0, 200, 200).AddComponent<PointerRecorder>();

        host.Input.Press(50, 50);
        host.Input.MoveTo(52, 50);
        // In the gap, over neither object. The source hears the exit and then the start of the
        // drag, and goes on getting drag events although the pointer has left it.
        host.Input.MoveTo(150, 50);
        host.Input.MoveTo(350, 50);
        // Released over the target, which gets the drop. The source gets the release and the end
        // of the drag, but no click.
        host.Input.Release();
        host.StepFrames(6);

        // Two pixels is under the drag threshold: the drag begins at the second move, which leaves the source.
        Assert.Equal(["enter", "down", "potentialDrag", "exit", "beginDrag", "drag", "drag", "up", "endDrag"], source.Events);
        Assert.Equal(["enter", "drop"], target.Events);
        Assert.False(EventSystem.Current.Pointer.Dragging);
    }

    [Fact]
    public void ScrollGoesToTheObjectUnderThePointer()
    {
        using var host = new HeadlessHost(540, 960);
        var panel = MakeImage(MakeCanvas().Transform, "List", 0, 0, 400, 400).AddComponent<PointerRecorder>();

        host.Input.MoveTo(50, 50);
        // This step puts the pointer over the panel, so the delivery made by hand below has an
        // object to send the scroll to.
        host.Step();

        // The injected input has no wheel: set this frame's scroll and deliver again.
        var eventSystem = EventSystem.Current;
        host.Engine.Input.ScrollDelta = 1f;
        eventSystem.DeliverPointerEvents();
        Assert.Equal(1, panel.Count("scroll"));
    }
}
