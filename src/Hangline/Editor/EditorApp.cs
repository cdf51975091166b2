/*
 * Runs the level editor from opening the file to closing the window. `EditorApp.Run` reads and
 * parses the level, checks the display, opens the window, builds the editor, game host, renderer
 * and session, and passes them to `EditorLoop`. Each pass of the loop handles keys, then the mouse
 * or the test ride, then background work, and draws last. The session is the shared state: it
 * holds the mode, the document's editor and the game host, while the loop keeps only view state
 * such as the help page and running drags. Things that draw must be made after the window opens
 * and released before it closes.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Hangline.App.Render;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Editing;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hangline.App.Editor;

/// <summary>What "hangline edit" was asked to open.</summary>
internal sealed record EditorOptions(string LevelPath, bool IsNew, int Width, int Height, string? SmokePng = null);

/// <summary>The level editor's window: the level drawn by the game's renderer, the editor's marks and panel, the loop.</summary>
internal static class EditorApp
{
    /// <summary>
    /// Returns 5 when the level file cannot be used, 3 when no window can be opened, 1 when the
    /// loop throws, and otherwise the loop's own result, 0 or 4.
    /// </summary>
    public static int Run(EditorOptions options, Func<LevelData, CancellationToken, IReadOnlyList<string>>? genericCheck)
    {
        var fileName = Path.GetFileName(options.LevelPath);
        LevelDocument document;
        // Stays null for a new level; for an existing one it holds the exact bytes read, which the
        // saver receives along with the path.
        byte[]? loaded = null;
        try
        {
            if (options.IsNew) document = LevelDocument.Parse(LevelTemplate.NewLevel());
            else
            {
                // a pipe or a device reports no length and would never finish reading; a huge file is not a level
                long length = new FileInfo(options.LevelPath).Length;
                if (length == 0 || length > LevelChoices.MaxFileBytes)
                {
                    Console.Error.WriteLine(length == 0 ? $"{fileName} is empty, or not a regular file." : $"{fileName} is {length} bytes, more than a level file may hold ({LevelChoices.MaxFileBytes}).");
                    return 5;
                }
                loaded = File.ReadAllBytes(options.LevelPath);
                document = LevelDocument.Parse(System.Text.Encoding.UTF8.GetString(loaded));
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            Console.Error.WriteLine($"{fileName} is not a level file the editor can open: {e.Message}");
            return 5;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file deleted since the caller looked for it ends up here too, because
            // `FileNotFoundException` is an `IOException`.
            Console.Error.WriteLine($"{fileName} cannot be read: {e.Message}");
            return 5;
        }

        // a damaged file is named before anything about the display: it is the designer's to fix either way
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"Hangline cannot open its window: {problem}");
            return 3;
        }
        var editor = new LevelEditor(document, fileName, new LevelSaver(options.LevelPath, loaded));
        // the test ride's gold, deaths and progress stay in a throwaway folder: a designer's rides never touch a player's game
        var scratch = Path.Combine(Path.GetTempPath(), $"hangline-edit-{Environment.ProcessId}");
        // The process id in the name keeps two editors open at once out of each other's folder.
        Directory.CreateDirectory(scratch);
        var stop = new StopSignal();
        // Cancelling the signal's default action keeps the process alive. The handler runs on
        // another thread, so it only sets a flag; the loop sees it between frames and leaves the
        // normal way, through the keeping of unsaved work below.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Requested = true; });
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Requested = true; });

        if (!WindowOpening.Open(options.Width, options.Height, $"Hangline level editor - {fileName}", ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow))
        {
            Console.Error.WriteLine("Hangline could not open its window (no OpenGL 3.3?).");
            return 3;
        }
        // raylib closes the window on Escape by default, but here Escape cancels a drag, clears
        // the selection, ends a ride or closes the help.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(360, 320);
        int rc = 0;
        // "007.json" gives 7; a name that is not all digits gives 1.
        int number = int.TryParse(Path.GetFileNameWithoutExtension(fileName), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 1;
        var stage = new EditorStage(editor.LastValid, number);
        // The block disposes in reverse order, session first and host last, and ends before
        // `CloseWindow`, while the graphics context that the renderer needs still exists.
        using (var host = new DesktopHost(scratch, offline: false, stage.Build))
        using (var renderer = new FrameRenderer(2f, adaptive: options.SmokePng is null))
        using (var text = new EditorText())
        using (var session = new EditorSession(editor, host, stage, genericCheck))
        {
            // a test ride is the designer's check of the level, never held up by the game's no-network notice
            host.Context.Device.overrideReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            // the ride opens the level scene directly, past the start-up that gives a new player the first test variant;
            // without one a win would stop at the flag instead of going on to the banner and the victory screen
            new Hangline.Game.Progress.TesterSwitches(Hangline.Game.Services.HomeScreen.VersionA, null, null).ApplyTo(host.Context.Store);
            try
            {
                var loop = new EditorLoop(session, renderer, text);
                if (!editor.Check.IsValid) session.Say($"{fileName} has errors; the panel names each field. Fix them to ride and save.", true);
                session.NoteLeftover();
                rc = loop.Run(stop, options.SmokePng);
            }
            catch (Exception e)
            {
                // The exception is caught inside the block so that the unsaved work is still kept
                // after a failure.
                Console.Error.WriteLine($"The editor stopped: {e.Message}");
                host.Context.Log.Log($"Editor fatal: {e}");
                rc = 1;
            }
            if (session.KeepUnsaved() is { } kept) Console.WriteLine($"Unsaved changes kept in {kept}");
        }
        Raylib.CloseWindow();
        // Only after the host is disposed, since its log and settings are in this folder.
        try { Directory.Delete(scratch, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder; the system clears it */ }
        return rc;
    }
}

