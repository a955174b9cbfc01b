using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

/// <summary>
/// Keeps the horizontal extent of the view whatever the screen's shape: once before its first frame it gives
/// the virtual camera on its object the vertical field of view that shows <see cref="hFox"/> degrees across
/// at the main camera's aspect. Later changes of the screen's shape are not followed.
/// </summary>
public sealed class AdjustFov : Behaviour
{
    private const float DegreesToRadians = 0.017453292f;
    private const float RadiansToDegrees = 57.29578f;

    public float hFox = 120f;

    /// <summary>The vertical field of view, in degrees, for a horizontal one at an aspect of width over height.</summary>
    public static float calcVertivalFOV(float hFOVInDeg, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(hFOVInDeg * DegreesToRadians * 0.5f) / aspectRatio) * RadiansToDegrees;

    protected override void Start()
    {
        var lens = GetComponent<VirtualCamera>();
        if (lens is null)
        {
            Log.Error($"AdjustFov on '{GameObject.Name}': no virtual camera on the object; the view is left as it is.");
            return;
        }

        var main = Camera.Main;
        if (main is null)
        {
            Log.Error($"AdjustFov on '{GameObject.Name}': no main camera in the scene; the view is left as it is.");
            return;
        }

        lens.FieldOfView = calcVertivalFOV(hFox, main.Aspect);
    }
}
