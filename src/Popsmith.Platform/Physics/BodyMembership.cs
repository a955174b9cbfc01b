using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Which colliders and rigid bodies are in the Jitter2 world, and their joining and leaving. Colliders and
/// rigid bodies wait for the next step or query and join together then. Code usually adds the collider first
/// and the rigid body just after, and whole trees arrive at once from templates: built in one batch, the
/// collider finds its body (no static body made and dropped in between), and Jitter2's bodies and shapes lie
/// together in memory instead of strewn among the scene's objects, which every step would pay for.
/// </summary>
internal sealed class BodyMembership(PhysicsWorld owner, World world, TriggerTracker triggers)
{
    /// <summary>More static bodies than a level's mould and toy give back; past it they leave the world.</summary>
    private const int MaxSpareHosts = 512;

    private readonly List<Collider> _pendingColliders = [];
    private readonly List<Rigidbody> _pendingBodies = [];
    private readonly List<Collider> _flushingColliders = [];
    private readonly List<Rigidbody> _flushingBodies = [];
    private readonly List<Collider> _scratch = [];
    private readonly HashSet<Rigidbody> _kept = [];
    private readonly HashSet<Collider> _keptHosts = [];
    private readonly SpareShapes _shapes = new();
    private readonly List<Jitter2.Dynamics.RigidBody> _spareHosts = [];
    private int _nextColliderId = 1;

    /// <summary>Every collider in the world, static or on a body.</summary>
    public List<Collider> Colliders { get; } = [];

    /// <summary>Colliders on a static body of their own, which follow their transforms when code moves them.</summary>
    public List<Collider> StaticColliders { get; } = [];

    public List<Rigidbody> Bodies { get; } = [];

    /// <summary>Raised when the transform of a body or a static collider changes.</summary>
    public ChangeFlag Moved { get; } = new();

    /// <summary>
    /// A body raises <see cref="Moved"/> when code moves it, unless it is kinematic: the step carries a kinematic
    /// body to its transform, so a ray between steps has nothing to sync for it, and a piece flying on a tween
    /// would otherwise send the first ray of every frame over all bodies and colliders.
    /// </summary>
    public void WatchForTeleports(Rigidbody rigidbody) => rigidbody.Transform.ChangeWatch = rigidbody.IsKinematic ? null : Moved;

    public bool HasPending => _pendingBodies.Count > 0 || _pendingColliders.Count > 0;

    public void AddCollider(Collider collider)
    {
        if (owner.IsDisposed || collider.InWorld || collider.IsPending)
        {
            return;
        }

        collider.JoinedWorld(owner);
        collider.IsPending = true;
        _pendingColliders.Add(collider);
    }

    public void AddRigidbody(Rigidbody rigidbody)
    {
        if (owner.IsDisposed || rigidbody.InWorld || rigidbody.IsPending)
        {
            return;
        }

        rigidbody.IsPending = true;
        _pendingBodies.Add(rigidbody);
    }

    /// <summary>Builds what is waiting: rigid bodies first, so that colliders join the bodies they belong to.</summary>
    public void FlushPending()
    {
        while (HasPending)
        {
            _flushingBodies.AddRange(_pendingBodies);
            _pendingBodies.Clear();
            foreach (var rigidbody in _flushingBodies)
            {
                rigidbody.IsPending = false;
                if (rigidbody.ShouldBeInWorld && !owner.IsDisposed)
                {
                    MaterialiseBody(rigidbody);
                }
            }

            _flushingBodies.Clear();
            _flushingColliders.AddRange(_pendingColliders);
            _pendingColliders.Clear();
            foreach (var collider in _flushingColliders)
            {
                collider.IsPending = false;
                if (collider.ShouldBeInWorld && !owner.IsDisposed)
                {
                    Materialise(collider);
                }
                else
                {
                    collider.LeftWorld();
                }
            }

            _flushingColliders.Clear();
        }
    }

