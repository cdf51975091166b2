using System.Numerics;

namespace Hangline.App.Render;

/// <summary>
/// An indexed triangle mesh in managed memory: the shapes are built once here and copied, transformed, into the
/// frame's vertex batch. Indexed so a software renderer shades each shared vertex once.
/// </summary>
internal sealed class Geometry
{
    public Vector3[] positions;
    public Vector3[] normals;
    public ushort[] indices;
    public int vertexCount, indexCount;

    public Geometry(int vertices, int indices)
    {
        positions = new Vector3[vertices];
        normals = new Vector3[vertices];
        this.indices = new ushort[indices];
    }

    public void Clear() { vertexCount = 0; indexCount = 0; }

    public int Vertex(Vector3 p, Vector3 n)
    {
        positions[vertexCount] = p;
        normals[vertexCount] = n;
        return vertexCount++;
    }

    /// <summary>A triangle wound counter-clockwise when seen from the side its normals face.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)b;
        indices[indexCount++] = (ushort)c;
    }

    /// <summary>Triangles between consecutive rows of a grid of rows x columns vertices starting at <paramref name="first"/>.</summary>
    public void Grid(int first, int rows, int columns)
    {
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < columns; c++)
            {
                int a = first + r * columns + c, b = a + 1, d = a + columns, e = d + 1;
                if (positions[a] != positions[b]) Triangle(a, b, e);
                if (positions[d] != positions[e]) Triangle(a, e, d);
            }
    }
}

/// <summary>The unit shapes (a 1 x 1 x 1 cell centred on the origin) and the shapes whose look depends on their proportions.</summary>
internal static class Shapes
{
    /// <summary>
    /// Segments around a round shape, by level of detail: enough that a silhouette's facets stay under half a pixel.
    /// The coarse ones are for the many small parts (hands, feet, limbs, saw teeth a few pixels across): a software
    /// renderer shades every vertex on the game's thread, and a 3-pixel ball needs no 88 of them.
    /// </summary>
    public static readonly int[] Detail = [6, 8, 10, 14, 20, 28];

    /// <summary>The level of detail for a round shape of this radius on screen, in canvas pixels.</summary>
    public static int LevelFor(float pixelRadius)
    {
        for (int i = 0; i < Detail.Length - 1; i++)
        {
            // a circle in n segments strays from the true outline by r (1 - cos(pi / n))
            if (pixelRadius * (1 - MathF.Cos(MathF.PI / Detail[i])) <= 0.5f) return i;
        }
        return Detail.Length - 1;
    }

    /// <summary>
    /// The radius, in world units, of the round outline a shape's segments approximate, placed by <paramref name="rest"/>
    /// (row-vector layout, scale included). A capsule's, cylinder's or ring's is across x and z: its length along y is
    /// straight and needs no segments. A cone counts its height too: its long lit flank shows coarse segments as bands
    /// in the highlight.
    /// </summary>
    public static float OutlineRadius(Hangline.Engine.ShapeKind kind, Vector3 size, in Matrix4x4 rest)
    {
        float x = size.X * new Vector3(rest.M11, rest.M12, rest.M13).Length();
        float z = size.Z * new Vector3(rest.M31, rest.M32, rest.M33).Length();
        float across = MathF.Max(x, z);
        if (kind is Hangline.Engine.ShapeKind.Sphere or Hangline.Engine.ShapeKind.Cone)
            across = MathF.Max(across, size.Y * new Vector3(rest.M21, rest.M22, rest.M23).Length());
        return 0.5f * across;
    }

