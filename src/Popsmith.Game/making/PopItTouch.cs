using Popsmith.Platform;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

/// <summary>
/// Decides when the toy's bubbles feel the pointer, so that every pop comes from the player. The bubbles stay
/// deaf while the toy slides out of the press; once it rests they listen only to a pointer that is touching
/// (on the desktop: the mouse button held, the way a finger touches the glass) and that has pressed or moved
/// since the toy arrived. A pointer resting where the toy happened to land, or a tap still held from the
/// making stage, pops nothing until the player moves it.
/// </summary>
public sealed class PopItTouch : Behaviour
{
    // The toy leaves the press 0.35 s after it is made and takes 0.75 s to reach its resting place.
    private float _settleSeconds = 1.1f;

    // Deaf bubbles sit on the layer no pointer ray looks at; their own layer comes back when they listen.
    // (Switching their colliders off and on instead would rebuild the physics shapes at every press.)
    private static readonly int DeafLayer = Layers.NameToLayer("Ignore Raycast");

    [NonSerialized]
    private GameObject[] _bubbles = [];

    [NonSerialized]
    private int[] _layers = [];

    [NonSerialized]
    private float _age;

    [NonSerialized]
    private bool _arrived;

    [NonSerialized]
    private bool _touched;

    [NonSerialized]
    private bool _live = true;

    [NonSerialized]
    private System.Numerics.Vector2 _arrivalPointer;

    /// <summary>True from the moment the toy rests in front of the player.</summary>
    public bool HasArrived => _arrived;

    /// <summary>Game seconds since the toy came to rest (0 before).</summary>
    public float SecondsSinceArrival { get; private set; }

    protected override void Awake()
    {
        var bubbles = GameObject.GetComponentsInChildren<MembraneController>();
        _bubbles = new GameObject[bubbles.Count];
        _layers = new int[bubbles.Count];
        for (var i = 0; i < bubbles.Count; i++)
        {
            _bubbles[i] = bubbles[i].GameObject;
            _layers[i] = _bubbles[i].Layer;
        }

        SetLive(false);
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        if (!_arrived)
        {
            _age += Time.DeltaTime;
            if (_age < _settleSeconds)
            {
                return;
            }

            _arrived = true;
            _arrivalPointer = input.PointerPosition;
        }
        else
        {
            SecondsSinceArrival += Time.DeltaTime;
        }

        _touched |= input.PointerWentDown || (input.PointerHeld && input.PointerPosition != _arrivalPointer);
        SetLive(_touched && input.PointerHeld);
    }

    private void SetLive(bool live)
    {
        if (live == _live)
        {
            return;
        }

        _live = live;
        for (var i = 0; i < _bubbles.Length; i++)
        {
            if (_bubbles[i] is not null)
            {
                _bubbles[i].Layer = live ? _layers[i] : DeafLayer;
            }
        }
    }
}
