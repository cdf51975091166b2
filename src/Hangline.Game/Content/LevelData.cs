using System.Numerics;

namespace Hangline.Game.Content;

/// <summary>An axis-aligned box in the level's plane; a platform that blocks the route also carries a no-draw zone.</summary>
public readonly record struct LevelRect(Vector2 Center, Vector2 Size, bool BlocksRoute = false);

/// <summary>A level as the scene builder uses it: every value checked and in range.</summary>
public sealed class LevelData
{
    public const float DefaultSpeed = 3f;
    public static readonly Vector2 DefaultStart = new(0f, 8f);

    public required string FileName { get; init; }
    public string Name { get; init; } = "";
    public float Speed { get; init; } = DefaultSpeed;
    /// <summary>Index into <see cref="LevelChoices.Backgrounds"/>.</summary>
    public int Background { get; init; }
    /// <summary>Index into <see cref="LevelChoices.Grounds"/>.</summary>
    public int Ground { get; init; } = 3;
    public Vector2 Start { get; init; } = DefaultStart;
    /// <summary>The goal, or null for a level without one (an empty level shown after a load error).</summary>
    public Vector2? Flag { get; init; }
    public IReadOnlyList<LevelRect> Zones { get; init; } = [];
    public IReadOnlyList<LevelRect> Platforms { get; init; } = [];
    public IReadOnlyList<LevelHazard> Hazards { get; init; } = [];
    /// <summary>The stored winning route after the start point; empty when none is stored.</summary>
    public IReadOnlyList<Vector2> Route { get; init; } = [];
    /// <summary>Problems found while loading; a level with errors is opened empty.</summary>
    public IReadOnlyList<string> Errors { get; init; } = [];

    public bool IsValid => Errors.Count == 0;

    public string BackgroundName => LevelChoices.Backgrounds[Background];
    public string GroundName => LevelChoices.Grounds[Ground];

    /// <summary>An empty level that still plays: a pulley, no zones, no hazards, no ground, no goal.</summary>
    public static LevelData Empty(string fileName, IReadOnlyList<string> errors) => new()
    {
        FileName = fileName,
        Name = "(empty)",
        Errors = errors,
    };
}
