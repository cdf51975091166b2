using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Solver;

/// <summary>
/// Where a route may go: inside the part of the plane the camera shows, outside every no-draw zone with a margin,
/// each straight segment (from the start point on) clear of the zones, as the drawing checks it.
/// </summary>
public sealed class FreeSpace
{
    /// <summary>The part of the level's plane a player can point at comfortably (the screen less a border).</summary>
    public static readonly Box2 Screen = new(new Vector2(0, 4.75f), new Vector2(6.0f, 8.75f));

    /// <summary>Distance kept from zone edges, so a finger a little off still draws the same route.</summary>
    public const float Margin = 0.3f;

    private readonly Box2[] zones;

    public FreeSpace(LevelData level, float margin = Margin)
    {
        Start = level.Start;
        zones = level.Zones.Concat(level.Platforms.Where(p => p.BlocksRoute)).Select(z => Box2.Of(z).Grown(margin)).ToArray();
    }

    public Vector2 Start { get; }

    public IReadOnlyList<Box2> Zones => zones;

    public bool IsFree(Vector2 p) => Screen.Contains(p) && !zones.Any(z => z.Contains(p));

    public bool IsClear(Vector2 a, Vector2 b) => !zones.Any(z => z.Crosses(a, b));

    /// <summary>Every point free and every segment, the first from the start point, clear.</summary>
    public bool Allows(IReadOnlyList<Vector2> route)
    {
        var at = Start;
        foreach (var p in route)
        {
            if (!IsFree(p) || !IsClear(at, p) || Vector2.DistanceSquared(at, p) < 0.01f) return false;
            at = p;
        }
        return route.Count > 0;
    }

    /// <summary>Whether the game would refuse a point of the route: one over a zone, or a segment through one.</summary>
    public bool Refuses(IReadOnlyList<Vector2> route)
    {
        var at = Start;
        foreach (var p in route)
        {
            if (zones.Any(z => z.Contains(p)) || !IsClear(at, p)) return true;
            at = p;
        }
        return false;
    }

    /// <summary>The point pulled inside the screen and rounded as the level file stores it.</summary>
    public static Vector2 Tidy(Vector2 p) => new(
        MathF.Round(Math.Clamp(p.X, Screen.Min.X, Screen.Max.X), 2),
        MathF.Round(Math.Clamp(p.Y, Screen.Min.Y, Screen.Max.Y), 2));
}
