using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Content;

public enum Flavour
{
    Plain = 0,
    Sour = 1,
    Sweet = 2,
}

[Serializable]
public sealed class Scoop
{
    public Color color;
    public Mesh? Mesh;
    public Flavour flavour = Flavour.Plain;
}

/// <summary>A component with one authored field of every kind content can write, most of them private.</summary>
public sealed class Spinner : Behaviour
{
    private float _speed = 1f;
    private int _turns = 0;
    private Vector3 _axis = Vector3.Zero;
    private Vector2 _offset = Vector2.Zero;
    private Quaternion _home = Quaternion.Identity;
    private Flavour _flavour = Flavour.Plain;
    private string _label = "";
    private Color _tint = Color.White;
    private List<Scoop> _scoops = [];
    private Spinner? _partner = null;
    private GameObject? _target = null;
    private Transform? _pivot = null;
    private Spinner[] _chain = [];

    public int Lives { get; set; }

    public float Speed => _speed;

    public int Turns => _turns;

    public Vector3 Axis => _axis;

    public Vector2 Offset => _offset;

    public Quaternion Home => _home;

    public Flavour Flavour => _flavour;

    public string Label => _label;

    public Color Tint => _tint;

    public IReadOnlyList<Scoop> Scoops => _scoops;

    public Spinner? Partner => _partner;

    public GameObject? Target => _target;

    public Transform? Pivot => _pivot;

    public IReadOnlyList<Spinner> Chain => _chain;
}

/// <summary>Holds lists the game cannot live with empty, and references to a template and an asset.</summary>
public sealed class Bowl : Behaviour
{
    [NotEmpty]
    private Spinner[] _spinners = [];

    // Not empty by default, so leaving it out is fine.
    [NotEmpty]
    private string[] _labels = ["plain"];
    private GameObject? _prefab = null;
    private Spinner? _prefabSpinner = null;
    private Menu? _menu = null;

    public IReadOnlyList<Spinner> Spinners => _spinners;

    public IReadOnlyList<string> Labels => _labels;

    public GameObject? Prefab => _prefab;

    public Spinner? PrefabSpinner => _prefabSpinner;

    public Menu? Menu => _menu;
}

/// <summary>A data asset: a pool that must hold something, and a nested reference to another asset.</summary>
public sealed class Menu : Asset
{
    [NotEmpty]
    private Scoop[] _pool = [];
    private Menu? _next = null;
    private GameObject? _dish = null;
    private Gradient _glow = new();

    public Gradient Glow => _glow;

    public IReadOnlyList<Scoop> Pool => _pool;

    public Menu? Next => _next;

    public GameObject? Dish => _dish;
}

/// <summary>Writes down, at its creation callback, what its references looked like then.</summary>
public sealed class WakeProbe : Behaviour
{
    public static readonly List<string> Woken = [];

    private Spinner? _watched = null;

    public bool SawWatchedWithFields { get; private set; }

    protected override void Awake()
    {
        Woken.Add(GameObject.Name);
        SawWatchedWithFields = _watched is not null && _watched.Speed == 4f;
    }
}

/// <summary>The target of listeners written in a scene.</summary>
public sealed class Bell : Behaviour
{
    public List<string> Calls { get; } = [];

    public void Ring() => Calls.Add("ring");

    public void Ring(int times) => Calls.Add($"ring x{times}");

    public void Tune(float pitch) => Calls.Add($"tune {pitch}");

    public void Taste(Flavour flavour) => Calls.Add($"flavour {flavour}");
}