/// <summary>One frame of the editor after another: layout, keys, mouse, the stage, drawing.</summary>
internal sealed class EditorLoop
{
    private readonly EditorSession s;
    private readonly FrameRenderer renderer;
    private readonly EditorText text;
    private readonly EditorPanel panel;
    /// <summary>
    /// `panelShown` counts only when the panel lies over the canvas. `canvasDrag` and `rideDrag`
    /// record that the button went down on the canvas, so a drag begun elsewhere is ignored.
    /// </summary>
    private bool help, panelShown = true, canvasDrag, rideDrag;

    public EditorLoop(EditorSession session, FrameRenderer renderer, EditorText text)
    {
        s = session;
        this.renderer = renderer;
        this.text = text;
        panel = new EditorPanel(text);
    }

    /// <summary>
    /// Runs until a signal, the window's close button or, with a smoke path, the 30th frame.
    /// Returns 4 only when that picture cannot be written.
    /// </summary>
    public int Run(StopSignal stop, string? smokePng)
    {
        int frames = 0;
        while (!stop.Requested && !Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            Frame();
            if (smokePng is not null && ++frames == 30)
            {
                var img = Raylib.LoadImageFromScreen();
                bool ok = Raylib.ExportImage(img, smokePng);
                Raylib.UnloadImage(img);
                if (!ok) Console.Error.WriteLine($"edit --smoke: could not write {smokePng}");
                return ok ? 0 : 4;
            }
            double work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            renderer.Record(work, 1000.0 / 60);
            // Sleeps for the rest of a 60th of a second: 5 ms of work leaves about 11.7 ms, and 20
            // ms of work leaves no wait.
            if (work < 1000.0 / 60) Raylib.WaitTime((1000.0 / 60 - work) / 1000.0);
        }
        return 0;
    }

    /// <summary>
    /// Input comes before the stage runs and drawing comes last, so an edit shows in the same
    /// frame.
    /// </summary>
    private void Frame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // 36% of the width, kept within 270 to 380: a window of 1100 gives 380, one of 700 gives
        // 270. In a window 960 high the canvas needs 324 pixels, so the panel docks from a width
        // of 594.
        float pw = Math.Clamp(w * 0.36f, 270, 380);
        // beside the canvas when the level still gets a usable width, else over it (P shows or hides it)
        bool docked = w - pw >= h * 9f / 16 * 0.6f;
        bool showPanel = docked || panelShown;
        var area = new Rectangle(docked ? w - pw : w - pw, 0, pw, h);
        var box = Letterbox.Fit(docked ? w - pw : w, h);
        var mouse = Raylib.GetMousePosition();
        bool overPanel = showPanel && Raylib.CheckCollisionPointRec(mouse, area);

