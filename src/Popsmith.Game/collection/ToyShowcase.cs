using System.Globalization;
using System.Numerics;
using Popsmith.Platform.Input;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;
using Popsmith.Platform.Timing;
using Popsmith.Platform.UI;

namespace Orbane.Collection;

/// <summary>
/// A kept toy shown large, made from its real template and dressed in its kept picture. It turns slowly
/// while left alone; a press or a pop brings it to face the player and it stays still while they pop. The
/// toy plays as a replay: its pops sound, tick and burst as in a level, but move no progress bar and end no
/// level, and once every bubble is down it turns itself over and its bubbles re-arm. Nothing of this is
/// saved, except the picture when the player asks for it.
/// </summary>
public sealed class ToyShowcase : Behaviour
{
    /// <summary>Seconds without a press or a pop before the toy starts turning again.</summary>
    public const float RestSeconds = 3f;

    internal Camera _camera = null!;

    /// <summary>The toy's parent; it turns, the toy's own rotation is left to the toy's turn-over.</summary>
    internal Transform _turntable = null!;

    internal ToyShapes _shapes = null!;

    /// <summary>The large view's own interface.</summary>
    internal GameObject _view = null!;

    internal Text _title = null!;

    internal Text _saved = null!;

    /// <summary>Degrees a second while turning.</summary>
    private float _turnSpeed = 24f;

    /// <summary>The toy's own pose on the turntable, one its turn-over brings back every second time.</summary>
    internal Vector3 _toyEuler = new(-15f, 180f, 0f);

    /// <summary>Half the width the toy needs on screen, in toy units, and how far the camera is from it.</summary>
    private float _toyRadius = 1.7f;

    private float _viewDistance = 7f;

    /// <summary>The share of the screen's height between the view's top and bottom bars.</summary>
    private float _verticalRoom = 0.6f;

    [NonSerialized]
    private GameObject? _toy;

    [NonSerialized]
    private KeptToyEntry _entry;

    [NonSerialized]
    private Texture? _picture;

    [NonSerialized]
    private float _yaw;

    [NonSerialized]
    private float _lastTouch = float.NegativeInfinity;

    [NonSerialized]
    private Action _touched = null!;

    public bool IsShowing => _toy is not null;

    public Camera Camera => _camera;

    /// <summary>The large view's interface (its bars and buttons).</summary>
    public GameObject View => _view;

    public string SavedText => _saved.Value;

    /// <summary>The toy shown, or null.</summary>
    public PopIt? Toy => _toy?.GetComponent<PopIt>();

    /// <summary>How far the turntable has turned, in degrees.</summary>
    public float Yaw => _yaw;

    /// <summary>Where the last picture was saved, or null.</summary>
    [field: NonSerialized]
    public string? SavedPath { get; private set; }

    /// <summary>Shows the kept toy large; false (and nothing shown) for a toy of a shape the game no longer has.</summary>
    public bool Show(KeptToyEntry entry, ToyCollectionStore store)
    {
        Hide();
        var template = _shapes.Find(entry.Toy.toy);
        if (template is null)
        {
            Log.Warning($"Kept toy shape \"{entry.Toy.toy}\" is not among the toys; it cannot be shown.");
            return false;
        }

        _entry = entry;
        _picture = KeptPicture.Load(store, entry.Number, _picture);
        _yaw = 0f;
        _turntable.LocalRotation = Quaternion.Identity;
        _lastTouch = float.NegativeInfinity;

        var toy = _shapes.Make(template, _turntable, poppable: true);
        toy.Transform.LocalEulerAngles = _toyEuler;
        ToyPicture.Dress(toy, _picture);
        toy.GetComponent<PopIt>()!.IsReplay = true;
        foreach (var bubble in toy.GetComponentsInChildren<MembraneController>())
        {
            bubble.popped += _touched;
        }

        _toy = toy;
        _title.Value = "LEVEL " + (entry.Toy.level + 1).ToString(CultureInfo.InvariantCulture) + "   " +
            entry.Toy.MadeAt().ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
        _saved.Value = "";
        SavedPath = null;
        _view.SetActive(true);
        _camera.Enabled = true;
        return true;
    }

    public void Hide()
    {
        if (_toy is not null)
        {
            foreach (var bubble in _toy.GetComponentsInChildren<MembraneController>())
            {
                bubble.popped -= _touched;
            }

            // Off at once, so it draws and pops no more this frame; gone at the end of it.
            _toy.SetActive(false);
            Destroy(_toy);
            _toy = null;
        }

        _camera.Enabled = false;
        _view.SetActive(false);
    }

    /// <summary>
    /// The save button: writes the toy's picture as a PNG file into the player's pictures folder (or the data
    /// folder's "pictures") and shows where.
    /// </summary>
    public void SavePicture()
    {
        if (_toy is null || _picture is null)
        {
            return;
        }

        try
        {
            var folder = PicturesFolder.Ensure();
            var path = Path.Combine(folder, PictureFileName(_entry));
            var rgb = ToyPicture.Read(_picture);
            Popsmith.Platform.Content.PngWriter.WriteFile(path, rgb.Width, rgb.Height, rgb.Pixels);
            SavedPath = path;
            _saved.Value = "saved to " + path;
            Log.Info("Toy picture saved to " + path);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            _saved.Value = "could not save the picture";
            Log.Warning($"Toy picture could not be saved ({problem.Message}).");
        }
    }

    public static string PictureFileName(KeptToyEntry entry) =>
        "popsmith-toy-" + entry.Number.ToString(CultureInfo.InvariantCulture) + "-level-" +
        (entry.Toy.level + 1).ToString(CultureInfo.InvariantCulture) + ".png";

    protected override void Awake() => _touched = Touched;

    protected override void Update()
    {
        if (_toy is null)
        {
            return;
        }

        FitView();
        if (Pointer.WentDown || Pointer.IsHeld)
        {
            Touched();
        }

        var dt = Time.DeltaTime;
        if (Time.Elapsed - _lastTouch < RestSeconds)
        {
            // Face the player, the short way round, quickly: the toy's turn-over assumes a parent at rest.
            var back = MathF.IEEERemainder(_yaw, 360f);
            var step = 540f * dt;
            _yaw = MathF.Abs(back) <= step ? 0f : back - (MathF.Sign(back) * step);
        }
        else
        {
            _yaw = (_yaw + (_turnSpeed * dt)) % 360f;
        }

        _turntable.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathF.PI / 180f);
    }

    private void Touched() => _lastTouch = Time.Elapsed;

    /// <summary>The whole toy in view between the bars, in portrait (its width decides) and landscape (the room between the bars does).</summary>
    private void FitView()
    {
        var tangent = MathF.Max(_toyRadius / _viewDistance / _verticalRoom, _toyRadius / _viewDistance / _camera.Aspect);
        _camera.FieldOfView = 2f * MathF.Atan(tangent) * 180f / MathF.PI;
    }
}
