using System.Numerics;
using System.Text.Json.Nodes;
using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>What a handle of the selection changes.</summary>
public enum HandleKind { Corner, Size, Rotate, Point }

/// <summary>A handle of the selected object in world units: the field it changes and where it sits.</summary>
public readonly record struct EditHandle(HandleKind Kind, string Field, Vector2 At);

/// <summary>
/// Where an object of a level sits and how big it is, learnt from its fields: its anchor, its outline, its handles,
/// and the changes a drag of the body or of a handle makes.
/// </summary>
public sealed class LevelShapes
{
    private static readonly string[] SizeNames = ["width", "length", "radius", "reach"];
    private const float FlagWidth = 1.3f, FlagHeight = 2.6f;

    private readonly LevelSchema schema;

    public LevelShapes(LevelSchema schema) => this.schema = schema;

    /// <summary>The point an object is placed by (what the grid snaps): a box's centre, a hazard's position or first point.</summary>
    public static Vector2? Anchor(JsonObject? o, EditKind kind)
    {
        if (o is null) return null;
        if (kind != EditKind.Hazard) return LevelDocument.PointOf(o);
        return LevelDocument.Point(o, "position") ?? LevelDocument.Point(o, "from")
               ?? (LevelDocument.Number(o, "y") is { } y ? new Vector2(LevelDocument.Number(o, "x") ?? 0, y) : null);
    }

    /// <summary>The anchor field of a hazard ("position", "from"), or null for one placed by its own x and y.</summary>
    private static string? AnchorField(JsonObject o) => o["position"] is JsonObject ? "position" : o["from"] is JsonObject ? "from" : null;

    private float Value(JsonObject o, IReadOnlyList<EditField> fields, string name) =>
        LevelDocument.Number(o, name) ?? (fields.FirstOrDefault(f => f.Name == name)?.Default is float d ? d : 1f);

    private static bool Has(IReadOnlyList<EditField> fields, string name) => fields.Any(f => f.Name == name);

    /// <summary>The outline of an object as a closed polygon in world units (empty when it has no place).</summary>
    public IReadOnlyList<Vector2> Outline(JsonObject? o, EditKind kind)
    {
        if (Anchor(o, kind) is not { } at) return [];
        switch (kind)
        {
            case EditKind.Start: return Circle(at, 0.6f);
            case EditKind.Flag: return Rect(at + new Vector2(0.3f, FlagHeight / 2), new Vector2(FlagWidth, FlagHeight), 0);
            case EditKind.Zone or EditKind.Platform:
                return Rect(at, new Vector2(LevelDocument.Number(o, "width") ?? 1, LevelDocument.Number(o, "height") ?? 1), 0);
        }
        var fields = schema.HazardFields(o);
        float angle = Has(fields, "angle") ? Value(o!, fields, "angle") : 0;
        if (Has(fields, "width") && Has(fields, "height"))
            return Rect(at, new Vector2(Value(o!, fields, "width"), Value(o!, fields, "height")), angle);
        if (o!["position"] is null && o["from"] is null && Has(fields, "width")) // a floor: its top at y
            return Rect(at - new Vector2(0, 0.3f), new Vector2(Value(o, fields, "width"), 0.6f), 0);
        var size = SizeNames.FirstOrDefault(n => Has(fields, n));
        if (size == "width") // a row (spikes): a strip along its width, standing on its position
            return Rect(at + Rotate(new Vector2(0, 0.3f), angle), new Vector2(Value(o, fields, "width"), 0.6f), angle);
        if (size == "reach" && Has(fields, "angle")) // a jet (flame): the nozzle, then its reach along the angle
        {
            float reach = Value(o, fields, "reach");
            return Rect(at + Rotate(new Vector2(0, (reach + 0.3f) / 2), angle), new Vector2(1f, reach + 0.8f), angle);
        }
        if (size == "length" && Has(fields, "angle")) // a bar
            return Rect(at, new Vector2(Value(o, fields, "length"), 0.5f), angle);
        float r = size is null ? 0.6f : MathF.Max(0.4f, Value(o, fields, size) * Factor(size));
        return Circle(at, r);
    }

    /// <summary>Whether a world point falls on the object (its outline, or near the line to a second point).</summary>
    public bool Hits(JsonObject? o, EditKind kind, Vector2 p)
    {
        if (HitsBody(o, kind, p)) return true;
        if (kind == EditKind.Hazard && Anchor(o, kind) is { } a)
            foreach (var (_, q) in Points(o!))
                if (DistanceToSegment(p, a, q) < 0.35f) return true;
        return false;
    }

    /// <summary>Whether a world point falls on the object's outline itself (not on the lines to its other points).</summary>
    public bool HitsBody(JsonObject? o, EditKind kind, Vector2 p)
    {
        var outline = Outline(o, kind);
        if (outline.Count > 2 && Inside(outline, p)) return true;
        // thin things (a row of spikes, a bar) are hard to hit exactly: a little margin around every outline
        for (int i = 0; i < outline.Count; i++)
            if (DistanceToSegment(p, outline[i], outline[(i + 1) % outline.Count]) < 0.2f) return true;
        return false;
    }