        // Keys go first because T can switch the mode, and the branch below must follow the new
        // one.
        Keys(docked);
        var view = new CanvasView(box, s.Host.Context);
        if (s.Mode == EditorMode.Edit)
        {
            // `&&` binds before `||`: the mouse is held back only when it is over the panel while
            // help is open or a field is being typed in. A canvas drag that strays over the panel
            // otherwise goes on.
            if (!help && !panel.Typing || !overPanel) Mouse(view, overPanel);
            s.KeepStageCurrent();
            s.Host.Frame(0, new Vector2(-1, -1)); // a still picture: Start runs, nothing moves
            renderer.DrawInterface = false;
        }
        else
        {
            var c = box.WindowToCanvas(mouse);
            bool on = !overPanel && !help && box.Contains(mouse);
            // a drawing starts on the canvas and goes on wherever the pointer goes (the game keeps it to the edge
            // of the view), over the panel too, until the button comes up
            bool pressed = on && Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (pressed) rideDrag = true;
            bool released = rideDrag && Raylib.IsMouseButtonReleased(MouseButton.Left);
            s.RideFrame(Raylib.GetFrameTime(), c, rideDrag && Raylib.IsMouseButtonDown(MouseButton.Left), pressed, released);
            // Cleared after the ride has had the release. The second test also ends a drag whose
            // release was never reported.
            if (released || !Raylib.IsMouseButtonDown(MouseButton.Left)) rideDrag = false;
            renderer.DrawInterface = true;
        }
        s.PollSolver();
        s.PollReplay();
        s.KeepWork();

        // Scales the canvas height to real pixels: a window 960 high that renders at 1920 doubles
        // it. `Max(1, h)` avoids dividing by zero when the window has no height.
        float pixelHeight = box.Size.Y * MathF.Max(1f, Raylib.GetRenderHeight() / (float)Math.Max(1, h));
        renderer.Render(s.Host.Context, pixelHeight);
        Raylib.BeginDrawing();
        renderer.Present(box);
        // Made again because the stage may have been changed or run since the first view, and the
        // marks must match the picture just drawn.
        view = new CanvasView(box, s.Host.Context);
        if (s.Mode == EditorMode.Edit)
        {
            EditorOverlay.Draw(s, view);
            // the picture comes from the loader, so while the level has errors it is not what the outlines show
            if (!s.Editor.Check.IsValid)
                Banner(box, s.Editor.LastValid.IsValid ? "Errors: the picture is the last version that loaded" : "Errors: the level does not load yet", Error);
        }
        else Banner(box, "TEST RIDE   T or Esc: back to editing", Color.White);
        if (showPanel) panel.Draw(s, area, AddPoint(view));
        else text.Draw("P: panel   F1: help", 8, h - 24, 16, Color.White);
        if (help) Help(w, h);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Takes a fixed canvas point through window pixels into the world, so the result follows
    /// whatever the view shows, then clamps it to the allowed plane.
    /// </summary>
    private static Vector2 AddPoint(in CanvasView view)
    {
        var c = view.ToWorld(view.Box.CanvasToWindow(new Vector2(540, 1100)));
        return LevelShapes.ClampToPlane(c);
    }

