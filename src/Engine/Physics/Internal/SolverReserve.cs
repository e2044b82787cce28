using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics.Internal;

/// <summary>
/// Sizes the solver's bookkeeping ahead, which Jitter starts empty and grows with the first
/// contacts: a new body's sets of its contacts and of the bodies it touches and its island's body
/// set, and a new world's arbiter pool, arbiter table, island pool and solve-order lists. Each
/// restart makes a fresh world, so without this the first crashes of every run allocate in play.
/// The fields are Jitter's own (2.13): if a later version renames them, the world works as before
/// and the reason is logged once.
/// </summary>
internal static class SolverReserve
{
    /// <summary>Contacts a body holds before its set grows: a car's compound on kerbs and a wall.</summary>
    public const int Contacts = 16;
    /// <summary>Dynamic bodies touched at once before the list grows.</summary>
    public const int Connections = 4;
    /// <summary>Bodies an island holds before its set grows: a pile-up of a few cars and their debris.</summary>
    public const int IslandBodies = 8;

    /// <summary>Shape pairs in contact at once before the world's pools and lists grow: a chase with debris.</summary>
    public const int WorldContacts = 128;
    /// <summary>Constraints (the hinges of parts knocked loose) before the solve-order lists grow.</summary>
    public const int WorldConstraints = 32;
    /// <summary>Islands split off in play before the pool makes new ones.</summary>
    public const int SpareIslands = 16;

    private static bool unavailable, worldUnavailable;
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionList(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandSet(Island island);

    public static void Ahead(RigidBody body, Logging.Log log)
    {
        if (unavailable)
            return;
        try
        {
            ContactSet(body).EnsureCapacity(Contacts);
            if (body.MotionType == MotionType.Static)
                return;
            ConnectionList(body).EnsureCapacity(Connections);
            IslandSet(body.Island).EnsureCapacity(IslandBodies);
        }
        catch (MissingMemberException e)
        {
            unavailable = true;
            log.Warning($"Physics: contact bookkeeping not sized ahead ({e.Message}); first contacts allocate in play");
        }
    }

    /// <summary>Fills a fresh world's pools and sizes its tables for <see cref="WorldContacts"/> contacts.</summary>
    public static void Ahead(World world, Logging.Log log)
    {
        if (worldUnavailable)
            return;
        try
        {
            var arbiterPool = (Stack<Arbiter>)Field(world, "arbiterPool");
            for (int i = arbiterPool.Count; i < WorldContacts; i++)
                arbiterPool.Push(new Arbiter());
            var islandPool = (Stack<Island>)Field(world, "islandPool");
            for (int i = islandPool.Count; i < SpareIslands; i++)
            {
                var island = new Island();
                IslandSet(island).EnsureCapacity(IslandBodies);
                islandPool.Push(island);
            }
            // One table per shard, each grown on its own: room for the contacts spread over them.
            var shards = (IList)Field(Field(world, "arbiters"), "dictionaries");
            int perShard = WorldContacts / shards.Count + 4;
            foreach (var shard in shards)
                Call(shard!, "EnsureCapacity", perShard);
            // Islands falling asleep in one step: props settling together after a crash.
            ((Stack<(Island, bool)>)Field(world, "inactivateIslands")).EnsureCapacity(WorldContacts);
            foreach (var name in new[] { "dispatchArbiters", "retiredArbiters" })
                ((List<Arbiter>)Field(world, name)).EnsureCapacity(WorldContacts);
            foreach (var name in new[] { "sortedContacts", "islandRanges", "deferredArbiters", "brokenArbiters" })
                Call(Field(world, name), "EnsureCapacity", WorldContacts);
            foreach (var name in new[] { "sortedConstraints", "sortedSmallConstraints" })
                Call(Field(world, name), "EnsureCapacity", WorldConstraints);
        }
        catch (Exception e) when (e is MissingMemberException or InvalidCastException or TargetInvocationException)
        {
            worldUnavailable = true;
            log.Warning($"Physics: solver pools not filled ahead ({e.Message}); first contacts allocate in play");
        }
    }

    /// <summary>Bodies made in play (parts knocked off) before the table from bodies to islands grows.</summary>
    public const int SpareBodies = 32;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> IslandTable(World world);

    /// <summary>The solver's table from bodies to islands, sized for the bodies the world holds and some to come.</summary>
    public static void IslandLookup(World world, int bodies)
    {
        if (worldUnavailable)
            return;
        try
        {
            var table = IslandTable(world);
            if (table.EnsureCapacity(0) < bodies)
                table.EnsureCapacity(bodies + SpareBodies);
        }
        catch (MissingMemberException)
        {
            worldUnavailable = true;
        }
    }

    private static object Field(object owner, string name)
        => (owner.GetType().GetField(name, Private) ?? throw new MissingFieldException(owner.GetType().Name, name)).GetValue(owner)
           ?? throw new MissingFieldException(owner.GetType().Name, name);

    private static void Call(object owner, string method, int capacity)
    {
        var m = owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])
            ?? throw new MissingMethodException(owner.GetType().Name, method);
        m.Invoke(owner, [capacity]);
    }
}
