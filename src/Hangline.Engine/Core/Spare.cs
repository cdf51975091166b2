namespace Hangline.Engine;

/// <summary>
/// Emptied collections that a finished headless game leaves to the next game on its thread: verify and the solver
/// play thousands of short games in a row on each worker, and each new game would otherwise grow the same lists
/// again. An emptied list or set adds, removes and enumerates exactly as a new one does; only its room differs.
/// </summary>
internal static class Spare<T> where T : class
{
    // a game keeps a handful of collections of one kind
    private const int MostKept = 8;

    [ThreadStatic] private static Stack<T>? kept;

    /// <summary>A collection left by an earlier game on this thread (emptied), or a new one.</summary>
    public static T Take(Func<T> make) => kept is { Count: > 0 } k ? k.Pop() : make();

    /// <summary>Leaves an emptied collection for the next game on this thread; the giver must not use it again.</summary>
    public static void Give(T emptied)
    {
        var k = kept ??= new Stack<T>(MostKept);
        if (k.Count < MostKept) k.Push(emptied);
    }
}

/// <summary>
/// Emptied arrays by length that finished headless games leave to the next games on their thread (particle buffers:
/// they grow 32, 64, 128, … as a system first emits, so those lengths are kept). What an array held is stale; a
/// taker writes a slot before it reads it.
/// </summary>
internal static class SpareArrays<T>
{
    public const int Shortest = 32;
    private const int Lengths = 8, MostKept = 64; // 32 .. 4096; a game keeps a few dozen arrays of one length

    [ThreadStatic] private static Stack<T[]>?[]? kept;

    /// <summary>An array of exactly <paramref name="length"/> left by an earlier game on this thread, or a new one.</summary>
    public static T[] Take(int length)
    {
        int k = Slot(length);
        return k >= 0 && kept?[k] is { Count: > 0 } stack ? stack.Pop() : new T[length];
    }

    /// <summary>Leaves an array for later takers on this thread; the giver must not use it again.</summary>
    public static void Give(T[] array)
    {
        int k = Slot(array.Length);
        if (k < 0) return;
        var stack = (kept ??= new Stack<T[]>?[Lengths])[k] ??= new Stack<T[]>();
        if (stack.Count < MostKept) stack.Push(array);
    }

    private static int Slot(int length)
    {
        if (length < Shortest || !int.IsPow2(length)) return -1;
        int k = System.Numerics.BitOperations.Log2((uint)length) - 5;
        return k < Lengths ? k : -1;
    }
}

/// <summary>Handing a game's collections on to the next game on its thread (see <see cref="Spare{T}"/>).</summary>
internal static class Spares
{
    /// <summary>Empties the list, leaves it to the next game and gives the caller an empty one of its own.</summary>
    public static void HandOn<T>(ref List<T> list)
    {
        if (list.Capacity == 0) return; // nothing worth keeping, or handed on already
        list.Clear();
        Spare<List<T>>.Give(list);
        list = new List<T>();
    }

    /// <summary>Empties the set, leaves it to the next game and gives the caller an empty one of its own.</summary>
    public static void HandOn<T>(ref HashSet<T> set)
    {
        if (set.Count == 0 && set.EnsureCapacity(0) == 0) return;
        set.Clear();
        Spare<HashSet<T>>.Give(set);
        set = new HashSet<T>();
    }
}
