using System.Numerics;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Checks;

/// <summary>A route any player tries first, without looking at the level; a puzzle must not fall to one.</summary>
public sealed record GenericRoute(string Family, Vector2[] Points);

/// <summary>
/// The routes that need no thought, built for a level from its start and flag alone: a tap over the flag, a
/// straight line, an arc over the top, along the top edge then down (under the strip and at the very top of the
/// view, where the pointer stops), straight across then down, down then across, down to the flag's height then
/// across (a few heights, onto the flag and a step past it), a sag or a low arc below both ends, a swing back and
/// down first, hugging the ground, and a throw that stops short. They are drawn densely, as a finger drags, so points the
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

    /// <summary>The top of the view as the drawing takes it, a hair inside: a drag past the window's edge stops here.</summary>
    public static readonly float ViewTop = Scenes.DefaultView.DrawnAt(new Vector2(540, 1920), Level.GameManager.DrawDepth).Y - 0.01f;

    /// <summary>Heights above the flag's foot at which a player rides straight across onto it.</summary>
    private static readonly float[] Levels = [0.5f, 1f, 2f, 3f];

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
            new("top edge then down", Dense(s, new Vector2(s.X, Top), new Vector2(flag.X, Top), flag + Vector2.UnitY)),
            new("top edge then down", Dense(s, new Vector2(s.X, ViewTop), new Vector2(flag.X, ViewTop), over)),
            new("top edge then down", Dense(s, new Vector2(s.X, ViewTop), new Vector2(flag.X, ViewTop), flag + Vector2.UnitY)),
            new("across then down", Dense(s, new Vector2(flag.X, s.Y), over)),
            new("down then across", Dense(s, new Vector2(s.X, over.Y), over)),
            new("sag", Dense(s, new Vector2((s.X + flag.X) / 2, MathF.Min(s.Y, flag.Y) - 3), flag + Vector2.UnitY)),
            new("low arc", Dense(s, Bulge(s, flag + Vector2.UnitY, -4f))),
            new("side swing", Dense(s, s + new Vector2(-side * 3, -2), flag + new Vector2(0, 2))),
            new("hugging the ground", Dense(s, new Vector2(s.X, Low), new Vector2(flag.X - side * 0.5f, Low), over)),
            new("throw", Dense(s, flag + new Vector2(-side * 2.2f, Onto + 1.5f))),
        };
        // Drawn as a few quick points pressed from the pulley rather than dragged: a refused corner drops out and the
        // drawing runs straight from the last point taken, which is a different route from the dragged one.
        var mid = new Vector2((s.X + flag.X) / 2, MathF.Min(s.Y, flag.Y) - 3);
        Vector2[][] quick =
        [
            [s, new Vector2(flag.X, s.Y), flag + new Vector2(0, 0.8f)],
            [s, new Vector2(flag.X - side * 2, s.Y), flag + Vector2.UnitY],
            [s, new Vector2(s.X, s.Y + 3), flag + Vector2.UnitY],
            [s, new Vector2((s.X + flag.X) / 2, s.Y)],
            [s, flag + new Vector2(side, 0.3f)],
            [s, mid, flag + Vector2.UnitY],
            [s, .. Bulge(s, flag + Vector2.UnitY, -4f)],
            [s, .. Bulge(s, flag, -4f)[..^1], flag + Vector2.UnitY],
            [s, s + new Vector2(-side * 3, -2), flag + new Vector2(0, 2)],
            [s, new Vector2(s.X, ViewTop), new Vector2(flag.X, ViewTop), flag + Vector2.UnitY],
            // A throw is touchy: a finger a little shorter or longer lands elsewhere.
            [s, new Vector2(s.X + (flag.X - s.X) * 0.45f, s.Y)],
            [s, new Vector2(s.X + (flag.X - s.X) * 0.55f, s.Y)],
            [s, flag + new Vector2(0, 1.5f)],
            [s, flag + new Vector2(0, 3f)],
            [s, flag + new Vector2(2 * side, 1f)],
            [s, new Vector2(s.X, ViewTop - 0.3f), new Vector2(flag.X, ViewTop - 0.3f), flag + Vector2.UnitY],
            [s, new Vector2(s.X, ViewTop - 0.3f), new Vector2(flag.X, ViewTop - 0.3f), flag + new Vector2(0, 3f)],
        ];
        string[] quickNames = ["across then down", "across then down", "up then across", "throw", "straight line", "sag", "low arc", "low arc", "side swing", "top edge then down",
            "throw", "throw", "straight line", "straight line", "past the flag", "top edge then down", "top edge then down"];
        for (int i = 0; i < quick.Length; i++) list.Add(new(quickNames[i], quick[i].Select(InView).ToArray()));

        foreach (float h in Levels)
        {
            var corner = new Vector2(s.X, flag.Y + h);
            var ends = h <= 1f ? new[] { flag + new Vector2(0, h), flag + new Vector2(side, h) } : [flag + new Vector2(0, h)];
            foreach (var end in ends)
            {
                list.Add(new("flag height then across", Dense(s, corner, end)));
                // The same drawn as three quick points from the pulley: where the corner is refused, the drawing
                // goes straight from the pulley to the end, a different route from the dragged one.
                list.Add(new("flag height then across", [s, corner, end]));
            }
        }
        return list;
    }

    private static Vector2 InView(Vector2 p) => new(Math.Clamp(p.X, -6.8f, 6.8f), MathF.Min(p.Y, ViewTop));

    /// <summary>Corners along the line from a to b pushed up (or down, for a negative height) by a half sine.</summary>
    private static Vector2[] Bulge(Vector2 a, Vector2 b, float height)
    {
        var corners = new Vector2[5];
        for (int i = 1; i <= 4; i++)
        {
            float t = i / 5f;
            corners[i - 1] = Vector2.Lerp(a, b, t) + new Vector2(0, height * MathF.Sin(MathF.PI * t));
        }
        corners[4] = b;
        return corners;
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
