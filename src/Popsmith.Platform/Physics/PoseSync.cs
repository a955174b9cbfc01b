using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Carries poses across between the scene's transforms and the Jitter2 bodies: transforms that code moved go
/// in before a step (static colliders and dynamic bodies teleport, kinematic bodies travel), and the dynamic
/// bodies' poses come out after it. A transform's version tells whether code touched it since the last sync.
/// </summary>
internal sealed class PoseSync(PhysicsWorld owner, BodyMembership membership)
{
    private readonly List<Collider> _scratch = [];

    public void SyncStatics()
    {
        var statics = membership.StaticColliders;
        for (var i = 0; i < statics.Count; i++)
        {
            var collider = statics[i];
            var transform = collider.Transform;
            if (transform.Version == collider.SyncedVersion)
            {
                continue;
            }

            collider.SyncedVersion = transform.Version;
            if (transform.LossyScale != collider.SyncedScale)
            {
                membership.RebuildShape(collider);
            }

            var host = collider.Host!;
            host.Position = owner.Units.ToPhysics(transform.Position);
            host.Orientation = transform.Rotation.ToJitter();
        }
    }

    public void SyncBodies(float deltaTime)
    {
        var bodies = membership.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rigidbody = bodies[i];
            if (rigidbody.GameObject.Layer != rigidbody.SyncedLayer)
            {
                ForgetContacts(rigidbody);
            }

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

    /// <summary>
    /// The contact filter only refuses new contacts; one made before a body changed layer would go on pushing
    /// (a kinematic body moved out of a pile on a layer that touches nothing kicks its old neighbours away).
    /// So a body that changed layer drops every contact it has, and the step finds again the ones its layer allows.
    /// </summary>
    private void ForgetContacts(Rigidbody rigidbody)
    {
        rigidbody.SyncedLayer = rigidbody.GameObject.Layer;
        rigidbody.ThawPile();
        owner.ReleaseContacts(rigidbody.Body!);
    }

    public void SyncTeleportedBodies()
    {
        var bodies = membership.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsKinematic)
            {
                SyncTeleport(bodies[i]);
            }
        }
    }

    public void WritePoses()
    {
        var bodies = membership.Bodies;
        var units = owner.Units;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rigidbody = bodies[i];
            var body = rigidbody.Body!;
            if (rigidbody.IsKinematic || !body.IsActive)
            {
                continue;
            }

            var transform = rigidbody.Transform;
            transform.Position = units.ToScene(body.Position);
            transform.Rotation = body.Orientation.ToNumerics();
            rigidbody.SyncedVersion = transform.Version;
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
        rigidbody.ThawPile();
        SyncScale(rigidbody);
        var body = rigidbody.Body!;
        body.Position = owner.Units.ToPhysics(transform.Position);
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

        var target = owner.Units.ToPhysics(transform.Position).ToNumerics();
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
            membership.RebuildShape(collider);
        }

        _scratch.Clear();
    }
}
