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

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref readonly List<Jitter2.Collision.Shapes.RigidBodyShape> ShapesOf(RigidBody body);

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

    /// <summary>
    /// Contacts the static body of a collider without a body gets room for: a box or a gate touched by the player, a
    /// piece and the rider at once.
    /// </summary>
    private const int StaticContacts = 16;

    /// <summary>Gives a collider's static body room for its first contacts, which come when a body first touches it in play.</summary>
    public static void ReserveStatic(RigidBody holder)
    {
        if (unavailable)
            return;
        try
        {
            ContactsOf(holder).EnsureCapacity(StaticContacts);
        }
        catch (MissingFieldException)
        {
            unavailable = true;
        }
    }

    /// <summary>
    /// Gives the static body of a mesh whose triangles enter the broad phase near moving bodies room for
    /// <paramref name="shapes"/> of them and for <paramref name="contacts"/> contacts, so that entering them during
    /// play does not grow its lists.
    /// </summary>
    public static void ReserveStaticMesh(RigidBody holder, int shapes, int contacts)
    {
        if (unavailable)
            return;
        try
        {
            var list = ShapesOf(holder);
            if (list.Capacity < shapes)
                list.Capacity = shapes;
            ContactsOf(holder).EnsureCapacity(contacts);
        }
        catch (MissingFieldException)
        {
            unavailable = true;
        }
    }
}
