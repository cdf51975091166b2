/*
 * Draws the editor's side panel and handles its input in immediate mode: a button is drawn and
 * hit-tested by the same call, and no widget objects are kept between frames. Draw first stores
 * the mouse state, then runs the sections from top to bottom, each moving the shared y cursor down
 * by the height it used. What does last across frames is the field being typed into: Editing names
 * it, Buffer holds its text and fresh marks that text as selected. Keys arrive through Type, and
 * Commit hands the finished text to the LevelEditor.
 */
using System.Numerics;
using Hangline.Game.Editing;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hangline.App.Editor;

/// <summary>
/// The side panel: the palette, the selected object's fields (typed or stepped), the loader's errors naming their
/// fields, the solver's progress and warnings, and the last message. Drawn and clicked in one pass each frame.
/// </summary>
internal sealed class EditorPanel
{
    /// <summary>
    /// Window pixels: text size, height of a field or button row, and inner margin. Plain text
    /// lines advance by their own size plus 6 instead of Row.
    /// </summary>
    private const float Font = 16, Row = 24, Pad = 12;
    private static readonly Color Back = new(24, 27, 38, 236);
    private static readonly Color Text = new(232, 234, 240, 255);
    private static readonly Color Dim = new(150, 156, 172, 255);
    private static readonly Color Error = new(255, 110, 100, 255);
    private static readonly Color Warn = new(255, 200, 90, 255);
    private static readonly Color Button = new(52, 58, 80, 255);
    private static readonly Color ButtonHot = new(76, 86, 120, 255);
    private static readonly Color Good = new(120, 220, 140, 255);

    private readonly EditorText text;
    /// <summary>
    /// Set at the top of Draw and read by Fields and ButtonAt, which are therefore meaningful only
    /// during a Draw pass.
    /// </summary>
    private Vector2 mouse;
    /// <summary>
    /// True just in the frame the button goes down with the pointer inside the panel, so holding it
    /// does not repeat an action and clicks on the level do not reach the panel.
    /// </summary>
    private bool clicked, rightClicked;
    private bool fresh; // the whole value is selected: the first key typed replaces it

    public EditorPanel(EditorText text) => this.text = text;

    /// <summary>The field being typed into, and what was typed.</summary>
    public string? Editing { get; private set; }
    /// <summary>
    /// Means something only while Editing is set; StopTyping and Commit leave the old text here and
    /// StartTyping overwrites it.
    /// </summary>
    public string Buffer { get; private set; } = "";

    public bool Typing => Editing is not null;

