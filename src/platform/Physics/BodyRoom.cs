using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace TarvelHero.Platform;

/// <summary>
/// Room made up front in the physics library's collections. The library makes a body's contact set, its list of
/// connected bodies and its island's body set empty, keeps spare contacts and islands in pools that start empty, and
/// grows them all at first use: a body touching another for the first time, or a fight bringing more pairs or more
/// fighters into one island than before in the level, allocated in the middle of play. With this room a level's
/// steady frames allocate nothing; a collection that needs more still grows, as before. The fields are the
/// library's private ones, reached by name (the library's version is pinned; the tests show a change).
/// </summary>
internal static class BodyRoom
{
    /// <summary>Contacts and connected bodies a moving body has room for (a fighter in a scrum touches a handful).</summary>
    public const int MovingContacts = 8;
    /// <summary>Bodies a moving body's island has room for: a gang round the hero is one island.</summary>
    public const int IslandBodies = 16;
    /// <summary>Contacts a fixed collider has room for: a wall or a kerb touched by a few bodies at once.</summary>
    public const int FixedContacts = 4;

    /// <summary>Contacts the world's table of touching pairs has room for, over all its shards.</summary>
    public const int WorldContacts = 2048;
    /// <summary>Spare islands the world's pools have room for.</summary>
    public const int WorldIslands = 1024;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>
    /// Spare contacts and islands for the world's pools, room for the searches that split islands, and the world's
    /// table of touching pairs made with room for <see cref="WorldContacts"/>.
    /// </summary>
    public static void ForWorld(World world)
    {
        // A fight with more pairs touching than ever before in the level would make new contacts, and one merging
        // more islands than before would grow the island pools.
        var spare = ArbiterPool(world);
        spare.EnsureCapacity(WorldContacts);
        while (spare.Count < WorldContacts) spare.Push(new Arbiter());
        IslandPool(world).EnsureCapacity(WorldIslands);
        IslandsToSleep(world).EnsureCapacity(WorldIslands);
        SearchRoom();
        var shards = Shards(world);
        if (shards is null || shards.Length == 0) return;
        foreach (var shard in shards) shard.EnsureCapacity(WorldContacts / shards.Length + 1);
    }

    /// <summary>
    /// The shards of the world's table of touching pairs. The table's type is the library's own, so it is found by
    /// name; null when this version of the library keeps it elsewhere.
    /// </summary>
    private static Dictionary<ArbiterKey, Arbiter>[]? Shards(World world)
    {
        var table = typeof(World).GetField("arbiters", Private)?.GetValue(world);
        return table?.GetType().GetField("dictionaries", Private)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
    }

    /// <summary>
    /// The library's searches for an island's parts keep their queues and lists per thread and make them on first
    /// use, empty. They are made here, with room for <see cref="IslandBodies"/> times four, on the thread that makes
    /// the world and so steps it.
    /// </summary>
    private static void SearchRoom()
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (helper is null) return;
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.NonPublic;
        const int Room = IslandBodies * 4;
        foreach (var name in new[] { "leftSearchQueue", "rightSearchQueue" })
            if (helper.GetField(name, Statics) is { } f && f.FieldType == typeof(Queue<RigidBody>))
            {
                if (f.GetValue(null) is Queue<RigidBody> q) q.EnsureCapacity(Room);
                else f.SetValue(null, new Queue<RigidBody>(Room));
            }
        foreach (var name in new[] { "visitedBodiesLeft", "visitedBodiesRight" })
            if (helper.GetField(name, Statics) is { } f && f.FieldType == typeof(List<RigidBody>))
            {
                if (f.GetValue(null) is List<RigidBody> l) l.EnsureCapacity(Room);
                else f.SetValue(null, new List<RigidBody>(Room));
            }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island Island, bool RaiseEvent)> IslandsToSleep(World world);

    /// <summary>The room of the world's table of touching pairs, over all its shards (0 when not found), for tests.</summary>
    public static int WorldRoom(World world)
    {
        int room = 0;
        foreach (var shard in Shards(world) ?? []) room += shard.EnsureCapacity(0);
        return room;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Members(Island island);

    /// <summary>A body that moves: room for its contacts, its connections and its island's members.</summary>
    public static void ForMoving(RigidBody body)
    {
        Contacts(body).EnsureCapacity(MovingContacts);
        var connections = Connections(body);
        if (connections.Capacity < MovingContacts) connections.Capacity = MovingContacts;
        if (body.Island is { } island) Members(island).EnsureCapacity(IslandBodies);
    }

    /// <summary>A fixed collider's body: room for the contacts of the few bodies that touch it at once.</summary>
    public static void ForFixed(RigidBody body) => Contacts(body).EnsureCapacity(FixedContacts);

    /// <summary>How much room the body's collections have now (contacts, connections, island members), for tests.</summary>
    public static (int contacts, int connections, int island) Of(RigidBody body) =>
        (Contacts(body).EnsureCapacity(0), Connections(body).Capacity, body.Island is { } i ? Members(i).EnsureCapacity(0) : 0);
}
