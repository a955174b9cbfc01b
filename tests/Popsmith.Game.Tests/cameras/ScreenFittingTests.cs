/*
 * Checks how the camera's view and the background behind the toys are fitted to the screen.
 * AdjustFov turns a wanted horizontal angle into the vertical one a lens takes, once, on its first
 * frame; BackgroundController places and sizes its object once, when it is created under a camera.
 * The tests build small scenes in a headless host through MainCamera and Background, step frames
 * where the code under test waits for them, then read back angles, sizes, log lines or the object
 * under a press.
 */
using System.Numerics;
using Orbane.InputSystem;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Cameras;

public sealed class ScreenFittingTests : IDisposable
{
    /// <summary>
    /// The portrait screen gives an aspect of 540 / 960 = 0.5625, which the expected sizes and
    /// press points below depend on.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Zero leaves the aspect unset, so the camera follows the host's screen; a positive value
    /// overrides it.
    /// </summary>
    private static Camera MainCamera(float aspect = 0f)
    {
        var gameObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = gameObject.AddComponent<Camera>();
        if (aspect > 0f)
        {
            camera.Aspect = aspect;
        }

        return camera;
    }

    /// <summary>A background object under the camera, built detached so its parts are there at its creation.</summary>
    private static GameObject Background(Camera? camera, bool sprite = true, bool collider = true, Vector3? at = null)
    {
        var background = GameObject.CreateDetached("Background");
        background.Transform.LocalPosition = at ?? new Vector3(4, -2, 7);
        if (sprite)
        {
            background.AddComponent<SpriteRenderer>();
        }

        if (collider)
        {
            background.AddComponent<BoxCollider2D>();
        }

        // Added last, and while the object is still detached: the controller looks for its camera
        // and sizes its siblings only once the object joins the scene, in one of the two branches
        // below.
        background.AddComponent<BackgroundController>();
        if (camera is null)
        {
            Popsmith.Platform.Engine.Current.Scene.Adopt(background);
        }
        else
        {
            background.Transform.SetParent(camera.Transform, false);
        }

        return background;
    }

    /// <summary>
    /// The expected angles follow 2 * atan(tan(horizontal / 2) / aspect). For 90 degrees at aspect
    /// 2 that is 2 * atan(1 / 2) = 53.13 degrees; at aspect 1 both angles are equal.
    /// </summary>
    [Theory]
    [InlineData(120f, 1f, 120f)]
    [InlineData(120f, 0.5625f, 144.02f)]
    [InlineData(120f, 16f / 9f, 88.51f)]
    [InlineData(90f, 2f, 53.13f)]
    public void Vertical_field_of_view_keeps_the_horizontal_extent(float horizontal, float aspect, float vertical) =>
        Assert.Equal(vertical, AdjustFov.calcVertivalFOV(horizontal, aspect), 0.01f);

    /// <summary>
    /// The rows without an authored angle expect the same results as 120 degrees in the test above,
    /// so they also pin the field's default.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5625f, 144.02f)]
    [InlineData(null, 16f / 9f, 88.51f)]
    [InlineData(90f, 1f, 90f)]
    public void Before_its_first_frame_the_lens_takes_the_vertical_view_for_the_main_cameras_aspect(float? authored, float aspect, float expected)
    {
        var rig = new GameObject("Rig");
        var lens = rig.AddComponent<VirtualCamera>();
        var fitting = rig.AddComponent<AdjustFov>();
        if (authored is { } value)
        {
            // Set by its name, as scene data would be, and before the first step, because that is
            // when the field is used.
            fitting.Set("hFox", value);
        }

        // Made after the fitting: only its first frame, not its creation, may read the main camera.
        var main = MainCamera(aspect);
        Assert.Equal(60f, lens.FieldOfView);

        _host.Step();
        Assert.Equal(expected, lens.FieldOfView, 0.01f);
        Assert.Equal(expected, main.FieldOfView, 0.01f);

        // The fit happens once: a later change of aspect must not move the lens.
        main.Aspect = 1f;
        _host.StepFrames(3);
        Assert.Equal(expected, lens.FieldOfView, 0.01f);
    }

    /// <summary>
    /// The two objects fail for different reasons: the first lacks a lens, the second has one but
    /// finds no main camera. Neither may throw, and the lens keeps its 60 degrees.
    /// </summary>
    [Fact]
    public void Without_a_lens_or_a_main_camera_the_view_is_left_alone_and_the_log_says_why()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            new GameObject("Bare").AddComponent<AdjustFov>();
            var lonely = new GameObject("Lonely").AddComponent<VirtualCamera>();
            lonely.AddComponent<AdjustFov>();

            _host.Step();

