using System.Numerics;
using System.Text.Json;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Game.Automation.Checks;

/// <summary>
/// Keeps what a player must watch out for in view: the pulley at its start, the flag and every mover along its
/// whole path out from under the strip at the top of the screen (settings, coin counter, level caption) and on
/// screen at the sides; and, for the forge, every hazard out from under the hatching of the no-draw zones.
/// </summary>
public static class HudClearance
{
    /// <summary>
    /// The lowest edge of the top strip in the level's plane: the level caption ends 280 canvas pixels below the top
    /// of 1920, which the camera puts at y 12.4; a little margin below that.
    /// </summary>
    public const float StripBottom = 12.2f;

    /// <summary>Half the width of the playfield in view at the default window shape, less a margin.</summary>
    public const float SideEdge = 6.2f;

    /// <summary>How far the pulley's wheel and a mover's body reach out from their point.</summary>
    private const float PulleyReach = 0.6f, MoverReach = 0.5f;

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
        if (level.Start.Y + PulleyReach > StripBottom || MathF.Abs(level.Start.X) + PulleyReach > SideEdge)
            faults.Add("the pulley starts under the top strip or off screen");
        if (level.Flag is { } f && (f.Y + DressingFlag.PoleHeight > StripBottom || MathF.Abs(f.X) + 0.7f > SideEdge))
            faults.Add("the flag stands under the top strip or off screen");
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
                    float reach = kind == "slab2" ? -(Number(h, "height") ?? 0) / 2 : MoverReach;
                    float side = kind == "slab2" ? (Number(h, "width") ?? 0) / 2 : MoverReach;
                    if (MathF.Max(a.Y, b.Y) + reach > StripBottom || MathF.Max(MathF.Abs(a.X), MathF.Abs(b.X)) + side > SideEdge + 0.4f)
                        faults.Add($"the {kind} of $.hazards[{i}] moves under the top strip or off screen");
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

    private static Automation.Solver.Box2 Box(LevelRect z) => Automation.Solver.Box2.Of(z);

    private static Vector2? Point(JsonElement h, string field) =>
        h.TryGetProperty(field, out var p) && p.ValueKind == JsonValueKind.Object
        && p.TryGetProperty("x", out var x) && p.TryGetProperty("y", out var y)
        && x.TryGetSingle(out var fx) && y.TryGetSingle(out var fy) ? new Vector2(fx, fy) : null;

    private static float? Number(JsonElement h, string field) =>
        h.TryGetProperty(field, out var v) && v.TryGetSingle(out var f) ? f : null;
}