    /// <summary>
    /// Works from the most exclusive state down: help swallows nearly everything, then a field
    /// being typed in, then ride mode, then Ctrl combinations, and plain keys last. Each stage
    /// returns, so one press does not also trigger a later meaning.
    /// </summary>
    private void Keys(bool docked)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) { help = !help; helpScroll = 0; return; }
        if (help)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) help = false;
            return;
        }
        // While a field has the keyboard, letters such as T or B are text and not commands; only
        // F11 and F1 are handled before this.
        if (panel.Typing)
        {
            panel.Type(s);
            return;
        }
        var e = s.Editor;
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Pressed(KeyboardKey.T) || (s.Mode == EditorMode.Ride && Pressed(KeyboardKey.Escape))) { s.ToggleRide(); return; }
        if (Pressed(KeyboardKey.F5)) s.ToggleSolver();
        if (ctrl && Pressed(KeyboardKey.S)) s.Save();
        if (s.Mode == EditorMode.Ride) return;

        // Redo is tested first because Ctrl+Shift+Z would also match the plain Ctrl+Z below.
        if (ctrl && (Pressed(KeyboardKey.Y) || (shift && Pressed(KeyboardKey.Z)))) Report(e.Redo(), "Redone.", "Nothing to redo.");
        else if (ctrl && Pressed(KeyboardKey.Z)) Report(e.Undo(), "Undone.", "Nothing to undo.");
        if (ctrl && Pressed(KeyboardKey.D)) Report(e.Duplicate(), "Duplicated.", "Select a platform, zone or hazard to duplicate.");
        // Keeps Ctrl combinations from reaching the plain keys, so Ctrl+B does not change the
        // background.
        if (ctrl) return;
        if (Pressed(KeyboardKey.Delete) || Pressed(KeyboardKey.Backspace))
            Report(e.Delete(), "Deleted (Ctrl+Z brings it back).", "The start and the flag stay: select a platform, zone or hazard.");
        if (Pressed(KeyboardKey.G))
        {
            e.Snap = !e.Snap;
            s.Say(e.Snap ? $"Grid snap on ({e.Grid:0.##} units)." : "Grid snap off.");
        }
        if (Pressed(KeyboardKey.B)) Pick("background", shift ? -1 : 1);
        if (Pressed(KeyboardKey.N)) Pick("ground", shift ? -1 : 1);
        if (Pressed(KeyboardKey.K)) s.KeepCandidate();
        if (Pressed(KeyboardKey.R) && s.HasLeftover) s.TakeBackLeftover();
        if (Pressed(KeyboardKey.P) && !docked) panelShown = !panelShown;
        if (Pressed(KeyboardKey.Tab)) SelectNext(shift ? -1 : 1);
        // One press does one thing: during a drag it only cancels the drag, and the next press
        // clears the selection.
        if (Pressed(KeyboardKey.Escape))
        {
            if (e.IsDragging) e.CancelDrag();
            else e.Select(EditTarget.Level);
        }
        // One grid cell with snap on, 0.1 units with it off; Shift makes that 0.5. Up adds to Y
        // because world Y grows upward, unlike window Y. Opposite arrows cancel out and make no
        // change.
        float step = (e.Snap ? e.Grid : 0.1f) * (shift ? 5 : 1);
        var d = Vector2.Zero;
        if (Repeat(KeyboardKey.Left)) d.X -= step;
        if (Repeat(KeyboardKey.Right)) d.X += step;
        if (Repeat(KeyboardKey.Up)) d.Y += step;
        if (Repeat(KeyboardKey.Down)) d.Y -= step;
        if (d != Vector2.Zero && e.SelectedNode is { } && e.Selected.Kind != EditKind.Level)
        {
            var t = e.Selected;
            e.Change(_ => LevelShapes.Move(e.Document.Node(t)!, d));
        }
    }

    /// <summary>Tab walks the objects in drawing order (the start and the flag included), so the keyboard reaches each one.</summary>
    private void SelectNext(int step)
    {
        var e = s.Editor;
        var all = e.Document.Targets().ToList();
        if (all.Count == 0) return;
        int at = all.IndexOf(e.Selected);
        // An unlisted selection starts at the first object, or the last when going back. C#'s `%`
        // keeps the minus sign, hence the second `+ Count`: with 5 objects, stepping back from 0
        // gives (-1 + 5) % 5 = 4.
        int next = at < 0 ? (step > 0 ? 0 : all.Count - 1) : ((at + step) % all.Count + all.Count) % all.Count;
        e.Select(all[next]);
    }

    /// <summary>
    /// `Nudge` works on the selection, so the level is selected for the change and the earlier
    /// selection is put back afterwards.
    /// </summary>
    private void Pick(string field, int steps)
    {
        var e = s.Editor;
        var keep = e.Selected;
        e.Select(EditTarget.Level);
        e.Nudge(field, steps);
        s.Say($"{field}: {e.Document.Root[field]}");
        e.Select(keep);
    }

    private void Report(bool done, string yes, string no) => s.Say(done ? yes : no, !done);

    private static bool Pressed(KeyboardKey k) => Raylib.IsKeyPressed(k);

    /// <summary>
    /// raylib reports the first press and the held key's repeats separately; both are needed for a
    /// key that steps at once and then keeps going.
    /// </summary>
    private static bool Repeat(KeyboardKey k) => Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);

    private void Mouse(in CanvasView view, bool overPanel)
    {
        var e = s.Editor;
        var m = Raylib.GetMousePosition();
        if (help)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) help = false;
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !overPanel && view.OnCanvas(m))
        {
            // Finishes the typed field before `Press` can select another object.
            panel.Commit(e);
            // The grab distance is set in pixels and divided by the scale to get world units, so
            // handles are equally easy to hit at any zoom: 16 pixels at scale 50 is 0.32 units.
            // The floor of 1 avoids dividing by zero.
            e.Press(view.ToWorld(m), EditorOverlay.HandlePixels * 1.6f / MathF.Max(1, view.Scale));
            canvasDrag = true;
        }
        else if (canvasDrag && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            // A still pointer sends nothing, so a plain click selects without moving the object.
            if (Raylib.GetMouseDelta() != Vector2.Zero) e.DragTo(view.ToWorld(m));
        }
        // Not tied to the canvas or the panel, so a drag ends wherever the button comes up.
        if (canvasDrag && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            e.Release();
            canvasDrag = false;
        }
    }

    private static readonly Color Error = new(255, 130, 120, 255);

    private void Banner(in Letterbox box, string line, Color color)
    {
        // The text is cut to the box width less 40 and gets 24 of padding, which leaves at least 8
        // pixels free on each side.
        line = text.Fit(line, 18, box.Size.X - 40);
        float bw = text.Width(line, 18) + 24;
        // along the bottom edge, clear of the pulley, the level title and the coins at the top
        float x = box.offsetX + (box.Size.X - bw) / 2, y = box.offsetY + box.Size.Y - 38;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, bw, 30), 0.4f, 6, new Color(0, 0, 0, 150));
        text.Draw(line, x + 12, y + 6, 18, color);
    }

    private void Help(int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(8, 10, 16, 225));
        float width = MathF.Min(w - 32, 900), x = (w - width) / 2;
        // a narrow window puts each key above what it does; a short one scrolls (wheel, arrows, Page Up/Down)
        float size = Math.Clamp(h / 44f, 12, 18);
        var layout = HelpLayout(size, width);
        // The 24 is a margin of 12 above and below: a layout of 700 in a window 600 high can
        // scroll by 124.
        float row = size + 6, overflow = MathF.Max(0, layout.Height + 24 - h);
        float scroll = -Raylib.GetMouseWheelMove() * row * 3;
        if (Repeat(KeyboardKey.Down)) scroll += row;
        if (Repeat(KeyboardKey.Up)) scroll -= row;
        if (Repeat(KeyboardKey.PageDown)) scroll += h * 0.8f;
        if (Repeat(KeyboardKey.PageUp)) scroll -= h * 0.8f;
        // Clamped on each frame, so enlarging the window also pulls back a scroll that has become
        // too large.
        helpScroll = Math.Clamp(helpScroll + scroll, 0, overflow);
        float y = overflow > 0 ? 12 - helpScroll : MathF.Max(12, (h - layout.Height) / 2);
        text.Draw("Level editor keys", x, y, size + 4, EditorOverlay.Select);
        y += row * 1.6f;
        foreach (var (k, lines) in layout.Entries)
        {
            text.Draw(k, x, y, size, Color.White);
            float dx = layout.Stacked ? 16 : layout.KeysWidth;
            if (layout.Stacked) y += row;
            foreach (var line in lines)
            {
                text.Draw(line, x + dx, y, size, new Color(200, 204, 216, 255));
                y += row;
            }
            if (lines.Count == 0) y += row;
        }
        text.Draw("F1, Esc or a click closes this.", x, y + row * 0.5f, size, new Color(150, 156, 172, 255));
        if (helpScroll < overflow)
        {
            // An opaque strip covers the line cut off at the bottom edge, so the hint stays
            // readable.
            Raylib.DrawRectangle(0, h - (int)row - 8, w, (int)row + 8, new Color(8, 10, 16, 255));
            text.Draw("more below: wheel or Down", x, h - row - 4, size, EditorOverlay.Select);
        }
    }

    /// <summary>
    /// Pixels scrolled down the help page, kept between frames and set back to 0 by F1.
    /// </summary>
    private float helpScroll;

    private sealed record HelpLines(List<(string Keys, List<string> Lines)> Entries, float KeysWidth, bool Stacked, float Height);

    /// <summary>
    /// Measures the page before it is drawn, since scrolling and centring need the full height. It
    /// is worked out on each frame because size and width follow the window.
    /// </summary>
    private HelpLines HelpLayout(float size, float width)
    {
        float row = size + 6, keysW = EditorKeys.All.Max(k => text.Width(k.Keys, size)) + 20;
        // With less than 150 pixels left beside the widest key, descriptions go below their keys,
        // indented by the same 16 pixels that `Help` uses.
        bool stacked = width - keysW < 150;
        float descW = stacked ? width - 16 : width - keysW;
        var entries = EditorKeys.All.Select(k => (k.Keys, text.Lines(k.Does, size, descW))).ToList();
        // The 3.1 rows are 1.6 for the title, a gap of 0.5 and one for the closing line. These
        // figures and the row counts must stay in step with the drawing in `Help`, or the scroll
        // range will be wrong.
        float height = row * 3.1f + entries.Sum(e => (stacked ? 1 + e.Item2.Count : Math.Max(1, e.Item2.Count)) * row);
        return new HelpLines(entries, keysW, stacked, height);
    }
}
