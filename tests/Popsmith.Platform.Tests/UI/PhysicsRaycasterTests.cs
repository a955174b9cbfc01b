/*
 * Checks that pointer input reaches 3D colliders through the camera's physics ray caster and the
 * event system. Each test starts a headless host, places boxes with MakeBoxAhead, moves or taps
 * the pointer in screen pixels and steps frames. The outcome is read from the recorder on each box
 * or from the event system itself.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Popsmith.Platform.Tests.UI.UiFixture;

namespace Popsmith.Platform.Tests.UI;

// A camera at the origin looks along +Z; a 2 m box 10 m ahead covers the middle of the 540x960 screen.
public class PhysicsRaycasterTests
{
    private static PointerRecorder MakeBoxAhead(string name = "Cup", float distance = 10f, bool trigger = false)
    {
        // The first box of a test brings the camera and its ray caster; later boxes share them, so
        // one ray is not cast twice. A host must already be running, since the scene comes from
        // the current engine.
        if (Engine.Current.Scene.FindFirst<PhysicsRaycaster>() is null)
        {
            new GameObject("Camera").AddComponent<Camera>().AddComponent<PhysicsRaycaster>();
        }

        var box = new GameObject(name);
        box.Transform.Position = new Vector3(0, 0, distance);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2, 2, 2);
        collider.IsTrigger = trigger;
        return box.AddComponent<PointerRecorder>();
    }

    [Fact]
    public void PressOnA3DObjectReachesItAndAButtonOverItTakesTheHit()
    {
        using var host = new HeadlessHost(540, 960);
        var cup = MakeBoxAhead();
        host.Step();

        host.Input.Tap(270, 480);
        host.StepFrames(3);
        Assert.Equal(1, cup.Count("down"));
        Assert.Equal(cup.GameObject, cup.LastPressTarget);

        // In pixels the button covers x 220..320 and y 430..530, so the same tap now lands on it
        // and the cup's count must stay at 1.
        MakeImage(MakeCanvas().Transform, "Button", 440, 860, 200, 200).AddComponent<Button>();
        host.Input.Tap(270, 480);
        host.StepFrames(3);
        Assert.Equal(1, cup.Count("down"));
    }

    [Fact]
    public void NearerObjectTakesTheHitAndAllHitsAreListed()
    {
        using var host = new HeadlessHost(540, 960);
        // The far box is made first, so the expected order can't come from creation order.
        var far = MakeBoxAhead("Far", 20f);
        var near = MakeBoxAhead("Near", 10f);
        host.Step();
        var eventSystem = EventSystem.Current;
        var hits = new List<RaycastResult>();

        eventSystem.RaycastAll(new PointerEventData(eventSystem) { Position = new Vector2(270, 480) }, hits);

        Assert.Equal([near.GameObject, far.GameObject], hits.Select(h => h.GameObject));
        // Rays start on the near plane.
        Assert.Equal(9f - Camera.Main!.NearClip, hits[0].Distance, 3);
    }

    [Fact]
    public void PointerRestingOnAColliderIsReportedEveryFrameUntilItLeaves()
    {
        using var host = new HeadlessHost(540, 960);
        var bubble = MakeBoxAhead("Bubble");
        host.Input.MoveTo(270, 480);
        host.StepFrames(4);
        // Four frames give four notifications, so the frame that first meets the box counts too.
        Assert.Equal(4, bubble.Count("over"));
        Assert.Same(bubble.GetComponent<Collider>(), EventSystem.Current.PointerOverCollider);

        host.Input.MoveTo(20, 20);
        host.StepFrames(3);
        // The count must not grow even in the first frame after the pointer has left.
        Assert.Equal(4, bubble.Count("over"));
        Assert.Null(EventSystem.Current.PointerOverCollider);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TriggerVolumesTakeHitsUnlessSwitchedOff(bool hitTriggers, int presses)
    {
        using var host = new HeadlessHost(540, 960);
        var volume = MakeBoxAhead("Volume", trigger: true);
        // The ray caster exists here because MakeBoxAhead has just made it, so this line must
        // follow that call.
        Engine.Current.Scene.FindFirst<PhysicsRaycaster>()!.HitTriggers = hitTriggers;
        host.Step();

        host.Input.Tap(270, 480);
        host.StepFrames(3);

        Assert.Equal(presses, volume.Count("down"));
    }
}
