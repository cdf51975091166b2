using System.Numerics;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>
/// The route solver run in the background on a copy of the edited level: its progress, the route it found, and
/// the checks that say which simple, generic routes win the level too (a level those win is too easy for its place).
/// </summary>
public sealed class SolverJob : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private readonly Task task;
    private volatile int trials;

    /// <param name="check">Plays the generic routes on the level and names each one that wins (run after the search).</param>
    public SolverJob(LevelData level, Func<LevelData, CancellationToken, IReadOnlyList<string>>? check = null, int? workers = null, int maxTrials = 900)
    {
        MaxTrials = maxTrials;
        // a share of the machine, so the window stays responsive while it runs
        int w = workers ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        var options = new SolverOptions { Workers = w, MaxTrials = maxTrials, Progress = n => trials = n, Cancel = cancel.Token };
        task = Task.Run(() =>
        {
            try
            {
                var found = RouteSolver.Solve(level, Environment.TickCount, options);
                Route = found.Route;
                if (check is not null && !cancel.IsCancellationRequested)
                {
                    GenericWins = check(level, cancel.Token);
                    GenericChecked = !cancel.IsCancellationRequested;
                }
                Status = cancel.IsCancellationRequested ? "stopped" : found.Solved ? $"found a route in {found.Trials} tries" : $"no winning route in {found.Trials} tries";
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Status = $"the solver failed: {e.Message}";
            }
        });
    }

    public int MaxTrials { get; }

    /// <summary>Routes tried so far.</summary>
    public int Trials => trials;

    /// <summary>0 to 1.</summary>
    public float Progress => Done ? 1 : Math.Clamp(trials / (float)MaxTrials, 0, 0.99f);

    public bool Done => task.IsCompleted;

    /// <summary>The winning route found (points after the start), or null.</summary>
    public IReadOnlyList<Vector2>? Route { get; private set; }

    /// <summary>The generic routes that win the level, named.</summary>
    public IReadOnlyList<string> GenericWins { get; private set; } = [];

    /// <summary>The generic routes were played to the end (false without a check, or when stopped).</summary>
    public bool GenericChecked { get; private set; }

    public string Status { get; private set; } = "searching";

    /// <summary>Waits for the end (tests and shutdown).</summary>
    public bool Wait(TimeSpan timeout) => task.Wait(timeout);

    public void Stop() => cancel.Cancel();

    public void Dispose()
    {
        cancel.Cancel();
        task.Wait(TimeSpan.FromSeconds(10));
        cancel.Dispose();
    }
}
