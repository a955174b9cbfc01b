using System.Numerics;
using Jitter2;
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
/// deactivate and are destroyed (<see cref="BodyMembership"/>); poses cross over in <see cref="PoseSync"/>,
/// trigger notifications come from <see cref="TriggerTracker"/>.
/// </summary>
public sealed class PhysicsWorld : IQuerySyncStage, IFixedStepStage, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public const int DefaultSolverIterations = 6;
    public const int DefaultRelaxationIterations = 4;

    private readonly World _world;
    private readonly BodyMembership _membership;
    private readonly PoseSync _poses;
    private readonly TriggerTracker _triggers;
    private readonly RaycastQuery _raycasts = new();
    private readonly ContactRelease _release;
    private BodySleep _sleep = BodySleep.Default;
    private Vector3 _gravity = DefaultGravity;

    public PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = DefaultGravity.ToJitter(),
        };
        _world.BroadPhaseFilter = new ContactFilter(Matrix);
        _triggers = new TriggerTracker(Matrix);
        _membership = new BodyMembership(this, _world, _triggers);
        _poses = new PoseSync(this, _membership);
        _release = new ContactRelease(this);
    }

    /// <summary>The physics of the current engine, created on first use; null when no engine runs.</summary>
    internal static PhysicsWorld? ForCurrentEngine()
    {
        var engine = Engine.CurrentOrNull;
        return engine is null || engine.IsDisposed ? null : engine.GetSystem<PhysicsWorld>();
    }

    public LayerCollisionMatrix Matrix { get; } = new();

    /// <summary>In scene units a second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = Units.ToPhysics(value);
        }
    }

    /// <summary>How many scene units make one of the physics world's metres; everything in and out is converted.</summary>
    public PhysicsUnits Units { get; private set; } = PhysicsUnits.Metres;

    /// <summary>When bodies count as settled; a change reaches the bodies already in the world too.</summary>
    public BodySleep Sleep
    {
        get => _sleep;
        set
        {
            _sleep = value;
            foreach (var rigidbody in _membership.Bodies)
            {
                ApplySleep(rigidbody.Body!);
            }
        }
    }

    /// <summary>The solver's passes per step, and the velocity relaxation passes after them.</summary>
    public (int Solver, int Relaxation) SolverIterations => (_world.SolverIterations.solver, _world.SolverIterations.relaxation);

    /// <summary>When a step goes to Jitter2's worker threads: only for a big pile awake.</summary>
    public ParallelStep Parallel { get; } = new();

    /// <summary>Keeps the physics engine's pair table near the size its pairs need.</summary>
    public PairTableTrim PairTable { get; } = new();

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    public bool IsDisposed => _world.IsDisposed;

    /// <summary>The Jitter2 world inside, for the benchmark that tells its cost from ours.</summary>
    internal World JitterWorld => _world;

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

    /// <summary>
    /// Sets how many scene units make a metre; a bad value is refused with a warning naming the owner. Bodies
    /// and colliders already in the world are carried over: same poses and speeds in scene units, shapes rebuilt.
    /// </summary>
    public void SetUnits(float sceneUnitsPerMetre, string owner)
    {
        if (!PhysicsUnits.IsValid(sceneUnitsPerMetre))
        {
            Log.Warning($"{owner}: PhysicsSettings._sceneUnitsPerMetre: {sceneUnitsPerMetre} is not a scale above zero; keeping {Units.SceneUnitsPerMetre}");
            return;
        }

        var old = Units;
        if (old.SceneUnitsPerMetre == sceneUnitsPerMetre)
        {
            return;
        }

        Units = new PhysicsUnits(sceneUnitsPerMetre);
        _world.Gravity = Units.ToPhysics(_gravity);
        foreach (var collider in _membership.StaticColliders)
        {
            collider.Host!.Position = Units.ToPhysics(collider.Transform.Position);
        }

        foreach (var rigidbody in _membership.Bodies)
        {
            var body = rigidbody.Body!;
            body.Position = Units.ToPhysics(old.ToScene(body.Position));
            if (rigidbody.FrozenBy is null)
            {
                body.Velocity = Units.ToPhysics(old.ToScene(body.Velocity));
            }
            ApplySleep(body);
        }

        for (var i = 0; i < _membership.Colliders.Count; i++)
        {
            _membership.RebuildShape(_membership.Colliders[i]);
        }
    }

    public void FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>
    /// Takes in what code added, moved or resized since the last look. Many rays go out between two steps (a
    /// shadow under every falling piece), so the transforms are walked only when a static collider or a body
    /// that is not kinematic moved. The frame loop also calls this at fixed points, so a query asked or not
    /// never changes what the next step starts from.
    /// </summary>
    public void SyncForQueries()
    {
        if (IsDisposed)
        {
            return;
        }

        _membership.FlushPending();
        if (_membership.Moved.IsRaised)
        {
            _poses.SyncStatics();
            _poses.SyncTeleportedBodies();
            _membership.Moved.Lower();
        }
    }

    /// <summary>One physics step: sync moved transforms in, solve, write poses out, then trigger notifications.</summary>
    public void Step(float deltaTime)
    {
        if (IsDisposed || !(deltaTime > 0f))
        {
            return;
        }

        _membership.DropLeavers();
        _membership.FlushPending();
        _poses.SyncStatics();
        _poses.SyncBodies(deltaTime);
        PairTable.Apply(_world.DynamicTree);
        Parallel.Step(_world, deltaTime);
        _poses.WritePoses();
        _membership.Moved.Lower();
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

        // Code may have moved objects since the last step; queries see them where they are now. Objects
        // marked for destruction are left to the step and skipped by the ray.
        SyncForQueries();

        _raycasts.CastAll(_world.DynamicTree, Units, ray, maxDistance, layerMask, hitTriggers, results);
        return results.Count;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        _membership.LeaveAll();
        _triggers.Clear();
        _world.Dispose();
    }

    internal void AddCollider(Collider collider) => _membership.AddCollider(collider);

    internal void AddRigidbody(Rigidbody rigidbody) => _membership.AddRigidbody(rigidbody);

    internal void FlushPending() => _membership.FlushPending();

    internal void RemoveCollider(Collider collider) => _membership.RemoveCollider(collider);

    internal void RemoveRigidbody(Rigidbody rigidbody) => _membership.RemoveRigidbody(rigidbody);

    internal void RebuildShape(Collider collider) => _membership.RebuildShape(collider);

    internal void WatchForTeleports(Rigidbody rigidbody) => _membership.WatchForTeleports(rigidbody);

    internal void ChangeTriggerState(Collider collider) => _membership.ChangeTriggerState(collider);

    /// <summary>Drops every contact of the body, leaving a pile it only lay on asleep (<see cref="ContactRelease"/>).</summary>
    internal void ReleaseContacts(JRigidBody body) => _release.Release(body);

    internal void ApplySleep(JRigidBody body)
    {
        body.DeactivationThreshold = (_sleep.AngularSpeed, Units.ToPhysics(_sleep.Speed));
        body.DeactivationTime = TimeSpan.FromSeconds(_sleep.Seconds);
    }
}