    /// <summary>The handles of a selected object.</summary>
    public IReadOnlyList<EditHandle> Handles(JsonObject? o, EditKind kind)
    {
        var list = new List<EditHandle>();
        if (Anchor(o, kind) is not { } at || kind is EditKind.Start or EditKind.Flag or EditKind.Level) return list;
        if (kind is EditKind.Zone or EditKind.Platform)
        {
            list.Add(new(HandleKind.Corner, "width", at + new Vector2(LevelDocument.Number(o, "width") ?? 1, LevelDocument.Number(o, "height") ?? 1) / 2));
            return list;
        }
        var fields = schema.HazardFields(o);
        float angle = Has(fields, "angle") ? Value(o!, fields, "angle") : 0;
        float reach = 0.8f;
        if (Has(fields, "width") && Has(fields, "height") && o!["position"] is not null)
        {
            var half = new Vector2(Value(o, fields, "width"), Value(o, fields, "height")) / 2;
            list.Add(new(HandleKind.Corner, "width", at + Rotate(half, angle)));
            reach = half.Length();
        }
        else if (SizeNames.FirstOrDefault(n => Has(fields, n)) is { } size)
        {
            float d = Value(o!, fields, size) * Factor(size);
            list.Add(new(HandleKind.Size, size, at + Rotate(SizeAxis(size), angle) * d));
            reach = d;
        }
        if (Has(fields, "angle")) list.Add(new(HandleKind.Rotate, "angle", at + Rotate(new Vector2(0, 1), angle) * (reach + 0.7f)));
        foreach (var (field, q) in Points(o!)) list.Add(new(HandleKind.Point, field, q));
        return list;
    }

    /// <summary>Moves every point of an object by a delta (its own x and y, and each point field or list of points).</summary>
    public static void Move(JsonObject o, Vector2 d)
    {
        if (LevelDocument.Number(o, "y") is { } y)
        {
            o["x"] = LevelDocument.Round(Math.Clamp((LevelDocument.Number(o, "x") ?? 0) + d.X, -LevelChoices.MaxAbsX, LevelChoices.MaxAbsX));
            o["y"] = LevelDocument.Round(Math.Clamp(y + d.Y, LevelChoices.MinY, LevelChoices.MaxY));
        }
        foreach (var (_, value) in o.ToList())
        {
            if (value is JsonObject p && LevelDocument.PointOf(p) is not null) Move(p, d);
            else if (value is JsonArray a)
                foreach (var item in a)
                    if (item is JsonObject q && LevelDocument.PointOf(q) is not null) Move(q, d);
        }
    }

    /// <summary>Applies a handle dragged to a world point.</summary>
    public void Drag(JsonObject o, EditKind kind, EditHandle handle, Vector2 p, bool snapAngle)
    {
        if (Anchor(o, kind) is not { } at) return;
        var fields = kind == EditKind.Hazard ? schema.HazardFields(o) : schema.Fields(kind, o);
        float angle = kind == EditKind.Hazard && Has(fields, "angle") ? Value(o, fields, "angle") : 0;
        var local = Rotate(p - at, -angle);
        switch (handle.Kind)
        {
            case HandleKind.Corner:
                Set(o, fields, "width", 2 * MathF.Abs(local.X));
                Set(o, fields, "height", 2 * MathF.Abs(local.Y));
                break;
            case HandleKind.Size:
                Set(o, fields, handle.Field, MathF.Max(0, Vector2.Dot(local, SizeAxis(handle.Field))) / Factor(handle.Field));
                break;
            case HandleKind.Rotate:
                float deg = MathF.Atan2(p.Y - at.Y, p.X - at.X) * 180 / MathF.PI - 90;
                if (snapAngle) deg = MathF.Round(deg / 15) * 15;
                while (deg > 180) deg -= 360;
                while (deg <= -180) deg += 360;
                Set(o, fields, "angle", deg);
                break;
            case HandleKind.Point:
                o[handle.Field] = LevelDocument.MakePoint(ClampToPlane(p));
                break;
        }
    }

    private static void Set(JsonObject o, IReadOnlyList<EditField> fields, string name, float v)
    {
        var f = fields.FirstOrDefault(e => e.Name == name);
        if (f is not null && f.Max > f.Min) v = Math.Clamp(v, f.Min, f.Max);
        o[name] = LevelDocument.Round(v);
    }

    public static Vector2 ClampToPlane(Vector2 p) =>
        new(Math.Clamp(p.X, -LevelChoices.MaxAbsX, LevelChoices.MaxAbsX), Math.Clamp(p.Y, LevelChoices.MinY, LevelChoices.MaxY));

    /// <summary>The point fields of a hazard besides its anchor ("to", a cannon's trigger corners).</summary>
    private static IEnumerable<(string Field, Vector2 At)> Points(JsonObject o)
    {
        var anchor = AnchorField(o);
        foreach (var (name, value) in o)
            if (name != anchor && value is JsonObject p && LevelDocument.PointOf(p) is { } q) yield return (name, q);
    }

    private static float Factor(string size) => size is "radius" or "reach" ? 1f : 0.5f;

    private static Vector2 SizeAxis(string size) => size == "reach" ? new Vector2(0, 1) : new Vector2(1, 0);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static Vector2[] Rect(Vector2 c, Vector2 size, float angle)
    {
        var h = size / 2;
        return [c + Rotate(new(-h.X, -h.Y), angle), c + Rotate(new(h.X, -h.Y), angle), c + Rotate(new(h.X, h.Y), angle), c + Rotate(new(-h.X, h.Y), angle)];
    }

    private static Vector2[] Circle(Vector2 c, float r)
    {
        var pts = new Vector2[20];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }
}