    public static Geometry Box()
    {
        var g = new Geometry(24, 36);
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = g.Vertex(c - u * 0.5f - v * 0.5f, n);
            int b = g.Vertex(c + u * 0.5f - v * 0.5f, n);
            int d = g.Vertex(c + u * 0.5f + v * 0.5f, n);
            int e = g.Vertex(c - u * 0.5f + v * 0.5f, n);
            g.Triangle(a, b, d);
            g.Triangle(a, d, e);
        }
        return g;
    }

    // rings no further apart than the segments around, an even number of them so one runs round the equator: the
    // outline seen from any side strays no further than seen from a pole
    public static Geometry Sphere(int slices)
    {
        int rings = 2 * ((slices + 3) / 4);
        int cols = slices + 1, rows = rings + 1;
        var g = new Geometry(rows * cols, rings * slices * 6);
        for (int r = 0; r < rows; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int c = 0; c < cols; c++)
            {
                float phi = MathF.Tau * c / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                g.Vertex(n * 0.5f, n);
            }
        }
        g.Grid(0, rows, cols);
        return g;
    }

    public static Geometry Plane()
    {
        var g = new Geometry(4, 6);
        int a = g.Vertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY);
        int b = g.Vertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
        int c = g.Vertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY);
        int d = g.Vertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        g.Triangle(a, b, c);
        g.Triangle(a, c, d);
        return g;
    }

    /// <summary>A cylinder (top radius 0.5) or, with <paramref name="cone"/>, a cone with its apex at the top; y from -0.5 to 0.5.</summary>
    public static Geometry Round(bool cone, int slices)
    {
        int cols = slices + 1;
        var g = new Geometry(cols * 4 + 2, slices * 12);
        float slope = cone ? 0.5f : 0f; // the cone's side normal leans up by its radius over its height
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? -0.5f : 0.5f;
            float rad = cone && row == 1 ? 0f : 0.5f;
            for (int c = 0; c < cols; c++)
            {
                float phi = MathF.Tau * c / slices;
                var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                // the apex gets the mid-angle normal so the cone's shading stays smooth
                g.Vertex(dir * rad + new Vector3(0, y, 0), Vector3.Normalize(dir + new Vector3(0, slope, 0)));
            }
        }
        for (int c = 0; c < slices; c++)
        {
            int a = c, b = c + 1, d = cols + c, e = cols + c + 1;
            g.Triangle(a, b, e);
            if (!cone) g.Triangle(a, e, d);
        }
        Cap(g, -0.5f, -Vector3.UnitY, slices);
        if (!cone) Cap(g, 0.5f, Vector3.UnitY, slices);
        return g;
    }

    private static void Cap(Geometry g, float y, Vector3 n, int slices)
    {
        int centre = g.Vertex(new Vector3(0, y, 0), n);
        int first = g.vertexCount;
        for (int c = 0; c <= slices; c++)
        {
            float phi = MathF.Tau * c / slices;
            g.Vertex(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f), n);
        }
        for (int c = 0; c < slices; c++) g.Triangle(centre, first + c, first + c + 1);
    }

    /// <summary>Room for one capsule or torus, rebuilt for each one drawn.</summary>
    public static Geometry Scratch() => new(64 * 64, 64 * 64 * 6);

    /// <summary>
    /// A capsule of this size in local units: diameter x by z, height y; the caps are half spheres of the larger
    /// diameter's height, so a long capsule keeps round ends instead of stretching them.
    /// </summary>
    public static void Capsule(Geometry g, Vector3 size, int slices)
    {
        var t = RoundTemplate.Capsule(slices);
        float d = MathF.Max(size.X, size.Z);
        float body = MathF.Max(0, size.Y - d);
        var inv = new Vector3(1 / MathF.Max(size.X, 1e-5f), 1 / MathF.Max(d, 1e-5f), 1 / MathF.Max(size.Z, 1e-5f));
        var u = t.Directions;
        g.vertexCount = u.Length;
        for (int i = 0; i < u.Length; i++)
        {
            float yc = t.Upper[i] ? body / 2 : -body / 2;
            g.positions[i] = new Vector3(u[i].X * size.X * 0.5f, yc + u[i].Y * d * 0.5f, u[i].Z * size.Z * 0.5f);
            g.normals[i] = u[i] * inv;
        }
        t.Triangulate(g);
    }

    /// <summary>
    /// A ring lying in the x-z plane: outer diameter x by z, tube thickness y; the tube is round, as thick across
    /// as it is high.
    /// </summary>
    public static void Torus(Geometry g, Vector3 size, int slices)
    {
        var t = RoundTemplate.Torus(slices);
        float tube = MathF.Min(size.Y / 2, MathF.Min(size.X, size.Z) / 2);
        float rx = MathF.Max(0, size.X / 2 - tube), rz = MathF.Max(0, size.Z / 2 - tube);
        var n = t.Directions;
        g.vertexCount = n.Length;
        for (int i = 0; i < n.Length; i++)
        {
            var dir = t.Around[i];
            g.positions[i] = new Vector3(dir.X * rx, 0, dir.Z * rz) + new Vector3(n[i].X * tube, n[i].Y * size.Y / 2, n[i].Z * tube);
            g.normals[i] = n[i];
        }
        t.Triangulate(g);
    }
}

