using System.Numerics;

namespace Hangline.Game.Editing;

/// <summary>A drawn route made tidy for the level file: the points a hand adds along a straight stroke are dropped.</summary>
public static class RouteShape
{
    /// <summary>
    /// Drops every point that lies within <paramref name="tolerance"/> of the line between the points it sits between
    /// (Ramer–Douglas–Peucker), keeping the last. The start point anchors the first segment but is not returned.
    /// </summary>
    public static IReadOnlyList<Vector2> Simplify(Vector2 start, IReadOnlyList<Vector2> route, float tolerance)
    {
        if (route.Count <= 1) return route.ToList();
        var all = new List<Vector2>(route.Count + 1) { start };
        all.AddRange(route);
        var keep = new bool[all.Count];
        keep[0] = keep[^1] = true;
        var spans = new Stack<(int From, int To)>();
        spans.Push((0, all.Count - 1));
        while (spans.Count > 0)
        {
            var (a, b) = spans.Pop();
            int far = -1;
            float farthest = tolerance;
            for (int i = a + 1; i < b; i++)
            {
                float d = Distance(all[i], all[a], all[b]);
                if (d > farthest) { farthest = d; far = i; }
            }
            if (far < 0) continue;
            keep[far] = true;
            spans.Push((a, far));
            spans.Push((far, b));
        }
        var result = new List<Vector2>();
        for (int i = 1; i < all.Count; i++)
            if (keep[i]) result.Add(all[i]);
        return result;
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }
}
