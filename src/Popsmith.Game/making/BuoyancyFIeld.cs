using System.Numerics;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

/// <summary>
/// A trigger volume that lifts the bodies inside it with a force that grows exponentially the longer bodies
/// stay, and slows a body to a third of its speed as it leaves. The growth is one value for the whole field:
/// every body inside advances it, and any body leaving drops it low again (never back to its first value).
/// </summary>
public sealed class BuoyancyFIeld : Behaviour
{
    private const float TimeAfterLeaving = 0.1f;

    private float _buoyancyForce = 0f;
    private float _time = 1.5f;
    private Vector3 _buoyancyVector = Vector3.UnitY;

    protected override void OnTriggerEnter(Collider other) => Lift(other);

    protected override void OnTriggerStay(Collider other) => Lift(other);

    protected override void OnTriggerExit(Collider other)
    {
        _time = TimeAfterLeaving;
        if (other.AttachedRigidbody is { } body)
        {
            body.Velocity /= 3f;
        }
    }

    private void Lift(Collider other)
    {
        // A collider without a body of its own has nothing to lift.
        if (other.AttachedRigidbody is not { } body)
        {
            return;
        }

        _time += Time.FixedDeltaTime / 3f;

        // Gravity's y is negative, so the last factor adds its strength to the field's own force.
        var lift = _buoyancyVector * MathF.Exp(_time) * (_buoyancyForce - Physics.Gravity.Y);
        body.AddForce(lift, ForceMode.Acceleration);
    }
}
