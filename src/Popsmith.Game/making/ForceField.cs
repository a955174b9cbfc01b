using System.Numerics;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

/// <summary>
/// A trigger volume that pulls the bodies inside it horizontally towards its centre (a negative force pushes
/// them away). Each step drops a body's horizontal velocity before the pull, so its horizontal speed is set by
/// its distance from the centre alone; its vertical motion is left to it.
/// </summary>
public sealed class ForceField : Behaviour
{
    private float _force = 0f;

    [NonSerialized]
    private Transform? _transform;

    protected override void Start() => _transform = Transform;

    protected override void OnTriggerEnter(Collider other) => Pull(other);

    protected override void OnTriggerStay(Collider other) => Pull(other);

    private void Pull(Collider other)
    {
        if (other.AttachedRigidbody is not { } body)
        {
            return;
        }

        // A field made during the physics step can be told of a body before its first frame.
        var centre = (_transform ?? Transform).Position;
        var d = centre - other.Transform.Position;
        body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
        var pull = ((Vector3.UnitX * d.X) + (Vector3.UnitZ * d.Z)) * _force * Time.FixedDeltaTime;
        body.AddForce(pull, ForceMode.Impulse);
    }
}
