using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Solver;

/// <summary>
/// Proposes routes for a level, every one drawable (points outside the zones, segments clear of them): taps over
/// the flag, throws whose last segment launches the character at it, arcs around the zones, random polylines, and
/// small changes to the routes that came closest.
/// </summary>
public sealed class RouteCandidates
{
    private const int Tries = 40;
    private readonly FreeSpace space;
    private readonly Vector2 start, flag, goal;
    private readonly float towards;

    public RouteCandidates(LevelData level)
    {
        space = new FreeSpace(level);
        start = level.Start;
        flag = level.Flag ?? new Vector2(0, 0);
        goal = RouteTrial.FlagBox(flag).Center;
        towards = MathF.Sign(flag.X - start.X) is var s && s != 0 ? s : 1;
    }

    public FreeSpace Space => space;

    /// <summary>The simplest routes first: one point over the flag at a few heights and offsets.</summary>
    public IEnumerable<Vector2[]> Taps()
    {
        foreach (float h in new[] { 3.6f, 4.2f, 3.0f, 4.8f, 5.4f })
            foreach (float dx in new[] { 0f, -0.6f * towards, 0.6f * towards, -1.4f * towards })
            {
                Vector2[] route = [FreeSpace.Tidy(new Vector2(flag.X + dx, flag.Y + h))];
                if (space.Allows(route)) yield return route;
            }
    }

    /// <summary>A fresh proposal of one of the shapes, chosen by the random source.</summary>
    public Vector2[]? Fresh(Random rng)
    {
        for (int i = 0; i < Tries; i++)
        {
            var route = rng.Next(10) switch
            {
                < 4 => Throw(rng),
                < 6 => Around(rng),
                < 8 => Swing(rng),
                _ => Wander(rng),
            };
            if (route is not null && space.Allows(route)) return route;
        }
        return null;
    }

    /// <summary>A small change to a route: points nudged, and now and then one added or dropped.</summary>
    public Vector2[]? Nudge(IReadOnlyList<Vector2> route, Random rng, float spread)
    {
        for (int i = 0; i < Tries; i++)
        {
            var list = route.ToList();
            int roll = rng.Next(10);
            if (roll == 0 && list.Count > 1) list.RemoveAt(rng.Next(list.Count));
            else if (roll == 1 && list.Count < 6)
            {
                int at = rng.Next(list.Count + 1);
                var before = at == 0 ? start : list[at - 1];
                var after = at == list.Count ? list[^1] + (list[^1] - before) * 0.3f : list[at];
                list.Insert(at, (before + after) / 2 + Gauss(rng) * spread);
            }
            else
            {
                int from = roll < 6 ? list.Count - 1 : 0;
                for (int k = from; k < list.Count; k++) list[k] += Gauss(rng) * spread;
            }
            var tidy = list.Select(FreeSpace.Tidy).ToArray();
            if (space.Allows(tidy)) return tidy;
        }
        return null;
    }

    /// <summary>The route with every point moved a little, as a player's finger would draw it.</summary>
    public Vector2[]? Jitter(IReadOnlyList<Vector2> route, Random rng, float by)
    {
        for (int i = 0; i < Tries; i++)
        {
            var moved = route.Select(p => FreeSpace.Tidy(p + new Vector2(Uniform(rng, -by, by), Uniform(rng, -by, by)))).ToArray();
            if (space.Allows(moved)) return moved;
        }
        return null;
    }

    // Ends beside or above the flag moving towards it, so the let-go carries the character on.
    private Vector2[] Throw(Random rng)
    {
        float dx = Uniform(rng, 0.8f, 5.5f), dy = Uniform(rng, 1.0f, 6.5f);
        var end = new Vector2(goal.X - towards * dx, flag.Y + dy);
        float angle = Uniform(rng, -35f, 70f) * MathF.PI / 180f;
        var heading = new Vector2(towards * MathF.Cos(angle), MathF.Sin(angle));
        var before = end - heading * Uniform(rng, 1.0f, 4.5f);
        var list = new List<Vector2>();
        if (rng.Next(3) == 0) list.Add(Somewhere(rng, start, before));
        list.Add(before);
        list.Add(end);
        return list.Select(FreeSpace.Tidy).ToArray();
    }

    // Over or under a zone by its corners, then on to near the flag.
    private Vector2[]? Around(Random rng)
    {
        if (space.Zones.Count == 0) return Throw(rng);
        var zone = space.Zones[rng.Next(space.Zones.Count)];
        bool over = rng.Next(3) > 0;
        float y = over ? zone.Max.Y + Uniform(rng, 0.1f, 1.2f) : zone.Min.Y - Uniform(rng, 0.1f, 1.2f);
        var near = new Vector2(zone.Min.X - Uniform(rng, 0.05f, 0.8f), y);
        var far = new Vector2(zone.Max.X + Uniform(rng, 0.05f, 0.8f), y);
        if (towards < 0) (near, far) = (far, near);
        var list = new List<Vector2> { near, far };
        if (rng.Next(2) == 0) list.RemoveAt(rng.Next(2));
        list.Add(new Vector2(goal.X + Uniform(rng, -2.5f, 1.0f) * towards, flag.Y + Uniform(rng, 1.5f, 6f)));
        return list.Select(FreeSpace.Tidy).ToArray();
    }

    // Down and back up: the pulley's turn swings the character, which flies on when let go.
    private Vector2[] Swing(Random rng)
    {
        var low = new Vector2(start.X + (goal.X - start.X) * Uniform(rng, 0.15f, 0.6f), Uniform(rng, -1.5f, start.Y - 1f));
        var high = new Vector2(low.X + towards * Uniform(rng, 1f, 4.5f), low.Y + Uniform(rng, 1f, 6f));
        return new[] { low, high }.Select(FreeSpace.Tidy).ToArray();
    }

    private Vector2[] Wander(Random rng)
    {
        int n = rng.Next(1, 6);
        var list = new List<Vector2>();
        var at = start;
        for (int i = 0; i < n; i++)
        {
            at = i == n - 1
                ? new Vector2(goal.X + Uniform(rng, -3f, 1.5f) * towards, flag.Y + Uniform(rng, 0.5f, 7f))
                : Somewhere(rng, at, goal);
            list.Add(at);
        }
        return list.Select(FreeSpace.Tidy).ToArray();
    }

    private static Vector2 Somewhere(Random rng, Vector2 from, Vector2 to)
    {
        float t = Uniform(rng, 0.2f, 0.8f);
        var mid = from + (to - from) * t;
        return new Vector2(mid.X + Uniform(rng, -2.5f, 2.5f), Uniform(rng, -2.5f, 13f));
    }

    private static float Uniform(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    private static Vector2 Gauss(Random rng)
    {
        double u = 1 - rng.NextDouble(), v = rng.NextDouble();
        double r = Math.Sqrt(-2 * Math.Log(u));
        return new Vector2((float)(r * Math.Cos(2 * Math.PI * v)), (float)(r * Math.Sin(2 * Math.PI * v)));
    }
}
