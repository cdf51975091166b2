/*
 * Builds a 540 by 960 background on the CPU. Paint fills the raster with a vertical palette
 * gradient, then switches on the look and lays its motifs over it, far layers first, because later
 * fills cover earlier ones. Shapes are signed distances handed to Raster.Fill, negative inside, so
 * a band of ground is its surface height minus p.Y. Scatter and silhouettes come from Hash, which
 * depends on nothing but its arguments, so a look gets the same layout on each call.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.App.Render;

/// <summary>Paints the backgrounds as portrait pictures (gradient, sun or moon, clouds, skylines, hills, dunes, cracks).</summary>
internal static partial class SkyPainter
{
    /// <summary>
    /// Ground levels are fractions of H, but sun centres, cloud bands and cactus feet are plain
    /// pixels of this canvas, so a new size would move one and not the other.
    /// </summary>
    public const int W = 540, H = 960;

    private static Vector4 V(Vector3 c, float a = 1) => new(c, a);
    private static Vector4 Rgb(uint rgb, float a = 1) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    /// <summary>
    /// Fraction of a large sine, about 0 to 1; Floor rather than a cast keeps it positive for
    /// negative sines. Callers change the second argument to draw unrelated numbers for the same
    /// index.
    /// </summary>
    private static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return h - MathF.Floor(h);
    }

    // smooth 1D value noise for silhouettes
    private static float Noise1(float x)
    {
        float i = MathF.Floor(x), f = x - i;
        float a = Hash(i, 1.3f), b = Hash(i + 1, 1.3f);
        // The eased weight is flat at f = 0 and f = 1, so neighbouring spans join without a kink;
        // at x = 2.5 it is 0.5, the mean of the values at 2 and 3.
        float u = f * f * (3 - 2 * f);
        return a + (b - a) * u;
    }

    /// <summary>
    /// Sums octaves of noise, each half as strong as the last, so four octaves stay within 0 to
    /// 0.9375. The factor 2.03 instead of 2 keeps the octaves' grid points from lining up.
    /// </summary>
    private static float Ridge(float x, float scale, int octaves = 4)
    {
        float v = 0, amp = 0.5f, freq = 1;
        for (int i = 0; i < octaves; i++) { v += Noise1(x * freq / scale) * amp; amp *= 0.5f; freq *= 2.03f; }
        return v;
    }

    public static Raster Paint(SkyLook look)
    {
        var pal = SkyPalette.For(look);
        var r = new Raster(W, H);
        // gradient (a little eased so the bright band sits low)
        for (int y = 0; y < H; y++)
        {
            // Dividing by H - 1 lets the last row reach pal.bottom exactly; the exponent puts the
            // middle row at about 0.57 instead of 0.5.
            float t = MathF.Pow(y / (float)(H - 1), 0.8f);
            var c = Vector3.Lerp(pal.top, pal.bottom, t);
            for (int x = 0; x < W; x++) r.Px[y * W + x] = new Vector4(c, 1);
        }
        switch (look)
        {
            case SkyLook.BlueSky:
                Sun(r, new Vector2(420, 170), 60, Rgb(0xFFF8D8));
                Clouds(r, 11, Rgb(0xFFFFFF), Rgb(0xDCEBFA), 100, 560);
                break;
            case SkyLook.PurpleSky:
                Sun(r, new Vector2(130, 240), 70, Rgb(0xFFE3F3));
                Clouds(r, 23, Rgb(0xFFF2FB), Rgb(0xE5C3EE), 120, 600);
                break;
            case SkyLook.StarrySky:
                for (int i = 0; i < 420; i++)
                {
                    float x = Hash(i, 3) * W, y = Hash(i, 7) * H * 0.8f, b = Hash(i, 11);
                    // Squaring b makes small stars common: b = 0.5 gives 1.15, b near 1 gives 2.8.
                    // The same b sets the alpha, so big stars are also the bright ones.
                    float rad = 0.6f + b * b * 2.2f;
                    r.Disc(new Vector2(x, y), rad, Rgb(0xFFFFFF, 0.4f + 0.6f * b), 1.2f);
                }
                // Moon halo, fading from alpha 0.10 to nothing at 120 pixels. The box is the
                // centre plus and minus 130, so it must move with the centre and radius.
                r.Fill(p => Sdf.Circle(p, new Vector2(400, 180), 120), p => Rgb(0xB8C4FF, 0.10f * MathF.Max(0, 1 - Vector2.Distance(p, new Vector2(400, 180)) / 120)), 1, new Vector2(270, 50), new Vector2(530, 310));
                // Max with a negated distance subtracts the second circle, which sits up and to
                // the right, leaving a crescent open on that side.
                r.Fill(p => MathF.Max(Sdf.Circle(p, new Vector2(400, 180), 46), -Sdf.Circle(p, new Vector2(422, 165), 40)), Rgb(0xFFF4C8));
                Hills(r, 0.80f, 40, Rgb(0x1E2456), 4);
                break;
            case SkyLook.Green:
                Sun(r, new Vector2(400, 200), 55, Rgb(0xFFFBE0));
                Clouds(r, 5, Rgb(0xFFFFFF), Rgb(0xE2F3D8), 110, 420);
                Hills(r, 0.56f, 70, Rgb(0x8ED36A), 1);
                Hills(r, 0.64f, 60, Rgb(0x64B94C), 2);
                Hills(r, 0.73f, 50, Rgb(0x3F9A3A), 3);
                break;
            case SkyLook.Volcano:
            {
                // cone with a glowing crater and lava streaks, smoke above
                var top = new Vector2(300, 470);
                r.Fill(p =>
                {
                    // Half the cone's width: 40 at the crater, 135 a hundred pixels lower.
                    float half = 40 + (p.Y - top.Y) * 0.95f;
                    if (p.Y < top.Y) return top.Y - p.Y;
                    // The noise pulls both flanks in by up to 6 pixels, depending on the row
                    // alone, so they roughen together.
                    return MathF.Abs(p.X - top.X) - half + 6 * Noise1(p.Y / 18);
                }, p => Vector4.Lerp(Rgb(0x5A2A2A), Rgb(0x2A1518), (p.Y - top.Y) / 400));
                for (int i = 0; i < 3; i++)
                {
                    float dx = (i - 1) * 35;
                    // Returning 10 above the crater counts as outside and cuts the streak off at
                    // the rim. The offsets fan out from 0.3 dx to 2.5 dx, so the lava spreads as
                    // it runs down.
                    r.Fill(p => p.Y < top.Y ? 10 : Sdf.Segment(p, top + new Vector2(dx * 0.3f, 0), top + new Vector2(dx * 2.5f, 260 + i * 40), 5 + i), Rgb(0xFF7A1E, 0.85f));
                }
                r.Fill(p => Sdf.Circle(p, top, 60), p => Rgb(0xFFB347, 0.6f * MathF.Max(0, 1 - Vector2.Distance(p, top) / 60)));
                for (int i = 0; i < 9; i++)
                {
                    // Each puff is 42 pixels higher and drifts right with a sine wobble, while
                    // growing from 34 to 106 and thinning from alpha 0.55 to 0.23.
                    var sc = top + new Vector2(-30 + i * 14 + 25 * MathF.Sin(i), -50 - i * 42);
                    float sr = 34 + i * 9;
                    r.Disc(sc, sr, Rgb(0x5C4A52, 0.55f - i * 0.04f), 6);
                }
                for (int i = 0; i < 60; i++)
                {
                    var e = new Vector2(Hash(i, 5) * W, 200 + Hash(i, 9) * 500);
                    r.Disc(e, 1.5f + Hash(i, 2) * 1.5f, Rgb(0xFFB060, 0.8f), 1.2f);
                }
                break;
            }
            case SkyLook.Mountains:
                Sun(r, new Vector2(140, 200), 55, Rgb(0xFFFCE8));
                Clouds(r, 31, Rgb(0xFFFFFF), Rgb(0xDDEEF8), 110, 380);
                Mountains(r, 0.42f, 260, Rgb(0xA9C6DE), true, 10);
                Mountains(r, 0.52f, 200, Rgb(0x7FA3C4), true, 20);
                Hills(r, 0.70f, 50, Rgb(0x6FA86A), 5);
                break;
            case SkyLook.City:
                Sun(r, new Vector2(270, 420), 90, Rgb(0xFFE7A8));
                Skyline(r, 0.50f, Rgb(0xC99590), 1, false);
                Skyline(r, 0.60f, Rgb(0x6B5473), 2, true);
                break;
            case SkyLook.Desert:
                Sun(r, new Vector2(380, 230), 80, Rgb(0xFFF3C8));
                Dunes(r, 0.58f, Rgb(0xF2C98A), 1);
                Dunes(r, 0.66f, Rgb(0xE6B06A), 2);
                Dunes(r, 0.76f, Rgb(0xD4954E), 3);
                Cactus(r, new Vector2(90, 700));
                Cactus(r, new Vector2(460, 760));
                break;
            case SkyLook.CrackedEarth:
                Sun(r, new Vector2(150, 210), 70, Rgb(0xFFF0CC));
                Cracks(r, 0.56f);
                break;
            default:
                PaintShowpiece(r, look);
                break;
        }
        return r;
    }

    private static void Sun(Raster r, Vector2 c, float rad, Vector4 col)
    {
        var pad = new Vector2(rad * 3 + 2);
        // The glow reaches three radii and has alpha of about 0.16 at the disc's edge. Max is
        // needed before squaring: just outside the circle the base is negative, and its square
        // would brighten again.
        r.Fill(p => Sdf.Circle(p, c, rad * 3), p => col with { W = 0.35f * MathF.Pow(MathF.Max(0, 1 - Vector2.Distance(p, c) / (rad * 3)), 2) }, 1f, c - pad, c + pad);
        r.Disc(c, rad, col, 1.5f);
    }

    private static void Clouds(Raster r, int seed, Vector4 light, Vector4 shade, float yMin, float yMax)
    {
        for (int i = 0; i < 6; i++)
        {
            // Centres run from -50 to W + 50, so clouds may hang over the sides. Each call uses
            // seed to seed + 5; seeds closer than 6 would repeat some clouds.
            var c = new Vector2(Hash(seed + i, 1) * (W + 100) - 50, yMin + Hash(seed + i, 2) * (yMax - yMin));
            float size = 30 + Hash(seed + i, 3) * 30;
            var puffs = new Vector3[6];
            for (int j = 0; j < puffs.Length; j++)
            {
                float dx = (j - 2.5f) * size * 0.75f;
                // Radii run from 0.45 to 1.3 times size, with the two middle puffs raised by 0.35
                // so the cloud bulges in the centre.
                float pr = size * (0.7f + 0.5f * MathF.Sin(j * 1.7f + i) * 0.5f + (j is 2 or 3 ? 0.35f : 0));
                puffs[j] = new Vector3(c.X + dx, c.Y - pr * 0.4f, pr);
            }
            Func<Vector2, float> sdf = p =>
            {
                float d = MathF.Max(p.Y - c.Y - size * 0.35f, -1e9f);
                float u = 1e9f;
                foreach (var q in puffs) u = MathF.Min(u, Vector2.Distance(p, new Vector2(q.X, q.Y)) - q.Z);
                return MathF.Max(u, d);
            };
            // The box must hold all the puffs: they reach at most about 2.9 sizes sideways and
            // 1.82 upwards, plus the 6 pixels of the shade copy.
            var bmin = new Vector2(c.X - size * 4, c.Y - size * 2.5f);
            var bmax = new Vector2(c.X + size * 4, c.Y + size * 1.2f);
            // Sampling 6 pixels lower draws this copy 6 pixels higher, so a shaded rim shows above
            // the cloud painted over it next.
            r.Fill(p => sdf(p - new Vector2(0, -6)), _ => shade with { W = 0.9f }, 2, bmin, bmax);
            r.Fill(sdf, p => Vector4.Lerp(light, shade, Math.Clamp((p.Y - (c.Y - size)) / (size * 1.8f), 0, 1)), 2, bmin, bmax);
        }
    }

    private static void Hills(Raster r, float level, float amp, Vector4 col, int seed)
    {
        float baseY = level * H;
        // The bracket lies between -0.2 and 1.2, so with level 0.56 and amp 70 the crest stays
        // between about 454 and 552. The seed shifts the phase of both waves.
        r.Fill(p => baseY - amp * (MathF.Sin(p.X / 90f + seed) * 0.5f + MathF.Sin(p.X / 37f + seed * 2) * 0.2f + 0.5f) - p.Y, col, 1.5f);
    }

    private static void Mountains(Raster r, float level, float amp, Vector4 col, bool snow, int seed)
    {
        float baseY = level * H;
        // The seed moves the sample window 100 pixels a step, so seeds 10 and 20 read stretches of
        // noise that do not overlap.
        Func<float, float> top = x => baseY - amp * Ridge(x + seed * 100, 140);
        // Scaling col also scales its alpha, so 0.15 is added back to keep an opaque colour
        // opaque.
        r.Fill(p => top(p.X) - p.Y, p => Vector4.Lerp(col, col * 0.85f + new Vector4(0, 0, 0, 0.15f), Math.Clamp((p.Y - baseY + amp) / (amp * 2), 0, 1)), 1.5f);
        // Snow is the part of the mountain above a ragged line at 0.62 of amp: for level 0.42 and
        // amp 260, rows down to between 242 and 250. Lower peaks get next to none.
        if (snow)
            r.Fill(p => MathF.Max(top(p.X) - p.Y, p.Y - (baseY - amp * 0.62f) - 8 * Noise1(p.X / 12)), Rgb(0xF6FBFF, 0.95f), 1.5f);
    }

    private static void Skyline(Raster r, float level, Vector4 col, int seed, bool windows)
    {
        float baseY = level * H;
        float x = -10;
        int i = 0;
        while (x < W)
        {
            float bw = 40 + Hash(seed, i) * 50;
            float bh = 80 + Hash(seed + 7, i) * 220;
            float x0 = x, top = baseY - bh;
            // The wall is 4 pixels narrower than its plot, which leaves a gap, and ends below the
            // canvas so its rounded bottom corners do not show.
            r.Box(new Vector2(x0, top), new Vector2(x0 + bw - 4, H + 10), 3, col, 1.2f);
            if (windows)
                for (float wy = top + 14; wy < H - 10; wy += 22)
                    for (float wx = x0 + 8; wx < x0 + bw - 14; wx += 14)
                    {
                        // Lit or dark depends on the window's position, with roughly 55 in 100
                        // lit.
                        bool lit = Hash(wx, wy) > 0.45f;
                        var wc = lit ? Rgb(0xFFE08A, 0.9f) : Rgb(0x4A3A58, 0.6f);
                        float fx = wx, fy = wy;
                        r.Box(new Vector2(fx, fy), new Vector2(fx + 7, fy + 11), 1.5f, wc, 1f);
                    }
            x += bw;
            i++;
        }
    }

    private static void Dunes(Raster r, float level, Vector4 col, int seed)
    {
        float baseY = level * H;
        // The surface swings at most 34 pixels either side of baseY.
        r.Fill(p => baseY - 40 * (MathF.Sin(p.X / 110f + seed * 1.7f) * 0.6f + MathF.Sin(p.X / 47f + seed) * 0.25f) - p.Y,
            p => Vector4.Lerp(col * 1.05f, col * 0.9f + new Vector4(0, 0, 0, 0.1f), Math.Clamp((p.Y - baseY) / 200, 0, 1)), 1.5f);
    }

    private static void Cactus(Raster r, Vector2 b)
    {
        var col = Rgb(0x4E8F4A);
        // b is the foot of the trunk. One Min over trunk and both bent arms makes a single shape,
        // so soft edges leave no seams at the joints.
        r.Fill(p => MathF.Min(MathF.Min(
            Sdf.Segment(p, b, b + new Vector2(0, -110), 13),
            MathF.Min(Sdf.Segment(p, b + new Vector2(0, -50), b + new Vector2(-32, -50), 9), Sdf.Segment(p, b + new Vector2(-32, -50), b + new Vector2(-32, -85), 9))),
            MathF.Min(Sdf.Segment(p, b + new Vector2(0, -70), b + new Vector2(28, -70), 9), Sdf.Segment(p, b + new Vector2(28, -70), b + new Vector2(28, -100), 9))), col, 1.5f);
    }

    private static void Cracks(Raster r, float level)
    {
        float baseY = level * H;
        r.Fill(p => baseY + 6 * MathF.Sin(p.X / 60) - p.Y, p => Vector4.Lerp(Rgb(0xD9A566), Rgb(0xB07A45), Math.Clamp((p.Y - baseY) / 420, 0, 1)), 1.5f);
        // crack network: distance to the nearest cell edge of a jittered grid, squashed by perspective
        for (int y = (int)baseY + 4; y < H; y++)
        {
            float depth = (y - baseY) / (H - baseY);
            // Cells grow from 30 pixels at the horizon towards 120 at the bottom, and the 0.45
            // below flattens them, as ground seen at a slant.
            float cell = 30 + depth * 90;
            for (int x = 0; x < W; x++)
            {
                var p = new Vector2(x / cell, (y - baseY) / (cell * 0.45f));
                float f1 = 9, f2 = 9;
                int cx = (int)MathF.Floor(p.X), cy = (int)MathF.Floor(p.Y);
                for (int j = -1; j <= 1; j++)
                    for (int i = -1; i <= 1; i++)
                    {
                        // One jittered point per cell; swapping the arguments and adding 5 gives y
                        // its own number.
                        var o = new Vector2(cx + i + Hash(cx + i, cy + j), cy + j + Hash(cy + j, cx + i + 5));
                        float d = Vector2.Distance(p, o);
                        if (d < f1) { f2 = f1; f1 = d; } else if (d < f2) f2 = d;
                    }
                // The two nearest points are equally far on a cell border, so f2 - f1 is 0 there;
                // times cell turns it into pixels.
                float edge = (f2 - f1) * cell;
                // Near the horizon a crack is solid to 0.6 and gone at 1.6; at the bottom these
                // become 2.6 and 3.6, so near cracks look wider.
                float a = Math.Clamp(1.6f + depth * 2 - edge, 0, 1);
                if (a > 0) r.Blend(x, y, Rgb(0x6B4326, 0.85f), a);
            }
        }
    }
}
