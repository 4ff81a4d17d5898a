using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Jitter2 gives every body empty sets of its contacts and of the bodies it touches, which grow in the step of the
/// body's first contacts: a level's fresh bodies meeting the road, a gate or each other would allocate in the frame
/// loop. They are given room as the body is made, while a level loads.
/// </summary>
internal static class BodyLists
{
    /// <summary>
    /// Contacts a body gets room for (about 1 KB a body with its list of touching bodies): a body lying on a road
    /// mesh touches a triangle per contact, and a cut piece on a road was seen with more than 16 at once.
    /// </summary>
    private const int Contacts = 32;

    private static bool unavailable;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref readonly HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref readonly List<RigidBody> ConnectionsOf(RigidBody body);

    public static void Reserve(RigidBody body)
    {
        if (unavailable)
            return;
        try
        {
            ContactsOf(body).EnsureCapacity(Contacts);
            var connections = ConnectionsOf(body);
            if (connections.Capacity < Contacts)
                connections.Capacity = Contacts;
        }
        catch (MissingFieldException)
        {
            // Another Jitter2 version without these fields: the sets then grow in the step as before.
            unavailable = true;
        }
    }
}
