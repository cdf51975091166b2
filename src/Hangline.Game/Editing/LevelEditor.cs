using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>
/// The editing session of one level: the document, the selection, drags of bodies and handles, the palette, field
/// edits, undo and redo of every change, the grid, and the save. Knows nothing of the window: it takes world points.
/// </summary>
public sealed class LevelEditor
{
    private readonly EditHistory history = new();
    private string? savedText;
    private Drag? drag;

    private sealed record Drag(EditTarget Target, EditHandle? Handle, Vector2 From, Vector2 Anchor, string Before, JsonObject Original);

    public LevelEditor(LevelDocument document, string fileName, LevelSaver saver, HazardKinds? kinds = null)
    {
        Document = document;
        FileName = fileName;
        Saver = saver;
        Schema = new LevelSchema(kinds ?? HazardKinds.Discovered);
        Shapes = new LevelShapes(Schema);
        savedText = File.Exists(saver.Path) ? document.Text : null; // a new level is unsaved until it is written
        Recheck();
    }

    public LevelDocument Document { get; }
    public string FileName { get; }
    public LevelSaver Saver { get; }
    public LevelSchema Schema { get; }
    public LevelShapes Shapes { get; }

    public EditTarget Selected { get; private set; } = EditTarget.Level;

    /// <summary>Grid step in world units; points snap to it while <see cref="Snap"/> is on.</summary>
    public float Grid { get; set; } = 0.5f;
    public bool Snap { get; set; } = true;

    /// <summary>The loader's view of the level now: its errors (each naming a field), or the data to build and play.</summary>
    public LevelData Check { get; private set; } = null!;

    /// <summary>The last level the loader accepted: what the canvas shows while the level has errors.</summary>
    public LevelData LastValid { get; private set; } = null!;

    /// <summary>Grows by one with every change of the document (the window rebuilds its view when it moves).</summary>
    public int Version { get; private set; }

    public bool CanUndo => history.CanUndo;
    public bool CanRedo => history.CanRedo;

    /// <summary>The level differs from the file as it was opened or last saved.</summary>
    public bool Dirty => Document.Text != savedText;

    public bool IsDragging => drag is not null;

    public JsonObject? SelectedNode => Document.Node(Selected);

    /// <summary>The selection's fields, then any field the loader does not know (shown so it can be cleared).</summary>
    public IReadOnlyList<EditField> SelectedFields
    {
        get
        {
            var known = Schema.Fields(Selected.Kind, SelectedNode);
            if (SelectedNode is not { } node) return known;
            var extra = node.Select(p => p.Key)
                .Where(k => k != "kind" && !known.Any(f => f.Name == k) && !(Selected.Kind == EditKind.Level && LevelParts.Contains(k)))
                .Select(k => new EditField(k, FieldKind.Raw)).ToList();
            return extra.Count == 0 ? known : [.. known, .. extra];
        }
    }

    private static readonly string[] LevelParts = ["start", "flag", "zones", "platforms", "hazards", "route"];

    /// <summary>The errors that concern the selected object (all of them when the level itself is selected).</summary>
    public IEnumerable<string> SelectedErrors => Selected.Kind == EditKind.Level
        ? Check.Errors
        : Check.Errors.Where(e => e.Contains($": {Selected.Path}.", StringComparison.Ordinal) || e.Contains($": {Selected.Path}:", StringComparison.Ordinal));

    /// <summary>Runs a change as one undoable step; nothing is recorded when it changed nothing.</summary>
    public bool Change(Action<JsonObject> edit)
    {
        var before = Document.Text;
        edit(Document.Root);
        if (Document.Text == before) return false;
        history.Record(before);
        Changed();
        return true;
    }

    public bool Undo() => Restore(history.Undo(Document.Text));

    public bool Redo() => Restore(history.Redo(Document.Text));

    private bool Restore(string? text)
    {
        if (text is null) return false;
        drag = null;
        Document.Reset(text);
        if (Document.Node(Selected) is null) Selected = EditTarget.Level;
        Changed();
        return true;
    }

    private void Changed()
    {
        Version++;
        Recheck();
    }

