using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Physics;

/// <summary>
/// On a trigger volume: bodies that have fallen asleep inside it are frozen, held by the physics as still as the
/// ground. Asleep, a pile is one island to the physics engine, and every piece that lands on it wakes all of it for
/// another sleep time; frozen, only what the piece strikes wakes: a frozen body touched by a body moving faster
/// than twice the sleep speed thaws, awake, and may be pushed (and strike its own neighbours in turn), while the
/// rest holds still as ground. Code that moves, pushes, lifts or wakes a frozen body, or changes its layer,
/// first thaws every body the volume froze, awake, so the pile goes on as an unfrozen one would have (woken
/// whole). A body that leaves the world leaves the pile; a volume switched off thaws its pile.
/// </summary>
public sealed class SettledPileFreezer : Behaviour
{
    // Each body inside, and whether it has been seen awake since it came in or thawed: the physics reports a
    // thawed body asleep until its next step, and a body is frozen only once it has fallen asleep in here.
    [NonSerialized] private readonly List<(Rigidbody Body, bool SeenAwake)> _inside = [];
    [NonSerialized] private readonly List<Rigidbody> _frozen = [];
    [NonSerialized] private readonly List<Rigidbody> _struck = [];

    /// <summary>How many bodies the volume holds frozen now.</summary>
    public int FrozenCount
    {
        get
        {
            var count = 0;
            foreach (var body in _frozen)
            {
                count += body.FrozenBy == this ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Thaws every body this volume froze; each wakes, as the pile would on a touch.</summary>
    public void ThawAll()
    {
        foreach (var body in _frozen)
        {
            if (body.FrozenBy == this)
            {
                body.Thaw();
            }
        }

        _frozen.Clear();
        for (var i = 0; i < _inside.Count; i++)
        {
            _inside[i] = (_inside[i].Body, false);
        }
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is { } body && IndexOf(body) < 0)
        {
            _inside.Add((body, false));
        }
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (other.AttachedRigidbody is { } body && IndexOf(body) is var index and >= 0)
        {
            _inside.RemoveAt(index);
        }
    }

    protected internal override void FixedUpdate()
    {
        ThawWhatIsStruck();
        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            var (body, seenAwake) = _inside[i];
            if (!body.InWorld)
            {
                // Left the world without an exit (switched off, destroyed): it comes back as a new body.
                _inside.RemoveAt(i);
                continue;
            }

            if (body.FrozenBy is not null || body.IsKinematic)
            {
                continue;
            }

            if (!body.IsSleeping)
            {
                _inside[i] = (body, true);
            }
            else if (seenAwake)
            {
                body.Freeze(this);
                _frozen.Add(body);
                _inside[i] = (body, false);
            }
        }

        for (var i = _frozen.Count - 1; i >= 0; i--)
        {
            if (_frozen[i].FrozenBy != this)
            {
                _frozen.RemoveAt(i);
            }
        }
    }

    /// <summary>Thaws the frozen bodies that a fast body inside the volume touched in the last step.</summary>
    private void ThawWhatIsStruck()
    {
        if (_frozen.Count == 0)
        {
            return;
        }

        var world = PhysicsWorld.ForCurrentEngine();
        if (world is null)
        {
            return;
        }

        var strikeSpeed = 2f * world.Sleep.Speed;
        var strikeSpeedSquared = strikeSpeed * strikeSpeed;
        for (var i = 0; i < _inside.Count; i++)
        {
            var body = _inside[i].Body;
            if (body.FrozenBy is not null || !body.InWorld || body.IsSleeping || body.Velocity.LengthSquared() <= strikeSpeedSquared)
            {
                continue;
            }

            foreach (var arbiter in body.Body!.Contacts)
            {
                var other = ReferenceEquals(arbiter.Body1, body.Body) ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is Rigidbody struck && struck.FrozenBy == this)
                {
                    _struck.Add(struck);
                }
            }
        }

        // Thawed after the walk: a body's change of motion may touch the contact lists walked above.
        foreach (var struck in _struck)
        {
            if (struck.FrozenBy == this)
            {
                struck.Thaw();
                MarkUnseen(struck);
            }
        }

        _struck.Clear();
    }

    private void MarkUnseen(Rigidbody body)
    {
        if (IndexOf(body) is var index and >= 0)
        {
            _inside[index] = (body, false);
        }
    }

    private int IndexOf(Rigidbody body)
    {
        for (var i = 0; i < _inside.Count; i++)
        {
            if (ReferenceEquals(_inside[i].Body, body))
            {
                return i;
            }
        }

        return -1;
    }

    protected override void OnDisable()
    {
        ThawAll();
        _inside.Clear();
    }
}