    /// <summary>Draws the panel into a window rectangle; clicks inside it act. <paramref name="addAt"/> is where the palette puts new objects.</summary>
    public void Draw(EditorSession s, Rectangle area, Vector2 addAt)
    {
        mouse = Raylib.GetMousePosition();
        bool inside = Raylib.CheckCollisionPointRec(mouse, area);
        clicked = inside && Raylib.IsMouseButtonPressed(MouseButton.Left);
        rightClicked = inside && Raylib.IsMouseButtonPressed(MouseButton.Right);
        var e = s.Editor;

        Raylib.DrawRectangleRec(area, Back);
        // Clips sections that run past the panel's bottom; it must be closed by EndScissorMode
        // below, or later drawing would be clipped too.
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        float x = area.X + Pad, w = area.Width - 2 * Pad, y = area.Y + Pad;

        Line($"Editing {System.IO.Path.GetFileName(e.Saver.Path)}", x, ref y, w, Text, 20);
        Line((e.Dirty ? "unsaved changes" : "saved") + $"   grid {(e.Snap ? $"{e.Grid:0.##}" : "off")}   {(s.Mode == EditorMode.Ride ? "TEST RIDE" : "editing")}",
            x, ref y, w, e.Dirty ? Warn : Dim);
        y += 6;

        if (s.Mode == EditorMode.Edit)
        {
            Palette(s, x, ref y, w, addAt);
            y += 6;
            Fields(s, x, ref y, w);
        }
        else
        {
            Line($"Wins this ride: {s.RideWins}", x, ref y, w, s.RideWins > 0 ? Good : Text);
            Wrap("Draw a route from the pulley and release to ride. Deaths, knocks and the flag work as in the game. T or Esc comes back to the level exactly as it was.", x, ref y, w, Dim);
        }
        y += 6;
        Solver(s, x, ref y, w);

        if (s.Candidate is { } c)
            Wrap($"Route to keep (K): from the {s.CandidateSource}, {c.Count} point{(c.Count == 1 ? "" : "s")}", x, ref y, w, Good);
        // A message shows for 12 seconds; MessageTime comes from the same Raylib clock, so the two
        // can be subtracted.
        if (s.Message.Length > 0 && Raylib.GetTime() - s.MessageTime < 12)
        {
            y += 4;
            Wrap(s.Message, x, ref y, w, s.MessageIsError ? Error : Text);
        }
        Raylib.EndScissorMode();
        // Placed from the bottom edge and not from y, so it stays put however long the sections
        // above grow.
        text.Draw("F1: every key", x, area.Y + area.Height - Row, Font, Dim);
    }

    private void Palette(EditorSession s, float x, ref float y, float w, Vector2 addAt)
    {
        Line("Add", x, ref y, w, Dim);
        // Hazard buttons come from the schema, with the name serving both as label and as argument
        // to Add; zones and platforms pass null for it.
        var names = new List<(string Label, EditKind Kind, string? Hazard)> { ("zone", EditKind.Zone, null), ("platform", EditKind.Platform, null) };
        names.AddRange(s.Editor.Schema.HazardNames.Select(n => (n, EditKind.Hazard, (string?)n)));
        const int perRow = 3;
        // Three columns with two gaps of 4: a width of 296 gives (296 - 8) / 3 = 96 for a button.
        float bw = (w - (perRow - 1) * 4) / perRow;
        for (int i = 0; i < names.Count; i++)
        {
            var r = new Rectangle(x + (i % perRow) * (bw + 4), y + (i / perRow) * (Row + 2), bw, Row);
            if (ButtonAt(r, names[i].Label))
            {
                if (s.Editor.Add(names[i].Kind, addAt, names[i].Hazard)) s.Say($"Added a {names[i].Label}; drag it into place.");
                // Drops unfinished text, since Editing holds a bare field name that Commit would
                // look up in whatever is selected by then.
                StopTyping();
            }
        }
        // Rounds up to whole rows: 7 names make (7 + 2) / 3 = 3 rows, so y moves by 78.
        y += ((names.Count + perRow - 1) / perRow) * (Row + 2);
    }

    /// <summary>
    /// Lists the selected object's fields as rows of label, value box and optional step buttons,
    /// then the actions, repair offer and errors that fit the selection.
    /// </summary>
    private void Fields(EditorSession s, float x, ref float y, float w)
    {
        var e = s.Editor;
        var sel = e.Selected;
        string title = sel.Kind switch
        {
            EditKind.Level => "Level (click an object to select it)",
            EditKind.Hazard => $"Hazard {sel.Index + 1}: {e.SelectedNode?["kind"]}",
            EditKind.Zone => $"No-draw zone {sel.Index + 1}",
            EditKind.Platform => $"Platform {sel.Index + 1}",
            _ => sel.Kind.ToString(),
        };
        Line(title, x, ref y, w, EditorOverlay.Select);
        var fields = e.SelectedFields;
        // Labels take 38% of the width up to 110 pixels: 95 of 250, but 110 of 300, where 38%
        // would be 114.
        float labelW = MathF.Min(110, w * 0.38f), stepW = 24;
        foreach (var f in fields)
        {
            // The kind gets no row and so cannot be changed here; for a hazard the title shows it.
            if (f.Name == "kind") continue;
            // These kinds give up 2 * (24 + 3) = 54 pixels of the value box to the step buttons;
            // for the others the box runs to the right edge.
            bool steps = f.Kind is FieldKind.Number or FieldKind.Integer or FieldKind.Choice or FieldKind.Bool;
            var valueRect = new Rectangle(x + labelW, y, w - labelW - (steps ? 2 * (stepW + 3) : 0), Row - 2);
            text.Draw(text.Fit(f.Name, Font, labelW - 4), x, y + 3, Font, f.Required ? Text : Dim);
            bool editing = Editing == f.Name;
            bool hot = Raylib.CheckCollisionPointRec(mouse, valueRect);
            Raylib.DrawRectangleRec(valueRect, editing ? new Color(20, 22, 30, 255) : hot ? ButtonHot : Button);
            // The cursor is on for half a second and off for the next half. It is added to the
            // shown text and not to Buffer, so it cannot end up in the value.
            var shown = editing ? Buffer + (((int)(Raylib.GetTime() * 2) & 1) == 0 ? "|" : "") : e.Show(f);
            // The selection mark goes on before the text, or it would cover it.
            if (editing && fresh && Buffer.Length > 0)
                Raylib.DrawRectangleRec(new Rectangle(valueRect.X + 3, y + 2, MathF.Min(text.Width(Buffer, Font) + 2, valueRect.Width - 6), Row - 6), new Color(60, 110, 200, 255));
            text.Draw(text.Fit(shown, Font, valueRect.Width - 8), valueRect.X + 4, y + 3, Font, editing ? Good : Text);
            if (editing) Raylib.DrawRectangleLinesEx(valueRect, 1.5f, Good);
            if (clicked && hot)
            {
                // Choices and bools step on a click instead of taking text. Commit comes first so
                // that text pending in another field is applied and not lost.
                if (f.Kind is FieldKind.Choice or FieldKind.Bool) { Commit(e); e.Nudge(f.Name, 1); }
                else if (f.Kind == FieldKind.Points) s.Say("A list of points: edit it in the file for now; its points move with the object.");
                else StartTyping(e, f);
            }
            if (rightClicked && hot && f.Kind is FieldKind.Choice) e.Nudge(f.Name, -1);
            if (steps)
            {
                var minus = new Rectangle(valueRect.X + valueRect.Width + 3, y, stepW, Row - 2);
                var plus = new Rectangle(minus.X + stepW + 3, y, stepW, Row - 2);
                // Unlike a click on a value box, a step button discards pending text. Nudge gets
                // the field name and not Buffer, and with Editing cleared a later Commit cannot
                // put the old text over the stepped value.
                if (ButtonAt(minus, f.Kind == FieldKind.Choice ? "<" : "-")) { StopTyping(); e.Nudge(f.Name, -1); }
                if (ButtonAt(plus, f.Kind == FieldKind.Choice ? ">" : "+")) { StopTyping(); e.Nudge(f.Name, 1); }
            }
            y += Row;
        }
        // The level itself, the start and the flag get no such buttons.
        if (sel.Kind is EditKind.Zone or EditKind.Platform or EditKind.Hazard)
        {
            float bw = (w - 4) / 2;
            if (ButtonAt(new Rectangle(x, y + 2, bw, Row), "duplicate")) e.Duplicate();
            if (ButtonAt(new Rectangle(x + bw + 4, y + 2, bw, Row), "delete")) e.Delete();
            y += Row + 4;
        }
        if (sel.Kind == EditKind.Level && e.Broken is { Count: > 0 } broken)
        {
            // what no click on the canvas reaches gets a way out here
            foreach (var b in broken.Take(4)) Wrap(b, x, ref y, w, Warn);
            if (broken.Count > 4) Line($"... and {broken.Count - 4} more", x, ref y, w, Warn);
            if (ButtonAt(new Rectangle(x, y + 2, w, Row), "repair them (Ctrl+Z undoes it)"))
            {
                // Typing ends before the repair, so text begun against the unrepaired level is not
                // applied afterwards.
                StopTyping();
                s.Say(e.Repair() ? "Repaired (Ctrl+Z undoes it)." : "Nothing to repair.");
            }
            y += Row + 6;
        }
        // Copied to a list because it is both counted and walked; six are shown and the rest
        // summed up, so 8 errors give six texts and "... and 2 more".
        var errors = e.SelectedErrors.ToList();
        foreach (var err in errors.Take(6)) Wrap(EditorSession.Short(err), x, ref y, w, Error);
        if (errors.Count > 6) Line($"... and {errors.Count - 6} more", x, ref y, w, Error);
        // Relies on the selection's errors being part of Check.Errors: 5 in all with 2 here leaves
        // 3 elsewhere.
        int others = e.Check.Errors.Count - errors.Count;
        if (others > 0) Line($"{others} error(s) elsewhere in the level", x, ref y, w, Error);
        else if (e.Check.IsValid && sel.Kind == EditKind.Level) Line("The level loads: it can be saved and ridden.", x, ref y, w, Good);
    }

    private void Solver(EditorSession s, float x, ref float y, float w)
    {
        // Without a job there is nothing but the hint to show; a finished job stays set, so its
        // result remains on the panel.
        if (s.Solver is not { } job)
        {
            Line("F5 runs the route solver", x, ref y, w, Dim);
            return;
        }
        var bar = new Rectangle(x, y + 2, w, 14);
        Raylib.DrawRectangleRec(bar, Button);
        // Blue while searching, then green with a route or red without one. The fill stays inside
        // the bar as long as Progress runs from 0 to 1.
        Raylib.DrawRectangleRec(bar with { Width = w * job.Progress }, job.Done ? (job.Route is null ? Error : Good) : new Color(90, 160, 255, 255));
        y += 20;
        Line(job.Done ? $"Solver: {job.Status}" : $"Solver: searching, {job.Trials} of {job.MaxTrials} tries (F5 stops)", x, ref y, w, job.Done && job.Route is null ? Error : Text);
        if (job.Done)
        {
            // GenericChecked is tested first because an empty GenericWins proves nothing if the
            // check did not run. Wins that are present are listed below in either case.
            if (!job.GenericChecked) Line("The generic-route check did not run.", x, ref y, w, Warn);
            else if (job.GenericWins.Count == 0) Line("No generic route wins this level.", x, ref y, w, Dim);
            // every family that wins, once (with how many of its forms win)
            if (job.GenericWins.Count > 0)
                Wrap("Warning: generic routes win: " + string.Join(", ", job.GenericWins.GroupBy(n => n).Select(g => g.Count() > 1 ? $"{g.Key} (x{g.Count()})" : g.Key)) + ".", x, ref y, w, Warn);
            // The level number decides just the advice; the warning above appears whether or not a
            // generic route is allowed.
            if (job.GenericWins.Count > 0)
                Wrap(GenericRouteCheck.Allowed(s.LevelNumber)
                    ? $"Level {s.LevelNumber} is a lesson or a block's breather: verify lets a generic route win it."
                    : $"verify counts this as a fault at level {s.LevelNumber}: wall the easy routes off.", x, ref y, w, Dim);
        }
    }

    /// <summary>
    /// Applies the field edited before, then opens this one with its shown value selected. Shown
    /// text that begins with a bracket or a dash is not taken over as input, so such a field opens
    /// empty.
    /// </summary>
    private void StartTyping(LevelEditor e, EditField f)
    {
        Commit(e);
        Editing = f.Name;
        var shown = e.Show(f);
        Buffer = shown.StartsWith('(') || shown.StartsWith('—') ? "" : shown;
        fresh = true;
    }

    /// <summary>Typed keys while a field is being edited: characters, Backspace, Enter (apply), Tab (apply, next field), Esc (cancel).</summary>
    public void Type(EditorSession s)
    {
        if (Editing is null) return;
        // Raylib hands out one queued character per call and 0 when none is left, so the loop
        // catches several typed in one frame. Reading them before the keys below lets Enter apply
        // them as well.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 32) continue;
            if (fresh) Buffer = "";
            fresh = false;
            if (Buffer.Length < 200) Buffer += char.ConvertFromUtf32(c);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            // Clears a selected value whole, otherwise cuts the last char: "1.25" becomes "1.2".
            // Empty text stays empty.
            Buffer = fresh ? "" : Buffer.Length > 0 ? Buffer[..^1] : Buffer;
            fresh = false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.End) || Raylib.IsKeyPressed(KeyboardKey.Right)) fresh = false; // keep the value, type after it
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) StopTyping();
        else if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) Commit(s.Editor);
        else if (Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            // Tab visits fields that take typed text and passes over those that are clicked or
            // stepped through.
            var fields = s.Editor.SelectedFields.Where(f => f.Name != "kind" && f.Kind is not (FieldKind.Choice or FieldKind.Bool or FieldKind.Points)).ToList();
            int at = fields.FindIndex(f => f.Name == Editing);
            Commit(s.Editor);
            // Wraps from the last field to the first: with three fields, index 2 leads to (2 + 1)
            // % 3 = 0. If the edited field was not found, -1 leads to 0 too.
            if (fields.Count > 0) StartTyping(s.Editor, fields[(at + 1) % fields.Count]);
        }
    }

    /// <summary>Applies what was typed (the loader then names any problem with it).</summary>
    public void Commit(LevelEditor e)
    {
        // Does nothing when no field is open, so callers need not check first.
        if (Editing is null) return;
        var name = Editing;
        Editing = null;
        // Text equal to the shown value is not sent, so opening a field and leaving it unchanged
        // makes no edit. The field must belong to the current selection, because First throws when
        // the name is missing.
        if (Buffer != e.Show(e.SelectedFields.First(f => f.Name == name))) e.SetField(name, Buffer);
    }

    /// <summary>
    /// Cancels without applying: the stored value was not touched while typing, so there is nothing
    /// to restore.
    /// </summary>
    public void StopTyping() => Editing = null;

    /// <summary>
    /// Draws the button and returns true in the frame it is clicked, so the caller acts in the
    /// middle of drawing. The label is shortened first and then measured, which keeps a cut label
    /// centred.
    /// </summary>
    private bool ButtonAt(Rectangle r, string label)
    {
        bool hot = Raylib.CheckCollisionPointRec(mouse, r);
        Raylib.DrawRectangleRec(r, hot ? ButtonHot : Button);
        var t = text.Fit(label, Font, r.Width - 6);
        text.Draw(t, r.X + (r.Width - text.Width(t, Font)) / 2, r.Y + (r.Height - Font) / 2, Font, Text);
        return hot && clicked;
    }

    /// <summary>
    /// One line, shortened to the width; y moves by size + 6, so 22 at the normal size and 26 for
    /// the 20-pixel heading.
    /// </summary>
    private void Line(string s, float x, ref float y, float w, Color color, float size = Font)
    {
        text.Draw(text.Fit(s, size, w), x, y, size, color);
        y += size + 6;
    }

    /// <summary>
    /// Breaks the text to the width and leaves the advance of y to Line, so three lines take 66
    /// pixels.
    /// </summary>
    private void Wrap(string s, float x, ref float y, float w, Color color)
    {
        foreach (var line in text.Lines(s, Font, w)) Line(line, x, ref y, w, color);
    }
}
