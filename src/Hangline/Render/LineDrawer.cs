/*
 * Draws engine lines as immediate-mode triangles through Rlgl, one Begin/End batch and one colour
 * per line. Draw picks the solid or dashed path; both reduce the line to quads along its segments
 * and discs at its points, which all end up in V. Points are mirrored into raylib's space before
 * use, while the camera vectors are used as given, so the caller must pass them already in that
 * space.
 */
using System.Numerics;
using Hangline.Engine;
using Raylib_cs;

namespace Hangline.App.Render;

/// <summary>Thick lines as triangles facing the camera: a quad per segment with round joins and caps; dashed lines as short rounded dashes.</summary>
internal static class LineDrawer
{
    /// <summary>
    /// Ten steps of 36 degrees, so every disc costs ten triangles.
    /// </summary>
    public const int JoinSegments = 10;
    /// <summary>
    /// Holds JoinSegments + 1 points: the last repeats the first, so Disc can read i + 1 without
    /// wrapping.
    /// </summary>
    private static readonly Vector2[] Circle = MakeCircle();

    private static Vector2[] MakeCircle()
    {
        var c = new Vector2[JoinSegments + 1];
        for (int i = 0; i <= JoinSegments; i++)
        {
            float a = i * MathF.Tau / JoinSegments;
            c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return c;
    }

    /// <summary>
    /// Negates z to go from the engine's space to raylib's; a point that skips this lands mirrored
    /// in depth.
    /// </summary>
    private static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Draws lines [<paramref name="from"/>, <paramref name="to"/>) of <paramref name="lines"/>, in order.</summary>
    public static void Draw(IReadOnlyList<LineRenderer> lines, int from, int to, Vector3 forward, Vector3 right, Vector3 up)
    {
        for (int i = from; i < to; i++)
        {
            var line = lines[i];
            int n = line.positionCount;
            if (n < 2) continue;
            var col = SceneRenderer.ToRl(line.material?.color ?? Engine.Color.white);
            // A fully transparent line would cost vertices and show nothing.
            if (col.A == 0) continue;
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            if (line.dashed) Dashed(line, n, forward, right, up);
            else Solid(line, n, forward, right, up);
            Rlgl.End();
        }
    }

    private static void Solid(LineRenderer line, int n, Vector3 forward, Vector3 right, Vector3 up)
    {
        // segments of zero length (the preview parked at the origin) draw nothing
        float total = 0;
        // The total length comes first because WidthAt takes a fraction of the line.
        for (int k = 1; k < n; k++) total += Vector3.Distance(line.GetPosition(k - 1), line.GetPosition(k));
        if (total < 1e-5f) return;
        float run = 0;
        var prev = M(line.WorldPosition(0));
        Disc(prev, line.WidthAt(0) / 2, right, up);
        for (int k = 1; k < n; k++)
        {
            var p = M(line.WorldPosition(k));
            float seg = Vector3.Distance(prev, p);
            // Read before run advances, so each quad starts at the width the last one ended with:
            // segments of 1 and 3 sample the width at 0, 0.25 and 1.
            float w0 = line.WidthAt(run / total) / 2;
            run += seg;
            float w1 = line.WidthAt(run / total) / 2;
            Quad(prev, p, w0, w1, forward);
            Disc(p, w1, right, up);
            prev = p;
        }
        // The closing segment tapers from the end width back to the start width; both its ends
        // already have discs. With two points it would only retrace the single segment.
        if (line.loop && n > 2) Quad(prev, M(line.WorldPosition(0)), line.WidthAt(1) / 2, line.WidthAt(0) / 2, forward);
    }

    private static void Dashed(LineRenderer line, int n, Vector3 forward, Vector3 right, Vector3 up)
    {
        // The lower bounds keep each step above zero, so the loop below ends even for zero
        // lengths.
        float dash = MathF.Max(0.02f, line.dashLength), gap = MathF.Max(0.01f, line.gapLength);
        float w = line.WidthAt(0) / 2;
        bool on = true;
        float remaining = dash; // what is left of the current dash or gap; carried across corners
        for (int k = 1; k < n; k++)
        {
            var a = M(line.WorldPosition(k - 1));
            var b = M(line.WorldPosition(k));
            float len = Vector3.Distance(a, b);
            if (len < 1e-5f) continue;
            var dir = (b - a) / len;
            float s = 0;
            // With dash 0.5 and gap 0.25, a segment of length 1 draws 0 to 0.5 and 0.75 to 1, and
            // the next segment continues that dash with 0.25 left.
            while (s < len)
            {
                float step = MathF.Min(remaining, len - s);
                // Lands exactly on len at the end, so rounding can't leave a sliver to loop over.
                float e = step >= len - s ? len : s + step;
                if (on && e > s)
                {
                    var p0 = a + dir * s;
                    var p1 = a + dir * e;
                    Quad(p0, p1, w, w, forward);
                    Disc(p0, w, right, up);
                    Disc(p1, w, right, up);
                }
                remaining -= step;
                s = e;
                if (remaining <= 1e-5f)
                {
                    on = !on;
                    remaining = on ? dash : gap;
                }
            }
        }
    }

    private static void Quad(Vector3 a, Vector3 b, float wa, float wb, Vector3 forward)
    {
        var d = b - a;
        var side = Vector3.Cross(d, forward);
        float l = side.Length();
        // A segment pointing along the view has no sideways direction; dividing by its length
        // would give invalid vertices.
        if (l < 1e-6f) return;
        side /= l;
        var a0 = a + side * wa; var a1 = a - side * wa;
        var b0 = b + side * wb; var b1 = b - side * wb;
        V(a0); V(a1); V(b1);
        V(a0); V(b1); V(b0);
    }

    private static void Disc(Vector3 c, float r, Vector3 right, Vector3 up)
    {
        for (int i = 0; i < JoinSegments; i++)
        {
            var p0 = c + (right * Circle[i].X + up * Circle[i].Y) * r;
            var p1 = c + (right * Circle[i + 1].X + up * Circle[i + 1].Y) * r;
            V(c); V(p0); V(p1);
        }
    }

    private static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