    private void Recheck()
    {
        Check = Document.Check(FileName, Schema.Kinds);
        if (Check.IsValid || LastValid is null) LastValid = Check;
    }

    /// <summary>The topmost object under a world point, or the level when nothing is there.</summary>
    public EditTarget HitTest(Vector2 p)
    {
        // an object's body wins over the line to another object's far point that happens to cross it
        EditTarget? body = null, line = null;
        foreach (var t in Document.Targets())
        {
            var node = Document.Node(t);
            if (Shapes.HitsBody(node, t.Kind, p)) body = t;
            else if (Shapes.Hits(node, t.Kind, p)) line = t;
        }
        return body ?? line ?? EditTarget.Level;
    }

    /// <summary>The handle of the selection under a world point (within <paramref name="radius"/> units).</summary>
    public EditHandle? HandleAt(Vector2 p, float radius)
    {
        foreach (var h in Shapes.Handles(SelectedNode, Selected.Kind))
            if (Vector2.Distance(h.At, p) <= radius) return h;
        return null;
    }

    public void Select(EditTarget t) => Selected = Document.Node(t) is null ? EditTarget.Level : t;

    /// <summary>A press: on a handle of the selection it starts changing that handle, on an object it selects it and starts moving it.</summary>
    public void Press(Vector2 p, float handleRadius)
    {
        var handle = HandleAt(p, handleRadius);
        // a press on the selection's body keeps it, even where something else overlaps it (the lines to its far
        // points do not: they cross other objects)
        if (handle is null && !(Selected.Kind != EditKind.Level && Shapes.HitsBody(SelectedNode, Selected.Kind, p))) Select(HitTest(p));
        var node = SelectedNode;
        if (node is null || Selected.Kind == EditKind.Level) return;
        var anchor = LevelShapes.Anchor(node, Selected.Kind) ?? p;
        drag = new Drag(Selected, handle, p, anchor, Document.Text, (JsonObject)node.DeepClone());
    }

    /// <summary>The pointer moved while pressed: the drag is applied afresh from where it began (so the grid snaps the result, not each step).</summary>
    public void DragTo(Vector2 p)
    {
        if (drag is null || Document.Node(drag.Target) is not { } node) return;
        Replace(drag.Target, (JsonObject)drag.Original.DeepClone());
        node = Document.Node(drag.Target)!;
        if (drag.Handle is { } h)
        {
            var q = SnapPoint(p);
            Shapes.Drag(node, drag.Target.Kind, h, h.Kind == HandleKind.Rotate ? p : q, Snap);
        }
        else
        {
            var to = SnapPoint(drag.Anchor + p - drag.From);
            LevelShapes.Move(node, to - drag.Anchor);
        }
        Version++;
    }

    /// <summary>The release: the whole drag becomes one undoable step.</summary>
    public void Release()
    {
        if (drag is null) return;
        var before = drag.Before;
        drag = null;
        if (Document.Text != before)
        {
            history.Record(before);
            Changed();
        }
    }

    /// <summary>Esc during a drag puts the object back.</summary>
    public void CancelDrag()
    {
        if (drag is null) return;
        Document.Reset(drag.Before);
        drag = null;
        Version++;
    }

    public Vector2 SnapPoint(Vector2 p) => Snap && Grid > 0 ? new Vector2(MathF.Round(p.X / Grid) * Grid, MathF.Round(p.Y / Grid) * Grid) : p;

    private void Replace(EditTarget t, JsonObject node)
    {
        switch (t.Kind)
        {
            case EditKind.Start: Document.Root["start"] = node; break;
            case EditKind.Flag: Document.Root["flag"] = node; break;
            case EditKind.Level: break;
            default: Document.List(t.List!)[t.Index] = node; break;
        }
    }

    /// <summary>Deletes the selected zone, platform or hazard (the start and the flag stay: every level needs them).</summary>
    public bool Delete()
    {
        if (Selected.List is not { } list) return false;
        int index = Selected.Index;
        bool done = Change(_ => Document.List(list).RemoveAt(index));
        if (done) Selected = EditTarget.Level;
        return done;
    }

