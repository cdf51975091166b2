using System.Globalization;
using System.Numerics;
using System.Text;

namespace Hangline.Game.Automation.Solver;

/// <summary>One hazard of a sketched level: its kind and its fields in file order (numbers, points or texts).</summary>
public sealed record HazardSketch(string Kind, params (string Field, object Value)[] Fields)
{
    /// <summary>The same hazard seen in a mirror (x negated, angles, turning and firing directions reversed).</summary>
    public HazardSketch Mirrored() => this with
    {
        Fields = Fields.Select(f => (f.Field, f.Value switch
        {
            Vector2 p => (object)new Vector2(-p.X, p.Y),
            float v when f.Field is "angle" or "direction" || (f.Field == "speed" && Kind is "blade" or "saw") => -v,
            float v when f.Field == "x" => -v,
            var other => other,
        })).ToArray(),
    };
}

/// <summary>A level being composed, before it is written as a level file.</summary>
public sealed class LevelSketch
{
    public string Name { get; set; } = "";
    public float Speed { get; set; } = 3f;
    public string Background { get; set; } = "blue_sky";
    public string Ground { get; set; } = "water";
    public Vector2 Start { get; set; }
    public Vector2 Flag { get; set; }
    public List<Box2> Zones { get; } = new();
    public List<Box2> Platforms { get; } = new();
    /// <summary>Platforms the route may not cross (written with "blocksRoute").</summary>
    public List<Box2> Walls { get; } = new();
    public List<HazardSketch> Hazards { get; } = new();
    public List<Vector2> Route { get; } = new();

    /// <summary>A level that brings a new idea: the layouts add no hazards of their own choosing (not written to the file).</summary>
    public bool Quiet { get; init; }

    /// <summary>Routes the layout was built around, tried first by the solver (not written to the file).</summary>
    public List<Vector2[]> Hints { get; } = new();

