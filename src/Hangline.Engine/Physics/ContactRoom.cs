using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hangline.Engine;

/// <summary>
/// Hands the contact, connection and joint lists of bodies removed from the world to the bodies of the next scene,
/// and gives islands and the world's table of touching pairs room up front. Jitter grows these on first touches
/// (112 B for a body's first three contacts, more after), and every scene builds new bodies, so a landing or a fall
/// allocated in frames that should allocate nothing. A list taken over has kept its room and is emptied first; an
/// emptied or larger list adds, removes and enumerates exactly as a new one does, so no step changes. Jitter offers
/// no way to size them (its world has no capacity settings), hence the field accessors; if a later Jitter renames a
/// field, the room stays unused and everything grows as before.
/// </summary>
internal sealed class ContactRoom
{
    private readonly Kept<HashSet<Arbiter>> contacts = new(s => s.EnsureCapacity(0), (s, n) => s.EnsureCapacity(n), s => s.Clear());
    private readonly Kept<List<RigidBody>> connections = new(l => l.Capacity, (l, n) => l.Capacity = n, l => l.Clear());
    private readonly Kept<HashSet<Constraint>> constraints = new(s => s.EnsureCapacity(0), (s, n) => s.EnsureCapacity(n), s => s.Clear());
    private bool unavailable;
    // set by the first body that leaves: from then on new bodies are furnished
    private bool handedOn;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> ConstraintsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    // Jitter keeps its islands (groups of touching or joined bodies) in a pool of its own; a body's new island
    // from there gets room for the largest island seen, so a character that lands on a mover merges without growing
    private int islandRoom;

    // touching pairs a shard of a new world has room for (a level has a few dozen pairs over 17 shards)
    private const int PairsPerShard = 7;

    /// <summary>
    /// Gives every shard of a new world's table of touching pairs room from the start: Jitter spreads the pairs over
    /// a dozen or more shards and each grows on its first pair, long after the first scene. Capacity never changes
    /// which pair a lookup finds or the order they are listed in.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Jitter's own step uses the field, so it is kept; a missing one only leaves the shards as they are")]
    public static void Reserve(World world)
    {
        try
        {
            // read once per world; the table's type is internal to Jitter, so it is found by name
            var table = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world);
            if (table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
                foreach (var shard in shards) shard.EnsureCapacity(PairsPerShard);
        }
        catch (Exception e) when (e is MemberAccessException or NotSupportedException or TypeLoadException) { } // a later Jitter: its shards grow as before
    }

    [ThreadStatic] private static bool deepContactsReady;

    /// <summary>
    /// Has Jitter make, on this thread, the buffers it keeps for deep overlaps (its polytope search, about 35 KB, one
    /// set per thread) now, while a world is built, instead of in the step where two shapes first sink deep into each
    /// other, which in a window can be any later attempt. Every search refills the buffers from its own start, so
    /// their earlier use changes no result.
    /// </summary>
    public static void ReserveDeepContacts()
    {
        if (deepContactsReady) return;
        deepContactsReady = true;
        var sphere = SupportPrimitives.CreateSphere(1f);
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.5f, 0.25f, 0f);
        NarrowPhase.Collision(sphere, sphere, orientation, offset, out _, out _, out _, out _);
    }

    /// <summary>
    /// Once a scene has ended (in this game, or in the game before on this thread: a finished headless game hands its
    /// room on with its world), gives a new body kept lists as big as its object needed before, and every body room
    /// for three contacts: a wall nobody touched last time may be touched now. What no kept list covers is made here, while the scene is built, not in the frame of the touch.
    /// </summary>
    public void Furnish(RigidBody body, string key, bool moves)
    {
        if (unavailable || !handedOn) return;
        try
        {
            if (moves && IslandOf(body) is { } island) BodiesOf(island).EnsureCapacity(islandRoom);
            contacts.Furnish(ref ContactsOf(body), key, FirstContacts);
            if (!moves) return; // Jitter connects moving bodies only, and joints hold moving bodies
            connections.Furnish(ref ConnectionsOf(body), key, 0);
            constraints.Furnish(ref ConstraintsOf(body), key, 0);
        }
        catch (Exception e) when (e is MemberAccessException or NotSupportedException or TypeLoadException) { unavailable = true; }
    }

    /// <summary>Notes how big the island of a body about to be removed grew.</summary>
    public void Leaving(RigidBody body)
    {
        if (unavailable) return;
        try
        {
            if (IslandOf(body) is { } island) islandRoom = Math.Max(islandRoom, BodiesOf(island).EnsureCapacity(0));
        }
        catch (Exception e) when (e is MemberAccessException or NotSupportedException or TypeLoadException) { unavailable = true; }
    }

    /// <summary>
    /// Keeps the lists of a body Jitter has just removed (its contacts and joints went with it) and notes how big
    /// its object's lists had to be.
    /// </summary>
    public void Keep(RigidBody removed, string key)
    {
        if (unavailable) return;
        handedOn = true;
        try
        {
            contacts.Keep(ContactsOf(removed), key);
            connections.Keep(ConnectionsOf(removed), key);
            constraints.Keep(ConstraintsOf(removed), key);
        }
        catch (Exception e) when (e is MemberAccessException or NotSupportedException or TypeLoadException) { unavailable = true; }
    }

    // Jitter's first step of a set: room for three
    private const int FirstContacts = 3;

    /// <summary>Spare lists of one kind, and the room each named object needed.</summary>
    private sealed class Kept<T>(Func<T, int> roomOf, Action<T, int> grow, Action<T> empty) where T : class
    {
        // a level scene has a few dozen bodies that touch anything
        private const int MostKept = 128;
        private readonly List<T> spare = new(16);
        private readonly Dictionary<string, int> needed = new(StringComparer.Ordinal);

        public void Furnish(ref T field, string key, int least)
        {
            int want = Math.Max(least, needed.GetValueOrDefault(key));
            if (want == 0 || roomOf(field) >= want) return;
            int best = -1, bestRoom = int.MaxValue;
            for (int i = 0; i < spare.Count; i++)
            {
                int room = roomOf(spare[i]);
                if (room >= want && room < bestRoom) { best = i; bestRoom = room; }
            }
            if (best < 0)
            {
                grow(field, want);
                return;
            }
            field = spare[best];
            spare[best] = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }

        public void Keep(T list, string key)
        {
            int room = roomOf(list);
            if (room == 0) return;
            if (room > needed.GetValueOrDefault(key)) needed[key] = room;
            if (spare.Count >= MostKept) return;
            empty(list);
            spare.Add(list);
        }
    }
}