    /// <summary>Copies the selected zone, platform or hazard one grid step away and selects the copy.</summary>
    public bool Duplicate()
    {
        if (Selected.List is not { } list || SelectedNode is not { } node) return false;
        var copy = (JsonObject)node.DeepClone();
        float step = MathF.Max(Grid, 0.5f);
        LevelShapes.Move(copy, new Vector2(step, -step));
        var kind = Selected.Kind;
        if (!Change(_ => Document.List(list).Add((JsonNode)copy))) return false;
        Selected = new EditTarget(kind, Document.Count(list) - 1);
        return true;
    }

    /// <summary>Adds a zone, a platform or a hazard of a kind at a world point and selects it.</summary>
    public bool Add(EditKind kind, Vector2 at, string? hazardKind = null)
    {
        at = LevelShapes.ClampToPlane(SnapPoint(at));
        JsonObject node;
        switch (kind)
        {
            case EditKind.Zone: node = Box(at, 2, 2); break;
            case EditKind.Platform: node = Box(at, 3, 1); break;
            case EditKind.Hazard when hazardKind is not null && Schema.Kinds.TryGet(hazardKind, out _):
                node = LevelTemplate.Hazard(hazardKind, at, Schema.HazardFields(new JsonObject { ["kind"] = hazardKind }));
                break;
            default: return false;
        }
        var list = new EditTarget(kind).List!;
        if (!Change(_ => Document.List(list).Add((JsonNode)node))) return false;
        Selected = new EditTarget(kind, Document.Count(list) - 1);
        return true;
    }

    private static JsonObject Box(Vector2 at, float w, float h) =>
        new() { ["x"] = LevelDocument.Round(at.X), ["y"] = LevelDocument.Round(at.Y), ["width"] = w, ["height"] = h };

    /// <summary>Sets a field of the selection from what the designer typed: a number, true/false, a text, "x, y" for a point; empty removes an optional field.</summary>
    public bool SetField(string name, string typed)
    {
        var field = SelectedFields.FirstOrDefault(f => f.Name == name);
        if (field is null || SelectedNode is null) return false;
        var t = typed.Trim();
        JsonNode? value;
        if (t.Length == 0)
        {
            if (field.Required) return false;
            value = null;
        }
        else value = Parse(field, t);
        var target = Selected;
        return Change(_ =>
        {
            var node = Document.Node(target)!;
            if (value is null) node.Remove(name);
            else node[name] = value;
        });
    }

