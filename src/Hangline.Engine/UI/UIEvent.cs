namespace Hangline.Engine;

/// <summary>
/// Listeners of a control. Those the scene set (<see cref="AddPersistentListener"/>) stay when code calls
/// <see cref="RemoveAllListeners"/>; those code added can be removed one by one (every copy) or all at once.
/// Persistent listeners run first, then the others in the order added. A throwing listener is logged and the rest still run.
/// </summary>
public class UIEventBase<TAction> where TAction : Delegate
{
    // Made on the first listener of their kind: most controls only ever get one kind, many none.
    private List<TAction>? persistent;
    private List<TAction>? runtime;
    private TAction[]? spare;

    /// <summary>A listener the scene set; code cannot remove it.</summary>
    public void AddPersistentListener(TAction listener) => (persistent ??= new List<TAction>(1)).Add(listener);

    public void AddListener(TAction listener) => (runtime ??= new List<TAction>(1)).Add(listener);

    /// <summary>Removes every copy of the listener that code added.</summary>
    public void RemoveListener(TAction listener)
    {
        // by hand, not RemoveAll with a lambda: the reward buttons are unwired and wired again in SDK notifications
        if (runtime is null) return;
        for (int i = runtime.Count - 1; i >= 0; i--)
            if (runtime[i].Equals(listener)) runtime.RemoveAt(i);
    }

    /// <summary>Removes every listener code added; the scene's stay.</summary>
    public void RemoveAllListeners() => runtime?.Clear();

    /// <summary>Listeners code added.</summary>
    public int listenerCount => runtime?.Count ?? 0;

    /// <summary>Listeners the scene set.</summary>
    public int persistentListenerCount => persistent?.Count ?? 0;

    // Listeners may add or remove listeners while they run: walk a copy, reusing one buffer unless re-entered.
    private protected TAction[] Rent(out int n)
    {
        int kept = persistentListenerCount;
        n = kept + listenerCount;
        var a = spare;
        spare = null;
        if (a is null || a.Length < n) a = new TAction[Math.Max(8, n)];
        persistent?.CopyTo(a, 0);
        runtime?.CopyTo(a, kept);
        return a;
    }

    private protected void Return(TAction[] a, int n)
    {
        Array.Clear(a, 0, n);
        spare = a;
    }

    private protected static void Report(Exception e) => Debug.Log($"Exception in a UI listener: {e}");
}

/// <summary>A click event.</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    /// <summary>Calls every listener, the scene's first.</summary>
    public void Invoke()
    {
        var arr = Rent(out int n);
        for (int i = 0; i < n; i++)
        {
            try { arr[i](); }
            catch (Exception e) { Report(e); }
        }
        Return(arr, n);
    }
}

/// <summary>A value-changed event.</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    /// <summary>Calls every listener with the new value, the scene's first.</summary>
    public void Invoke(T value)
    {
        var arr = Rent(out int n);
        for (int i = 0; i < n; i++)
        {
            try { arr[i](value); }
            catch (Exception e) { Report(e); }
        }
        Return(arr, n);
    }
}
