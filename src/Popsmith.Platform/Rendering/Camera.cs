using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Rendering;

/// <summary>A base camera clears and draws on its own; an overlay camera draws over a base camera's picture.</summary>
public enum CameraRenderType
{
    Base,
    Overlay,
}

/// <summary>
/// A perspective camera looking along its object's forward (+Z) with its up (+Y) up. Its matrices are
/// computed here, once, for every renderer: <see cref="ViewMatrix"/> is right-handed (the view looks down
/// -Z) and <see cref="ProjectionMatrix"/> maps to OpenGL clip space (depth -1 at the near plane, +1 at the
/// far plane), both in System.Numerics' row-vector convention (clip = world * View * Projection).
/// Screen points are pixels from the bottom-left corner of the camera's picture: its render target when it
/// has one, otherwise the screen. The world is right-handed, so with the camera looking along +Z and +Y up
/// the picture's right is the camera's -X.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static List<Camera>? _byDepth;

    private static List<Camera> ByDepth => _byDepth ??= [];

    [Between(0.01, 179.99)]
    private float _fieldOfView = 60f;
    private float _aspect;
    [Between(1e-4, 1e9)]
    private float _nearClip = 0.3f;
    [Between(2e-4, 1e9)]
    private float _farClip = 1000f;
    private Color _backgroundColor = new(0.19f, 0.30f, 0.47f);
    private float _depth;
    private int _cullingMask = -1;
    private RenderTarget? _targetTexture;
    private CameraRenderType _renderType = CameraRenderType.Base;
    private List<Camera> _cameraStack = [];
    private bool _renderUnlit;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179.99f);
    }

    /// <summary>Width over height: as set, or the picture's own shape until set.</summary>
    public float Aspect
    {
        get => _aspect > 0f ? _aspect : (float)PixelWidth / PixelHeight;
        set => _aspect = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Forgets a set aspect; the picture's shape applies again.</summary>
    public void ResetAspect() => _aspect = 0f;

    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = Math.Max(value, 1e-4f);
    }

    public float FarClip
    {
        get => _farClip;
        set => _farClip = Math.Max(value, 2e-4f);
    }

    /// <summary>What a base camera clears its picture to.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Drawing order in the frame: lower first.</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Bit n set: objects on layer n are drawn. All layers by default.</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTarget? TargetTexture
    {
        get => _targetTexture;
        set => _targetTexture = value;
    }

    public CameraRenderType RenderType
    {
        get => _renderType;
        set => _renderType = value;
    }

    /// <summary>
    /// Draws every material as unlit base colour times base map (a measuring camera, whose empty spots must
    /// read pure white, and the press's picture, which must hold the poured colours as they are).
    /// </summary>
    public bool RenderUnlit
    {
        get => _renderUnlit;
        set => _renderUnlit = value;
    }

    /// <summary>Overlay cameras a base camera draws after itself, in order, into the same picture.</summary>
    public List<Camera> CameraStack => _cameraStack;

    /// <summary>The camera tagged "MainCamera" that is enabled; failing that, the lowest enabled base camera drawing to the screen.</summary>
    public static Camera? Main
    {
        get
        {
            var registry = Engine.CurrentOrNull?.FindSystem<RenderRegistry>();
            if (registry is null)
            {
                return null;
            }

            registry.GetCamerasByDepth(ByDepth);
            Camera? fallback = null;
            foreach (var camera in ByDepth)
            {
                if (camera.GameObject.Tag == MainCameraTag)
                {
                    ByDepth.Clear();
                    return camera;
                }

                if (fallback is null && camera.RenderType == CameraRenderType.Base && camera.TargetTexture is null)
                {
                    fallback = camera;
                }
            }

            ByDepth.Clear();
            return fallback;
        }
    }

    /// <summary>The width of the picture in pixels: the render target's, else the screen's.</summary>
    public int PixelWidth => _targetTexture?.Width ?? Math.Max(Engine.CurrentOrNull?.Input.ScreenWidth ?? 540, 1);

    public int PixelHeight => _targetTexture?.Height ?? Math.Max(Engine.CurrentOrNull?.Input.ScreenHeight ?? 960, 1);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            return Matrix4x4.CreateLookAt(position, position + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix => CreateProjection(_fieldOfView, Aspect, _nearClip, _farClip);

    /// <summary>
    /// The projection for drawing into a picture of this size (an overlay in a base camera's stack draws into
    /// the base's picture): a set aspect wins, else the picture's shape.
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(int pixelWidth, int pixelHeight) =>
        CreateProjection(_fieldOfView, _aspect > 0f ? _aspect : (float)Math.Max(pixelWidth, 1) / Math.Max(pixelHeight, 1), _nearClip, _farClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A perspective projection to OpenGL clip space (depth -1..1), row-vector convention.</summary>
    public static Matrix4x4 CreateProjection(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var range = near - far;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, -1f,
            0f, 0f, 2f * far * near / range, 0f);
    }

    /// <summary>Draws the camera now, into its target (or the screen), whether or not it is enabled.</summary>
    public void Render()
    {
        // A picture drawn outside the frame's drawing step may be on the screen (a thumbnail, a toy's print).
        var engine = Engine.CurrentOrNull;
        engine?.FindSystem<PictureChangeTracker>()?.NoteRenderedOnDemand();
        engine?.FindSystem<UnseenFrames>()?.BeforeRender(this);
        Graphics.Backend.Render(this);
    }

    /// <summary>A ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var direction = ViewDirectionThrough(screenPoint);
        var forward = Transform.Forward;
        var origin = Transform.Position + (direction * (_nearClip / Vector3.Dot(direction, forward)));
        return new Ray(origin, direction);
    }

    /// <summary>
    /// Screen pixels from the bottom-left in x and y; z is the distance in front of the camera along its
    /// forward (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var x = ((clip.X / w) + 1f) * 0.5f * PixelWidth;
        var y = ((clip.Y / w) + 1f) * 0.5f * PixelHeight;
        return new Vector3(x, y, depth);
    }

    /// <summary>The world point at a screen point (pixels from the bottom-left), z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var direction = ViewDirectionThrough(new Vector2(screenPoint.X, screenPoint.Y));
        return Transform.Position + (direction * (screenPoint.Z / Vector3.Dot(direction, Transform.Forward)));
    }

    /// <summary>The unit world direction from the camera's position through a screen point.</summary>
    public Vector3 ViewDirectionThrough(Vector2 screenPoint)
    {
        var ndcX = ((screenPoint.X / PixelWidth) * 2f) - 1f;
        var ndcY = ((screenPoint.Y / PixelHeight) * 2f) - 1f;
        var tanHalf = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var t = Transform;

        // The view's right is the camera's -X: the world is right-handed and the camera looks along +Z.
        var right = -t.Right;
        var direction = t.Forward + (right * (ndcX * tanHalf * Aspect)) + (t.Up * (ndcY * tanHalf));
        return Vector3.Normalize(direction);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Current.GetSystem<RenderRegistry>().Add(this);
    }

    protected override void OnDisable()
    {
        Engine.CurrentOrNull?.FindSystem<RenderRegistry>()?.Remove(this);
        base.OnDisable();
    }
}
