using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hangline.Game.Content;

/// <summary>A point in the level's plane (z = 0), in world units.</summary>
public sealed class LevelPoint
{
    public float? x { get; set; }
    public float? y { get; set; }

    public LevelPoint() { }

    public LevelPoint(float x, float y)
    {
        this.x = x;
        this.y = y;
    }
}

/// <summary>An axis-aligned box in the level's plane: its centre and its size.</summary>
public sealed class LevelBox
{
    public float? x { get; set; }
    public float? y { get; set; }
    public float? width { get; set; }
    public float? height { get; set; }

    /// <summary>Platforms only: the route may not cross it (the builder adds a no-draw zone over it). Written only when set.</summary>
    public bool? blocksRoute { get; set; }
}

/// <summary>
/// One level as a designer writes it. Every field must be present (empty lists are fine); the loader refuses
/// unknown fields. Hazards stay raw here and are read by their kind's parser.
/// </summary>
public sealed class LevelFile
{
    /// <summary>A short title for designers and logs.</summary>
    public string? name { get; set; }

    /// <summary>Ride speed in world units per second.</summary>
    public float? speed { get; set; }

    /// <summary>Background name (see <see cref="LevelChoices.Backgrounds"/>).</summary>
    public string? background { get; set; }

    /// <summary>Ground name (see <see cref="LevelChoices.Grounds"/>).</summary>
    public string? ground { get; set; }

    /// <summary>Where the pulley hangs at the start of every attempt.</summary>
    public LevelPoint? start { get; set; }

    /// <summary>The goal: the foot of the flag.</summary>
    public LevelPoint? flag { get; set; }

    /// <summary>No-draw zones.</summary>
    public List<LevelBox>? zones { get; set; }

    /// <summary>Solid scenery: ledges and walls the character can land on.</summary>
    public List<LevelBox>? platforms { get; set; }

    /// <summary>Each hazard as { "kind": "...", ...its fields }.</summary>
    public List<JsonElement>? hazards { get; set; }

    /// <summary>A stored winning route (the points after the start point); empty when none is stored yet.</summary>
    public List<LevelPoint>? route { get; set; }
}

/// <summary>Backgrounds and grounds a level can pick, by name.</summary>
public static class LevelChoices
{
    /// <summary>In the order of the background selector's choices.</summary>
    public static readonly IReadOnlyList<string> Backgrounds =
    [
        "blue_sky", "purple_sky", "starry_sky", "green", "volcano", "mountains", "city", "desert", "cracked_earth",
        "alpine_dawn", "night_harbour", "fairground", "canyon", "blossom", "swamp", "storm", "jungle", "aurora",
    ];

    /// <summary>The backgrounds any level may use; the rest are each kept for one hand-built showpiece.</summary>
    public static readonly IReadOnlyList<string> SharedBackgrounds = Backgrounds.Take(9).ToList();

    /// <summary>In the order of the ground selector's choices; "none" is no ground at all.</summary>
    public static readonly IReadOnlyList<string> Grounds = ["water", "poison", "lava", "none"];

    /// <summary>Half the extent of the playable plane, a little beyond what the camera shows.</summary>
    public const float MaxAbsX = 12f;
    public const float MinY = -10f;
    public const float MaxY = 22f;
    /// <summary>Below this a ride takes minutes; a speed near zero would never end.</summary>
    public const float MinSpeed = 0.5f;
    public const float MaxSpeed = 30f;
    public const float MaxBoxSize = 40f;

    /// <summary>
    /// Zones, platforms and hazards together. The largest shipped level has a handful; past a few hundred overlapping
    /// hazards an attempt takes minutes of physics.
    /// </summary>
    public const int MaxObjects = 100;

    /// <summary>Points of a stored route (the shipped ones have at most a few dozen).</summary>
    public const int MaxRoutePoints = 1000;

    /// <summary>Bytes of a level file (the shipped ones are about 1 KB).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>How far inside a box a start or flag must be to count as inside it, so a flag on a ledge's top is fine.</summary>
    public const float InsideMargin = 0.05f;
}

[JsonSourceGenerationOptions(
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJson : JsonSerializerContext;
