using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Jitter2's continuous collision keeps its per-step pairs, contacts, bodies and shapes in collections of the world
/// that start empty and grow the first time more fast contacts meet in one step than ever before (a field of soft
/// candy struck by the player): growth in the frame loop. They are given room when the world is made.
/// </summary>
internal static class WorldLists
{
    /// <summary>Fast contacts, bodies and shapes in one step the world gets room for.</summary>
    private const int Continuous = 64;

    /// <summary>
    /// Contacts each shard of the world's contact table gets room for: the table is split into one small dictionary per
    /// worker thread, and a shard that holds more than ever before grows in the step. A level's resting soft candy
    /// holds a few thousand contacts in all.
    /// </summary>
    private const int ContactsPerShard = 512;

    /// <summary>Islands the deterministic solve order's table gets room for.</summary>
    private const int Islands = 2048;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref readonly Dictionary<ArbiterKey, Arbiter> PairsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref readonly List<Arbiter> ContactsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref readonly List<RigidBody> BodiesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref readonly HashSet<RigidBody> BodySetOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref readonly List<RigidBodyShape> ShapesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref readonly Dictionary<int, int> HandlesOf(World world);

    public static void Reserve(World world)
    {
        ReserveContactShards(world);
        try
        {
            PairsOf(world).EnsureCapacity(Continuous);
            ContactsOf(world).EnsureCapacity(Continuous);
            BodiesOf(world).EnsureCapacity(Continuous);
            BodySetOf(world).EnsureCapacity(Continuous);
            ShapesOf(world).EnsureCapacity(Continuous);
            HandlesOf(world).EnsureCapacity(Islands);
        }
        catch (MissingFieldException)
        {
            // Another Jitter2 version without these fields: they then grow in the step as before.
        }
    }

    // The contact table's type is internal to Jitter2; its shards are plain dictionaries, reached once per world.
    private static void ReserveContactShards(World world)
    {
        var table = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world);
        var shards = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table);
        if (shards is not Dictionary<ArbiterKey, Arbiter>[] dictionaries)
            return;
        foreach (var shard in dictionaries)
            shard.EnsureCapacity(ContactsPerShard);
    }
}