    /// <summary>Takes out what was destroyed or switched off since the last look (a destroy is only committed at frame end).</summary>
    public void DropLeavers()
    {
        for (var i = Colliders.Count - 1; i >= 0; i--)
        {
            if (i < Colliders.Count && !Colliders[i].ShouldBeInWorld)
            {
                RemoveCollider(Colliders[i]);
            }
        }

        for (var i = Bodies.Count - 1; i >= 0; i--)
        {
            if (i < Bodies.Count && !Bodies[i].ShouldBeInWorld)
            {
                RemoveRigidbody(Bodies[i]);
            }
        }
    }

    public void RemoveCollider(Collider collider)
    {
        if (collider.IsPending)
        {
            collider.IsPending = false;
            _pendingColliders.Remove(collider);
        }

        if (!collider.InWorld)
        {
            if (IsGone(collider))
            {
                DropKeptHost(collider);
                _shapes.Spare(collider);
            }

            collider.LeftWorld();
            return;
        }

        triggers.Forget(collider);
        Colliders.Remove(collider);
        if (!owner.IsDisposed)
        {
            if (collider.HostRigidbody is { } rigidbody)
            {
                rigidbody.Body?.RemoveShape(collider.Shape!, MassInertiaUpdateMode.Preserve);
                rigidbody.Colliders.Remove(collider);
                rigidbody.RefreshMass();
            }
            else
            {
                StaticColliders.Remove(collider);
                KeepOrRemoveHost(collider);
            }

            var gone = IsGone(collider);
            _shapes.Keep(collider, gone);

            // Remembered so that a collider destroyed while switched off still hands its shape back.
            collider.KeptIn = gone ? null : owner;
        }

        collider.LeftWorld();
    }

