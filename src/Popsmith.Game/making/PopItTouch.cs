using Popsmith.Platform;
using Popsmith.Platform.Physics;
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

    [NonSerialized]
    private Collider[] _colliders = [];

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
        _colliders = new Collider[bubbles.Count];
        for (var i = 0; i < bubbles.Count; i++)
        {
            _colliders[i] = bubbles[i].GetComponent<Collider>()!;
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
        foreach (var collider in _colliders)
        {
            if (collider is not null)
            {
                collider.Enabled = live;
            }
        }
    }
}
