using System.Numerics;
using Popsmith.Platform;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;
using Popsmith.Platform.UI;

/// <summary>
/// Frames the making stage, the tray and the level's cups, as large as the window allows: between the band
/// the interface keeps at the top (title, bar) and the one at the bottom (the "tap to start" hint), clear of
/// the side edges, centred in what is left. Once the menu goes the stage needs only the room under the level's
/// label and the bar, so the camera closes in over a short ease, and eases back out when the menu returns. The camera slides along its own up and forward axes below its
/// rig, keeping its turn and lens, so a tall window and a wide one both show the whole stage; the rig's
/// flights are left alone, and the framing gives way as the rig flies off to the popping view.
/// </summary>
public sealed class StageFraming : Behaviour
{
    private const int CornersPerBox = 8;

    /// <summary>Where the rig stands while the making stage is on, in world units.</summary>
    internal Vector3 _stagePosition = new(0f, 128f, -123f);

    /// <summary>How far the rig has flown from the stage when the framing has wholly given way.</summary>
    internal float _leaveDistance = 40f;

    internal Vector3 _trayCentre = new(0f, 2.75f, 0f);

    internal Vector3 _trayHalfSize = new(21f, 3.5f, 21f);

    internal CupShelf _shelf = null!;

    /// <summary>A cup's walls around its foot: half its width and depth, and its height.</summary>
    internal Vector3 _cupSize = new(7f, 11f, 7f);

    /// <summary>The interface whose bands the stage keeps clear of; its scale turns canvas units into pixels.</summary>
    internal Canvas _canvas = null!;

    /// <summary>Canvas units at the top of the screen that the stage leaves to the title and the bar.</summary>
    internal float _topClear = 560f;

    /// <summary>Canvas units at the bottom that the stage leaves to the hint.</summary>
    internal float _bottomClear = 520f;

    /// <summary>Canvas units at the top left to the level's label and the progress bar while the menu is away.</summary>
    internal float _playTopClear = 360f;

    /// <summary>Canvas units at the bottom kept free while the menu is away.</summary>
    internal float _playBottomClear = 80f;

    /// <summary>Seconds the camera takes to close in when the menu goes, or to draw back when it returns.</summary>
    internal float _easeTime = 0.6f;

    /// <summary>The share of the window's width kept free at each side.</summary>
    internal float _sideMargin = 0.04f;

    [NonSerialized]
    private Camera? _camera;

    [NonSerialized]
    private Vector3[] _corners = [];

    [NonSerialized]
    private FrameKey _framed;

    [NonSerialized]
    private Vector2 _offset;

    [NonSerialized]
    private Vector2 _easeFrom;

    [NonSerialized]
    private Vector2 _easeTo;

    [NonSerialized]
    private float _eased = 1f;

    [NonSerialized]
    private bool _hasFramed;

    /// <summary>The camera's slide below its rig that frames the stage: x along the rig's up, y along its forward.</summary>
    public Vector2 Offset => _offset;

    protected override void Awake()
    {
        _corners = new Vector3[CornersPerBox * (1 + _shelf.CupCount)];
        _camera = GetComponent<Camera>();
    }

    protected override void Update()
    {
        var rig = Transform.Parent;
        if (_camera is null || rig is null)
        {
            return;
        }

        var input = Engine.Current.Input;
        var menuShown = _canvas.Enabled && _canvas.GameObject.ActiveInHierarchy;
        var key = new FrameKey(input.ScreenWidth, input.ScreenHeight, _shelf.ShownCount(), _camera.FieldOfView, menuShown);
        if (key != _framed)
        {
            // Only the menu coming or going eases; a new window shape or level frames at once, as nothing on the
            // screen would explain a slow slide then.
            var menuOnly = _hasFramed && key with { MenuShown = _framed.MenuShown } == _framed;
            _framed = key;
            _hasFramed = true;
            _easeFrom = _offset;
            _easeTo = Fit(rig.Rotation, key);
            _eased = menuOnly ? 0f : 1f;
            _offset = menuOnly ? _offset : _easeTo;
        }

        if (_eased < 1f)
        {
            _eased = MathF.Min(1f, _eased + (Time.DeltaTime / MathF.Max(_easeTime, 1e-3f)));
            _offset = Vector2.Lerp(_easeFrom, _easeTo, _eased * _eased * (3f - (2f * _eased)));
        }

        var away = Math.Clamp(Vector3.Distance(rig.Position, _stagePosition) / MathF.Max(_leaveDistance, 1e-3f), 0f, 1f);
        var weight = 1f - (away * away * (3f - (2f * away)));
        Transform.LocalPosition = new Vector3(0f, _offset.X, _offset.Y) * weight;
    }

