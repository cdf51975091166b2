using System.Collections;

namespace Hangline.Engine;

/// <summary>
/// A timed routine written as a list of steps (waits and actions), built once and started again and again without
/// allocating: a compiler-made routine is a new object every time it is started, which costs an event frame bytes.
/// It runs exactly as the routine it stands for: actions up to the next wait run in the same resumption, a wait is
/// the pooled <see cref="Wait.Seconds"/>, and a wait whose condition is false is skipped without yielding.
/// </summary>
public sealed class RoutineSteps : IEnumerator
{
    private readonly struct Step(float seconds, Func<bool>? when, Action? action)
    {
        public readonly float Seconds = seconds;
        public readonly Func<bool>? When = when;
        public readonly Action? Action = action;
    }

    private readonly List<Step> steps;
    private int next;
    private bool running;
    private object? current;

    public RoutineSteps() => steps = new List<Step>();

    private RoutineSteps(List<Step> shared) => steps = shared;

    /// <summary>Waits <paramref name="seconds"/> of game time; with <paramref name="when"/>, only when it says so at that point.</summary>
    public RoutineSteps Wait(float seconds, Func<bool>? when = null)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a wait is zero or more seconds");
        steps.Add(new Step(seconds, when, null));
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the routine reaches it.</summary>
    public RoutineSteps Then(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        steps.Add(new Step(0, null, action));
        return this;
    }

    /// <summary>
    /// The routine from its first step, for <see cref="Behaviour.StartCoroutine"/>. While an earlier start still runs
    /// (or was stopped half-way, so it cannot tell), a separate copy over the same steps is handed out instead.
    /// </summary>
    public IEnumerator Begin()
    {
        var run = running ? new RoutineSteps(steps) : this;
        run.next = 0;
        run.current = null;
        run.running = true;
        return run;
    }

    public object? Current => current;

    public bool MoveNext()
    {
        if (!running) return false;
        while (next < steps.Count)
        {
            var s = steps[next++];
            if (s.Action is { } act)
            {
                act();
                continue;
            }
            if (s.When is { } when && !when()) continue;
            current = global::Hangline.Engine.Wait.Seconds(s.Seconds);
            return true;
        }
        running = false;
        current = null;
        return false;
    }

    void IEnumerator.Reset() => throw new NotSupportedException("use Begin()");
}
