using System.Numerics;
using Raylib_cs;

namespace Hangline.App.Render;

/// <summary>
/// The liquid grounds' wave planes, one grid per size, each drawn with only the triangles that can reach the view.
/// A plane is far wider than what the camera sees of it, and a software renderer shades every vertex its triangles
/// name (five waves each) on the game's thread, visible or not. A triangle is left out only when every place the
/// waves can lift or lower it to lies beyond one side of a slightly enlarged view, so no pixel changes; the rest keep
/// their order. The triangles are picked again only when the camera or the plane moves.
/// </summary>
internal sealed unsafe class LiquidPlanes : IDisposable
{
    private sealed class Plane
    {
        public Mesh mesh; // the whole grid's vertices, the triangles that can be seen (dynamic buffers)
        public Vector3[] vertices = [];
        public ushort[] all = [];
        public (Matrix4x4 toClip, float wave) pickedFor;
        public bool picked;
    }

    private readonly Dictionary<(int, int), Plane> planes = new();

    /// <summary>
    /// The plane of this size holding the triangles that can be seen, for a plane placed by <paramref name="toClip"/>
    /// (its model, view and projection) whose waves rise and fall by up to <paramref name="wave"/>.
    /// </summary>
    public Mesh Get((int width, int depth) size, in Matrix4x4 toClip, float wave)
    {
        if (!planes.TryGetValue(size, out var p))
        {
            p = Create(size);
            planes[size] = p;
        }
        var key = (toClip, wave);
        if (!p.picked || p.pickedFor != key)
        {
            Pick(p, toClip, wave);
            p.pickedFor = key;
            p.picked = true;
        }
        return p.mesh;
    }

    private static Plane Create((int width, int depth) size)
    {
        var grid = Raylib.GenMeshPlane(Math.Max(1, size.width), Math.Max(1, size.depth), 48, 40);
        var p = new Plane
        {
            vertices = new ReadOnlySpan<Vector3>(grid.Vertices, grid.VertexCount).ToArray(),
            all = new ReadOnlySpan<ushort>(grid.Indices, grid.TriangleCount * 3).ToArray(),
        };
        Raylib.UnloadMesh(grid);
        // the liquid's shader reads positions only
        p.mesh = new Mesh
        {
            VertexCount = p.vertices.Length,
            TriangleCount = p.all.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(p.vertices.Length * sizeof(Vector3))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(p.all.Length * sizeof(ushort))),
        };
        p.vertices.AsSpan().CopyTo(new Span<Vector3>(p.mesh.Vertices, p.vertices.Length));
        p.all.AsSpan().CopyTo(new Span<ushort>(p.mesh.Indices, p.all.Length));
        Raylib.UploadMesh(ref p.mesh, true);
        return p;
    }

    private static void Pick(Plane p, in Matrix4x4 toClip, float wave)
    {
        int n = Visible(p.vertices, p.all, new Span<ushort>(p.mesh.Indices, p.all.Length), toClip, wave);
        p.mesh.TriangleCount = n / 3;
        if (n > 0) Raylib.UpdateMeshBuffer(p.mesh, 6, p.mesh.Indices, n * sizeof(ushort), 0);
    }

    /// <summary>
    /// Copies into <paramref name="output"/>, in their order, the triangles of <paramref name="indices"/> that can
    /// reach the view; returns how many indices it wrote. The waves move a vertex up or down by at most <paramref name="wave"/>.
    /// </summary>
    public static int Visible(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<ushort> indices, Span<ushort> output, in Matrix4x4 toClip, float wave)
    {
        // a little more than the waves' reach and a little more than the view: rounding never drops a triangle that shows
        var lift = new Vector3(0, MathF.Abs(wave) * 1.01f + 0.01f, 0);
        int written = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int outside = ~0;
            for (int k = 0; k < 3 && outside != 0; k++)
            {
                var v = vertices[indices[t + k]];
                outside &= Outcode(Vector4.Transform(new Vector4(v + lift, 1), toClip)) & Outcode(Vector4.Transform(new Vector4(v - lift, 1), toClip));
            }
            if (outside != 0) continue;
            output[written++] = indices[t];
            output[written++] = indices[t + 1];
            output[written++] = indices[t + 2];
        }
        return written;
    }

    // the sides of an enlarged view a point in clip space lies beyond (for any sign of w, each is a half-space)
    private static int Outcode(Vector4 c)
    {
        const float Grow = 1.05f, Slack = 1e-3f;
        float w = c.W * Grow + Slack;
        int code = 0;
        if (c.X < -w) code |= 1;
        if (c.X > w) code |= 2;
        if (c.Y < -w) code |= 4;
        if (c.Y > w) code |= 8;
        if (c.Z < -w) code |= 16;
        if (c.Z > w) code |= 32;
        return code;
    }

    public void Dispose()
    {
        foreach (var p in planes.Values) Raylib.UnloadMesh(p.mesh);
        planes.Clear();
    }
}
