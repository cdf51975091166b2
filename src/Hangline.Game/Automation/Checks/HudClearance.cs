using System.Numerics;
using System.Text.Json;
using Hangline.Game.Content;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Scenes;

namespace Hangline.Game.Automation.Checks;

/// <summary>
/// Keeps what a player must watch out for in view: the pulley at its start, the flag and every mover along its
/// whole path out from under the interface at the top of the screen (gear, gold counter, level caption) and on
/// screen at the sides; and, for the forge, every hazard out from under the hatching of the no-draw zones.
/// </summary>
public static class HudClearance
{
    /// <summary>
    /// The gear, the level caption and the gold counter on the level's plane, each grown by a margin. The camera looks
    /// down a little, so the caption in the middle reaches lower than the corners; each element is checked on its own.
    /// </summary>
    private static readonly (string Name, Box2 Box)[] Strip =
        HudStrips.World.Select(e => (e.name, Box2.Of(e.box).Grown(Margin))).ToArray();

    private const float Margin = 0f;
    /// <summary>Half the width of the playfield in view at the default window shape, less a margin.</summary>
    public const float SideEdge = 6.2f;

    /// <summary>How far the pulley's wheel (about 0.75 across on screen) and a mover's body reach out from their point.</summary>
    private const float PulleyReach = 0.4f, MoverReach = 0.5f;

    /// <summary>Hazards that move, and the fields of the two ends of their path.</summary>
    private static readonly Dictionary<string, (string From, string To)> Movers = new(StringComparer.Ordinal)
    {
        ["bat"] = ("from", "to"),
        ["hand"] = ("from", "to"),
        ["torpedo"] = ("position", "to"),
        ["slab2"] = ("from", "to"),
    };

    /// <summary>What sits under the strip or off screen, in words; <paramref name="json"/> is the level file's text.</summary>
    public static List<string> Faults(LevelData level, string json)
    {
        var faults = new List<string>();
        var pulley = new Box2(level.Start, new Vector2(PulleyReach));
        if (Under(pulley) is { } over)
            faults.Add($"the pulley starts under the {over}");
        else if (MathF.Abs(level.Start.X) + PulleyReach > SideEdge)
            faults.Add("the pulley starts off screen");
        if (level.Flag is { } f)
        {
            var cloth = Box2.Corners(f - new Vector2(0.7f, 0), f + new Vector2(0.7f, DressingFlag.PoleHeight));
            if (Under(cloth) is { } on)
                faults.Add($"the flag stands under the {on}");
            else if (MathF.Abs(f.X) + 0.7f > SideEdge)
                faults.Add("the flag stands off screen");
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("hazards", out var hazards) || hazards.ValueKind != JsonValueKind.Array) return faults;
            int i = 0;
            foreach (var h in hazards.EnumerateArray())
            {
                string kind = h.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
                if (Movers.TryGetValue(kind, out var ends) && Point(h, ends.From) is { } a && Point(h, ends.To) is { } b)
                {
                    // A closing door hangs from the top: only its lower edge has to show.
                    bool door = kind == "slab2";
                    float side = door ? (Number(h, "width") ?? 0) / 2 : MoverReach;
                    float below = door ? (Number(h, "height") ?? 0) / 2 : 0;
                    string? hidden = null;
                    for (int step = 0; step <= PathSamples && hidden is null; step++)
                    {
                        var at = Vector2.Lerp(a, b, step / (float)PathSamples);
                        var body = door
                            ? Box2.Corners(at - new Vector2(side, below + 0.1f), at + new Vector2(side, -below))
                            : new Box2(at, new Vector2(MoverReach));
                        hidden = Under(body);
                    }
                    if (hidden is not null)
                        faults.Add($"the {kind} of $.hazards[{i}] moves under the {hidden}");
                    else if (MathF.Max(MathF.Abs(a.X), MathF.Abs(b.X)) + side > SideEdge + 0.4f)
                        faults.Add($"the {kind} of $.hazards[{i}] moves off screen");
                }
                i++;
            }
        }
        catch (JsonException)
        {
            // The loader reports a broken file.
        }
        return faults;
    }

    /// <summary>
    /// Hazards that sit under the hatching of a no-draw zone, where they read as hidden: the forge places none
    /// there (a few shipped levels still have one; it is not a fault of the set).
    /// </summary>
    public static List<string> Hidden(LevelData level, string json)
    {
        var found = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("hazards", out var hazards) || hazards.ValueKind != JsonValueKind.Array) return found;
            int i = 0;
            foreach (var h in hazards.EnumerateArray())
            {
                if (Point(h, "position") is { } at && level.Zones.Any(z => Box(z).Contains(at)))
                    found.Add($"the {(h.TryGetProperty("kind", out var k) ? k.GetString() : "hazard")} of $.hazards[{i}] sits under the hatching of a no-draw zone");
                i++;
            }
        }
        catch (JsonException)
        {
            // The loader reports a broken file.
        }
        return found;
    }

    private const int PathSamples = 24;

    /// <summary>The name of the interface element that covers part of the box, if any.</summary>
    private static string? Under(Box2 box)
    {
        foreach (var (name, strip) in Strip)
            if (strip.Overlaps(box)) return name;
        return null;
    }

    private static Box2 Box(LevelRect z) => Box2.Of(z);

    private static Vector2? Point(JsonElement h, string field) =>
        h.TryGetProperty(field, out var p) && p.ValueKind == JsonValueKind.Object
        && p.TryGetProperty("x", out var x) && p.TryGetProperty("y", out var y)
        && x.TryGetSingle(out var fx) && y.TryGetSingle(out var fy) ? new Vector2(fx, fy) : null;

    private static float? Number(JsonElement h, string field) =>
        h.TryGetProperty(field, out var v) && v.TryGetSingle(out var f) ? f : null;
}
