using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body writes its pose to the transform after every step, and
/// moving the transform by code moves (teleports) the body. A kinematic body follows its transform, moved by
/// code or tweens, and pushes dynamic bodies on its way. The colliders on the object and on its children make
/// up its shape. Forces act at once on the velocity, so a force added in a physics-step callback or a trigger
/// notification counts in the very next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private const float MinMass = 1e-7f;
    private const float MaxMass = 1e9f;

    [Between(MinMass, MaxMass)]
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _continuousCollision;

    [NonSerialized] private PhysicsWorld? _world;
    [NonSerialized] internal JRigidBody? Body;

    /// <summary>The Jitter2 body kept, asleep and without shapes, while the object is switched off; null otherwise.</summary>
    [NonSerialized] internal JRigidBody? KeptBody;
    [NonSerialized] internal PhysicsWorld? KeptIn;
    [NonSerialized] internal List<Collider> Colliders = [];
    [NonSerialized] internal bool IsPending;
    [NonSerialized] internal int SyncedVersion;
    [NonSerialized] internal Vector3 SyncedScale;
    [NonSerialized] internal int SyncedLayer;

    /// <summary>The volume that holds this body frozen in its settled pile, or null (<see cref="SettledPileFreezer"/>).</summary>
    [NonSerialized] internal SettledPileFreezer? FrozenBy;
    [NonSerialized] private Vector3 _pendingVelocity;
    [NonSerialized] private Vector3 _pendingAngularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = Math.Clamp(float.IsNaN(value) ? 1f : value, MinMass, MaxMass);
            RefreshMass();
        }
    }

    /// <summary>A kinematic body is moved only by its transform; switching back to dynamic starts it at rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            ThawPile();
            if (Body is not null)
            {
                // A body taken out of physics's hands leaves its pile first, so waking it wakes it alone.
                if (value)
                {
                    _world?.ReleaseContacts(Body);
                }

                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
                Body.SetActivationState(true);
                SyncedVersion = Transform.Version;
                _world?.WatchForTeleports(this);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ThawPile();
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear drag per second (0 is none); applied as damping at the fixed step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>
    /// Sweeps the body along its motion so it cannot pass through thin colliders between two steps (a small
    /// piece thrown fast at a wall); costs extra work per step, so only fast, small bodies should have it.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    /// <summary>World-space velocity in units per second; kept until the body joins the world when set before.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _pendingVelocity : Units.ToScene(Body.Velocity);
        set
        {
            if (Body is null)
            {
                _pendingVelocity = value;
            }
            else if (!_isKinematic)
            {
                ThawPile();
                Body.Velocity = Units.ToPhysics(value);
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _pendingAngularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            if (Body is null)
            {
                _pendingAngularVelocity = value;
            }
            else if (!_isKinematic)
            {
                ThawPile();
                Body.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>The body's own position (the transform's, once the step has written it back).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Units.ToScene(Body.Position);

    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Orientation.ToNumerics();

    /// <summary>True while the body rests asleep (or frozen in a settled pile); it wakes when touched, pushed or moved.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    internal bool InWorld => Body is not null;

    /// <summary>The world's units while in it; speeds and positions of the Jitter2 body are in its metres.</summary>
    private PhysicsUnits Units => _world?.Units ?? PhysicsUnits.Metres;

    internal bool ShouldBeInWorld =>
        !IsDestroyed && !IsMarkedForDestruction && Awoken && !GameObject.IsMarkedForDestruction && GameObject.ActiveInHierarchy;

    /// <summary>Changes the velocity at once (see <see cref="ForceMode"/>); kinematic bodies and bodies out of the world ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || (Body is null && !IsPending))
        {
            return;
        }

        var change = mode switch
        {
            ForceMode.Force => force / _mass * Time.FixedDeltaTime,
            ForceMode.Acceleration => force * Time.FixedDeltaTime,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        if (Body is null)
        {
            // Joins at the next step with this velocity.
            _pendingVelocity += change;
            return;
        }

        ThawPile();
        Body.Velocity = Units.ToPhysics(Units.ToScene(Body.Velocity) + change);
        Body.SetActivationState(true);
    }

    /// <summary>Stops the body where it is and lets it fall asleep within the next steps.</summary>
    public void Sleep()
    {
        if (Body is null || FrozenBy is not null)
        {
            // A frozen body is as still as it gets already.
            return;
        }

        if (!_isKinematic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }

        Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        ThawPile();
        Body?.SetActivationState(true);
    }

    /// <summary>Moves the body by its transform: a kinematic body travels there in the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnAttachedActivationChanged(bool activeInHierarchy)
    {
        if (ShouldBeInWorld)
        {
            if (!InWorld && !IsPending)
            {
                PhysicsWorld.ForCurrentEngine()?.AddRigidbody(this);
            }
        }
        else
        {
            _world?.RemoveRigidbody(this);
        }
    }

    internal override void OnDestroyStep()
    {
        (_world ?? KeptIn)?.RemoveRigidbody(this);
    }

    /// <summary>Sets up a freshly created Jitter2 body from the authored values and any velocity set before.</summary>
    internal void JoinedWorld(PhysicsWorld world, JRigidBody body)
    {
        _world = world;
        Body = body;
        FrozenBy = null;
        body.Tag = this;
        body.MotionType = OwnMotionType;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuousCollision;
        ApplyDamping();
        if (!_isKinematic)
        {
            body.Velocity = world.Units.ToPhysics(_pendingVelocity);
            body.AngularVelocity = _pendingAngularVelocity.ToJitter();
        }

        _pendingVelocity = Vector3.Zero;
        _pendingAngularVelocity = Vector3.Zero;
        RefreshMass();
    }

    /// <summary>Holds the sleeping body as still as the ground: static to the physics engine, so it joins no island.</summary>
    internal void Freeze(SettledPileFreezer freezer)
    {
        FrozenBy = freezer;
        Body!.MotionType = MotionType.Static;
    }

    /// <summary>Gives a frozen body back to the physics, awake; only its freezer calls this.</summary>
    internal void Thaw()
    {
        FrozenBy = null;
        if (Body is not null)
        {
            Body.MotionType = OwnMotionType;
            Body.SetActivationState(true);
        }
    }

    /// <summary>The body leaves the world: no longer frozen, its Jitter2 body moves again if kept for later.</summary>
    internal void LeavePile()
    {
        if (FrozenBy is null)
        {
            return;
        }

        FrozenBy = null;
        Body!.MotionType = OwnMotionType;
    }

    /// <summary>How the physics moves this body when nothing holds it frozen.</summary>
    private MotionType OwnMotionType => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    /// <summary>Code is about to move this body: the whole pile it is frozen in thaws first.</summary>
    internal void ThawPile() => FrozenBy?.ThawAll();

    internal void LeftWorld()
    {
        FrozenBy = null;
        _world = null;
        Body = null;
        IsPending = false;
        Colliders.Clear();
    }

    internal void RefreshMass() => Body?.SetMassInertia(_mass);

    private void ApplyDamping()
    {
        if (Body is null)
        {
            return;
        }

        var step = Time.FixedDeltaTime;
        Body.Damping = (ToDamping(_drag, step), ToDamping(_angularDrag, step));
    }

    private static float ToDamping(float drag, float step) => Math.Clamp(drag * step / (1f + (drag * step)), 0f, 1f);
}
