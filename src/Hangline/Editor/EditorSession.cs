using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Editing;
using Raylib_cs;

namespace Hangline.App.Editor;

/// <summary>Edit mode or a test ride.</summary>
internal enum EditorMode { Edit, Ride }

/// <summary>
/// One editing session in the window: the level editor, the stage the level is shown on, the test ride, the
/// solver job, the route that may be kept, and the messages the panel shows.
/// </summary>
internal sealed class EditorSession : IDisposable
{
    private readonly EditorStage stage;
    private readonly Func<LevelData, CancellationToken, IReadOnlyList<string>>? genericCheck;
    private int shownVersion = -1;
    private double lastRebuild;
    private TestRide? ride;

    public EditorSession(LevelEditor editor, DesktopHost host, EditorStage stage, Func<LevelData, CancellationToken, IReadOnlyList<string>>? genericCheck)
    {
        Editor = editor;
        Host = host;
        this.stage = stage;
        this.genericCheck = genericCheck;
    }

    public LevelEditor Editor { get; }

    /// <summary>The level's number in the set (its file NNN.json).</summary>
    public int LevelNumber => stage.Number;
    public DesktopHost Host { get; }
    public EditorMode Mode { get; private set; } = EditorMode.Edit;
    public SolverJob? Solver { get; private set; }

    /// <summary>A winning route from the ride or the solver that K stores, and where it came from.</summary>
    public IReadOnlyList<Vector2>? Candidate { get; private set; }
    public string CandidateSource { get; private set; } = "";

    public string Message { get; private set; } = "";
    public bool MessageIsError { get; private set; }
    public double MessageTime { get; private set; }
    public int RideWins => ride?.Wins ?? 0;

    public void Say(string text, bool error = false)
    {
        Message = text;
        MessageIsError = error;
        MessageTime = Raylib.GetTime();
    }

    /// <summary>Rebuilds the shown level when the document changed (at most every 80 ms while dragging).</summary>
    public void KeepStageCurrent()
    {
        if (Mode != EditorMode.Edit || Editor.Version == shownVersion) return;
        double now = Raylib.GetTime();
        if (Editor.IsDragging && now - lastRebuild < 0.08) return;
        stage.Show(Host.Host, Editor.LastValid);
        shownVersion = Editor.Version;
        lastRebuild = now;
    }

    public void ToggleRide()
    {
        if (Mode == EditorMode.Ride)
        {
            Mode = EditorMode.Edit;
            shownVersion = -1; // back to the level exactly as it is in the editor
            Say(ride?.LastWin is not null ? "Back to editing. K keeps the winning route." : "Back to editing.");
            return;
        }
        if (!Editor.Check.IsValid)
        {
            Say("The level has errors (see the panel); fix them to ride it.", true);
            return;
        }
        Editor.CancelDrag();
        ride = new TestRide();
        stage.Show(Host.Host, Editor.Check);
        Mode = EditorMode.Ride;
        Say("Test ride: draw from the pulley and release. T or Esc goes back.");
    }

    /// <summary>Runs the game one frame of the ride and notes a win.</summary>
    public void RideFrame(double dt, Vector2 canvasPointer, bool held, bool pressed, bool released)
    {
        Host.Frame(dt, canvasPointer, held, pressed, released);
        using var _ = Host.Context.Enter();
        int before = ride!.Wins;
        ride.Watch();
        if (ride.Wins > before && ride.LastWin is { Count: > 0 } route)
        {
            Candidate = route;
            CandidateSource = "test ride";
            Say("Won! K keeps this route as the level's route (after the ride).");
        }
    }

    public void ToggleSolver()
    {
        if (Solver is { Done: false })
        {
            Solver.Stop();
            Say("Stopping the solver...");
            return;
        }
        if (!Editor.Check.IsValid)
        {
            Say("The level has errors (see the panel); fix them before solving.", true);
            return;
        }
        Solver?.Dispose();
        Solver = new SolverJob(Editor.Check, genericCheck);
        Say("Solver running in the background...");
    }

    /// <summary>Picks up the solver's answer once it is done.</summary>
    public void PollSolver()
    {
        if (Solver is not { Done: true } job || ReferenceEquals(job, polled)) return;
        polled = job;
        if (job.Route is { } route)
        {
            Candidate = route;
            CandidateSource = "solver";
        }
        Say($"Solver: {job.Status}." + (job.Route is not null ? " K keeps the route." : "") + (job.GenericWins.Count > 0 ? $" Generic routes win it too (see above)." : job.GenericChecked ? " No generic route wins it." : ""), job.Route is null);
    }

    private SolverJob? polled;

