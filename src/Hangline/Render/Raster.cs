using System.Numerics;

namespace Hangline.App.Render;

/// <summary>A small CPU canvas of premultiplied-free RGBA floats with anti-aliased signed-distance shapes.</summary>
internal sealed class Raster
{
    public readonly int W, H;
    public readonly Vector4[] Px;

    public Raster(int w, int h)
    {
        W = w; H = h;
        Px = new Vector4[w * h];
    }

    /// <summary>Composites a colour over pixel (x, y) with coverage a.</summary>
    public void Blend(int x, int y, Vector4 c, float a)
    {
        a *= c.W;
        if (a <= 0) return;
        ref var d = ref Px[y * W + x];
        float outA = a + d.W * (1 - a);
        if (outA <= 0) return;
        var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - a)) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>Fills where sdf(p) &lt; 0 (p in pixel units, y down), anti-aliased over one pixel, with a colour function.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Vector4> color, float soft = 1f) => Fill(sdf, color, soft, Vector2.Zero, new Vector2(W, H));

    /// <summary>Fills only inside the box [min, max) (in pixels), for small shapes on a big picture.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Vector4> color, float soft, Vector2 min, Vector2 max)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(W, (int)MathF.Ceiling(max.X)), y1 = Math.Min(H, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf(p);
                float cov = Math.Clamp(0.5f - d / soft, 0, 1);
                if (cov > 0) Blend(x, y, color(p), cov);
            }
    }

    public void Fill(Func<Vector2, float> sdf, Vector4 color, float soft = 1f) => Fill(sdf, _ => color, soft);

    public void Fill(Func<Vector2, float> sdf, Vector4 color, float soft, Vector2 min, Vector2 max) => Fill(sdf, _ => color, soft, min, max);

    /// <summary>A disc, touching only the pixels near it.</summary>
    public void Disc(Vector2 c, float r, Vector4 color, float soft = 1f)
    {
        var pad = new Vector2(r + soft + 1);
        Fill(p => Sdf.Circle(p, c, r), _ => color, soft, c - pad, c + pad);
    }

    /// <summary>A rounded box, touching only the pixels near it.</summary>
    public void Box(Vector2 min, Vector2 max, float radius, Vector4 color, float soft = 1f)
    {
        var pad = new Vector2(soft + 1);
        Fill(p => Sdf.RoundRect(p, min, max, radius), _ => color, soft, min - pad, max + pad);
    }

    public byte[] ToRgba8()
    {
        var b = new byte[W * H * 4];
        for (int i = 0; i < Px.Length; i++)
        {
            var p = Px[i];
            b[i * 4] = (byte)(Math.Clamp(p.X, 0, 1) * 255 + 0.5f);
            b[i * 4 + 1] = (byte)(Math.Clamp(p.Y, 0, 1) * 255 + 0.5f);
            b[i * 4 + 2] = (byte)(Math.Clamp(p.Z, 0, 1) * 255 + 0.5f);
            b[i * 4 + 3] = (byte)(Math.Clamp(p.W, 0, 1) * 255 + 0.5f);
        }
        return b;
    }
}

/// <summary>Signed distances of the shapes the sprites are made of (negative inside).</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundRect(Vector2 p, Vector2 min, Vector2 max, float r)
    {
        var c = (min + max) / 2;
        var h = (max - min) / 2 - new Vector2(r);
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    /// <summary>Distance to a convex or concave polygon (even-odd inside test).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] Star(Vector2 c, float outer, float inner, int points = 5, float rotation = 0)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }
}
