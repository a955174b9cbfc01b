using Popsmith.Platform.Scenes;

/// <summary>
/// Counts the toy's pops and the game time the player took, from the moment the toy came to rest to the
/// last pop, for the result screen's line about the level.
/// </summary>
public sealed class PopItTally : Behaviour
{
    [NonSerialized]
    private MembraneController[] _bubbles = [];

    [NonSerialized]
    private PopItTouch? _touch;

    [NonSerialized]
    private Action _count = null!;

    public int Bubbles => _bubbles.Length;

    public int Popped { get; private set; }

    /// <summary>Seconds from the toy's arrival to the last pop so far.</summary>
    public float Seconds { get; private set; }

    protected override void Awake()
    {
        _count = Count;
        _touch = GetComponent<PopItTouch>();
        _bubbles = [.. GameObject.GetComponentsInChildren<MembraneController>()];
        foreach (var bubble in _bubbles)
        {
            bubble.popped += _count;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var bubble in _bubbles)
        {
            if (bubble is not null)
            {
                bubble.popped -= _count;
            }
        }
    }

    private void Count()
    {
        Popped++;
        Seconds = _touch?.SecondsSinceArrival ?? 0f;
    }
}