    public void KeepCandidate()
    {
        if (Candidate is null)
        {
            Say("No winning route to keep yet: win a test ride (T) or run the solver (F5).", true);
            return;
        }
        var start = LevelDocument.PointOf(Editor.Document.Node(EditTarget.Start)) ?? Vector2.Zero;
        // a hand's stroke carries many points on straight stretches; within a twentieth of a unit (under two pixels) they go
        var route = RouteShape.Simplify(start, Candidate, 0.05f);
        if (!Editor.KeepRoute(route))
        {
            Say("That route is already the level's route.");
            return;
        }
        Say($"Kept the {CandidateSource}'s route ({route.Count} points) as the level's route; replaying it headless to check...");
        var level = Editor.Check;
        int version = Editor.Version;
        replay = Task.Run(() =>
        {
            var r = Hangline.Game.Automation.Solver.RouteTrial.Run(level, route);
            // a replay starts the drawing when the level is ready, as verify does: timing against movers can differ from the ride
            return r.Won ? "The kept route wins when replayed as verify replays it. Ctrl+S saves."
                : $"Warning: the kept route does not win when replayed as verify replays it ({r.Outcome.ToString().ToLowerInvariant()}); ride again or run the solver (F5).";
        });
        replayVersion = version;
    }

    private Task<string>? replay;
    private int replayVersion;

    /// <summary>Reports the replay of a kept route once it is done (unless the level changed since).</summary>
    public void PollReplay()
    {
        if (replay is not { IsCompleted: true } done) return;
        replay = null;
        if (Editor.Version == replayVersion && done.IsCompletedSuccessfully) Say(done.Result, done.Result.StartsWith("Warning", StringComparison.Ordinal));
    }

    public void Save()
    {
        bool existed = File.Exists(Editor.Saver.Path);
        var r = Editor.Save();
        switch (r.Outcome)
        {
            case SaveOutcome.Saved:
                Say($"Saved {Path.GetFileName(Editor.Saver.Path)}" + (existed ? $" (the old one is {Path.GetFileName(Editor.Saver.BackupPath)})." : ".")
                    + $" The game plays it with --level {LevelNumber}.");
                break;
            case SaveOutcome.Unchanged: Say("Nothing changed: the file stays as it was."); break;
            case SaveOutcome.Invalid: Say($"Not saved: {r.Problems.Count} error(s), e.g. {Short(r.Problems[0])}", true); break;
            default: Say("Not saved: " + string.Join("; ", r.Problems), true); break;
        }
    }

    /// <summary>An error line without the file name (the panel shows it once at the top).</summary>
    public static string Short(string error)
    {
        int at = error.IndexOf(": ", StringComparison.Ordinal);
        return at > 0 && error[..at].EndsWith(".json", StringComparison.Ordinal) ? error[(at + 2)..] : error;
    }

    private UnsavedCopy? copy;
    // where the level's folder refuses the copy (a read-only install), the user's data folder takes it
    private UnsavedCopy Copy => copy ??= new UnsavedCopy(Editor.Saver.Path, Path.Combine(DataFolder.Resolve(null), "unsaved-levels"));
    private int keptVersion = -1;
    private double lastKeep;
    private bool keepFailed;

    /// <summary>Points out changes an earlier session left unsaved (R takes them back).</summary>
    public void NoteLeftover()
    {
        if (Copy.Leftover is not { } left) return;
        if (left == Editor.Document.Text)
        {
            Copy.TakenBack();
            return;
        }
        Say($"Changes not saved last time are in {Path.GetFileName(Copy.Path)}: R brings them in (Ctrl+Z takes them out again).");
    }

    public bool HasLeftover => Copy.Leftover is not null;

    public void TakeBackLeftover()
    {
        if (Copy.Leftover is not { } left) return;
        try
        {
            Editor.ReplaceAll(left);
            Copy.TakenBack();
            Say($"Brought in the changes from {Path.GetFileName(Copy.Path)}; Ctrl+S saves them, Ctrl+Z takes them out.");
        }
        catch (System.Text.Json.JsonException e)
        {
            Say($"{Path.GetFileName(Copy.Path)} is not a level the editor can read ({e.Message}); it stays as it is.", true);
        }
    }

    /// <summary>Once a frame: changes not saved go to the copy beside the file every two seconds, so nothing is lost to a crash.</summary>
    public void KeepWork()
    {
        if (Editor.IsDragging) return;
        if (!Editor.Dirty)
        {
            Copy.Drop();
            return;
        }
        double now = Raylib.GetTime();
        if (Editor.Version == keptVersion || now - lastKeep < 2) return;
        lastKeep = now;
        keptVersion = Editor.Version;
        bool ok = Copy.Keep(Editor.Document.Text, out var problem);
        if (!ok && !keepFailed) Say($"Unsaved changes cannot be kept in {Path.GetFileName(Copy.Path)} ({problem}); save often.", true);
        keepFailed = !ok;
    }

    /// <summary>On the way out: changes not saved stay in the copy beside the file; without any, the copy goes.</summary>
    public string? KeepUnsaved()
    {
        if (!Editor.Dirty)
        {
            Copy.Drop();
            return null;
        }
        if (Copy.Keep(Editor.Document.Text, out var problem)) return Copy.Path;
        Console.Error.WriteLine($"hangline edit: the unsaved changes could not be kept in {Copy.Path} ({problem})");
        return null;
    }

    public void Dispose() => Solver?.Dispose();
}
