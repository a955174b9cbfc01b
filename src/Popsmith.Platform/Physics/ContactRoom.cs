using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Room made once, when a body is made, in the physics engine's own sets of what touches it: its contacts,
/// the bodies it connects to, and the island of bodies it belongs to. The engine grows these sets (a new,
/// larger copy each time) the first time a body meets more pieces than before or an island takes in more
/// bodies, which made garbage in frames of play long after start-up as landing pieces touched anew. Islands
/// go back to the engine's pool and come out again for other bodies, so each one is made roomy for the
/// largest pile. The engine offers no call for this; its fields are reached by name, checked at compile time
/// by the runtime's accessors rather than looked up.
/// </summary>
internal static class ContactRoom
{
    /// <summary>Contacts a moving body keeps at once: a piece in a pile touches a handful of others.</summary>
    public const int MovingContacts = 16;

    /// <summary>Contacts a static body keeps at once: a mould's floor holds every piece of a level.</summary>
    public const int StaticContacts = 64;

    /// <summary>Bodies one island may hold: every piece of a level can pile up into one.</summary>
    public const int IslandBodies = 32;

    /// <summary>Makes room in a new body's sets, and its island's.</summary>
    public static RigidBody Reserve(RigidBody body, bool isStatic)
    {
        ContactsOf(body).EnsureCapacity(isStatic ? StaticContacts : MovingContacts);
        var connections = ConnectionsOf(body);
        connections.Capacity = Math.Max(connections.Capacity, MovingContacts);
        BodiesOf(body.Island).EnsureCapacity(IslandBodies);
        return body;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);
}