    public void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.IsPending)
        {
            rigidbody.IsPending = false;
            _pendingBodies.Remove(rigidbody);
        }

        if (!rigidbody.InWorld)
        {
            if (IsGone(rigidbody))
            {
                DropKeptBody(rigidbody);
            }

            rigidbody.LeftWorld();
            return;
        }

        _scratch.Clear();
        _scratch.AddRange(rigidbody.Colliders);
        foreach (var collider in _scratch)
        {
            RemoveCollider(collider);
        }

        Bodies.Remove(rigidbody);
        var body = rigidbody.Body!;
        rigidbody.LeavePile();
        if (!owner.IsDisposed)
        {
            if (IsGone(rigidbody))
            {
                world.Remove(body);
            }
            else
            {
                Keep(rigidbody, body);
            }
        }

        rigidbody.LeftWorld();

        // A body removed on its own leaves its colliders behind: static, or on a body further up.
        foreach (var collider in _scratch)
        {
            if (collider.ShouldBeInWorld)
            {
                AddCollider(collider);
            }
        }

        _scratch.Clear();
    }

    /// <summary>Swaps a collider's shape for one built from its current size; it keeps its id and its trigger overlaps.</summary>
    public void RebuildShape(Collider collider)
    {
        if (owner.IsDisposed || !collider.InWorld)
        {
            return;
        }

        var host = collider.Host!;
        var scale = collider.Transform.LossyScale;
        var (offsetPosition, offsetRotation) = collider.HostRigidbody is { } rigidbody
            ? OffsetInBody(collider, rigidbody)
            : (Vector3.Zero, Quaternion.Identity);
        var metres = owner.Units.MetresPerSceneUnit;
        var shape = collider.Shape!;
        if (!collider.TryResize(shape, offsetPosition * metres, offsetRotation, scale * metres))
        {
            shape = BuildShape(collider, offsetPosition, offsetRotation, scale)!;
            host.RemoveShape(collider.Shape!, MassInertiaUpdateMode.Preserve);
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        world.DynamicTree.Update(shape);
        collider.Shape = shape;
        collider.ShapeVersion++;
        collider.SyncedScale = scale;
        collider.HostRigidbody?.RefreshMass();
        host.SetActivationState(true);
    }

    /// <summary>A trigger switch changes which contacts exist, so the collider rejoins from scratch.</summary>
    public void ChangeTriggerState(Collider collider)
    {
        if (!collider.InWorld)
        {
            return;
        }

        RemoveCollider(collider);
        Materialise(collider);
    }

    /// <summary>Everything in the world and waiting leaves it; the world itself is going away.</summary>
    public void LeaveAll()
    {
        foreach (var collider in Colliders)
        {
            collider.LeftWorld();
        }

        foreach (var body in Bodies)
        {
            body.LeftWorld();
        }

        foreach (var body in _kept)
        {
            body.KeptBody = null;
            body.KeptIn = null;
        }

        foreach (var collider in _keptHosts)
        {
            collider.KeptHost = null;
            collider.KeptIn = null;
        }

        _kept.Clear();
        _keptHosts.Clear();
        _shapes.Clear();
        _spareHosts.Clear();

        foreach (var collider in _pendingColliders)
        {
            collider.LeftWorld();
        }

        foreach (var body in _pendingBodies)
        {
            body.LeftWorld();
        }

        _pendingColliders.Clear();
        _pendingBodies.Clear();
        Colliders.Clear();
        StaticColliders.Clear();
        Bodies.Clear();
    }

    private void Materialise(Collider collider)
    {
        var transform = collider.Transform;
        var rigidbody = FindHostRigidbody(collider);
        var scale = transform.LossyScale;
        var (offsetPosition, offsetRotation) = rigidbody is null ? (Vector3.Zero, Quaternion.Identity) : OffsetInBody(collider, rigidbody);
        var metres = owner.Units.MetresPerSceneUnit;
        var shape = _shapes.Reuse(collider, offsetPosition * metres, offsetRotation, scale * metres) ??
            BuildShape(collider, offsetPosition, offsetRotation, scale);
        if (shape is null)
        {
            collider.LeftWorld();
            return;
        }

        collider.PhysicsId = _nextColliderId++;
        collider.SyncedScale = scale;
        collider.SyncedVersion = transform.Version;
        collider.JoinedWorld(owner);
        if (rigidbody is not null)
        {
            DropKeptHost(collider);
            rigidbody.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            world.DynamicTree.Update(shape);
            collider.Shape = shape;
            collider.Host = rigidbody.Body;
            collider.HostRigidbody = rigidbody;
            rigidbody.Colliders.Add(collider);
            rigidbody.RefreshMass();
        }
        else
        {
            var host = TakeKeptHost(collider) ?? TakeSpareHost() ?? ContactRoom.Reserve(world.CreateRigidBody(), isStatic: true);
            host.MotionType = MotionType.Static;
            host.Position = owner.Units.ToPhysics(transform.Position);
            host.Orientation = transform.Rotation.ToJitter();
            host.Tag = collider;
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            world.DynamicTree.Update(shape);
            collider.Shape = shape;
            collider.Host = host;
            transform.ChangeWatch = Moved;
            StaticColliders.Add(collider);
        }

        collider.KeptIn = null;
        Colliders.Add(collider);
        if (collider.IsTrigger)
        {
            triggers.AddTrigger(collider);
        }
    }

    private void MaterialiseBody(Rigidbody rigidbody)
    {
        var transform = rigidbody.Transform;
        var body = TakeKeptBody(rigidbody) ?? ContactRoom.Reserve(world.CreateRigidBody(), isStatic: false);
        body.Position = owner.Units.ToPhysics(transform.Position);
        body.Orientation = transform.Rotation.ToJitter();
        owner.ApplySleep(body);
        rigidbody.JoinedWorld(owner, body);
        rigidbody.SyncedVersion = transform.Version;
        rigidbody.SyncedScale = transform.LossyScale;
        rigidbody.SyncedLayer = rigidbody.GameObject.Layer;
        WatchForTeleports(rigidbody);
        Bodies.Add(rigidbody);

        // Colliders already in the world below this body (added before it, or static until now) move onto it.
        _scratch.Clear();
        rigidbody.GameObject.GetComponentsInChildren(_scratch);
        foreach (var collider in _scratch)
        {
            if (collider.InWorld && !ReferenceEquals(collider.HostRigidbody, rigidbody) &&
                ReferenceEquals(FindHostRigidbody(collider), rigidbody))
            {
                RemoveCollider(collider);
                Materialise(collider);
            }
        }

        _scratch.Clear();
    }

    /// <summary>
    /// A body switched off (its box hidden between levels) keeps its Jitter2 body, asleep and without shapes, for
    /// when it is switched on again: a new body would bring new contact and island sets that grow again, every
    /// level, for every piece. Without shapes it touches nothing, and asleep it costs no step.
    /// </summary>
    private void Keep(Rigidbody rigidbody, Jitter2.Dynamics.RigidBody body)
    {
        body.Velocity = Jitter2.LinearMath.JVector.Zero;
        body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        world.ForceSleepIsland(body.Island);
        rigidbody.KeptBody = body;
        rigidbody.KeptIn = owner;
        _kept.Add(rigidbody);
    }

    private Jitter2.Dynamics.RigidBody? TakeKeptBody(Rigidbody rigidbody)
    {
        var body = rigidbody.KeptBody;
        if (body is null || !ReferenceEquals(rigidbody.KeptIn, owner))
        {
            return null;
        }

        rigidbody.KeptBody = null;
        rigidbody.KeptIn = null;
        _kept.Remove(rigidbody);
        return body;
    }

    private void DropKeptBody(Rigidbody rigidbody)
    {
        if (TakeKeptBody(rigidbody) is { } body && !owner.IsDisposed)
        {
            world.Remove(body);
        }
    }

    /// <summary>A static collider switched off keeps its own body the same way, its shape taken off.</summary>
    private void KeepOrRemoveHost(Collider collider)
    {
        var host = collider.Host!;
        host.RemoveShape(collider.Shape!, MassInertiaUpdateMode.Preserve);
        if (IsGone(collider))
        {
            SpareHost(host);
            return;
        }

        collider.KeptHost = host;
        collider.KeptIn = owner;
        _keptHosts.Add(collider);
    }

    private Jitter2.Dynamics.RigidBody? TakeKeptHost(Collider collider)
    {
        var host = collider.KeptHost;
        if (host is null || !ReferenceEquals(collider.KeptIn, owner))
        {
            return null;
        }

        collider.KeptHost = null;
        _keptHosts.Remove(collider);
        return host;
    }

    private void DropKeptHost(Collider collider)
    {
        if (TakeKeptHost(collider) is { } host && !owner.IsDisposed)
        {
            SpareHost(host);
        }
    }

    /// <summary>
    /// The static body of a destroyed collider, shapeless, waits for the next static collider: every level's
    /// mould halves and toy bring new ones. Static and without shapes it takes no part in a step.
    /// </summary>
    private void SpareHost(Jitter2.Dynamics.RigidBody host)
    {
        if (_spareHosts.Count >= MaxSpareHosts)
        {
            world.Remove(host);
            return;
        }

        host.Tag = null;
        _spareHosts.Add(host);
    }

    private Jitter2.Dynamics.RigidBody? TakeSpareHost()
    {
        if (_spareHosts.Count == 0)
        {
            return null;
        }

        var host = _spareHosts[^1];
        _spareHosts.RemoveAt(_spareHosts.Count - 1);
        return host;
    }

    /// <summary>Destroyed, or about to be: its body goes for good.</summary>
    private static bool IsGone(Component component) =>
        component.IsDestroyed || component.IsMarkedForDestruction || component.GameObjectOrNull is not { } gameObject || gameObject.IsMarkedForDestruction;

    /// <summary>The shape in physics units: the offset and the object's scale shrink with the world's metres.</summary>
    private Jitter2.Collision.Shapes.RigidBodyShape? BuildShape(Collider collider, Vector3 offsetPosition, Quaternion offsetRotation, Vector3 scale)
    {
        var metres = owner.Units.MetresPerSceneUnit;
        return collider.BuildShape(offsetPosition * metres, offsetRotation, scale * metres);
    }

    private static Rigidbody? FindHostRigidbody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<Rigidbody>();
            if (found is not null && found.InWorld)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The collider object's pose in its body's frame: zero on the body's own object.</summary>
    private static (Vector3 Position, Quaternion Rotation) OffsetInBody(Collider collider, Rigidbody rigidbody)
    {
        if (ReferenceEquals(collider.GameObject, rigidbody.GameObject))
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        var bodyTransform = rigidbody.Transform;
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        var position = Vector3.Transform(collider.Transform.Position - bodyTransform.Position, inverse);
        return (position, Quaternion.Normalize(inverse * collider.Transform.Rotation));
    }
}
