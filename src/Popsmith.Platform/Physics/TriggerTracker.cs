using Jitter2.Collision;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Jitter2 has no triggers, so after each step every trigger queries the tree for what overlaps it (exact
/// shape test after the box test), and this step's pairs are diffed against the last step's: new pairs enter,
/// kept pairs stay (once per step), lost pairs exit. A pair needs a rigid body on at least one side and layers
/// that collide. A collider that leaves the world drops its pairs silently, so it never gets an exit.
/// </summary>
internal sealed class TriggerTracker(LayerCollisionMatrix matrix)
{
    private enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct Pair(Collider Trigger, Collider Other, int TriggerId, int OtherId)
    {
        public long Key => MakeKey(TriggerId, OtherId);
    }

    private readonly record struct Notice(Kind Kind, Pair Pair);

    /// <summary>
    /// Pairs a step may hold before the lists grow: the mould's volume round the busiest pile of 200 levels meets
    /// about 150, so this leaves room for piles a few times larger. Made once, with the world's first trigger.
    /// </summary>
    private const int RoomForPairs = 512;

    private readonly LayerCollisionMatrix _matrix = matrix;
    private readonly List<Collider> _triggers = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Behaviour> _receivers = [];
    private readonly List<Notice> _notices = [];
    private readonly OverlapMemo _overlaps = new();
    private List<Pair> _pairs = [];
    private List<Pair> _nextPairs = [];
    private HashSet<long> _keys = [];
    private HashSet<long> _nextKeys = [];

    public void AddTrigger(Collider trigger)
    {
        _triggers.Add(trigger);
        MakeRoom();
    }

    /// <summary>Forgets the collider: as a trigger, and in every pair it is part of, without notifications.</summary>
    public void Forget(Collider collider)
    {
        _triggers.Remove(collider);
        foreach (var pair in _pairs)
        {
            if (ReferenceEquals(pair.Trigger, collider) || ReferenceEquals(pair.Other, collider))
            {
                _keys.Remove(pair.Key);
            }
        }
    }

    public void Clear()
    {
        _triggers.Clear();
        _pairs.Clear();
        _keys.Clear();
        _overlaps.Clear();
    }

    /// <summary>Finds this step's overlaps, then sends enter, stay and exit to the behaviours of both objects.</summary>
    public void Update(DynamicTree tree)
    {
        CollectOverlaps(tree);
        _notices.Clear();
        foreach (var pair in _nextPairs)
        {
            _notices.Add(new Notice(_keys.Contains(pair.Key) ? Kind.Stay : Kind.Enter, pair));
        }

        foreach (var pair in _pairs)
        {
            if (_keys.Contains(pair.Key) && !_nextKeys.Contains(pair.Key))
            {
                _notices.Add(new Notice(Kind.Exit, pair));
            }
        }

        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_keys, _nextKeys) = (_nextKeys, _keys);
        _nextPairs.Clear();
        _nextKeys.Clear();

        // Handlers may deactivate or destroy what they are told about; a pair whose collider left since is skipped.
        for (var i = 0; i < _notices.Count; i++)
        {
            var notice = _notices[i];
            var pair = notice.Pair;
            if (pair.Trigger.PhysicsId != pair.TriggerId || pair.Other.PhysicsId != pair.OtherId)
            {
                continue;
            }

            if (notice.Kind != Kind.Exit && !_keys.Contains(pair.Key))
            {
                continue;
            }

            Deliver(notice.Kind, pair.Trigger, pair.Other);
            if (pair.Trigger.PhysicsId == pair.TriggerId && pair.Other.PhysicsId == pair.OtherId)
            {
                Deliver(notice.Kind, pair.Other, pair.Trigger);
            }
        }

        _notices.Clear();
    }

    // A list that outgrows itself in a step copies into a new array then, in the middle of play; room made with
    // the first trigger (a level's set-up) keeps every later step free of it. A step's notices are its pairs and
    // the last step's lost ones.
    private void MakeRoom()
    {
        _pairs.EnsureCapacity(RoomForPairs);
        _nextPairs.EnsureCapacity(RoomForPairs);
        _keys.EnsureCapacity(RoomForPairs);
        _nextKeys.EnsureCapacity(RoomForPairs);
        _candidates.EnsureCapacity(RoomForPairs);
        _notices.EnsureCapacity(2 * RoomForPairs);
        _overlaps.MakeRoom(RoomForPairs);
    }

    private void CollectOverlaps(DynamicTree tree)
    {
        foreach (var trigger in _triggers)
        {
            // A trigger on a layer that ignores them all (a zone only the pointer's rays look for) can pair with
            // nothing; asking the tree what overlaps it would only walk the pile it stands in.
            if (!_matrix.CollidesWithAny(trigger.Layer))
            {
                continue;
            }

            var shape = trigger.Shape!;
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, in box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderShape { Owner: var other } || ReferenceEquals(other, trigger) || !other.InWorld)
                {
                    continue;
                }

                if (!Qualifies(trigger, other))
                {
                    continue;
                }

                var key = MakeKey(trigger.PhysicsId, other.PhysicsId);
                if (_nextKeys.Contains(key) || !_overlaps.Overlaps(key, trigger, other))
                {
                    continue;
                }

                _nextKeys.Add(key);
                _nextPairs.Add(new Pair(trigger, other, trigger.PhysicsId, other.PhysicsId));
            }
        }

        _candidates.Clear();
        _overlaps.EndStep();
    }

    private bool Qualifies(Collider trigger, Collider other)
    {
        var triggerBody = trigger.HostRigidbody;
        var otherBody = other.HostRigidbody;
        if (triggerBody is null && otherBody is null)
        {
            return false;
        }

        if (triggerBody is not null && ReferenceEquals(triggerBody, otherBody))
        {
            return false;
        }

        return _matrix.Collides(trigger.Layer, other.Layer);
    }

    /// <summary>Tells every behaviour on the collider's object, and on its rigid body's object if that differs.</summary>
    private void Deliver(Kind kind, Collider receiver, Collider other)
    {
        _receivers.Clear();
        receiver.GameObject.GetComponents(_receivers);
        var body = receiver.HostRigidbody;
        if (body is not null && !ReferenceEquals(body.GameObject, receiver.GameObject))
        {
            body.GameObject.GetComponents(_receivers);
        }

        // Handlers run user code; copy out first so a handler that adds components does not disturb the walk.
        var count = _receivers.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _receivers[i];
            if (behaviour.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case Kind.Enter:
                        behaviour.OnTriggerEnter(other);
                        break;
                    case Kind.Stay:
                        behaviour.OnTriggerStay(other);
                        break;
                    default:
                        behaviour.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception error)
            {
                BehaviourFailures.Handle(behaviour, kind switch { Kind.Enter => "OnTriggerEnter", Kind.Stay => "OnTriggerStay", _ => "OnTriggerExit" }, error);
            }
        }

        _receivers.Clear();
    }

    private static long MakeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