    /// <summary>
    /// The slide (up, forward) that brings the camera as close as the window lets it while every corner of the
    /// tray and the shown cups lies inside the free part of the screen, centred in its height.
    /// </summary>
    private Vector2 Fit(Quaternion turn, FrameKey key)
    {
        var count = GatherCorners(key.Cups);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var tanV = MathF.Tan(key.FieldOfView * MathF.PI / 360f);
        var tanH = tanV * key.Width / MathF.Max(key.Height, 1);
        var (bottom, top) = FreeBand(key);
        var across = 1f - (2f * _sideMargin);

        // Sideways each corner stays where it is whatever the slide; forward, the camera may close in until the
        // widest corner reaches the side margin.
        var nearest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var d = _corners[i] - _stagePosition;
            nearest = MathF.Min(nearest, Vector3.Dot(d, forward) - (MathF.Abs(Vector3.Dot(d, right)) / (across * tanH)));
        }

        // Closer means taller on the screen: find the nearest spot where the corners still fit the band's height.
        var far = nearest - 1000f;
        if (!FitsHeight(nearest, out var low, out var high))
        {
            var near = nearest;
            for (var step = 0; step < 40; step++)
            {
                var middle = (far + near) * 0.5f;
                if (FitsHeight(middle, out _, out _))
                {
                    far = middle;
                }
                else
                {
                    near = middle;
                }
            }

            nearest = far;
            FitsHeight(nearest, out low, out high);
        }

        return new Vector2((low + high) * 0.5f, nearest);

        // Whether a slide exists at this forward distance that keeps every corner between the band's edges.
        bool FitsHeight(float along, out float lowest, out float highest)
        {
            lowest = float.MinValue;
            highest = float.MaxValue;
            for (var i = 0; i < count; i++)
            {
                var d = _corners[i] - _stagePosition;
                var depth = Vector3.Dot(d, forward) - along;
                var height = Vector3.Dot(d, up);
                lowest = MathF.Max(lowest, height - (top * tanV * depth));
                highest = MathF.Min(highest, height - (bottom * tanV * depth));
            }

            return lowest <= highest;
        }
    }

    /// <summary>The free band's bottom and top as the view's vertical ndc (-1 bottom, 1 top).</summary>
    private (float Bottom, float Top) FreeBand(FrameKey key)
    {
        var height = (float)Math.Max(key.Height, 1);
        var scale = Canvas.ScaleFor(key.Width, key.Height, _canvas.ReferenceWidth, _canvas.ReferenceHeight);
        var bottom = ((2f * (key.MenuShown ? _bottomClear : _playBottomClear) * scale) / height) - 1f;
        var top = 1f - ((2f * (key.MenuShown ? _topClear : _playTopClear) * scale) / height);
        return top > bottom + 0.2f ? (bottom, top) : (-0.9f, 0.9f);
    }

    private int GatherCorners(int cups)
    {
        var count = 0;
        count = AddBox(count, _trayCentre - _trayHalfSize, _trayCentre + _trayHalfSize);
        for (var i = 0; i < cups && i < _shelf.CupCount; i++)
        {
            var foot = _shelf.CupAt(i).Position;
            var half = new Vector3(_cupSize.X, 0f, _cupSize.Z);
            count = AddBox(count, foot - half, foot + half + new Vector3(0f, _cupSize.Y, 0f));
        }

        return count;
    }

    private int AddBox(int count, Vector3 min, Vector3 max)
    {
        for (var corner = 0; corner < CornersPerBox; corner++)
        {
            _corners[count++] = new Vector3(
                (corner & 1) == 0 ? min.X : max.X,
                (corner & 2) == 0 ? min.Y : max.Y,
                (corner & 4) == 0 ? min.Z : max.Z);
        }

        return count;
    }

    private readonly record struct FrameKey(int Width, int Height, int Cups, float FieldOfView, bool MenuShown);
}
