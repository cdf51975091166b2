using System.Numerics;
using Hangline.Engine;
using EColor = Hangline.Engine.Color;

namespace Hangline.App.Render;

/// <summary>Everything that decides how a line looks on the canvas.</summary>
internal struct LineLook : IEquatable<LineLook>
{
    public int version, points;
    public int triangles; // about how many the line is drawn with: what drawing it every frame costs
    public EColor color;
    public float startWidth, endWidth, widthMultiplier, dashLength, gapLength;
    public bool dashed, loop;
    public Vector3 position, scale; // of its transform, for a line in local space
    public Quaternion rotation;

    public static LineLook Of(LineRenderer line)
    {
        var look = new LineLook
        {
            version = line.version, points = line.positionCount, color = line.material?.color ?? EColor.white,
            startWidth = line.startWidth, endWidth = line.endWidth, widthMultiplier = line.widthMultiplier,
            dashed = line.dashed, dashLength = line.dashLength, gapLength = line.gapLength, loop = line.loop,
        };
        if (!line.useWorldSpace)
        {
            var t = line.transform;
            look.position = t.position;
            look.rotation = t.rotation;
            look.scale = t.lossyScale;
        }
        look.triangles = Triangles(line);
        return look;
    }

    // a solid line: a quad and a round join per point; a dashed one: a quad and two round ends per dash
    private static int Triangles(LineRenderer line)
    {
        int n = line.positionCount;
        if (n < 2) return 0;
        if (!line.dashed) return n * (2 + LineDrawer.JoinSegments);
        var p = line.Positions;
        float length = 0;
        for (int i = 1; i < n; i++) length += Vector3.Distance(p[i - 1], p[i]);
        if (line.loop) length += Vector3.Distance(p[n - 1], p[0]);
        float period = MathF.Max(0.02f, line.dashLength) + MathF.Max(0.01f, line.gapLength);
        return (int)MathF.Min(1e6f, MathF.Ceiling(length / period)) * (2 + 2 * LineDrawer.JoinSegments);
    }

    public readonly bool Equals(LineLook o) => version == o.version && points == o.points && color.Equals(o.color)
        && startWidth == o.startWidth && endWidth == o.endWidth && widthMultiplier == o.widthMultiplier
        && dashed == o.dashed && dashLength == o.dashLength && gapLength == o.gapLength && loop == o.loop
        && position == o.position && rotation == o.rotation && scale == o.scale;

    public override readonly bool Equals(object? obj) => obj is LineLook o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(version, points, color.r, startWidth);
}

/// <summary>Where the lines are seen from: the camera's pose and lens and the canvas size.</summary>
internal readonly record struct LineView(Vector3 Position, Quaternion Rotation, float FieldOfView, int Width, int Height);

/// <summary>
/// Which lines have not changed for a while, seen from a view that has not changed either. The longest unbroken run
/// of such lines in draw order is drawn once into a layer, and the layer is laid over the canvas where that run
/// would be drawn; only the other lines are drawn every frame. Taking only a run keeps the order lines overlap in.
/// </summary>
internal sealed class StillLines
{
    /// <summary>Frames a line (and the view) must stay the same before it counts as still.</summary>
    public const int SettleFrames = 30;

    /// <summary>The fewest triangles a run must be drawn with to be worth a layer.</summary>
    public const int MinTriangles = 100;

    private struct Entry
    {
        public LineLook last;
        public int unchanged, seen;
    }

    private readonly Dictionary<LineRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<LineRenderer> gone = new();
    private readonly List<LineRenderer> order = new(); // this frame's lines in draw order
    private readonly List<LineRenderer> layered = new(); // what the layer holds
    private LineView view, layerView;
    private int viewUnchanged, frame;

    /// <summary>The run the layer stands for this frame: its first line's index in draw order and its length (0: no layer).</summary>
    public int RunStart { get; private set; }
    public int RunLength { get; private set; }

    public void BeginFrame(in LineView seenFrom)
    {
        frame++;
        order.Clear();
        if (seenFrom == view) { if (viewUnchanged < SettleFrames) viewUnchanged++; }
        else
        {
            view = seenFrom;
            viewUnchanged = 0;
        }
    }

    /// <summary>Notes this frame's look of the next line in draw order.</summary>
    public void Observe(LineRenderer line, in LineLook look)
    {
        if (entries.TryGetValue(line, out var e) && e.last.Equals(look)) { if (e.unchanged < SettleFrames) e.unchanged++; }
        else
        {
            e.last = look;
            e.unchanged = 0;
        }
        e.seen = frame;
        entries[line] = e;
        order.Add(line);
    }

    /// <summary>After every line was observed: true when the layer must be drawn again (from the lines of the run).</summary>
    public bool EndObserving()
    {
        foreach (var (line, e) in entries)
            if (e.seen != frame) gone.Add(line);
        foreach (var line in gone) entries.Remove(line);
        gone.Clear();

        int bestStart = 0, bestLength = 0, bestWeight = 0;
        if (viewUnchanged >= SettleFrames)
        {
            for (int i = 0; i < order.Count;)
            {
                if (entries[order[i]].unchanged < SettleFrames) { i++; continue; }
                int start = i, weight = 0;
                for (; i < order.Count && entries[order[i]].unchanged >= SettleFrames; i++) weight += entries[order[i]].last.triangles;
                if (weight > bestWeight) (bestStart, bestLength, bestWeight) = (start, i - start, weight);
            }
        }
        // a run of a few triangles is not worth a layer over the whole canvas
        if (bestWeight < MinTriangles) bestLength = 0;
        RunStart = bestStart;
        RunLength = bestLength;
        if (bestLength == 0)
        {
            layered.Clear();
            return false;
        }
        bool same = layerView == view && layered.Count == bestLength;
        for (int i = 0; same && i < bestLength; i++) same = ReferenceEquals(layered[i], order[bestStart + i]);
        if (same) return false;
        layered.Clear();
        for (int i = 0; i < bestLength; i++) layered.Add(order[bestStart + i]);
        layerView = view;
        return true;
    }

    /// <summary>Forgets the layer (its texture was lost or freed): the next still run draws it again.</summary>
    public void Invalidate() => layered.Clear();
}
