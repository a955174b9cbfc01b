using System.Numerics;
using Popsmith.Platform.Input;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Orbane.Visual;

/// <summary>
/// Pins two confetti emitters to the left and right edges of the screen, high up, each time it is enabled,
/// so they frame any screen shape.
/// </summary>
public sealed class PlacingConfetti : Behaviour
{
    /// <summary>Past the near plane, so the confetti falls in front of the scene.</summary>
    private static readonly Vector3 Push = new(0f, 0f, 5f);

    private Camera camera = null!;

    private GameObject left = null!;

    private GameObject right = null!;

    /// <summary>World units each emitter sits outside its screen edge.</summary>
    private float offset = 0f;

    protected override void OnEnable()
    {
        base.OnEnable();
        var width = Screen.Width;
        var height = Screen.Height;
        var depth = camera.NearClip;
        var leftPoint = camera.ScreenToWorldPoint(new Vector3(0f, height - (height / 5), depth));
        var rightPoint = camera.ScreenToWorldPoint(new Vector3(width, height - (height / 7), depth));
        left.Transform.Position = leftPoint + new Vector3(-offset, 0f, 0f) + Push;
        right.Transform.Position = rightPoint + new Vector3(offset, 0f, 0f) + Push;
    }
}
