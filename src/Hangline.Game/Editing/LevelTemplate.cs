using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>What a new level starts from, and what the palette adds.</summary>
public static class LevelTemplate
{
    /// <summary>A playable start: the pulley top left, the flag on a ledge bottom right, nothing in between.</summary>
    public static string NewLevel() => LevelWriter.Canonical("""
        {
          "name": "New level",
          "speed": 3,
          "background": "blue_sky",
          "ground": "water",
          "start": { "x": -4, "y": 10 },
          "flag": { "x": 4, "y": 0 },
          "zones": [],
          "platforms": [ { "x": 4, "y": -0.5, "width": 3, "height": 1 } ],
          "hazards": [],
          "route": []
        }
        """);

    /// <summary>A new hazard of a kind at a point: every field its reader needs, points spread around the place.</summary>
    public static System.Text.Json.Nodes.JsonObject Hazard(string kind, Vector2 at, IReadOnlyList<EditField> fields)
    {
        var o = new System.Text.Json.Nodes.JsonObject { ["kind"] = kind };
        var offsets = new Queue<Vector2>([new(2.5f, 0), new(-1.5f, -1.5f), new(1.5f, 1.5f), new(0, 2.5f)]);
        bool placed = false;
        foreach (var f in fields.Where(f => f.Required))
        {
            switch (f.Kind)
            {
                case FieldKind.Point:
                    var p = placed ? at + (offsets.Count > 0 ? offsets.Dequeue() : Vector2.One) : at;
                    o[f.Name] = LevelDocument.MakePoint(LevelShapes.ClampToPlane(p));
                    placed = true;
                    break;
                case FieldKind.Points:
                    var list = new System.Text.Json.Nodes.JsonArray();
                    for (int i = 0; i < Math.Max(2, (int)f.Min); i++) list.Add((System.Text.Json.Nodes.JsonNode)LevelDocument.MakePoint(LevelShapes.ClampToPlane(at + new Vector2(i * 1.5f, 0))));
                    o[f.Name] = list;
                    break;
                case FieldKind.Number or FieldKind.Integer:
                    // a hazard placed by its own x and y (a floor) takes the point it was dropped at
                    float v = f.Name == "y" ? at.Y : f.Name == "x" ? at.X : (f.Min + f.Max) / 2;
                    o[f.Name] = LevelDocument.Round(Math.Clamp(v, f.Min, f.Max));
                    break;
                case FieldKind.Bool: o[f.Name] = false; break;
                case FieldKind.Choice: o[f.Name] = f.Choices?[0]; break;
            }
        }
        if (!placed && fields.Any(f => f.Name == "x" && f.Kind == FieldKind.Number) && o["x"] is null)
            o["x"] = LevelDocument.Round(Math.Clamp(at.X, -LevelChoices.MaxAbsX, LevelChoices.MaxAbsX));
        return o;
    }
}
