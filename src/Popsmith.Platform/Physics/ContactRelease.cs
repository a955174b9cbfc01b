using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Takes a body out of the pile it touches: every contact it has goes. Jitter2 wakes both bodies of a removed
/// contact, and with them the whole island they slept in, so a piece lifted off the top of a settled pile would
/// keep the pile awake (solved, and costing a step) for a full sleep time. Neighbours that were asleep go back
/// to sleep when none of them lies above the body, i.e. nothing rested on it; when one does, the pile wakes
/// as before, so what lost its support falls.
/// </summary>
internal sealed class ContactRelease(PhysicsWorld owner)
{
    private readonly List<Arbiter> _contacts = [];
    private readonly List<JRigidBody> _sleepers = [];

    public void Release(JRigidBody body)
    {
        _contacts.Clear();
        _sleepers.Clear();
        var up = -Vector3.Normalize(owner.Gravity);
        var keepAsleep = float.IsFinite(up.X);
        var height = Vector3.Dot(body.Position.ToNumerics(), up);
        foreach (var arbiter in body.Contacts)
        {
            _contacts.Add(arbiter);
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Dynamic || other.IsActive)
            {
                continue;
            }

            _sleepers.Add(other);
            keepAsleep &= Vector3.Dot(other.Position.ToNumerics(), up) <= height;
        }

        foreach (var arbiter in _contacts)
        {
            owner.JitterWorld.Remove(arbiter);
        }

        // The removal split the pile's island from the body's, but marked it awake; the pile's own island
        // holds only bodies that slept, so it may sleep again at once, with nothing of its motion lost.
        if (keepAsleep)
        {
            foreach (var sleeper in _sleepers)
            {
                if (!ReferenceEquals(sleeper.Island, body.Island))
                {
                    owner.JitterWorld.ForceSleepIsland(sleeper.Island);
                }
            }
        }

        _contacts.Clear();
        _sleepers.Clear();
    }
}
