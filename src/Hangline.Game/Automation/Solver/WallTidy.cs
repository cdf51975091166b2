using System.Numerics;

namespace Hangline.Game.Automation.Solver;

/// <summary>What tidying did to a level's walls.</summary>
public sealed record TidyReport(int Before, int After, int Merged, int Dropped, int Solid)
{
    public bool Changed => Merged + Dropped + Solid > 0;
}

/// <summary>
/// Tidies the no-draw walls of a level once its easy ways are closed, so it reads as a few purposeful obstacles
/// instead of a scatter of thin red strips: walls that touch become one box, a thin wall that nothing needs goes,
/// and a wall standing on the floor becomes a solid pillar the route cannot cross. A step is kept only when the
/// judge finds no route winning that did not win before, so the puzzle stays the one the level was built as.
/// </summary>
public static class WallTidy
{
    /// <summary>A wall this thin was carved across one route rather than laid out with the level.</summary>
    public const float Thin = 0.8f;

    /// <summary>How much more than the two walls their merged box may cover and still read as their union.</summary>
    public const float Slack = 1.15f;

    /// <summary>Two walls this close count as touching.</summary>
    private const float Touch = 0.1f;

    /// <summary>A pillar no higher than this stands in the field; a taller wall is a curtain and stays a zone.</summary>
    private const float PillarTop = 9f;

    private static readonly Box2 Field = new(new Vector2(0, 4.75f), new Vector2(6.9f, 9.85f));

    /// <summary>
    /// Tidies <paramref name="s"/>'s zones around the route <paramref name="keep"/> (drawn from the start).
    /// <paramref name="judge"/> gives the routes that win a sketch, or null when the sketch is unplayable (it no
    /// longer loads, or its own route loses); <paramref name="fair"/> holds a sketch with a new solid pillar to the
    /// route's fairness, since a pillar changes what the character hits.
    /// </summary>
    public static TidyReport Run(LevelSketch s, IReadOnlyList<Vector2> keep, Func<LevelSketch, IReadOnlySet<int>?> judge,
        Func<LevelSketch, bool>? fair = null)
    {
        int before = s.Zones.Count;
        var baseline = judge(s);
        if (baseline is null) return new(before, before, 0, 0, 0);
        bool Holds() => judge(s) is { } wins && wins.IsSubsetOf(baseline);
        var path = new List<Vector2> { s.Start };
        path.AddRange(keep);

        int merged = MergeAll(s, path, Holds);
        int dropped = 0;
        foreach (var z in s.Zones.Where(z => MathF.Min(z.Half.X, z.Half.Y) * 2 <= Thin).OrderBy(z => z.Half.X * z.Half.Y).ToList())
        {
            int i = s.Zones.IndexOf(z);
            s.Zones.RemoveAt(i);
            if (Holds()) dropped++;
            else s.Zones.Insert(i, z);
        }
        if (dropped > 0) merged += MergeAll(s, path, Holds);

        int solid = 0;
        foreach (var z in s.Zones.Where(StandsOnFloor).ToList())
        {
            int i = s.Zones.IndexOf(z);
            s.Zones.RemoveAt(i);
            s.Walls.Add(z);
            if (Holds() && (fair?.Invoke(s) ?? true)) solid++;
            else
            {
                s.Walls.RemoveAt(s.Walls.Count - 1);
                s.Zones.Insert(i, z);
            }
        }
        return new(before, s.Zones.Count + solid, merged, dropped, solid);
    }

    /// <summary>Merges touching walls while some pair makes a box the judge accepts; the number of merges.</summary>
    private static int MergeAll(LevelSketch s, List<Vector2> path, Func<bool> holds)
    {
        int merges = 0;
        for (bool again = true; again;)
        {
            again = false;
            for (int i = 0; i < s.Zones.Count && !again; i++)
            for (int j = i + 1; j < s.Zones.Count && !again; j++)
            {
                var (a, b) = (s.Zones[i], s.Zones[j]);
                foreach (var box in Candidates(s, path, a, b))
                {
                    s.Zones[i] = box;
                    s.Zones.RemoveAt(j);
                    if (holds()) { merges++; again = true; break; }
                    s.Zones.Insert(j, b);
                    s.Zones[i] = a;
                }
            }
        }
        return merges;
    }

    /// <summary>
    /// Boxes that could stand for two touching walls: the box round both when it covers little more than they do
    /// and keeps clear of the route, the start, the flag and the hazards; and for walls stacked along one side,
    /// the part they share across, stretched over both (it covers nothing they did not).
    /// </summary>
    public static IEnumerable<Box2> Candidates(LevelSketch s, IReadOnlyList<Vector2> path, Box2 a, Box2 b)
    {
        if (!a.Grown(Touch / 2).Overlaps(b.Grown(Touch / 2))) yield break;
        var round = Box2.Corners(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
        if (Area(round) <= Slack * UnionArea(a, b) && Fits(s, path, round, MathF.Min(ZoneCarver.Clearance(path, a), ZoneCarver.Clearance(path, b))))
            yield return round;
        for (int axis = 0; axis < 2; axis++)
        {
            // The shared span across (x for walls stacked in y, and the other way round).
            float lo = MathF.Max(Get(a.Min, axis), Get(b.Min, axis)), hi = MathF.Min(Get(a.Max, axis), Get(b.Max, axis));
            float narrow = MathF.Min(Get(a.Half, axis), Get(b.Half, axis)) * 2;
            if (hi - lo < 0.6f * narrow || hi - lo <= 0) continue;
            float from = MathF.Min(Get(a.Min, 1 - axis), Get(b.Min, 1 - axis)), to = MathF.Max(Get(a.Max, 1 - axis), Get(b.Max, 1 - axis));
            var shared = axis == 0 ? Box2.Corners(new Vector2(lo, from), new Vector2(hi, to)) : Box2.Corners(new Vector2(from, lo), new Vector2(to, hi));
            if (shared != round) yield return shared;
        }
    }

    /// <summary>Whether a wall stands on the floor and stays low enough to read as a pillar.</summary>
    private static bool StandsOnFloor(Box2 z) =>
        z.Min.Y <= Scenes.Dressing.GroundLevel + 0.1f && z.Max.Y <= PillarTop && z.Half.X * 2 <= 2.5f;

    private static bool Fits(LevelSketch s, IReadOnlyList<Vector2> path, Box2 box, float clearance) =>
        Field.Contains(box.Min) && Field.Contains(box.Max)
        && !box.Overlaps(RouteTrial.FlagBox(s.Flag).Grown(0.3f))
        && !s.Hazards.Any(h => h.Fields.Any(f => f.Value is Vector2 p && box.Grown(0.5f).Contains(p)))
        && Vector2.Distance(Vector2.Clamp(s.Start, box.Min, box.Max), s.Start) > 1.0f
        && ZoneCarver.Clearance(path, box) >= MathF.Min(ZoneCarver.Corridor, clearance) - 0.01f;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float Area(Box2 b) => 4 * b.Half.X * b.Half.Y;

    private static float UnionArea(Box2 a, Box2 b)
    {
        float w = MathF.Max(0, MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X));
        float h = MathF.Max(0, MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y));
        return Area(a) + Area(b) - w * h;
    }
}