    /// <summary>
    /// Reads a written level file back as a sketch; a file that is damaged or not a level gives null and says why, so
    /// a designer's run over many levels reports it and goes on.
    /// </summary>
    public static LevelSketch? TryRead(string path, out string? problem)
    {
        try
        {
            problem = null;
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            problem = $"the file cannot be read as a level: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// A level file read back as a sketch, so walls can be added to a written level without composing it again;
    /// fields keep their file order, so an unchanged sketch writes the same text.
    /// </summary>
    public static LevelSketch Parse(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var root = doc.RootElement;
        var sketch = new LevelSketch
        {
            Name = root.GetProperty("name").GetString() ?? "",
            Speed = root.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 3f,
            Background = root.GetProperty("background").GetString() ?? "",
            Ground = root.GetProperty("ground").GetString() ?? "",
            Start = Point(root.GetProperty("start")),
            Flag = Point(root.GetProperty("flag")),
        };
        foreach (var z in Items(root, "zones")) sketch.Zones.Add(Rect(z));
        foreach (var p in Items(root, "platforms"))
            (p.TryGetProperty("blocksRoute", out var b) && b.GetBoolean() ? sketch.Walls : sketch.Platforms).Add(Rect(p));
        foreach (var h in Items(root, "hazards"))
        {
            var fields = h.EnumerateObject().Where(f => f.Name != "kind").Select(f => (f.Name, f.Value.ValueKind switch
            {
                System.Text.Json.JsonValueKind.Number => (object)f.Value.GetSingle(),
                System.Text.Json.JsonValueKind.String => f.Value.GetString()!,
                System.Text.Json.JsonValueKind.Object => Point(f.Value),
                _ => throw new FormatException($"hazard field \"{f.Name}\" is neither a number, a text nor a point"),
            })).ToArray();
            sketch.Hazards.Add(new HazardSketch(h.GetProperty("kind").GetString()!, fields));
        }
        foreach (var r in Items(root, "route")) sketch.Route.Add(Point(r));
        return sketch;

        static IEnumerable<System.Text.Json.JsonElement> Items(System.Text.Json.JsonElement root, string name) =>
            root.TryGetProperty(name, out var a) ? a.EnumerateArray().ToArray() : [];
        static Vector2 Point(System.Text.Json.JsonElement e) => new(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle());
        static Box2 Rect(System.Text.Json.JsonElement e) =>
            new(new Vector2(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle()),
                new Vector2(e.GetProperty("width").GetSingle(), e.GetProperty("height").GetSingle()) / 2);
    }

    /// <summary>Left and right swapped.</summary>
    public void Mirror()
    {
        static Vector2 M(Vector2 p) => new(-p.X, p.Y);
        Start = M(Start);
        Flag = M(Flag);
        for (int i = 0; i < Zones.Count; i++) Zones[i] = Zones[i] with { Center = M(Zones[i].Center) };
        for (int i = 0; i < Platforms.Count; i++) Platforms[i] = Platforms[i] with { Center = M(Platforms[i].Center) };
        for (int i = 0; i < Walls.Count; i++) Walls[i] = Walls[i] with { Center = M(Walls[i].Center) };
        for (int i = 0; i < Hazards.Count; i++) Hazards[i] = Hazards[i].Mirrored();
        for (int i = 0; i < Route.Count; i++) Route[i] = M(Route[i]);
        for (int i = 0; i < Hints.Count; i++) Hints[i] = Hints[i].Select(M).ToArray();
    }

    /// <summary>The level file text, laid out as the hand-made levels are (numbers to two decimals).</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"name\": ").Append(Quote(Name)).Append(",\n");
        sb.Append("  \"speed\": ").Append(N(Speed)).Append(",\n");
        sb.Append("  \"background\": ").Append(Quote(Background)).Append(",\n");
        sb.Append("  \"ground\": ").Append(Quote(Ground)).Append(",\n");
        sb.Append("  \"start\": ").Append(P(Start)).Append(",\n");
        sb.Append("  \"flag\": ").Append(P(Flag)).Append(",\n");
        List("zones", Zones.Select(B), sb);
        List("platforms", Platforms.Select(B).Concat(Walls.Select(w => B(w)[..^2] + ", \"blocksRoute\": true }")), sb);
        List("hazards", Hazards.Select(H), sb);
        List("route", Route.Select(P), sb, last: true);
        sb.Append("}\n");
        return Content.LevelWriter.Canonical(sb.ToString());
    }

    private static void List(string name, IEnumerable<string> items, StringBuilder sb, bool last = false)
    {
        var all = items.ToList();
        sb.Append("  \"").Append(name).Append("\": [");
        if (all.Count > 0) sb.Append("\n    ").Append(string.Join(",\n    ", all)).Append("\n  ");
        sb.Append(last ? "]\n" : "],\n");
    }

    private static string H(HazardSketch h)
    {
        var parts = new List<string> { $"\"kind\": {Quote(h.Kind)}" };
        foreach (var (field, value) in h.Fields)
            parts.Add($"\"{field}\": " + value switch
            {
                Vector2 p => P(p),
                float f => N(f),
                string s => Quote(s),
                _ => throw new ArgumentException($"A hazard field of type {value.GetType().Name} cannot be written."),
            });
        return "{ " + string.Join(", ", parts) + " }";
    }

    private static string B(Box2 b) =>
        $"{{ \"x\": {N(b.Center.X)}, \"y\": {N(b.Center.Y)}, \"width\": {N(b.Half.X * 2)}, \"height\": {N(b.Half.Y * 2)} }}";

    private static string P(Vector2 p) => $"{{ \"x\": {N(p.X)}, \"y\": {N(p.Y)} }}";

    private static string N(float v)
    {
        var r = Math.Round(v, 2);
        return (r == 0 ? 0 : r).ToString(CultureInfo.InvariantCulture);
    }

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s, AutomationJson.Default.String);
}
