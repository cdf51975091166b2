using System.Numerics;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Checks;

/// <summary>A route any player tries first, without looking at the level; a puzzle must not fall to one.</summary>
public sealed record GenericRoute(string Family, Vector2[] Points);

/// <summary>
/// The routes that need no thought, built for a level from its start and flag alone: a tap over the flag, a
/// straight line, an arc over the top, along the top edge then down, straight across then down, down then across,
/// hugging the ground, and a throw that stops short. They are drawn densely, as a finger drags, so points the
/// zones refuse drop out and the rest of the drag still counts, as it does in the game.
/// </summary>
public static class GenericRoutes
{
    /// <summary>How high above the flag's foot the pulley rides to set the character down on it.</summary>
    public const float Onto = 3.6f;

    /// <summary>The top of the playfield a finger drags along, just under the coin and settings strip.</summary>
    public const float Top = 12.5f;

    /// <summary>A pulley this high keeps the character's feet just above the deadly ground.</summary>
    public const float Low = Scenes.Dressing.GroundLevel + 3.9f;

    private const float Step = 0.3f;

    public static IReadOnlyList<GenericRoute> For(LevelData level)
    {
        if (level.Flag is not { } flag) return [];
        var s = level.Start;
        var over = flag + new Vector2(0, Onto);
        float side = MathF.Sign(flag.X - s.X) is var k && k != 0 ? k : 1;
        var list = new List<GenericRoute>
        {
            new("tap", [over]),
            new("tap", [flag + new Vector2(0, Onto + 1.2f)]),
            new("straight line", Dense(s, flag + new Vector2(0, 1f))),
            new("straight line", Dense(s, over)),
            new("arc over the top", Arc(s, new Vector2((s.X + flag.X) / 2, Top + 2f), over)),
            new("top edge then down", Dense(s, new Vector2(s.X, Top), new Vector2(flag.X, Top), over)),
            new("across then down", Dense(s, new Vector2(flag.X, s.Y), over)),
            new("down then across", Dense(s, new Vector2(s.X, over.Y), over)),
            new("hugging the ground", Dense(s, new Vector2(s.X, Low), new Vector2(flag.X - side * 0.5f, Low), over)),
            new("throw", Dense(s, flag + new Vector2(-side * 2.2f, Onto + 1.5f))),
        };
        return list;
    }

    /// <summary>A polyline from <paramref name="from"/> through the corners, a point every few pixels, the start left out.</summary>
    public static Vector2[] Dense(Vector2 from, params Vector2[] corners)
    {
        var points = new List<Vector2>();
        var at = from;
        foreach (var c in corners)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(at, c) / Step));
            for (int i = 1; i <= n; i++) points.Add(FreeSpace.Tidy(Vector2.Lerp(at, c, i / (float)n)));
            at = c;
        }
        return points.ToArray();
    }

    private static Vector2[] Arc(Vector2 a, Vector2 control, Vector2 b)
    {
        float length = Vector2.Distance(a, control) + Vector2.Distance(control, b);
        int n = Math.Max(2, (int)MathF.Ceiling(length / Step));
        var points = new Vector2[n];
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            points[i - 1] = FreeSpace.Tidy(u * u * a + 2 * u * t * control + t * t * b);
        }
        return points;
    }
}
