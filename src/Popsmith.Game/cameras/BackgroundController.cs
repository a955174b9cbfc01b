using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Orbane.InputSystem;

/// <summary>
/// Puts a background sprite just inside its camera's far plane and sizes the sprite and its 2D collider to the
/// camera's whole view there, so a press anywhere on the screen lands on it. Acts once, at creation, from the
/// camera's field of view and aspect as they are then. The object is meant to be a child of its camera.
/// </summary>
public sealed class BackgroundController : Behaviour
{
    private const float DegreesToRadians = 0.017453292f;

    // Taken from the object (the camera: the object or its nearest ancestor with one) when left unset.
    private SpriteRenderer? renderer;
    private BoxCollider2D? collider;
    private Camera? camera;

    protected override void Awake()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        collider ??= GetComponent<BoxCollider2D>();
        camera ??= GetComponentInParent<Camera>();
        AdjustBackground();
    }

    public void AdjustBackground()
    {
        if (!EngineObject.IsAlive(camera))
        {
            // The sizing needs the camera's aspect: without one the background keeps its authored size.
            Log.Error($"BackgroundController on '{GameObject.Name}': field 'camera' is not set and no camera is above the object; the background is not fitted.");
            return;
        }

        var height = CalculateHeight();
        AdjustRenderer(height);
        AdjustCollider(height);
    }

    /// <summary>The visible height at the background's depth, after moving it just inside the far plane; 0 without a camera.</summary>
    public float CalculateHeight()
    {
        if (!EngineObject.IsAlive(camera))
        {
            return 0f;
        }

        Transform.LocalPosition = new Vector3(0f, 0f, camera!.FarClip - 1f);
        return 2f * MathF.Tan(camera.FieldOfView * DegreesToRadians * 0.5f) * Transform.LocalPosition.Z;
    }

    public void AdjustRenderer(float height)
    {
        if (EngineObject.IsAlive(renderer) && EngineObject.IsAlive(camera))
        {
            renderer!.Size = new Vector2(camera!.Aspect * height, height);
        }
    }

    public void AdjustCollider(float height)
    {
        if (EngineObject.IsAlive(collider) && EngineObject.IsAlive(camera))
        {
            collider!.Size = new Vector2(camera!.Aspect * height, height);
        }
    }
}
