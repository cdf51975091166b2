using System.Numerics;
using System.Text.Json;

namespace Hangline.Game.Content;

/// <summary>
/// Reads the fields of one hazard object strictly: each read names the field's JSON path in its error, and
/// <see cref="Finish"/> reports every field that no read asked for.
/// </summary>
public sealed class HazardReader
{
    private readonly JsonElement element;
    private readonly LevelErrors errors;
    private readonly HashSet<string> read = new(StringComparer.Ordinal) { "kind" };
    private readonly List<HazardField> asked = new();

    internal HazardReader(JsonElement element, string path, LevelErrors errors)
    {
        this.element = element;
        Path = path;
        this.errors = errors;
    }

    /// <summary>The hazard's JSON path, e.g. "$.hazards[2]".</summary>
    public string Path { get; }

    /// <summary>Every field the kind's parser asked for, with its type, range and default, in the order asked (for editors).</summary>
    public IReadOnlyList<HazardField> Asked => asked;

    private void Ask(HazardField field)
    {
        int at = asked.FindIndex(f => f.Name == field.Name);
        if (at < 0) asked.Add(field);
        else if (field.Type != HazardFieldType.Raw) asked[at] = field with { Default = field.Default ?? asked[at].Default };
    }

    /// <summary>True once any problem was reported for this level file.</summary>
    public bool HasErrors => errors.Count > 0;

    /// <summary>Reports a problem with one of this hazard's fields.</summary>
    public void Error(string field, string message) => errors.Add($"{Path}.{field}", message);

    private bool TryField(string field, bool optional, out JsonElement value)
    {
        read.Add(field);
        if (element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (!optional) Error(field, "is missing");
        return false;
    }

    /// <summary>A number in [min, max].</summary>
    public float Number(string field, float min, float max) => NumberOr(field, min, max, null) ?? min;

    /// <summary>A number in [min, max], or <paramref name="fallback"/> when the field is absent.</summary>
    public float Number(string field, float min, float max, float fallback) => NumberOr(field, min, max, fallback) ?? fallback;

    private float? NumberOr(string field, float min, float max, float? fallback)
    {
        Ask(new HazardField(field, HazardFieldType.Number, min, max, fallback));
        if (!TryField(field, fallback.HasValue, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            Error(field, "must be a number");
            return fallback;
        }
        if (f < min || f > max)
        {
            Error(field, FormattableString.Invariant($"must be between {min} and {max} (was {f})"));
            return fallback;
        }
        return f;
    }

    /// <summary>A whole number in [min, max].</summary>
    public int Integer(string field, int min, int max)
    {
        Ask(new HazardField(field, HazardFieldType.Integer, min, max, null));
        if (!TryField(field, false, out var v)) return min;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            Error(field, "must be a whole number");
            return min;
        }
        if (i < min || i > max)
        {
            Error(field, FormattableString.Invariant($"must be between {min} and {max} (was {i})"));
            return min;
        }
        return i;
    }

    public bool Bool(string field, bool fallback)
    {
        Ask(new HazardField(field, HazardFieldType.Bool, 0, 1, fallback));
        if (!TryField(field, true, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Error(field, "must be true or false");
        return fallback;
    }

    /// <summary>One of the allowed texts.</summary>
    public string Choice(string field, IReadOnlyList<string> allowed) => ChoiceOr(field, allowed, null);

    /// <summary>One of the allowed texts, or <paramref name="fallback"/> when the field is absent.</summary>
    public string Choice(string field, IReadOnlyList<string> allowed, string fallback) => ChoiceOr(field, allowed, fallback);

    private string ChoiceOr(string field, IReadOnlyList<string> allowed, string? fallback)
    {
        Ask(new HazardField(field, HazardFieldType.Choice, 0, allowed.Count - 1, fallback) { Choices = allowed });
        if (!TryField(field, fallback is not null, out var v)) return fallback ?? allowed[0];
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s is not null && allowed.Contains(s)) return s;
        Error(field, $"must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}");
        return allowed[0];
    }

    /// <summary>A point { "x": …, "y": … } inside the playable plane.</summary>
    public Vector2 Point(string field)
    {
        Ask(new HazardField(field, HazardFieldType.Point, 0, 0, null));
        if (!TryField(field, false, out var v)) return Vector2.Zero;
        return ReadPoint(v, $"{Path}.{field}", errors);
    }

    /// <summary>A point inside the playable plane, or null when the field is absent.</summary>
    public Vector2? OptionalPoint(string field)
    {
        Ask(new HazardField(field, HazardFieldType.Point, 0, 0, null) { Optional = true });
        if (!TryField(field, true, out var v)) return null;
        return ReadPoint(v, $"{Path}.{field}", errors);
    }

    /// <summary>A list of points inside the playable plane, at least <paramref name="minCount"/> long.</summary>
    public IReadOnlyList<Vector2> Points(string field, int minCount)
    {
        Ask(new HazardField(field, HazardFieldType.Points, minCount, 0, null));
        if (!TryField(field, false, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(field, "must be a list of points");
            return [];
        }
        var list = new List<Vector2>();
        int i = 0;
        foreach (var p in v.EnumerateArray()) list.Add(ReadPoint(p, $"{Path}.{field}[{i++}]", errors));
        if (list.Count < minCount) Error(field, $"needs at least {minCount} points");
        return list;
    }

    /// <summary>The field as raw JSON, for kinds with nested shapes of their own.</summary>
    public JsonElement? Raw(string field)
    {
        Ask(new HazardField(field, HazardFieldType.Raw, 0, 0, null) { Optional = true });
        return TryField(field, true, out var v) ? v : null;
    }

    /// <summary>Reports the fields nobody read. Called by the loader after the kind's parser.</summary>
    internal void Finish()
    {
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name)) errors.Add($"{Path}.{p.Name}", "is not a field of this hazard kind");
    }

    internal static Vector2 ReadPoint(JsonElement v, string path, LevelErrors errors)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            errors.Add(path, "must be a point { \"x\": …, \"y\": … }");
            return Vector2.Zero;
        }
        float x = 0, y = 0;
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name is not ("x" or "y"))
            {
                errors.Add($"{path}.{p.Name}", "is not a field of a point");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                errors.Add($"{path}.{p.Name}", "must be a number");
                continue;
            }
            if (p.Name == "x") x = f; else y = f;
        }
        if (!v.TryGetProperty("x", out _)) errors.Add($"{path}.x", "is missing");
        if (!v.TryGetProperty("y", out _)) errors.Add($"{path}.y", "is missing");
        LevelValidator.CheckPlane(x, y, path, errors);
        return new Vector2(x, y);
    }
}

/// <summary>What a hazard field holds.</summary>
public enum HazardFieldType { Number, Integer, Bool, Choice, Point, Points, Raw }

/// <summary>One field a hazard kind reads: its type, its range (numbers) or choices, and its default when it may be absent.</summary>
public sealed record HazardField(string Name, HazardFieldType Type, float Min, float Max, object? Default)
{
    public IReadOnlyList<string>? Choices { get; init; }

    /// <summary>May be absent without a default (an optional point, raw JSON).</summary>
    public bool Optional { get; init; }

    /// <summary>The file must name it.</summary>
    public bool Required => Default is null && !Optional;
}