    /// <summary>Moves a number field by steps, or a choice to its next or previous entry, or flips a switch.</summary>
    public bool Nudge(string name, int steps)
    {
        var field = SelectedFields.FirstOrDefault(f => f.Name == name);
        if (field is null || SelectedNode is not { } node) return false;
        var target = Selected;
        switch (field.Kind)
        {
            case FieldKind.Number or FieldKind.Integer:
                float now = LevelDocument.Number(node, name) ?? (field.Default is float d ? d : field.Min);
                float next = Math.Clamp(now + steps * field.Step, field.Min, field.Max);
                return Change(_ => Document.Node(target)![name] = LevelDocument.Round(next));
            case FieldKind.Choice when field.Choices is { Count: > 0 } choices:
                var current = node[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : field.Default as string ?? choices[0];
                int at = Math.Max(0, IndexOf(choices, current));
                var pick = choices[((at + steps) % choices.Count + choices.Count) % choices.Count];
                return Change(_ => Document.Node(target)![name] = pick);
            case FieldKind.Bool:
                bool on = node[name] is JsonValue b && b.TryGetValue<bool>(out var x) ? x : field.Default is true;
                return Change(_ => Document.Node(target)![name] = !on);
            default: return false;
        }
    }

    private static int IndexOf(IReadOnlyList<string> list, string s)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == s) return i;
        return -1;
    }

    /// <summary>The value of a field as the panel shows it (the default in brackets when the field is absent).</summary>
    public string Show(EditField field)
    {
        var node = SelectedNode?[field.Name];
        if (node is null)
            return field.Default switch
            {
                float f => $"({LevelWriter.Number(f)})",
                bool b => b ? "(true)" : "(false)",
                string s => $"({s})",
                _ => field.Required ? "— missing" : "(none)",
            };
        if (node is JsonObject p && LevelDocument.PointOf(p) is { } q) return $"{LevelWriter.Number(q.X)}, {LevelWriter.Number(q.Y)}";
        if (node is JsonValue v && v.TryGetValue<string>(out var text)) return text;
        if (node is JsonArray a) return $"{a.Count} points";
        return LevelWriter.Canonical("[" + node.ToJsonString() + "]")[1..^2];
    }

    private static JsonNode? Parse(EditField field, string t)
    {
        switch (field.Kind)
        {
            case FieldKind.Text or FieldKind.Choice: return JsonValue.Create(t);
            case FieldKind.Point:
                var parts = t.Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                    return LevelDocument.MakePoint(new Vector2(x, y));
                return JsonValue.Create(t); // the loader names what is wrong with it
        }
        // numbers, switches and raw fields: JSON as typed, else the text itself so the loader names the field
        try { return JsonNode.Parse(t) ?? JsonValue.Create(t); }
        catch (JsonException) { return JsonValue.Create(t); }
    }

    /// <summary>Replaces the whole level with another text as one undoable step (unsaved work taken back); throws <see cref="JsonException"/> when it is not a level object.</summary>
    public bool ReplaceAll(string json)
    {
        var other = LevelDocument.Parse(json).Root;
        bool done = Change(root =>
        {
            root.Clear();
            foreach (var (key, value) in other.ToList())
            {
                other.Remove(key);
                root[key] = value;
            }
        });
        if (done) Selected = EditTarget.Level;
        return done;
    }

    /// <summary>
    /// The parts of the level the canvas cannot show as objects, so no click reaches them: a start or flag missing
    /// or not a point, a list missing or not a list, an entry of a list that is not an object.
    /// </summary>
    public IReadOnlyList<string> Broken
    {
        get
        {
            var list = new List<string>();
            var root = Document.Root;
            foreach (var part in PointParts)
                if (root[part] is not JsonObject) list.Add(root.ContainsKey(part) ? $"$.{part} is not a point" : $"$.{part} is missing");
            foreach (var part in ListParts)
            {
                if (root[part] is not JsonArray a) list.Add(root.ContainsKey(part) ? $"$.{part} is not a list" : $"$.{part} is missing");
                else
                    for (int i = 0; i < a.Count; i++)
                        if (a[i] is not JsonObject) list.Add($"$.{part}[{i}] is not an object");
            }
            return list;
        }
    }

    private static readonly string[] PointParts = ["start", "flag"];
    private static readonly string[] ListParts = ["zones", "platforms", "hazards", "route"];

    /// <summary>Puts the broken parts right as one undoable step: a missing or damaged start or flag as in a new level, a list emptied of what is not an object.</summary>
    public bool Repair()
    {
        var template = LevelDocument.Parse(LevelTemplate.NewLevel()).Root;
        bool done = Change(root =>
        {
            foreach (var part in PointParts)
                if (root[part] is not JsonObject) root[part] = template[part]!.DeepClone();
            foreach (var part in ListParts)
            {
                if (root[part] is not JsonArray a) root[part] = new JsonArray();
                else
                    for (int i = a.Count - 1; i >= 0; i--)
                        if (a[i] is not JsonObject) a.RemoveAt(i);
            }
        });
        if (done && Document.Node(Selected) is null) Selected = EditTarget.Level;
        return done;
    }

    /// <summary>Stores a route (the points after the start) as the level's winning route.</summary>
    public bool KeepRoute(IReadOnlyList<Vector2> route)
    {
        var list = new JsonArray();
        foreach (var p in route) list.Add((JsonNode)LevelDocument.MakePoint(p));
        return Change(root => root["route"] = list);
    }

    /// <summary>Saves through the loader's check; an unchanged level leaves the file byte for byte as it was.</summary>
    public SaveResult Save()
    {
        var text = Document.Text;
        if (!Check.IsValid) return new(SaveOutcome.Invalid, Check.Errors);
        if (!Dirty && File.Exists(Saver.Path)) return new(SaveOutcome.Unchanged, []);
        var result = Saver.Save(text, Schema.Kinds);
        if (result.Outcome is SaveOutcome.Saved or SaveOutcome.Unchanged) savedText = text;
        return result;
    }
}