            Assert.True(sink.Contains("AdjustFov on 'Bare': no virtual camera on the object; the view is left as it is.", LogLevel.Error));
            Assert.True(sink.Contains("AdjustFov on 'Lonely': no main camera in the scene; the view is left as it is.", LogLevel.Error));
            Assert.Equal(60f, lonely.FieldOfView);
        }
        finally
        {
            // The log is shared by the whole process, so the sink must come off even when an
            // assertion fails.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void The_background_moves_inside_the_far_plane_and_covers_the_view_there()
    {
        var camera = MainCamera();
        var background = Background(camera);

        // The authored position (4, -2, 7) is replaced: centred on the camera's axis and one unit
        // nearer than the far plane, here 999. At 60 degrees the view there is 2 * tan(30) * 999 =
        // 1153.5 high, and 0.5625 of that, 648.9, wide.
        Assert.Equal(new Vector3(0, 0, 999), background.Transform.LocalPosition);
        var sprite = background.GetComponent<SpriteRenderer>()!.Size;
        var box = background.GetComponent<BoxCollider2D>()!.Size;
        Assert.Equal(648.9f, sprite.X, 0.1f);
        Assert.Equal(1153.5f, sprite.Y, 0.1f);
        Assert.Equal(sprite, box);

        // Sized once, from the camera as it was at creation.
        camera.FieldOfView = 30f;
        _host.StepFrames(2);
        Assert.Equal(sprite, background.GetComponent<SpriteRenderer>()!.Size);
    }

    /// <summary>
    /// Aspect 1 makes the expected size square, so one number serves for both sides, whichever
    /// component is present.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_missing_sprite_or_collider_is_skipped_and_the_other_still_sized(bool sprite, bool collider)
    {
        var camera = MainCamera(1f);
        // A far plane at 11 puts the background at 10, where the view is 2 * tan(30) * 10 = 11.547
        // units high.
        camera.FarClip = 11f;
        var background = Background(camera, sprite, collider);

        var expected = new Vector2(2f * MathF.Tan(MathF.PI / 6f) * 10f);
        Assert.Equal(sprite, background.GetComponent<SpriteRenderer>() is not null);
        Assert.Equal(collider, background.GetComponent<BoxCollider2D>() is not null);
        var size = sprite ? background.GetComponent<SpriteRenderer>()!.Size : background.GetComponent<BoxCollider2D>()!.Size;
        Assert.Equal(expected.X, size.X, 0.001f);
        Assert.Equal(expected.Y, size.Y, 0.001f);
    }

    [Fact]
    public void A_background_with_no_camera_above_keeps_its_size_and_the_log_names_the_field()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var background = Background(camera: null);

            // A size of one by one is what both components start with, so it shows that nothing
            // was written to them.
            Assert.Equal(Vector2.One, background.GetComponent<SpriteRenderer>()!.Size);
            Assert.Equal(Vector2.One, background.GetComponent<BoxCollider2D>()!.Size);
            Assert.True(sink.Contains("BackgroundController on 'Background': field 'camera' is not set and no camera is above the object; the background is not fitted.", LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// The points lie two pixels inside each corner, plus the centre, so a background that is too
    /// small or off centre fails at least one row.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(538, 2)]
    [InlineData(2, 958)]
    [InlineData(538, 958)]
    [InlineData(270, 480)]
    public void A_press_anywhere_on_the_screen_lands_on_the_fitted_background(float x, float y)
    {
        var camera = MainCamera();
        camera.AddComponent<Physics2DRaycaster>();
        var background = Background(camera, sprite: true, collider: true, at: new Vector3(0, 0, 50));

        _host.Input.Press(x, y);
        _host.Step();

        // The raycast result is filled in while the frame is stepped, so the press has to come
        // before the step.
        Assert.Same(background, EventSystem.Current.Pointer.PointerCurrentRaycast.GameObject);
    }

    /// <summary>
    /// The counterpart of the test above: it proves that those presses land because of the fitting.
    /// </summary>
    [Fact]
    public void An_unfitted_background_misses_presses_near_the_edges()
    {
        var camera = MainCamera();
        camera.AddComponent<Physics2DRaycaster>();
        var background = new GameObject("Unfitted");
        background.Transform.SetParent(camera.Transform, false);
        // At this depth 960 pixels span about 1153 units, so a collider of one unit covers less
        // than a pixel at the centre, far from the press at (2, 2).
        background.Transform.LocalPosition = new Vector3(0, 0, 999);
        background.AddComponent<BoxCollider2D>();

        _host.Input.Press(2, 2);
        _host.Step();

        Assert.Null(EventSystem.Current.Pointer.PointerCurrentRaycast.GameObject);
    }
}
