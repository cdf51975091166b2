using System.Text.Json;
using System.Text.Json.Nodes;
using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>
/// The fields of every editable object with the ranges the loader accepts. Hazard fields are learnt from the kind's
/// own reader (it is run on the object and on an empty one), so a new kind is editable without a table here.
/// </summary>
public sealed class LevelSchema
{
    private static readonly float X = LevelChoices.MaxAbsX;

    private static readonly EditField[] PointFields =
    [
        new("x", FieldKind.Number, -X, X) { Required = true },
        new("y", FieldKind.Number, LevelChoices.MinY, LevelChoices.MaxY) { Required = true },
    ];

    private static readonly EditField[] BoxFields =
    [
        .. PointFields,
        new("width", FieldKind.Number, 0.05f, LevelChoices.MaxBoxSize) { Required = true },
        new("height", FieldKind.Number, 0.05f, LevelChoices.MaxBoxSize) { Required = true },
    ];

    private static readonly EditField[] PlatformFields = [.. BoxFields, new("blocksRoute", FieldKind.Bool, 0, 1, false)];

    private static readonly EditField[] LevelFields =
    [
        new("name", FieldKind.Text) { Required = true },
        new("speed", FieldKind.Number, LevelChoices.MinSpeed, LevelChoices.MaxSpeed) { Required = true },
        new("background", FieldKind.Choice, 0, LevelChoices.Backgrounds.Count - 1) { Choices = LevelChoices.Backgrounds, Required = true },
        new("ground", FieldKind.Choice, 0, LevelChoices.Grounds.Count - 1) { Choices = LevelChoices.Grounds, Required = true },
    ];

    public LevelSchema(HazardKinds kinds) => Kinds = kinds;

    public HazardKinds Kinds { get; }

    /// <summary>The hazard kinds in a stable order, for the palette.</summary>
    public IReadOnlyList<string> HazardNames => Kinds.Names.Order(StringComparer.Ordinal).ToList();

    /// <summary>The fields of an object (the node is the object itself; for a hazard its "kind" picks the fields).</summary>
    public IReadOnlyList<EditField> Fields(EditKind kind, JsonObject? node) => kind switch
    {
        EditKind.Level => LevelFields,
        EditKind.Start or EditKind.Flag => PointFields,
        EditKind.Zone => BoxFields,
        EditKind.Platform => PlatformFields,
        _ => HazardFields(node),
    };

    /// <summary>The fields a hazard kind reads: those of an empty object first (the full list in the kind's order), then any the object itself led the reader to.</summary>
    public IReadOnlyList<EditField> HazardFields(JsonObject? node)
    {
        if (node?["kind"] is not JsonValue k || !k.TryGetValue<string>(out var name) || !Kinds.TryGet(name, out var kind)) return [];
        var fields = Ask(kind, new JsonObject { ["kind"] = name }).ToList();
        foreach (var f in Ask(kind, node))
        {
            int at = fields.FindIndex(e => e.Name == f.Name);
            if (at < 0) fields.Add(f);
            else if (fields[at].Kind == FieldKind.Raw) fields[at] = f;
        }
        return fields;
    }

    private static IEnumerable<EditField> Ask(IHazardKind kind, JsonObject node)
    {
        using var doc = JsonDocument.Parse(node.ToJsonString());
        var reader = new HazardReader(doc.RootElement, "$", new LevelErrors("schema"));
        try { kind.Parse(reader); }
        catch (Exception e) when (e is not OutOfMemoryException) { /* the fields asked so far still count */ }
        return reader.Asked.Select(EditField.From).ToList();
    }
}
