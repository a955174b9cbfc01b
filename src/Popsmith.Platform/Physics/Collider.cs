using System.Numerics;
using Jitter2.Collision.Shapes;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Base of every 3D collider. A collider on an object with a <see cref="Rigidbody"/> (its own or a parent's)
/// moves with that body; one without is static and follows its transform when code moves it. A trigger
/// collides with nothing and reports overlaps instead; trigger notifications name the other collider.
/// Deactivating, disabling or destroying a collider takes it out of the world at once, without an exit
/// notification for the triggers it was in.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    [NonSerialized] private PhysicsWorld? _world;
    [NonSerialized] internal RigidBodyShape? Shape;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? Host;

    /// <summary>The static Jitter2 body of its own kept, without its shape, while the collider is switched off.</summary>
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? KeptHost;
    [NonSerialized] internal PhysicsWorld? KeptIn;

    /// <summary>The shape it had when it was switched off, resized and used again when it comes back.</summary>
    [NonSerialized] internal RigidBodyShape? KeptShape;
    [NonSerialized] internal Rigidbody? HostRigidbody;
    [NonSerialized] internal int PhysicsId;
    [NonSerialized] internal bool IsPending;
    [NonSerialized] internal int SyncedVersion;
    [NonSerialized] internal Vector3 SyncedScale;

    // Up whenever the shape is resized or replaced in place, so what was worked out from the old one is not reused.
    [NonSerialized] internal int ShapeVersion;

    /// <summary>A disabled collider is out of the world: no contacts, no triggers, no ray hits.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshMembership();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            _world?.ChangeTriggerState(this);
        }
    }

    /// <summary>The centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest parent; null when static.</summary>
    public Rigidbody? AttachedRigidbody => HostRigidbody ?? (IsAttachedToObject ? GetComponentInParent<Rigidbody>() : null);

    /// <summary>The world-space box around the shape; empty at the object's position while out of the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (IsPending)
            {
                _world?.FlushPending();
            }

            if (Shape is null)
            {
                return new Bounds(IsAttachedToObject ? Transform.Position : Vector3.Zero, Vector3.Zero);
            }

            var box = Shape.WorldBoundingBox;
            var units = _world?.Units ?? PhysicsUnits.Metres;
            return Bounds.FromMinMax(units.ToScene(box.Min), units.ToScene(box.Max));
        }
    }

    internal bool InWorld => Shape is not null;

    internal bool ShouldBeInWorld =>
        _enabled && !IsDestroyed && !IsMarkedForDestruction && Awoken && !GameObject.IsMarkedForDestruction && GameObject.ActiveInHierarchy;

    /// <summary>Destroyed or about to be: still in the world until the next step takes it out.</summary>
    internal bool IsLeaving => IsDestroyed || IsMarkedForDestruction || GameObject.IsMarkedForDestruction;

    internal int Layer => GameObject.Layer;

    private bool IsAttachedToObject => GameObjectOrNull is not null;

    /// <summary>
    /// Builds the Jitter2 shape in the frame of the body that carries it. The offset is this object's pose in
    /// that body's frame (zero for the collider's own static body); the centre and the object's scale apply on top.
    /// </summary>
    internal RigidBodyShape? BuildShape(Vector3 offsetPosition, Quaternion offsetRotation, Vector3 scale)
    {
        var absScale = Vector3.Abs(scale);
        var (translation, rotation) = Placement(offsetPosition, offsetRotation, scale);
        if (translation == Vector3.Zero && rotation == Quaternion.Identity)
        {
            return CreateCoreShape(absScale, this);
        }

        var core = CreateCoreShape(absScale, null);
        return core is null ? null : new ColliderOffsetShape(this, core, translation.ToJitter(), JitterMath.RotationMatrix(rotation));
    }

    /// <summary>
    /// Gives the shape built before the size and place <see cref="BuildShape"/> would give now, in place: a piece
    /// that shrinks away or a toy that grows in costs no new shape a step. False when the shape's make-up would
    /// differ (an offset came or went), and the caller builds a new one.
    /// </summary>
    internal bool TryResize(RigidBodyShape shape, Vector3 offsetPosition, Quaternion offsetRotation, Vector3 scale)
    {
        var absScale = Vector3.Abs(scale);
        var (translation, rotation) = Placement(offsetPosition, offsetRotation, scale);
        if (translation == Vector3.Zero && rotation == Quaternion.Identity)
        {
            return shape is not ColliderOffsetShape && ResizeCore(shape, absScale);
        }

        if (shape is not ColliderOffsetShape offset || !ResizeCore(offset.OriginalShape, absScale))
        {
            return false;
        }

        offset.Translation = translation.ToJitter();
        offset.Transformation = JitterMath.RotationMatrix(rotation);
        return true;
    }

    /// <summary>
    /// The shape centred at its origin, tagged with its owner when it is not wrapped in an offset. A collider
    /// class without a shape of its own (a test stand-in) returns null and never joins the world.
    /// </summary>
    private protected virtual RigidBodyShape? CreateCoreShape(Vector3 absScale, Collider? owner) => null;

    /// <summary>Turns the core shape's own axis (a capsule's length runs along local Y) onto the collider's.</summary>
    private protected virtual Quaternion CoreRotation => Quaternion.Identity;

    /// <summary>Sets an existing core shape to the size the object's scale gives it; false when it is not this collider's kind.</summary>
    private protected virtual bool ResizeCore(RigidBodyShape core, Vector3 absScale) => false;

    private (Vector3 Translation, Quaternion Rotation) Placement(Vector3 offsetPosition, Quaternion offsetRotation, Vector3 scale) =>
        (offsetPosition + Vector3.Transform(_center * scale, offsetRotation), offsetRotation * CoreRotation);

    /// <summary>Size, radius or centre changed: the world swaps the shape, keeping the collider's trigger overlaps.</summary>
    private protected void ShapeChanged() => _world?.RebuildShape(this);

    /// <summary>The mesh on this object, for fitting; null when there is none.</summary>
    private protected Mesh? FindMesh() => GetComponent<MeshFilter>()?.SharedMesh;

    internal void JoinedWorld(PhysicsWorld world) => _world = world;

    internal void LeftWorld()
    {
        _world = null;
        IsPending = false;
        Shape = null;
        Host = null;
        HostRigidbody = null;
        PhysicsId = 0;
    }

    protected internal override void OnAttachedActivationChanged(bool activeInHierarchy) => RefreshMembership();

    internal override void OnDestroyStep()
    {
        (_world ?? KeptIn)?.RemoveCollider(this);
    }

    private void RefreshMembership()
    {
        if (ShouldBeInWorld)
        {
            if (!InWorld && !IsPending)
            {
                PhysicsWorld.ForCurrentEngine()?.AddCollider(this);
            }
        }
        else
        {
            _world?.RemoveCollider(this);
        }
    }
}
