using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Services;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Popsmith.Platform.Physics;

/// <summary>
/// The 3D physics of one engine, on a Jitter2 world solved deterministically on the calling thread. At each
/// fixed step (after the behaviours' physics-step callbacks) it moves bodies whose transforms code moved,
/// steps the world, writes the dynamic bodies' poses back to their transforms, and raises the trigger
/// notifications. Colliders and rigid bodies join and leave by themselves as their objects activate,
/// deactivate and are destroyed.
/// </summary>
public sealed class PhysicsWorld : IFixedStepStage, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public const int DefaultSolverIterations = 6;
    public const int DefaultRelaxationIterations = 4;

    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _scratch = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<Rigidbody> _pendingBodies = [];
    private readonly List<Collider> _flushingColliders = [];
    private readonly List<Rigidbody> _flushingBodies = [];
    private readonly TriggerTracker _triggers;
    private readonly RaycastQuery _raycasts = new();
    private int _nextColliderId = 1;
    private BodySleep _sleep = BodySleep.Default;

    public PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = DefaultGravity.ToJitter(),
        };
        _world.BroadPhaseFilter = new ContactFilter(Matrix);
        _triggers = new TriggerTracker(Matrix);
    }

    /// <summary>The physics of the current engine, created on first use; null when no engine runs.</summary>
    internal static PhysicsWorld? ForCurrentEngine()
    {
        var engine = Engine.CurrentOrNull;
        return engine is null || engine.IsDisposed ? null : engine.GetSystem<PhysicsWorld>();
    }

    public LayerCollisionMatrix Matrix { get; } = new();

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>When bodies count as settled; a change reaches the bodies already in the world too.</summary>
    public BodySleep Sleep
    {
        get => _sleep;
        set
        {
            _sleep = value;
            foreach (var rigidbody in _bodies)
            {
                ApplySleep(rigidbody.Body!);
            }
        }
    }

    /// <summary>The solver's passes per step, and the velocity relaxation passes after them.</summary>
    public (int Solver, int Relaxation) SolverIterations => (_world.SolverIterations.solver, _world.SolverIterations.relaxation);

    /// <summary>Sets the solver's passes; fewer than one is refused with a warning naming the owner.</summary>
    public void SetSolverIterations(int solver, int relaxation, string owner)
    {
        if (solver < 1 || relaxation < 0)
        {
            Log.Warning($"{owner}: PhysicsSettings: solver iterations {solver} and relaxation iterations {relaxation} must be at least 1 and 0; keeping {SolverIterations.Solver} and {SolverIterations.Relaxation}");
            return;
        }

        _world.SolverIterations = (solver, relaxation);
    }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    public bool IsDisposed => _world.IsDisposed;

    /// <summary>The Jitter2 world inside, for the benchmark that tells its cost from ours.</summary>
    internal World JitterWorld => _world;

    public void FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>One physics step: sync moved transforms in, solve, write poses out, then trigger notifications.</summary>
    public void Step(float deltaTime)
    {
        if (IsDisposed || !(deltaTime > 0f))
        {
            return;
        }

        DropLeavers();
        FlushPending();
        SyncStatics();
        SyncBodies(deltaTime);
        _world.Step(deltaTime, multiThread: false);
        WritePoses();
        StepCount++;
        _triggers.Update(_world.DynamicTree);
    }

    /// <summary>Every collider the ray crosses within the distance on the masked layers, nearest first.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (IsDisposed)
        {
            results.Clear();
            return 0;
        }

        // Code may have moved objects since the last step; queries see them where they are now.
        DropLeavers();
        FlushPending();
        SyncStatics();
        SyncTeleportedBodies();
        _raycasts.CastAll(_world.DynamicTree, ray, maxDistance, layerMask, hitTriggers, results);
        return results.Count;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        foreach (var collider in _colliders)
        {
            collider.LeftWorld();
        }

        foreach (var body in _bodies)
        {
            body.LeftWorld();
        }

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
        _colliders.Clear();
        _staticColliders.Clear();
        _bodies.Clear();
        _triggers.Clear();
        _world.Dispose();
    }

    /// <summary>
    /// Colliders and rigid bodies wait for the next step or query and join together then. Code usually adds
    /// the collider first and the rigid body just after, and whole trees arrive at once from templates: built
    /// in one batch, the collider finds its body (no static body made and dropped in between), and Jitter2's
    /// bodies and shapes lie together in memory instead of strewn among the scene's objects, which every
    /// step would pay for.
    /// </summary>
    internal void AddCollider(Collider collider)
    {
        if (IsDisposed || collider.InWorld || collider.IsPending)
        {
            return;
        }

        collider.JoinedWorld(this);
        collider.IsPending = true;
        _pendingColliders.Add(collider);
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (IsDisposed || rigidbody.InWorld || rigidbody.IsPending)
        {
            return;
        }

        rigidbody.IsPending = true;
        _pendingBodies.Add(rigidbody);
    }

    /// <summary>Builds what is waiting: rigid bodies first, so that colliders join the bodies they belong to.</summary>
    internal void FlushPending()
    {
        while (_pendingBodies.Count > 0 || _pendingColliders.Count > 0)
        {
            _flushingBodies.AddRange(_pendingBodies);
            _pendingBodies.Clear();
            foreach (var rigidbody in _flushingBodies)
            {
                rigidbody.IsPending = false;
                if (rigidbody.ShouldBeInWorld && !IsDisposed)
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
                if (collider.ShouldBeInWorld && !IsDisposed)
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

    private void Materialise(Collider collider)
    {
        var transform = collider.Transform;
        var rigidbody = FindHostRigidbody(collider);
        var scale = transform.LossyScale;
        var (offsetPosition, offsetRotation) = rigidbody is null ? (Vector3.Zero, Quaternion.Identity) : OffsetInBody(collider, rigidbody);
        var shape = collider.BuildShape(offsetPosition, offsetRotation, scale);
        if (shape is null)
        {
            collider.LeftWorld();
            return;
        }

        collider.PhysicsId = _nextColliderId++;
        collider.SyncedScale = scale;
        collider.SyncedVersion = transform.Version;
        collider.JoinedWorld(this);
        if (rigidbody is not null)
        {
            rigidbody.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _world.DynamicTree.Update(shape);
            collider.Shape = shape;
            collider.Host = rigidbody.Body;
            collider.HostRigidbody = rigidbody;
            rigidbody.Colliders.Add(collider);
            rigidbody.RefreshMass();
        }
        else
        {
            var host = _world.CreateRigidBody();
            host.MotionType = MotionType.Static;
            host.Position = transform.Position.ToJitter();
            host.Orientation = transform.Rotation.ToJitter();
            host.Tag = collider;
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _world.DynamicTree.Update(shape);
            collider.Shape = shape;
            collider.Host = host;
            _staticColliders.Add(collider);
        }

        _colliders.Add(collider);
        if (collider.IsTrigger)
        {
            _triggers.AddTrigger(collider);
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.IsPending)
        {
            collider.IsPending = false;
            _pendingColliders.Remove(collider);
        }

        if (!collider.InWorld)
        {
            collider.LeftWorld();
            return;
        }

        _triggers.Forget(collider);
        _colliders.Remove(collider);
        if (!IsDisposed)
        {
            if (collider.HostRigidbody is { } rigidbody)
            {
                rigidbody.Body?.RemoveShape(collider.Shape!, MassInertiaUpdateMode.Preserve);
                rigidbody.Colliders.Remove(collider);
                rigidbody.RefreshMass();
            }
            else
            {
                _staticColliders.Remove(collider);
                _world.Remove(collider.Host!);
            }
        }

        collider.LeftWorld();
    }

    /// <summary>Swaps a collider's shape for one built from its current size; it keeps its id and its trigger overlaps.</summary>
    internal void RebuildShape(Collider collider)
    {
        if (IsDisposed || !collider.InWorld)
        {
            return;
        }

        var host = collider.Host!;
        var scale = collider.Transform.LossyScale;
        var (offsetPosition, offsetRotation) = collider.HostRigidbody is { } rigidbody
            ? OffsetInBody(collider, rigidbody)
            : (Vector3.Zero, Quaternion.Identity);
        var shape = collider.BuildShape(offsetPosition, offsetRotation, scale)!;
        host.RemoveShape(collider.Shape!, MassInertiaUpdateMode.Preserve);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _world.DynamicTree.Update(shape);
        collider.Shape = shape;
        collider.SyncedScale = scale;
        collider.HostRigidbody?.RefreshMass();
        host.SetActivationState(true);
    }

    /// <summary>A trigger switch changes which contacts exist, so the collider rejoins from scratch.</summary>
    internal void ChangeTriggerState(Collider collider)
    {
        if (!collider.InWorld)
        {
            return;
        }

        RemoveCollider(collider);
        Materialise(collider);
    }

    private void MaterialiseBody(Rigidbody rigidbody)
    {
        var transform = rigidbody.Transform;
        var body = _world.CreateRigidBody();
        body.Position = transform.Position.ToJitter();
        body.Orientation = transform.Rotation.ToJitter();
        ApplySleep(body);
        rigidbody.JoinedWorld(this, body);
        rigidbody.SyncedVersion = transform.Version;
        rigidbody.SyncedScale = transform.LossyScale;
        _bodies.Add(rigidbody);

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

    private void ApplySleep(JRigidBody body)
    {
        body.DeactivationThreshold = (_sleep.AngularSpeed, _sleep.Speed);
        body.DeactivationTime = TimeSpan.FromSeconds(_sleep.Seconds);
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.IsPending)
        {
            rigidbody.IsPending = false;
            _pendingBodies.Remove(rigidbody);
        }

        if (!rigidbody.InWorld)
        {
            rigidbody.LeftWorld();
            return;
        }

        _scratch.Clear();
        _scratch.AddRange(rigidbody.Colliders);
        foreach (var collider in _scratch)
        {
            RemoveCollider(collider);
        }

        _bodies.Remove(rigidbody);
        if (!IsDisposed)
        {
            _world.Remove(rigidbody.Body!);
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

    /// <summary>Takes out what was destroyed or switched off since the last look (a destroy is only committed at frame end).</summary>
    private void DropLeavers()
    {
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            if (i < _colliders.Count && !_colliders[i].ShouldBeInWorld)
            {
                RemoveCollider(_colliders[i]);
            }
        }

        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            if (i < _bodies.Count && !_bodies[i].ShouldBeInWorld)
            {
                RemoveRigidbody(_bodies[i]);
            }
        }
    }

    private void SyncStatics()
    {
        for (var i = 0; i < _staticColliders.Count; i++)
        {
            var collider = _staticColliders[i];
            var transform = collider.Transform;
            if (transform.Version == collider.SyncedVersion)
            {
                continue;
            }

            collider.SyncedVersion = transform.Version;
            if (transform.LossyScale != collider.SyncedScale)
            {
                RebuildShape(collider);
            }

            var host = collider.Host!;
            host.Position = transform.Position.ToJitter();
            host.Orientation = transform.Rotation.ToJitter();
        }
    }

    private void SyncBodies(float deltaTime)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            if (rigidbody.IsKinematic)
            {
                FollowTransform(rigidbody, deltaTime);
            }
            else
            {
                SyncTeleport(rigidbody);
            }
        }
    }

    private void SyncTeleportedBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (!_bodies[i].IsKinematic)
            {
                SyncTeleport(_bodies[i]);
            }
        }
    }

    private void SyncTeleport(Rigidbody rigidbody)
    {
        var transform = rigidbody.Transform;
        if (transform.Version == rigidbody.SyncedVersion)
        {
            return;
        }

        rigidbody.SyncedVersion = transform.Version;
        SyncScale(rigidbody);
        var body = rigidbody.Body!;
        body.Position = transform.Position.ToJitter();
        body.Orientation = transform.Rotation.ToJitter();
    }

    /// <summary>
    /// A kinematic body gets the velocity that carries it to its transform's pose within the step, so the
    /// solver sees it move and pushes what it meets, instead of teleporting through it.
    /// </summary>
    private void FollowTransform(Rigidbody rigidbody, float deltaTime)
    {
        var transform = rigidbody.Transform;
        var body = rigidbody.Body!;
        if (transform.Version != rigidbody.SyncedVersion)
        {
            rigidbody.SyncedVersion = transform.Version;
            SyncScale(rigidbody);
        }

        var target = transform.Position;
        var current = body.Position.ToNumerics();
        var velocity = (target - current) / deltaTime;

        var delta = Quaternion.Normalize(transform.Rotation * Quaternion.Conjugate(body.Orientation.ToNumerics()));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = axis / sinHalf * (angle / deltaTime);
        }

        var moving = velocity != Vector3.Zero || angular != Vector3.Zero;
        if (moving || body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
        {
            body.Velocity = velocity.ToJitter();
            body.AngularVelocity = angular.ToJitter();
        }
    }

    private void SyncScale(Rigidbody rigidbody)
    {
        var scale = rigidbody.Transform.LossyScale;
        if (scale == rigidbody.SyncedScale)
        {
            return;
        }

        rigidbody.SyncedScale = scale;
        _scratch.Clear();
        _scratch.AddRange(rigidbody.Colliders);
        foreach (var collider in _scratch)
        {
            RebuildShape(collider);
        }

        _scratch.Clear();
    }

    private void WritePoses()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            var body = rigidbody.Body!;
            if (rigidbody.IsKinematic || !body.IsActive)
            {
                continue;
            }

            var transform = rigidbody.Transform;
            transform.Position = body.Position.ToNumerics();
            transform.Rotation = body.Orientation.ToNumerics();
            rigidbody.SyncedVersion = transform.Version;
        }
    }

    /// <summary>Refuses contacts for triggers and for layers the matrix keeps apart.</summary>
    private sealed class ContactFilter(LayerCollisionMatrix matrix) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape { Owner: var a } || proxyB is not IColliderShape { Owner: var b })
            {
                return true;
            }

            return !a.IsTrigger && !b.IsTrigger && matrix.Collides(a.Layer, b.Layer);
        }
    }
}
