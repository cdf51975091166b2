namespace Hangline.Engine.Sdk;

/// <summary>
/// The handlers of one event, in the order they were added, kept as an array that is replaced on every change.
/// Raising the event walks the array: no multicast delegate is made, so the runtime never builds the invoke stub
/// it compiles the first time a process combines two handlers of a delegate type. Removing takes out the last
/// handler equal to the one given, as <c>-=</c> on a delegate does.
/// </summary>
internal sealed class EventHandlers<T> where T : Delegate
{
    private readonly Lock gate = new();
    private T[] handlers = [];

    /// <summary>The handlers now; a raise that adds or removes one goes on with this array.</summary>
    public T[] Current => Volatile.Read(ref handlers);

    public void Add(T? handler)
    {
        if (handler is null) return;
        lock (gate)
        {
            var old = handlers;
            var next = new T[old.Length + 1];
            old.CopyTo(next, 0);
            next[^1] = handler;
            Volatile.Write(ref handlers, next);
        }
    }

    public void Remove(T? handler)
    {
        if (handler is null) return;
        lock (gate)
        {
            var old = handlers;
            int at = Array.LastIndexOf(old, handler);
            if (at < 0) return;
            var next = new T[old.Length - 1];
            Array.Copy(old, 0, next, 0, at);
            Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            Volatile.Write(ref handlers, next);
        }
    }
}
