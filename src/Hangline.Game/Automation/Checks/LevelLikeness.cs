using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Checks;

/// <summary>
/// How alike two levels are: with the start on the left in both (a mirror image is the same puzzle), the mean
/// distance from each start, flag, platform and zone to its nearest counterpart. Levels with different hazard
/// kinds differ in kind however alike their layout.
/// </summary>
public static class LevelLikeness
{
    /// <summary>Below this mean offset, in world units, two levels of the same kinds are near copies.</summary>
    public const float NearCopy = 1f;

    public static float MeanOffset(LevelData a, LevelData b)
    {
        var pa = Points(a);
        var pb = Points(b);
        if (pa.Count == 0 || pb.Count == 0) return float.MaxValue;
        float sum = 0;
        int count = 0;
        foreach (var (kind, p) in pa) { sum += Nearest(p, kind, pb); count++; }
        foreach (var (kind, p) in pb) { sum += Nearest(p, kind, pa); count++; }
        return sum / count;
    }

    public static bool AreNearCopies(LevelData a, LevelData b) =>
        Kinds(a).SetEquals(Kinds(b)) && MeanOffset(a, b) < NearCopy;

    private static HashSet<string> Kinds(LevelData level) => level.Hazards.Select(h => h.Kind.Kind).ToHashSet();

    private static float Nearest(Vector2 p, int kind, List<(int Kind, Vector2 P)> others)
    {
        float best = 10f; // nothing of the kind there: far apart
        foreach (var (k, q) in others)
            if (k == kind) best = MathF.Min(best, Vector2.Distance(p, q));
        return best;
    }

    private static List<(int Kind, Vector2 P)> Points(LevelData level)
    {
        bool mirror = level.Start.X > 0;
        Vector2 M(Vector2 p) => mirror ? new Vector2(-p.X, p.Y) : p;
        var list = new List<(int, Vector2)> { (0, M(level.Start)) };
        if (level.Flag is { } f) list.Add((1, M(f)));
        foreach (var p in level.Platforms) list.Add((2, M(p.Center)));
        foreach (var z in level.Zones) list.Add((3, M(z.Center)));
        return list;
    }
}