/// <summary>
/// What a capsule or torus of some detail shares whatever its size: each vertex's direction from its centre line, in
/// a grid of rows and columns. A shape of a given size is laid out from it with a few multiplications (no sines), so
/// no size is ever built or kept on its own: a new character's limbs cost nothing the first time they are seen.
/// </summary>
internal sealed class RoundTemplate
{
    public readonly Vector3[] Directions; // a capsule's unit direction from its cap's centre; a torus's tube normal
    public readonly bool[] Upper; // a capsule's vertex belongs to the upper cap
    public readonly Vector3[] Around; // a torus's direction from its centre to the tube's centre
    private readonly int rows, cols;

    private static readonly Dictionary<int, RoundTemplate> Capsules = Shapes.Detail.ToDictionary(n => n, MakeCapsule);
    private static readonly Dictionary<int, RoundTemplate> Tori = Shapes.Detail.ToDictionary(n => n, MakeTorus);

    private RoundTemplate(Vector3[] directions, bool[] upper, Vector3[] around, int rows, int cols)
    {
        Directions = directions;
        Upper = upper;
        Around = around;
        this.rows = rows;
        this.cols = cols;
    }

    public static RoundTemplate Capsule(int slices) => Capsules.TryGetValue(slices, out var t) ? t : MakeCapsule(slices);

    public static RoundTemplate Torus(int slices) => Tori.TryGetValue(slices, out var t) ? t : MakeTorus(slices);

    /// <summary>The triangles over a grid laid out in <paramref name="g"/> (they depend on its size: a flat one turns some over).</summary>
    public void Triangulate(Geometry g)
    {
        g.indexCount = 0;
        g.Grid(0, rows, cols);
    }

    private static RoundTemplate MakeCapsule(int slices)
    {
        int capRings = (slices + 3) / 4; // a quarter circle in steps no longer than the segments around
        int cols = slices + 1, rows = 2 * (capRings + 1);
        var dirs = new Vector3[rows * cols];
        var upper = new bool[rows * cols];
        for (int r = 0; r < rows; r++)
        {
            bool top = r <= capRings;
            float theta = top ? MathF.PI / 2 * r / capRings : MathF.PI / 2 * (1 + (r - capRings - 1) / (float)capRings);
            for (int c = 0; c < cols; c++)
            {
                float phi = MathF.Tau * c / slices;
                dirs[r * cols + c] = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                upper[r * cols + c] = top;
            }
        }
        return new RoundTemplate(dirs, upper, [], rows, cols);
    }

    private static RoundTemplate MakeTorus(int slices)
    {
        int around = slices + 8, tube = Math.Max(8, slices / 2);
        int cols = tube + 1;
        var normals = new Vector3[(around + 1) * cols];
        var centres = new Vector3[normals.Length];
        for (int a = 0; a <= around; a++)
        {
            float u = MathF.Tau * a / around;
            var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int t = 0; t < cols; t++)
            {
                float v = MathF.Tau * t / tube;
                normals[a * cols + t] = dir * MathF.Cos(v) + new Vector3(0, MathF.Sin(v), 0);
                centres[a * cols + t] = dir;
            }
        }
        return new RoundTemplate(normals, [], centres, around + 1, cols);
    }
}

/// <summary>
/// Capsules and tori by size and detail: their look depends on their proportions, so they cannot be scaled from one
/// unit shape; each one drawn is laid out from its detail's template into one scratch mesh (the batch copies it).
/// </summary>
internal sealed class ProportionedShapes
{
    private readonly Geometry scratch = Shapes.Scratch();

    public Geometry Get(Hangline.Engine.ShapeKind kind, Vector3 size, int lod)
    {
        if (kind == Hangline.Engine.ShapeKind.Torus) Shapes.Torus(scratch, size, Shapes.Detail[lod]);
        else Shapes.Capsule(scratch, size, Shapes.Detail[lod]);
        return scratch;
    }
}
