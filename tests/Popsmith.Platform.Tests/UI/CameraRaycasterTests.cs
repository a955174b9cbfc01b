/*
 * Presses on a 2D collider seen by a camera are checked from injected tap to recorded pointer
 * event. Each test builds a camera with a raycaster and a huge background collider as its child,
 * taps the 540x960 screen, and counts what the background's recorder heard. The background should
 * hear the tap unless interface covers it or the camera is in a state that finds nothing.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Popsmith.Platform.Tests.UI.UiFixture;

namespace Popsmith.Platform.Tests.UI;

public class CameraRaycasterTests
{
    /// <summary>A camera looking along +Z with a background rectangle spanning its whole view near the far plane.</summary>
    private static (Camera Camera, PointerRecorder Background) MakeCameraWithBackground()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.AddComponent<Physics2DRaycaster>();
        var background = new GameObject("Background");
        background.Transform.SetParent(camera.Transform, false);
        // One unit short of the far plane keeps the rectangle within the camera's range and behind
        // nearly everything else it sees.
        background.Transform.LocalPosition = new Vector3(0, 0, camera.FarClip - 1);
        // Far wider than the view at that depth, so points near the screen's edges hit it too.
        background.AddComponent<BoxCollider2D>().Size = new Vector2(100_000, 100_000);
        return (camera, background.AddComponent<PointerRecorder>());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(270, 480)]
    [InlineData(535, 955)]
    public void BackgroundSpanningTheViewTakesAPressAnywhere(float x, float y)
    {
        using var host = new HeadlessHost(540, 960);
        var (_, background) = MakeCameraWithBackground();

        host.Input.Tap(x, y);
        host.StepFrames(3);

        Assert.Equal(1, background.Count("down"));
        Assert.Equal(1, background.Count("click"));
    }

    [Fact]
    public void InterfaceAboveTheBackgroundTakesThePress()
    {
        using var host = new HeadlessHost(540, 960);
        var (_, background) = MakeCameraWithBackground();
        // The panel spans 200x200 screen pixels, so the tap at (50, 50) lands on it with the
        // background straight behind.
        MakeImage(MakeCanvas().Transform, "Panel", 0, 0, 400, 400).AddComponent<Button>();

        host.Input.Tap(50, 50);
        host.StepFrames(3);

        Assert.Equal(0, background.Count("down"));
    }

    /// <summary>
    /// These names select the cases of the switch below. A name without a case there would leave
    /// the camera working, and the test would fail.
    /// </summary>
    public static TheoryData<string> SilentCameras => ["camera off", "draws into a render target", "layer not drawn"];

    [Theory]
    [MemberData(nameof(SilentCameras))]
    public void CameraFindsNothingWhen(string situation)
    {
        using var host = new HeadlessHost(540, 960);
        var (camera, background) = MakeCameraWithBackground();
        switch (situation)
        {
            case "camera off":
                camera.Enabled = false;
                break;
            case "draws into a render target":
                camera.TargetTexture = new RenderTarget(8, 8);
                break;
            case "layer not drawn":
                // Sets each bit except that of the default layer, so only objects on that layer
                // are lost to the camera.
                camera.CullingMask = ~(1 << Layers.Default);
                break;
        }

        host.Input.Tap(270, 480);
        host.StepFrames(3);

        Assert.Equal(0, background.Count("down"));
    }
}
