using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>What an editable field holds.</summary>
public enum FieldKind { Number, Integer, Bool, Choice, Point, Points, Text, Raw }

/// <summary>One field of a selected object as the side panel shows it: its kind, its range or choices, and its default.</summary>
public sealed record EditField(string Name, FieldKind Kind, float Min = 0, float Max = 0, object? Default = null)
{
    public IReadOnlyList<string>? Choices { get; init; }

    /// <summary>The loader refuses the object without it.</summary>
    public bool Required { get; init; }

    /// <summary>What a nudge of the value adds (arrow keys).</summary>
    public float Step => Kind == FieldKind.Integer || Max - Min > 100 ? 1 : 0.1f;

    public static EditField From(HazardField f) => new(f.Name, f.Type switch
    {
        HazardFieldType.Number => FieldKind.Number,
        HazardFieldType.Integer => FieldKind.Integer,
        HazardFieldType.Bool => FieldKind.Bool,
        HazardFieldType.Choice => FieldKind.Choice,
        HazardFieldType.Point => FieldKind.Point,
        HazardFieldType.Points => FieldKind.Points,
        _ => FieldKind.Raw,
    }, f.Min, f.Max, f.Default)
    {
        Choices = f.Choices,
        Required = f.Required,
    };
}
