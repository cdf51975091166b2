namespace Hangline.Engine;

/// <summary>Handle of a running timed routine. The default handle stands for none.</summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    internal readonly RoutineRecord? record;
    internal readonly int generation;

    internal Coroutine(RoutineRecord record)
    {
        this.record = record;
        generation = record.generation;
    }

    /// <summary>True while the routine has neither finished nor been stopped.</summary>
    public bool IsRunning => record is not null && record.generation == generation && record.active;

    public bool Equals(Coroutine other) => record == other.record && generation == other.generation;
    public override bool Equals(object? obj) => obj is Coroutine c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(record, generation);
    public static bool operator ==(Coroutine a, Coroutine b) => a.Equals(b);
    public static bool operator !=(Coroutine a, Coroutine b) => !a.Equals(b);
}

/// <summary>Yield this from a routine to wait for game time. Use <see cref="Wait.Seconds"/> for a pooled one.</summary>
public sealed class WaitForSeconds
{
    internal float seconds;
    internal bool pooled;

    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Pooled waits that allocate nothing once the pool is warm.</summary>
public static class Wait
{
    /// <summary>A wait of <paramref name="seconds"/> of game time; it returns to the pool when the routine yields it.</summary>
    public static WaitForSeconds Seconds(float seconds) => GameContext.Current.Routines.RentWait(seconds);
}
