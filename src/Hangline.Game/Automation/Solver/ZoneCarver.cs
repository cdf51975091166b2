using System.Numerics;

namespace Hangline.Game.Automation.Solver;

/// <summary>
/// Closes easy ways to the flag after the winning route is known: a no-draw wall across a route that should not
/// win, kept clear of a corridor around the winning one. Zones only refuse drawing, so the winning route rides
/// exactly as before and the puzzle becomes finding the way it leaves open.
/// </summary>
public static class ZoneCarver
{
    /// <summary>Distance a carved wall keeps from the winning route: the drawing margin, a jittered finger and some slack.</summary>
    public const float Corridor = 0.75f;

    /// <summary>Half the thickness of a carved wall.</summary>
    private const float Half = 0.35f;

    private const float Step = 0.2f;

    /// <summary>How far from the flag a wall cuts a route before the solver has one, so the let-go cannot carry on to it.</summary>
    private const float FarFromFlag = 4.5f;
    private static readonly Box2 Field = new(new Vector2(0, 4.75f), new Vector2(6.8f, 9.75f));

    /// <summary>
    /// Adds one wall to <paramref name="sketch"/> that cuts <paramref name="target"/> where it runs far from
    /// <paramref name="keep"/>, latest along it first; false when no such place exists.
    /// </summary>
    public static bool Cut(LevelSketch sketch, IReadOnlyList<Vector2> keep, IReadOnlyList<Vector2> target)
    {
        var path = new List<Vector2> { sketch.Start };
        path.AddRange(keep);
        var flag = RouteTrial.FlagBox(sketch.Flag).Grown(0.3f);
        var dense = Densify(sketch.Start, target);
        for (int i = dense.Count - 1; i >= dense.Count / 5; i--)
        {
            var p = dense[i];
            if (Distance(path, p) < Corridor + Half + 0.2f || !Field.Contains(p)) continue;
            var dir = dense[Math.Min(i + 1, dense.Count - 1)] - dense[Math.Max(i - 1, 0)];
            bool vertical = MathF.Abs(dir.X) >= MathF.Abs(dir.Y);
            if (Wall(sketch, path, flag, p, vertical, 30f, 30f) is { } wall)
            {
                sketch.Zones.Add(wall);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Adds a wall across <paramref name="target"/> at a random place in the middle of it, before the winning route
    /// is known: hung from the top of the field or standing on its floor, and reaching a little past the route, so a
    /// dragging finger cannot slip round its end; false when the place is too cramped.
    /// </summary>
    public static bool CutAnywhere(LevelSketch sketch, IReadOnlyList<Vector2> target, Random r)
    {
        var flag = RouteTrial.FlagBox(sketch.Flag).Grown(0.6f);
        var dense = Densify(sketch.Start, target);
        for (int tries = 0; tries < 24; tries++)
        {
            // Early along it: a route stopped near the flag still throws the character on to it.
            int i = Math.Clamp((int)(dense.Count * (0.12f + 0.5f * (float)r.NextDouble())), 1, dense.Count - 2);
            var p = dense[i];
            if (!Field.Contains(p) || Vector2.Distance(p, sketch.Flag) < FarFromFlag) continue;
            var dir = dense[i + 1] - dense[i - 1];
            bool vertical = MathF.Abs(dir.X) >= MathF.Abs(dir.Y);
            float past = 0.6f + 1.6f * (float)r.NextDouble();
            bool anchorHigh = r.Next(2) == 0;
            if (Wall(sketch, [sketch.Start], flag, p, vertical, anchorHigh ? past : 30f, anchorHigh ? 30f : past) is { } wall)
            {
                sketch.Zones.Add(wall);
                return true;
            }
        }
        return false;
    }

    // Grows a thin wall through p across the route, both ways until it would near the kept corridor, the start,
    // the flag or the edge of the field, or reach the length asked.
    private static Box2? Wall(LevelSketch s, List<Vector2> path, Box2 flag, Vector2 p, bool vertical, float below, float above)
    {
        var along = vertical ? Vector2.UnitY : Vector2.UnitX;
        var across = vertical ? Vector2.UnitX : Vector2.UnitY;
        bool Fits(float a, float b)
        {
            var box = Make(p, along, across, a, b);
            // A wall never covers a hazard: under the hatching it would read as hidden.
            return Field.Contains(box.Min) && Field.Contains(box.Max) && !Overlaps(box, flag) && !Covers(s, box.Grown(0.5f))
                   && Vector2.Distance(Clamp(s.Start, box), s.Start) > 1.0f && Clearance(path, box) >= Corridor;
        }
        if (!Fits(-Step, Step)) return null;
        float lo = -Step, hi = Step;
        while (-lo < below && Fits(lo - Step, hi)) lo -= Step;
        while (hi < above && Fits(lo, hi + Step)) hi += Step;
        if (hi - lo < 1.2f) return null;
        return Make(p, along, across, lo, hi);
    }

    private static Box2 Make(Vector2 p, Vector2 along, Vector2 across, float lo, float hi)
    {
        var a = p + along * lo - across * Half;
        var b = p + along * hi + across * Half;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Box2((min + max) / 2, (max - min) / 2);
    }

    private static bool Covers(LevelSketch s, Box2 box) =>
        s.Hazards.Any(h => h.Fields.Any(f => f.Value is Vector2 p && box.Contains(p)));

    private static bool Overlaps(Box2 a, Box2 b) =>
        MathF.Abs(a.Center.X - b.Center.X) <= a.Half.X + b.Half.X && MathF.Abs(a.Center.Y - b.Center.Y) <= a.Half.Y + b.Half.Y;

    private static Vector2 Clamp(Vector2 p, Box2 box) => Vector2.Clamp(p, box.Min, box.Max);

    /// <summary>Smallest distance from the polyline to the box; 0 when it crosses.</summary>
    public static float Clearance(IReadOnlyList<Vector2> path, Box2 box)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            if (box.Crosses(path[i - 1], path[i])) return 0;
            int n = Math.Max(1, (int)(Vector2.Distance(path[i - 1], path[i]) / 0.1f));
            for (int k = 0; k <= n; k++)
            {
                var q = Vector2.Lerp(path[i - 1], path[i], k / (float)n);
                best = MathF.Min(best, Vector2.Distance(q, Clamp(q, box)));
            }
        }
        return best;
    }

    private static float Distance(List<Vector2> path, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            float t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static List<Vector2> Densify(Vector2 from, IReadOnlyList<Vector2> route)
    {
        var list = new List<Vector2>();
        var at = from;
        foreach (var p in route)
        {
            int n = Math.Max(1, (int)(Vector2.Distance(at, p) / 0.15f));
            for (int k = 1; k <= n; k++) list.Add(Vector2.Lerp(at, p, k / (float)n));
            at = p;
        }
        return list;
    }
}
