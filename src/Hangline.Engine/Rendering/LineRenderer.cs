using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// A thick polyline through its positions. Growing it one point at a time reuses a growing buffer,
/// so drawing a route allocates only when the buffer doubles.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    // Sized by the first positions set: most lines are a few fixed points, only the route grows.
    private Vector3[] points = [];
    private int count;

    public Material? material;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;

    /// <summary>Draw as short rounded dashes instead of a solid stroke.</summary>
    public bool dashed;
    public float dashLength = 0.3f;
    public float gapLength = 0.2f;

    /// <summary>Positions are world coordinates (true) or local to the object (false).</summary>
    public bool useWorldSpace = true;

    /// <summary>Joins the last position back to the first.</summary>
    public bool loop;

    /// <summary>Bumped on every change of the positions, so hosts can rebuild their geometry only then.</summary>
    public int version { get; private set; }

    /// <summary>Same material as <see cref="material"/>.</summary>
    public Material? sharedMaterial { get => material; set => material = value; }

    /// <summary>Line colour (through the material; one is made when missing).</summary>
    public Color color
    {
        get => material?.color ?? Color.white;
        set
        {
            if (material is null) material = new Material(value, "Line");
            else material.color = value;
        }
    }

    /// <summary>Number of positions. Growing keeps the old ones and fills new ones with zero.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0) value = 0;
            if (value == count) return;
            EnsureCapacity(value);
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
            version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Position {index} of a line with {count}.");
        if (points[index] == position) return;
        points[index] = position;
        version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Position {index} of a line with {count}.");
        return points[index];
    }

    /// <summary>Replaces the positions with these (positionCount becomes their number).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(points);
        count = positions.Length;
        version++;
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Copies the positions into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(points, into, n);
        return n;
    }

    /// <summary>Adds one position at the end.</summary>
    public void AddPosition(Vector3 position)
    {
        EnsureCapacity(count + 1);
        points[count++] = position;
        version++;
    }

    /// <summary>The current positions, as set (world or local per <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    /// <summary>The width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f)) * widthMultiplier;

    /// <summary>A position in world coordinates.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? points[index] : transform.TransformPoint(points[index]);

    public override void OnEnable() => RenderScene.Add(RenderScene.Current.lines, this);
    public override void OnDisable() => RenderScene.Current.lines.Remove(this);

    private void EnsureCapacity(int n)
    {
        if (n <= points.Length) return;
        int cap = points.Length == 0 ? Math.Max(n, 4) : points.Length;
        while (cap < n) cap *= 2;
        Array.Resize(ref points, cap);
    }
}
