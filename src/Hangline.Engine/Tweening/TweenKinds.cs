/*
 * Turns a progress value e into writes on a target, with one class for each kind of animated
 * value. Begin prepares the starting state, usually by reading it from the target, and Apply
 * blends from there towards the destination, so Begin has to run before the first Apply. Where a
 * Reuse method exists, it aims an existing record at a new target but leaves the old captured
 * start in place until Begin runs again.
 */
using System.Numerics;

namespace Hangline.Engine;

internal sealed class MoveTween(Transform t, Vector3 to, bool local) : Tween
{
    private Vector3 from;

    /// <summary>Points a pooled record at a new move.</summary>
    internal void Reuse(Transform transform, Vector3 destination, bool isLocal)
    {
        t = transform;
        to = destination;
        local = isLocal;
    }

    /// <summary>
    /// The start is read here, not at construction or in Reuse, so the move departs from wherever
    /// the transform is when it begins.
    /// </summary>
    protected override void Begin() => from = local ? t.localPosition : t.position;

    protected override void Apply(float e)
    {
        var p = MathUtil.Lerp(from, to, e);
        if (local) t.localPosition = p; else t.position = p;
    }
}

internal sealed class PathTween : Tween
{
    private readonly Transform t;
    private readonly Vector3[] points;
    private readonly float[] cumulative;
    private float total;

    public PathTween(Transform t, IReadOnlyList<Vector3> waypoints)
    {
        this.t = t;
        // Slot 0 is left free for the starting position, which Begin fills in; the waypoints are
        // copied in after it.
        points = new Vector3[waypoints.Count + 1];
        for (int i = 0; i < waypoints.Count; i++) points[i + 1] = waypoints[i];
        cumulative = new float[points.Length];
    }

    /// <summary>
    /// Builds running distances, so cumulative[i] is the path length from the start to points[i].
    /// Starting at (0,0,0) with waypoints (3,0,0) and (3,4,0), it holds 0, 3, 7 and total is 7. The
    /// values never decrease, which the binary search in Apply relies on.
    /// </summary>
    protected override void Begin()
    {
        points[0] = t.position;
        total = 0;
        cumulative[0] = 0;
        for (int i = 1; i < points.Length; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
            cumulative[i] = total;
        }
    }

    protected override void Apply(float e)
    {
        // With no waypoints, or with all points in one place, there is no length to divide by, so
        // the last point is used.
        if (points.Length == 1 || total <= 0) { t.position = points[^1]; return; }
        float d = e * total;
        // A miss returns the complement of the first larger entry's index, which is the end of the
        // segment holding d. For distances 0, 3, 7 and e = 0.5, d is 3.5, i becomes 2 and f is 0.5
        // / 4 = 0.125.
        int i = Array.BinarySearch(cumulative, d);
        if (i < 0) i = ~i;
        // An exact hit on distance 0 gives index 0, which has no segment before it; a d beyond
        // total gives an index past the end.
        i = Math.Clamp(i, 1, points.Length - 1);
        float segStart = cumulative[i - 1], segLen = cumulative[i] - segStart;
        // Repeated waypoints make a segment of zero length; taking its end avoids dividing by
        // zero.
        float f = segLen <= 0 ? 1f : (d - segStart) / segLen;
        t.position = MathUtil.Lerp(points[i - 1], points[i], Math.Clamp(f, 0f, 1f));
    }
}

internal sealed class RotateTween(Transform t, Quaternion to, bool local) : Tween
{
    private Quaternion from;

    /// <summary>Points a pooled record at a new turn.</summary>
    internal void Reuse(Transform transform, Quaternion destination, bool isLocal)
    {
        t = transform;
        to = destination;
        local = isLocal;
    }

    protected override void Begin() => from = local ? t.localRotation : t.rotation;

    protected override void Apply(float e)
    {
        // Slerp takes the shorter arc once both ends lie in the same hemisphere.
        var target = Quaternion.Dot(from, to) < 0 ? Quaternion.Negate(to) : to;
        // A quaternion and its negation are the same rotation, so the sign affects the route but
        // not the final pose.
        var q = Quaternion.Slerp(from, target, e);
        if (local) t.localRotation = q; else t.rotation = q;
    }
}

