namespace Hangline.Engine;

/// <summary>
/// An ordered list of behaviours that tolerates adds and removes while it is being walked:
/// removals leave a hole that is closed after the walk, additions join at the end.
/// </summary>
internal sealed class BehaviourList
{
    private const int FirstRoom = 64;
    private Behaviour?[] items = Spare<Behaviour?[]>.Take(static () => new Behaviour?[FirstRoom]);
    private int count;
    private int holes;
    private int walking;
    private readonly Func<Behaviour, int> getSlot;
    private readonly Action<Behaviour, int> setSlot;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, Math.Max(FirstRoom, items.Length * 2));
        items[count] = b;
        setSlot(b, count);
        count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(b, -1);
        holes++;
        if (walking == 0) Compact();
    }

    /// <summary>Empties the list and leaves its array to the next game on this thread (see <see cref="Lifecycle.HandOnLists"/>).</summary>
    public void HandOn()
    {
        Array.Clear(items, 0, count);
        count = holes = 0;
        if (items.Length > 0) Spare<Behaviour?[]>.Give(items);
        items = [];
    }

    /// <summary>Calls <paramref name="call"/> on each behaviour present when the walk began and still present.</summary>
    public void Walk(Action<Behaviour> call, Action<Behaviour, Exception> onError)
    {
        walking++;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null) continue;
                try { call(b); }
                catch (Exception e) { onError(b, e); }
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            setSlot(b, w);
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
