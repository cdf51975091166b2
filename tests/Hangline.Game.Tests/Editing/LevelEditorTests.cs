/*
 * Tests the level editor without its window: edits, undo and redo, picking, saving, recovery of
 * unsaved work, the route solver and a test ride in a headless game. Most tests start from Open,
 * which copies a shipped level into a temporary folder, so the shipped files are only read.
 * Pointer edits follow the order Press, DragTo, then Release or CancelDrag, and results are
 * compared through the document's text or the bytes on disk. A second class checks how a drawn
 * route is reduced to its corners.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Editing;
using Hangline.Game.Level;
using Hangline.Game.Scenes;

namespace Hangline.Game.Tests.Editing;

public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name gives every case its own
    /// folder, even when cases run at the same time.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hangline-edit-test-" + Guid.NewGuid().ToString("N"));

    public LevelEditorTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so a failed
        // clean-up only leaves a temporary folder behind.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string Shipped(int n) => Path.Combine(LevelLoader.DefaultFolder, LevelLoader.FileNameFor(n));

    /// <summary>An editor on a copy of a shipped level (5: a platform, two hazards, a stored route).</summary>
    private LevelEditor Open(int level = 5)
    {
        var path = Path.Combine(folder, LevelLoader.FileNameFor(level));
        File.Copy(Shipped(level), path, true);
        // The saver gets the exact bytes the document was parsed from. It needs them to notice
        // that the file has changed since, so text and bytes must come from the same read.
        var bytes = File.ReadAllBytes(path);
        return new LevelEditor(LevelDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes)), Path.GetFileName(path), new LevelSaver(path, bytes));
    }

    [Fact]
    public void Every_shipped_level_opens_in_the_editor_as_the_text_it_was()
    {
        foreach (var path in GameBuild.LevelFiles(LevelLoader.DefaultFolder))
        {
            var text = File.ReadAllText(path);
            var doc = LevelDocument.Parse(text);
            // Opening must not reformat anything, otherwise an untouched level would already
            // differ from its file.
            Assert.True(text == doc.Text, $"{Path.GetFileName(path)} changes when opened");
            Assert.True(doc.Check(Path.GetFileName(path), HazardKinds.Discovered).IsValid);
        }
    }

    /// <summary>
    /// Only the names travel as theory data; the test looks the action up in EditTable, so a new
    /// entry there becomes a new case by itself.
    /// </summary>
    public static TheoryData<string> Edits() => new(EditTable.Keys);

    /// <summary>
    /// Each action must change the text and leave a valid level, because the theory below asserts
    /// both. The fixed coordinates fit level 5: a press at (4, -1.5) grabs its platform, whose
    /// corner handle is at (5.5, -1). The rotate and widen entries ask Shapes for the handle
    /// position instead, so they don't depend on where handles are drawn. Nudging speed by 10,000
    /// steps passes only if Nudge stops at the end of the allowed range.
    /// </summary>
    private static readonly Dictionary<string, Action<LevelEditor>> EditTable = new()
    {
        ["move the platform"] = e => { e.Press(new(4, -1.5f), 0.2f); e.DragTo(new(3, 0)); e.Release(); },
        ["resize the platform by its corner"] = e => { e.Select(new(EditKind.Platform, 0)); e.Press(new(5.5f, -1), 0.3f); e.DragTo(new(6.5f, -1)); e.Release(); },
        ["rotate the spikes"] = e => { e.Select(new(EditKind.Hazard, 0)); var h = e.Shapes.Handles(e.SelectedNode, EditKind.Hazard).First(x => x.Kind == HandleKind.Rotate); e.Press(h.At, 0.2f); e.DragTo(new(-3, 5.5f)); e.Release(); },
        ["widen the spikes"] = e => { e.Select(new(EditKind.Hazard, 1)); var h = e.Shapes.Handles(e.SelectedNode, EditKind.Hazard).First(x => x.Kind == HandleKind.Size); e.Press(h.At, 0.2f); e.DragTo(h.At + new Vector2(-1, 0)); e.Release(); },
        ["move the start"] = e => { e.Press(new(-4, 10), 0.2f); e.DragTo(new(-5, 11)); e.Release(); },
        ["move the flag"] = e => { e.Press(new(4.2f, 0.5f), 0.2f); e.DragTo(new(2, 2)); e.Release(); },
        ["delete a hazard"] = e => { e.Select(new(EditKind.Hazard, 1)); Assert.True(e.Delete()); },
        ["duplicate a hazard"] = e => { e.Select(new(EditKind.Hazard, 0)); Assert.True(e.Duplicate()); },
        ["type a speed"] = e => Assert.True(e.SetField("speed", "4.5")),
        ["type a point"] = e => { e.Select(new(EditKind.Hazard, 0)); Assert.True(e.SetField("position", "1, 6")); },
        ["next background"] = e => Assert.True(e.Nudge("background", 1)),
        ["previous ground"] = e => Assert.True(e.Nudge("ground", -1)),
        ["platform blocks the route"] = e => { e.Select(new(EditKind.Platform, 0)); Assert.True(e.Nudge("blocksRoute", 1)); },
        ["keep a route"] = e => Assert.True(e.KeepRoute([new(0, 3), new(4, 2.5f)])),
        ["nudge far past the range"] = e => Assert.True(e.Nudge("speed", 10_000)),
        ["add a zone"] = e => Assert.True(e.Add(EditKind.Zone, new(0, 2))),
        ["add a platform"] = e => Assert.True(e.Add(EditKind.Platform, new(-3, 0))),
        ["add one hazard of every kind"] = e =>
        {
            // Names come from the schema, so a new hazard kind is covered without touching this
            // table. The kind is also the assertion message, which tells which one failed.
            foreach (var kind in e.Schema.HazardNames) Assert.True(e.Add(EditKind.Hazard, new(0, 4), kind), kind);
        },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Each_edit_undoes_and_redoes_exactly_and_leaves_a_level_that_loads(string edit)
    {
        var e = Open();
        var before = e.Document.Text;
        EditTable[edit](e);
        var after = e.Document.Text;
        Assert.NotEqual(before, after);
        Assert.True(e.Check.IsValid, string.Join("\n", e.Check.Errors));
        // Counts how many undo steps the edit took, since Undo returns false once nothing is left.
        // The redo loop counts the same number down, so ending at 0 proves that both histories
        // have equal length.
        int steps = 0;
        while (e.Undo()) steps++;
        // At least one step must exist, or the edit could not be undone. The case that adds every
        // hazard kind calls Add once per kind, so the upper limit has to leave room for it.
        Assert.InRange(steps, 1, 20);
        Assert.Equal(before, e.Document.Text);
        // Undoing everything returns to the text that was opened, so there is nothing left to
        // save.
        Assert.False(e.Dirty);
        while (e.Redo()) steps--;
        Assert.Equal(0, steps);
        Assert.Equal(after, e.Document.Text);
    }

    [Fact]
    public void A_drag_snaps_to_the_grid_is_one_step_and_Esc_puts_it_back()
    {
        var e = Open();
        e.Press(new(4, -1.5f), 0.2f);
        e.DragTo(new(2.3f, 0.1f));
        // Only the last drag position counts: (1.2, 0.7) snaps to (1, 0.5). The two moves still
        // make a single step, so one Undo empties the history.
        e.DragTo(new(1.2f, 0.7f));
        e.Release();
        Assert.Equal(new Vector2(1, 0.5f), LevelDocument.PointOf(e.SelectedNode));
        Assert.True(e.Undo());
        Assert.False(e.CanUndo);

        var before = e.Document.Text;
        e.Press(new(4, -1.5f), 0.2f);
        e.DragTo(new(0, 0));
        // Cancelling must restore the text and also leave no step behind, or the next Undo would
        // appear to do nothing.
        e.CancelDrag();
        Assert.Equal(before, e.Document.Text);
        Assert.False(e.CanUndo);
    }

    [Fact]
    public void A_click_keeps_the_selection_where_bodies_overlap_and_a_body_wins_over_a_far_points_line()
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(LevelTemplate.NewLevel())!.AsObject();
        // The template already holds one platform, so the two added here have indices 1 and 2.
        // Around y = 2 they cover x from -2 to 2 and from -1 to 3, overlapping between -1 and 2.
        // The torpedo's line runs along y = 2 from -6 to 6, straight through both.
        node["platforms"]!.AsArray().Add((System.Text.Json.Nodes.JsonNode)System.Text.Json.Nodes.JsonNode.Parse("""{ "x": 0, "y": 2, "width": 4, "height": 2 }""")!);
        node["platforms"]!.AsArray().Add((System.Text.Json.Nodes.JsonNode)System.Text.Json.Nodes.JsonNode.Parse("""{ "x": 1, "y": 2, "width": 4, "height": 2 }""")!);
        node["hazards"]!.AsArray().Add((System.Text.Json.Nodes.JsonNode)System.Text.Json.Nodes.JsonNode.Parse("""{ "kind": "torpedo", "position": { "x": -6, "y": 2 }, "to": { "x": 6, "y": 2 } }""")!);
        var path = Path.Combine(folder, "101.json");
        var e = new LevelEditor(LevelDocument.Parse(node.ToJsonString()), "101.json", new LevelSaver(path, null));
        Assert.True(e.Check.IsValid, string.Join("\n", e.Check.Errors));
        // A click is a press and release without a drag. Each result depends on the selection left
        // by the click before, so the order of the assertions below matters.
        EditTarget At(float x, float y) { e.Press(new(x, y), 0.01f); e.Release(); return e.Selected; }

        Assert.Equal(new EditTarget(EditKind.Platform, 1), At(-1.5f, 2.5f));   // only the lower platform there
        Assert.Equal(new EditTarget(EditKind.Platform, 1), At(0, 2.5f));       // both: the selection stays
        Assert.Equal(new EditTarget(EditKind.Platform, 2), At(2.5f, 2.5f));    // only the upper one
        Assert.Equal(new EditTarget(EditKind.Hazard, 0), At(-6, 2));
        Assert.Equal(new EditTarget(EditKind.Platform, 2), At(0.5f, 2));       // the torpedo's patrol line crosses it
        Assert.Equal(new EditTarget(EditKind.Hazard, 0), At(-4, 2));           // the line alone still picks the torpedo
    }

    [Fact]
    public void Save_refuses_a_level_the_loader_refuses_and_names_the_field()
    {
        var e = Open();
        var original = File.ReadAllBytes(e.Saver.Path);
        e.Select(new(EditKind.Hazard, 0));
        // SetField accepts the value although it is out of range; the level check reports it, and
        // Save is what refuses it.
        Assert.True(e.SetField("width", "99"));
        var r = e.Save();
        Assert.Equal(SaveOutcome.Invalid, r.Outcome);
        Assert.Contains(r.Problems, p => p.Contains("$.hazards[0].width", StringComparison.Ordinal));
        Assert.Contains(e.SelectedErrors, p => p.Contains("$.hazards[0].width", StringComparison.Ordinal));
        // A refused save must touch nothing: the file keeps its bytes and no backup appears.
        Assert.Equal(original, File.ReadAllBytes(e.Saver.Path));
        Assert.False(File.Exists(e.Saver.BackupPath));
    }

    [Fact]
    public void A_hand_damaged_level_names_what_no_click_reaches_and_repair_makes_it_load()
    {
        var e = Open();
        Assert.Empty(e.Broken);
        var node = System.Text.Json.Nodes.JsonNode.Parse(e.Document.Text)!.AsObject();
        // Three kinds of damage: a missing object, a list replaced by a number, and a list entry
        // of the wrong type. Level 5 has one platform, so the added string is platforms[1].
        node.Remove("flag");
        node["zones"] = 7;
        node["platforms"]!.AsArray().Add((System.Text.Json.Nodes.JsonNode)"oops");
        var damaged = new LevelEditor(LevelDocument.Parse(node.ToJsonString()), "005.json", e.Saver);
        var before = damaged.Document.Text;
        Assert.False(damaged.Check.IsValid);
        Assert.Equal(["$.flag is missing", "$.zones is not a list", "$.platforms[1] is not an object"], damaged.Broken);

        Assert.True(damaged.Repair());
        Assert.Empty(damaged.Broken);
        Assert.True(damaged.Check.IsValid, string.Join("\n", damaged.Check.Errors));
        // One Undo brings back the whole damaged text, so Repair has to record all its changes as
        // a single step.
        Assert.True(damaged.Undo());
        Assert.Equal(before, damaged.Document.Text);
    }

    [Fact]
    public void Save_keeps_the_old_file_as_bak_and_an_undone_change_saves_the_original_bytes()
    {
        var e = Open();
        var original = File.ReadAllBytes(e.Saver.Path);
        // Nothing has been edited yet, so Save reports Unchanged.
        Assert.Equal(SaveOutcome.Unchanged, e.Save().Outcome);

        e.Nudge("speed", 1);
        Assert.Equal(SaveOutcome.Saved, e.Save().Outcome);
        Assert.Equal(original, File.ReadAllBytes(e.Saver.BackupPath));
        Assert.Equal(e.Document.Text, File.ReadAllText(e.Saver.Path));
        Assert.False(e.Dirty);

        // Undoing past a save makes the document differ from the file again, so the next Save
        // really writes, and it must reproduce the original bytes exactly.
        e.Undo();
        Assert.Equal(SaveOutcome.Saved, e.Save().Outcome);
        Assert.Equal(original, File.ReadAllBytes(e.Saver.Path));
    }

    [Fact]
    public void Save_over_a_file_changed_by_something_else_asks_twice()
    {
        var e = Open();
        // A trailing space leaves the JSON meaning the same but changes the bytes, which is enough
        // to count as someone else's change.
        File.AppendAllText(e.Saver.Path, " ");
        var theirs = File.ReadAllBytes(e.Saver.Path);
        e.Nudge("speed", 1);
        Assert.Equal(SaveOutcome.ChangedOnDisk, e.Save().Outcome);
        Assert.Equal(theirs, File.ReadAllBytes(e.Saver.Path));
        // The first Save only warned and wrote nothing. Repeating it confirms the overwrite, and
        // the other program's version ends up in the backup.
        Assert.Equal(SaveOutcome.Saved, e.Save().Outcome);
        Assert.Equal(theirs, File.ReadAllBytes(e.Saver.BackupPath));
    }

    [Fact]
    public void A_new_level_saves_as_a_file_the_game_loads()
    {
        var path = Path.Combine(folder, "101.json");
        // Null stands for no file on disk yet, which is also why no backup exists after the first
        // save.
        var e = new LevelEditor(LevelDocument.Parse(LevelTemplate.NewLevel()), "101.json", new LevelSaver(path, null));
        Assert.True(e.Dirty || !File.Exists(path));
        Assert.True(e.Add(EditKind.Hazard, new(0, 4), "saw"));
        Assert.Equal(SaveOutcome.Saved, e.Save().Outcome);
        Assert.True(LevelLoader.LoadFile(path, HazardKinds.Discovered).IsValid);
        Assert.False(File.Exists(path + ".bak"));
    }

    [Fact]
    public void Unsaved_work_left_by_a_killed_session_comes_back_and_is_never_overwritten_unseen()
    {
        var e = Open();
        var original = e.Document.Text;
        e.Nudge("speed", 1);
        var first = new UnsavedCopy(e.Saver.Path);
        Assert.True(first.Keep(e.Document.Text, out _));
        var lost = e.Document.Text; // the session dies here: no save, no clean exit

        var again = Open(); // the file is still the original
        // A new UnsavedCopy on the same level path finds what the earlier session kept and offers
        // it as Leftover.
        var copy = new UnsavedCopy(again.Saver.Path);
        Assert.Equal(lost, copy.Leftover);
        again.Nudge("speed", -1); // other work before taking it back: the old copy is set aside, not overwritten
        Assert.True(copy.Keep(again.Document.Text, out _));
        Assert.Equal(lost, File.ReadAllText(copy.PreviousPath));
        Assert.Equal(again.Document.Text, File.ReadAllText(copy.Path));

        // Taking the lost text back is an ordinary edit, so Undo can return to the work done in
        // between.
        Assert.True(again.ReplaceAll(File.ReadAllText(copy.PreviousPath)));
        Assert.Equal(lost, again.Document.Text);
        Assert.True(again.Undo());
        Assert.NotEqual(lost, again.Document.Text);
        // The text is valid JSON, but a level must be an object, so a list is rejected with an
        // exception rather than a false result.
        Assert.Throws<System.Text.Json.JsonException>(() => again.ReplaceAll("[1, 2]"));

        copy.Drop(); // saved or undone back to the file: this session's copy goes
        Assert.False(File.Exists(copy.Path));
        Assert.True(File.Exists(copy.PreviousPath));
        Assert.Equal(original, File.ReadAllText(e.Saver.Path));

        // a level folder that refuses the copy: it goes to the fallback folder and is found there next time
        var blocked = Path.Combine(folder, "a-plain-file");
        // A plain file stands where the level's folder should be, so nothing can be created
        // beneath it. This fails on every platform without changing permissions.
        File.WriteAllText(blocked, "");
        var level = Path.Combine(blocked, "005.json");
        var stuck = new UnsavedCopy(level, Path.Combine(folder, "mine"));
        Assert.True(stuck.Keep(lost, out _));
        Assert.StartsWith(Path.Combine(folder, "mine"), stuck.Path, StringComparison.Ordinal);
        // The second instance gets the same level path and fallback folder, and must find the copy
        // from those two alone.
        Assert.Equal(lost, new UnsavedCopy(level, Path.Combine(folder, "mine")).Leftover);
    }

    [Fact]
    public void The_solver_job_finds_a_route_and_names_the_generic_routes_that_win_as_verify_does()
    {
        var empty = LevelLoader.Parse(LevelTemplate.NewLevel(), "101.json", HazardKinds.Discovered);
        // The trial limit keeps the search short. Wait must return true, meaning the job ended
        // within three minutes, before its results are read.
        using var job = new SolverJob(empty, GenericRouteCheck.Winning, workers: 2, maxTrials: 60);
        Assert.True(job.Wait(TimeSpan.FromMinutes(3)));
        Assert.NotNull(job.Route);
        Assert.True(job.GenericChecked);
        Assert.NotEmpty(job.GenericWins); // nothing in the way: a thoughtless route wins

        // a puzzle of the set that verify holds to the rule: none wins it here either
        int puzzle = Enumerable.Range(12, 80).First(n => !GenericRouteCheck.Allowed(n));
        Assert.Empty(GenericRouteCheck.Winning(LevelLoader.LoadFile(Shipped(puzzle), HazardKinds.Discovered), default));
    }

    [Fact]
    public void A_test_ride_wins_on_the_game_scene_keeps_its_route_and_leaves_the_level_as_it_was()
    {
        var e = Open();
        var before = e.Document.Text;
        var stage = new EditorStage(e.Check, 5); // at its own number, as the game opens it
        using var host = new HeadlessHost(stage.Build);
        stage.Show(host, e.Check);
        var ride = new TestRide();
        // Drawing works only once the scene is ready and the rod's joint holds a body. The manager
        // is fetched anew on each check because it may not exist during the first frames.
        Assert.True(host.RunUntil(() => GameManager.GetInstance is { isCanDraw: true, isReadyToDraw: true } gm
                                         && gm.SlidingRod!.GetComponent<FixedJoint>()?.connectedBody is not null, 10));
        var route = e.Check.Route;
        var screen = ScreenOf(route[0]);
        host.Press(screen);
        host.Frames(1);
        foreach (var p in route.Skip(1))
        {
            host.Drag(ScreenOf(p));
            // One frame per point lets the game see each drag position; without it, later
            // positions would replace earlier ones before they are read.
            host.Frames(1);
        }
        host.Release();
        // Watch has to run again and again while the game plays, so it sits inside the condition
        // that RunUntil keeps testing.
        Assert.True(host.RunUntil(() => { ride.Watch(); return ride.LastWin is not null; }, 20));
        Assert.Equal(before, e.Document.Text);

        // KeepRoute may return false here, but only if the winning route equals the stored one.
        Assert.True(e.KeepRoute(ride.LastWin!) || ride.LastWin!.SequenceEqual(route));
        Assert.True(e.Check.IsValid);
    }

    private static Vector2 ScreenOf(Vector2 world)
    {
        // Needs a running scene, since there is no main camera before that. Points are projected
        // from the z = 0 plane.
        var cam = Camera.main!;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }
}

public sealed class RouteShapeTests
{
    /// <summary>
    /// The stroke starts at (0, 0), which is passed separately and is not part of the result. In
    /// the first case the tremble of 0.01 is below the 0.05 tolerance, so only the end is left. In
    /// the second, (1, 0) and (2, 1) lie on straight stretches and go, while the corner (2, 0)
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("1,0;2,0.01;3,0;4,0", "4,0")]                 // a straight stroke with a tremble: its end only
    [InlineData("1,0;2,0;2,1;2,2", "2,0;2,2")]                 // a corner stays
    [InlineData("0.5,0.5;1,1", "1,1")]
    [InlineData("3,3", "3,3")]
    public void A_drawn_route_keeps_its_corners_and_its_end(string drawn, string kept)
    {
        static Vector2[] Read(string s) => s.Split(';').Select(p => p.Split(',')).Select(p =>
            new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(Read(kept), RouteShape.Simplify(Vector2.Zero, Read(drawn), 0.05f));
    }
}