internal sealed class ScaleTween(Transform t, Vector3 to) : Tween
{
    private Vector3 from;

    /// <summary>Points a pooled record at a new scaling.</summary>
    internal void Reuse(Transform transform, Vector3 destination)
    {
        t = transform;
        to = destination;
    }

    protected override void Begin() => from = t.localScale;
    protected override void Apply(float e) => t.localScale = MathUtil.Lerp(from, to, e);
}

internal sealed class FadeTween(IColorTarget faded, float to) : Tween
{
    private float from;

    /// <summary>Points a pooled record at a new fade.</summary>
    internal void Reuse(IColorTarget target, float alpha)
    {
        faded = target;
        to = alpha;
    }
    protected override void Begin() => from = faded.color.a;
    /// <summary>
    /// The colour is read again on each step and only its alpha replaced, so red, green and blue
    /// changes made during the fade survive.
    /// </summary>
    protected override void Apply(float e) => faded.color = faded.color.WithAlpha(from + (to - from) * e);
}

internal sealed class ValueTween(IValueTarget valued, float to) : Tween
{
    private float from;
    protected override void Begin() => from = valued.value;
    protected override void Apply(float e) => valued.value = from + (to - from) * e;
}

internal sealed class FloatTween(float from, float to, Action<float> setter) : Tween
{
    protected override void Begin() { }
    protected override void Apply(float e) => setter(from + (to - from) * e);
}

/// <summary>A position shake: a chain of offsets around the start, each segment eased, ending at the start.</summary>
internal sealed class ShakeTween : Tween
{
    private Transform t;
    private Vector3[] offsets;
    private Vector3 origin;

    public ShakeTween(Transform t, Vector3 strength, int vibrato, float randomness, bool fadeOut, float duration, Random rng)
    {
        this.t = t;
        // Reuse reads the array's length, so it must not be null; length 0 never matches, which
        // forces the first allocation.
        offsets = [];
        Reuse(t, strength, vibrato, randomness, fadeOut, duration, rng);
    }

    /// <summary>Points a pooled record at a new shake; its offsets array is kept when the count of moves is the same.</summary>
    internal void Reuse(Transform transform, Vector3 strength, int vibrato, float randomness, bool fadeOut, float duration, Random rng)
    {
        t = transform;
        // At least two moves leave one or more displaced points between the resting ends. A
        // vibrato of 10 over 0.5 seconds gives 5 moves and 6 offsets.
        int moves = Math.Max(2, (int)MathF.Round(vibrato * duration));
        if (offsets.Length != moves + 1) offsets = new Vector3[moves + 1];
        randomness = Math.Clamp(randomness, 0f, 180f);
        float angle = (float)(rng.NextDouble() * 360.0);
        for (int i = 1; i < moves; i++)
        {
            // With 5 moves, a fading shake scales its displaced points by 1, 0.8, 0.6 and 0.4.
            float decay = fadeOut ? 1f - (i - 1f) / moves : 1f;
            // Each move swings roughly opposite the previous one, spread by the randomness.
            if (i > 1) angle += 180f + (float)((rng.NextDouble() * 2 - 1) * randomness);
            float rad = angle * MathUtil.Deg2Rad;
            var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
            // The product is per component and dir.Z is 0, so strength.Z has no effect.
            offsets[i] = dir * strength * decay;
        }
        offsets[0] = Vector3.Zero;
        offsets[moves] = Vector3.Zero;
    }

    internal IReadOnlyList<Vector3> Offsets => offsets;

    protected override void Begin() => origin = t.localPosition;

    protected override void Apply(float e)
    {
        float x = e * (offsets.Length - 1);
        // The cap keeps e = 1 inside the last segment, where f is then 1, instead of reading past
        // the array.
        int i = Math.Min((int)x, offsets.Length - 2);
        float f = x - i;
        // Each segment starts fast and slows into its end: f = 0.5 gives s = 0.75.
        float s = 1 - (1 - f) * (1 - f);
        t.localPosition = origin + MathUtil.Lerp(offsets[i], offsets[i + 1], s);
    }
}
