using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>
/// A level being edited, held as the file's own JSON tree so that every field (and a hazard kind's fields) survives
/// an edit untouched; its text is always the canonical writer's.
/// </summary>
public sealed class LevelDocument
{
    private LevelDocument(JsonObject root) => Root = root;

    public JsonObject Root { get; private set; }

    /// <summary>The level file text (canonical layout).</summary>
    public string Text => LevelWriter.Canonical(Root.ToJsonString());

    /// <summary>Reads a level's text; throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static LevelDocument Parse(string json)
    {
        var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return new LevelDocument(node as JsonObject ?? throw new JsonException("A level file must hold one JSON object { … }."));
    }

    /// <summary>Replaces the whole tree (undo, redo).</summary>
    public void Reset(string json) => Root = Parse(json).Root;

    /// <summary>The level as the loader reads it, with its errors.</summary>
    public LevelData Check(string fileName, HazardKinds kinds) => LevelLoader.Parse(Root.ToJsonString(), fileName, kinds);

    /// <summary>The list of zones, platforms or hazards (made when missing).</summary>
    public JsonArray List(string name)
    {
        if (Root[name] is JsonArray a) return a;
        var made = new JsonArray();
        Root[name] = made;
        return made;
    }

    /// <summary>How many items a list holds (0 when it is missing or not a list).</summary>
    public int Count(string name) => Root[name] is JsonArray a ? a.Count : 0;

    /// <summary>The object of a target, or null when it is not there (or not an object).</summary>
    public JsonObject? Node(EditTarget t) => t.Kind switch
    {
        EditKind.Level => Root,
        EditKind.Start => Root["start"] as JsonObject,
        EditKind.Flag => Root["flag"] as JsonObject,
        _ => Root[t.List!] is JsonArray a && t.Index >= 0 && t.Index < a.Count ? a[t.Index] as JsonObject : null,
    };

    /// <summary>Every selectable object, in drawing order (the start and the flag last, so they win a click).</summary>
    public IEnumerable<EditTarget> Targets()
    {
        for (int i = 0; i < Count("zones"); i++) yield return new(EditKind.Zone, i);
        for (int i = 0; i < Count("platforms"); i++) yield return new(EditKind.Platform, i);
        for (int i = 0; i < Count("hazards"); i++) yield return new(EditKind.Hazard, i);
        yield return EditTarget.Flag;
        yield return EditTarget.Start;
    }

    /// <summary>A number field of an object, or null.</summary>
    public static float? Number(JsonObject? o, string field) => o?[field] is JsonValue v ? NumberOf(v) : null;

    /// <summary>A number node's value, whether it was read from a file (a JSON element) or set by an edit (a float, a double, an integer).</summary>
    public static float? NumberOf(JsonValue v)
    {
        if (v.GetValueKind() != JsonValueKind.Number) return null;
        if (v.TryGetValue<float>(out var f)) return f;
        if (v.TryGetValue<double>(out var d)) return (float)d;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<long>(out var l)) return l;
        return v.TryGetValue<JsonElement>(out var e) && e.TryGetDouble(out var x) ? (float)x : null;
    }

    /// <summary>A point { x, y } stored under a field, or null.</summary>
    public static Vector2? Point(JsonObject? o, string field) => o?[field] is JsonObject p ? PointOf(p) : null;

    /// <summary>The object's own x and y, or null.</summary>
    public static Vector2? PointOf(JsonObject? p) =>
        Number(p, "x") is { } x && Number(p, "y") is { } y ? new Vector2(x, y) : null;

    public static JsonObject MakePoint(Vector2 p) => new() { ["x"] = Round(p.X), ["y"] = Round(p.Y) };

    /// <summary>Two decimals, as the level files keep them (a hundredth of a unit is under a pixel).</summary>
    public static float Round(float v) => MathF.Round(v, 2) is var r && r == 0 ? 0 : r;
}
