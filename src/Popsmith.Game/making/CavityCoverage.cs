using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>
/// A second opinion on the fill, independent of the 64-pixel measurement: an unlit picture of the whole tray
/// straight from above, fine enough to count the cavity's area. The cavity is what shows white with only the
/// mould floor drawn; its covered share is the part of it that no longer shows white with the plastic drawn
/// too. The autoplay and the tests use it to check that the stage ends on a cavity that looks covered.
/// </summary>
public sealed class CavityCoverage : IDisposable
{
    private const int Size = 128;

    private readonly GameObject _eye;
    private readonly Camera _camera;
    private readonly RenderTarget _picture = new(Size, Size, "cavity coverage");
    private readonly bool[] _cavity = new bool[Size * Size];
    private readonly int _floorMask;
    private readonly int _plasticMask;

    /// <param name="centre">The middle of the cavity, in world units.</param>
    /// <param name="span">The width of ground to take in, in world units: the whole tray.</param>
    public CavityCoverage(Vector3 centre, float span)
    {
        _floorMask = Popsmith.Platform.Scenes.Layers.GetMask("MouldFloor");
        _plasticMask = Popsmith.Platform.Scenes.Layers.GetMask("Plastic");
        _eye = new GameObject("CavityCoverageEye");
        _camera = _eye.AddComponent<Camera>();
        _camera.Enabled = false;
        _camera.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        _camera.RenderUnlit = true;
        _camera.TargetTexture = _picture;
        Aim(centre, span);
    }

    /// <summary>Whether its eye is still in the scene; a scene change takes it away.</summary>
    public bool IsAlive => EngineObject.IsAlive(_eye);

    /// <summary>
    /// Points the eye at another cavity (the next level's), so one coverage serves a whole run instead of a
    /// new eye, picture and depth buffer each level.
    /// </summary>
    /// <param name="centre">The middle of the cavity, in world units.</param>
    /// <param name="span">The width of ground to take in, in world units: the whole tray.</param>
    public void Aim(Vector3 centre, float span)
    {
        var height = span * 2f;
        _eye.Transform.Position = centre + new Vector3(0f, height, 0f);
        _eye.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        _camera.FieldOfView = 2f * MathF.Atan(span * 0.5f / (height - (span * 0.05f))) * 180f / MathF.PI;
        _camera.NearClip = height * 0.1f;
        _camera.FarClip = height * 3f;
    }

    /// <summary>Cavity pixels in the last measurement.</summary>
    public int CavityPixels { get; private set; }

    /// <summary>The covered share of the cavity now, 0 to 1 (0 when no cavity shows).</summary>
    public float Measure()
    {
        _camera.CullingMask = _floorMask;
        _camera.Render();
        // The picture's own read-back image: the cavity is copied out of it before the second render.
        var empty = _picture.ReadBack();
        CavityPixels = 0;
        for (var i = 0; i < _cavity.Length; i++)
        {
            _cavity[i] = IsWhite(empty, i);
            CavityPixels += _cavity[i] ? 1 : 0;
        }

        _camera.CullingMask = _floorMask | _plasticMask;
        _camera.Render();
        var full = _picture.ReadBack();
        var covered = 0;
        for (var i = 0; i < _cavity.Length; i++)
        {
            covered += _cavity[i] && !IsWhite(full, i) ? 1 : 0;
        }

        return CavityPixels == 0 ? 0f : (float)covered / CavityPixels;
    }

    /// <summary>Whether a world point lies over the cavity, as the last <see cref="Measure"/> saw it.</summary>
    public bool IsOverCavity(Vector3 world)
    {
        var screen = _camera.WorldToScreenPoint(world);
        var x = (int)screen.X;
        var row = Size - 1 - (int)screen.Y;
        return x is >= 0 and < Size && row is >= 0 and < Size && _cavity[(row * Size) + x];
    }

    public void Dispose() => EngineObject.Destroy(_eye);

    private static bool IsWhite(RgbImage image, int index)
    {
        var pixel = image.GetPixel(index % Size, index / Size);
        return pixel.R == 255 && pixel.G == 255 && pixel.B == 255;
    }
}
