/*
 * Checks where PlacingConfetti puts its two confetti objects when its game object is enabled. The
 * constructor sets up a moved and tilted camera on a 1080x1920 headless screen, and each test
 * enables the placer, then takes the nudges off the resulting world positions and projects them
 * back to pixels. Comparing in screen space keeps the expected numbers independent of the camera's
 * pose.
 */
using System.Numerics;
using Orbane.Visual;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Feedback;

public sealed class ConfettiTests : IDisposable
{
    private const float Offset = 0.25f;

    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly Camera _camera;
    private readonly GameObject _left = new("Confetti left");
    private readonly GameObject _right = new("Confetti right");
    private readonly GameObject _placer;

    public ConfettiTests()
    {
        var view = new GameObject("View");
        view.Transform.Position = new Vector3(1f, 2f, -10f);
        view.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        _camera = view.AddComponent<Camera>();

        _placer = new GameObject("Confetti");
        // Switched off before the component is added, so the fields are already set when a test
        // enables it and the placement runs.
        _placer.SetActive(false);
        _placer.AddComponent<PlacingConfetti>()
            .Set("camera", _camera)
            .Set("left", _left)
            .Set("right", _right)
            .Set("offset", Offset);
    }

    public void Dispose() => _host.Dispose();

    // Undoes the outward offset and the push along world +Z, then looks at where the point falls on screen.
    private Vector3 ScreenPointBeforeNudges(GameObject confetti, float outwards) =>
        _camera.WorldToScreenPoint(confetti.Transform.Position - new Vector3(outwards, 0f, 5f));

    [Fact]
    public void Enabling_pins_the_confetti_high_on_the_left_and_right_edges_then_nudges_it_out_and_forward()
    {
        _placer.SetActive(true);

        var left = ScreenPointBeforeNudges(_left, -Offset);
        var right = ScreenPointBeforeNudges(_right, Offset);
        Assert.Equal(0f, left.X, 2);
        Assert.Equal(1536f, left.Y, 2);
        Assert.Equal(_camera.NearClip, left.Z, 4);
        Assert.Equal(1080f, right.X, 2);
        // The left height is four fifths of the screen, 1536 of 1920. The right one equals the
        // height less its whole-number seventh: 1920 - 274 = 1646, and 1000 - 142 = 858 in the
        // resized test.
        Assert.Equal(1646f, right.Y, 2);
        Assert.Equal(_camera.NearClip, right.Z, 4);
    }

    [Fact]
    public void Each_enabling_places_the_confetti_for_the_screen_of_that_moment()
    {
        _placer.SetActive(true);
        _placer.SetActive(false);
        _host.Input.ScreenWidth = 700;
        _host.Input.ScreenHeight = 1000;
        _host.Step();

        _placer.SetActive(true);

        Assert.Equal(800f, ScreenPointBeforeNudges(_left, -Offset).Y, 2);
        var right = ScreenPointBeforeNudges(_right, Offset);
        Assert.Equal(700f, right.X, 2);
        Assert.Equal(858f, right.Y, 2);
    }
}
