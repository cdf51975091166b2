/*
 * Paints nine one-off scenic backdrops onto a Raster, choosing the scene by SkyLook.
 * PaintShowpiece is the entry and works back to front: sky objects first, then ranges or trees,
 * then whatever hangs in front, so the order of calls is the depth order. The helpers describe
 * shapes as signed distances, negative inside, joined with Min and cut with Max, and pass them to
 * Fill with a colour, an edge softness and usually a bounding rectangle. That rectangle has to
 * hold the shape plus its soft edge, or the shape is cut off straight. Placement comes from Hash
 * of an index and a seed, and y grows downwards.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.App.Render;

/// <summary>The backgrounds kept for the showpiece levels, one each; drawn with the same shapes as the common nine.</summary>
internal static partial class SkyPainter
{
    /// <summary>
    /// Draws over whatever the raster already holds. A look without a case here falls through the
    /// switch and paints nothing, with no exception.
    /// </summary>
    private static void PaintShowpiece(Raster r, SkyLook look)
    {
        switch (look)
        {
            case SkyLook.AlpineDawn:
                Sun(r, new Vector2(150, 330), 48, Rgb(0xFFE2C4));
                Clouds(r, 41, Rgb(0xFFE9E0), Rgb(0xE9B8C4), 90, 300);
                Mountains(r, 0.46f, 330, Rgb(0xB9A4D0), true, 3);
                Mountains(r, 0.58f, 230, Rgb(0x7F76A8), true, 7);
                Pines(r, 0.70f, 26, Rgb(0x3E4E6E), 1);
                Pines(r, 0.78f, 34, Rgb(0x2C3A56), 2);
                break;
            case SkyLook.NightHarbour:
                Stars(r, 260, 0.5f, 5);
                // Crescent: Max with the negated second circle cuts it out of the first. At (140,
                // 158) the first term is about -17 but the second is +34, so the point is outside;
                // at (100, 180) both are negative, so it is lit.
                r.Fill(p => MathF.Max(Sdf.Circle(p, new Vector2(120, 170), 40), -Sdf.Circle(p, new Vector2(140, 158), 34)), Rgb(0xFFF1C0));
                Skyline(r, 0.56f, Rgb(0x2A3160), 4, false);
                Skyline(r, 0.64f, Rgb(0x1C2046), 5, true);
                // lit windows glinting on the harbour water below the skyline
                for (int i = 0; i < 70; i++)
                {
                    float x = Hash(i, 21) * W, y = 0.66f * H + Hash(i, 23) * 0.3f * H;
                    r.Box(new Vector2(x, y), new Vector2(x + 10 + Hash(i, 29) * 18, y + 2), 1, Rgb(0xFFD98A, 0.35f));
                }
                break;
            case SkyLook.Fairground:
                Stars(r, 160, 0.45f, 9);
                FerrisWheel(r, new Vector2(370, 470), 150);
                Tents(r, 0.70f);
                Bunting(r, 0.36f);
                break;
            case SkyLook.Canyon:
                Sun(r, new Vector2(400, 210), 70, Rgb(0xFFF0C0));
                Mesas(r, 0.50f, 170, Rgb(0xD9804E), 2);
                Mesas(r, 0.60f, 150, Rgb(0xB55A36), 5);
                Mesas(r, 0.72f, 110, Rgb(0x8A3E28), 9);
                break;
            case SkyLook.Blossom:
                Sun(r, new Vector2(420, 200), 55, Rgb(0xFFF8F0));
                Clouds(r, 53, Rgb(0xFFFFFF), Rgb(0xF2DCEA), 110, 420);
                Hills(r, 0.62f, 60, Rgb(0xB8D8A8), 6);
                Hills(r, 0.72f, 50, Rgb(0x8EC08A), 7);
                BlossomTree(r, new Vector2(70, 720), 1.0f);
                BlossomTree(r, new Vector2(480, 690), 0.8f);
                Petals(r, 90);
                break;
            case SkyLook.Swamp:
                r.Disc(new Vector2(390, 250), 70, Rgb(0xE8F5C8, 0.9f), 2);
                Hills(r, 0.60f, 40, Rgb(0x2E4034), 8);
                DeadTree(r, new Vector2(90, 700), 1.1f);
                DeadTree(r, new Vector2(460, 660), 0.8f);
                Mist(r, 0.62f, Rgb(0xC8E0B0, 0.22f));
                Mist(r, 0.74f, Rgb(0xB8D8A0, 0.28f));
                break;
            case SkyLook.Storm:
                Clouds(r, 61, Rgb(0x5A6474), Rgb(0x333A48), 40, 300);
                Clouds(r, 67, Rgb(0x6C7686), Rgb(0x404856), 160, 420);
                Lightning(r, new Vector2(540, 190));
                Hills(r, 0.66f, 36, Rgb(0x3C4450), 9);
                Rain(r, 420);
                break;
            case SkyLook.Jungle:
                Sun(r, new Vector2(270, 260), 60, Rgb(0xFFF8D0));
                Canopy(r, 0.52f, Rgb(0x5FAE6A), 11);
                Canopy(r, 0.62f, Rgb(0x3E8C52), 12);
                Canopy(r, 0.74f, Rgb(0x266A3E), 13);
                Vines(r);
                break;
            case SkyLook.Aurora:
                Stars(r, 320, 0.7f, 13);
                AuroraBand(r, 220, Rgb(0x5CFFB4), 1);
                AuroraBand(r, 300, Rgb(0x8E7BFF), 2);
                Mountains(r, 0.62f, 150, Rgb(0x24384C), true, 31);
                Hills(r, 0.74f, 40, Rgb(0x1A2A38), 10);
                break;
        }
    }

    /// <summary>
    /// Squaring b for the radius keeps middling stars small: b = 0.5 gives radius 1.05 and alpha
    /// 0.6, b = 1 gives 2.4 and 0.9. One call uses seed to seed + 2, so seeds less than 3 apart
    /// would share values.
    /// </summary>
    private static void Stars(Raster r, int count, float depth, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            float x = Hash(i, seed) * W, y = Hash(i, seed + 1) * H * depth, b = Hash(i, seed + 2);
            r.Disc(new Vector2(x, y), 0.6f + b * b * 1.8f, Rgb(0xFFFFFF, 0.3f + 0.6f * b), 1.2f);
        }
    }

    private static void Pines(Raster r, float level, float size, Vector4 col, int seed)
    {
        float baseY = level * H;
        // The step depends on the current x, so a change of size moves the whole row. Size must be
        // above zero or the loop does not advance. With a Hash of 0.5 the step is 1.3 sizes
        // against a base 1.4 wide, so neighbours overlap.
        for (float x = -20; x < W + 20; x += size * (0.8f + Hash(x, seed)))
        {
            float h = size * (2.2f + 1.6f * Hash(seed, x));
            var tip = new Vector2(x, baseY - h);
            var pad = new Vector2(size + 2, 2);
            // The lambda captures the loop variable x itself, so this relies on Fill finishing its
            // sampling before x moves on.
            r.Fill(p => Sdf.Polygon(p, [tip, new Vector2(x + size * 0.7f, baseY), new Vector2(x - size * 0.7f, baseY)]), col, 1.2f,
                new Vector2(x, tip.Y) - pad, new Vector2(x, baseY) + pad);
        }
        // Solid ground under the row, starting 1 above the tree bases to hide the seam and running
        // 2 past the sides so that the soft edge falls outside the picture.
        r.Box(new Vector2(-2, baseY - 1), new Vector2(W + 2, H + 2), 0, col, 1);
    }

    private static void FerrisWheel(Raster r, Vector2 c, float rad)
    {
        var steel = Rgb(0x2A1640);
        var pad = new Vector2(rad + 12);
        // Two legs joined by Min. Their feet are 1.6 radii below the hub and the rectangle ends at
        // 1.7, which for a radius of 150 leaves 15 for thickness and softness.
        r.Fill(p => MathF.Min(Sdf.Segment(p, c, c + new Vector2(-rad * 0.6f, rad * 1.6f), 6), Sdf.Segment(p, c, c + new Vector2(rad * 0.6f, rad * 1.6f), 6)),
            steel, 1.5f, c - new Vector2(rad, 0), c + new Vector2(rad, rad * 1.7f));
        r.Fill(p => Sdf.Ring(p, c, rad, 6), steel, 1.5f, c - pad, c + pad);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var rim = c + rad * new Vector2(MathF.Cos(a), MathF.Sin(a));
            r.Fill(p => Sdf.Segment(p, c, rim, 1.6f), steel, 1.2f, Vector2.Min(c, rim) - new Vector2(3), Vector2.Max(c, rim) + new Vector2(3));
            // Twelve lamps divide evenly by three colours, so the cycle also closes between lamp
            // 11 and lamp 0.
            var lamp = i % 3 == 0 ? Rgb(0xFFE27A) : i % 3 == 1 ? Rgb(0xFF7AB8) : Rgb(0x7AE8FF);
            r.Disc(rim, 14, lamp with { W = 0.25f }, 8);
            r.Disc(rim, 5, lamp, 1.2f);
            // The offset from the rim is fixed rather than turned with the angle, so the cabins
            // hang upright all the way round.
            r.Box(rim + new Vector2(-9, 6), rim + new Vector2(9, 20), 4, Rgb(0x5A2E6E), 1.2f);
        }
        r.Disc(c, 10, Rgb(0xFFE27A), 1.5f);
    }

    private static void Tents(Raster r, float level)
    {
        float baseY = level * H;
        (float x, float w, uint a, uint b)[] tents = [(90, 120, 0xB0305A, 0xE8D8C8), (250, 90, 0x3A4FA0, 0xE8D8C8), (450, 130, 0xB0305A, 0xF0C850)];
        foreach (var (x, w, a, b) in tents)
        {
            var tip = new Vector2(x, baseY - w * 0.9f);
            var pad = new Vector2(w, 4);
            // Five corners: a roof from the tip down to eaves at 0.35 w, then upright walls. For w
            // = 120 the tip is 108 above the base and the eaves 42.
            Func<Vector2, float> body = p => Sdf.Polygon(p, [tip, new Vector2(x + w / 2, baseY - w * 0.35f), new Vector2(x + w / 2, baseY), new Vector2(x - w / 2, baseY), new Vector2(x - w / 2, baseY - w * 0.35f)]);
            float stripe = w / 6;
            // Stripes are counted from the left wall: for w = 120 they are 20 wide, x - 60 starts
            // stripe 0 in colour a and x - 40 starts stripe 1 in b. Floor with & 1 keeps
            // alternating for negative indices, which soft edge pixels left of the wall can have.
            r.Fill(body, p => ((int)MathF.Floor((p.X - x + 3 * stripe) / stripe) & 1) == 0 ? Rgb(a) : Rgb(b), 1.2f,
                new Vector2(x, tip.Y) - pad, new Vector2(x, baseY) + pad);
            r.Disc(tip - new Vector2(0, 8), 5, Rgb(0xFFE27A), 1.2f);
        }
        r.Box(new Vector2(-2, baseY), new Vector2(W + 2, H + 2), 0, Rgb(0x2A1838), 1);
    }

    private static void Bunting(Raster r, float level)
    {
        float y0 = level * H;
        // Zero sag at both ends and 40 in the middle, which the rectangle below allows for with
        // its 46. The lamps reuse this function, so they stay on the string.
        Func<float, float> sag = x => y0 + 40 * MathF.Sin(MathF.PI * x / W);
        r.Fill(p => MathF.Abs(p.Y - sag(p.X)) - 1, Rgb(0x3A2448), 1, new Vector2(0, y0 - 4), new Vector2(W, y0 + 46));
        for (int i = 1; i < 18; i++)
        {
            float x = i * W / 18f, y = sag(x);
            var col = (i % 4) switch { 0 => Rgb(0xFFE27A), 1 => Rgb(0xFF6FA8), 2 => Rgb(0x7AE8FF), _ => Rgb(0x9CFF8A) };
            r.Disc(new Vector2(x, y + 3), 10, col with { W = 0.25f }, 6);
            r.Disc(new Vector2(x, y + 3), 3.5f, col, 1.2f);
        }
    }

    private static void Mesas(Raster r, float level, float amp, Vector4 col, int seed)
    {
        float baseY = level * H;
        // flat tops broken by steep cliffs: a stepped profile with a little noise
        Func<float, float> top = x =>
        {
            // Cells are 120 wide, and the seed shifts their edges so that layered ranges do not
            // break in line: seeds 2, 5 and 9 put the first cliff at x = 46, 55 and 27.
            float cell = MathF.Floor((x + seed * 37) / 120);
            float h = Hash(cell, seed) > 0.45f ? amp * (0.55f + 0.45f * Hash(cell, seed + 1)) : amp * 0.12f;
            return baseY - h + 4 * Noise1(x / 9);
        };
        // The value is the height above the profile, negative everywhere below it, so the range
        // fills downwards without a lower edge.
        r.Fill(p => top(p.X) - p.Y, p =>
        {
            float band = 0.5f + 0.5f * MathF.Sin((p.Y + 3 * Noise1(p.X / 20)) / 7f);
            // Scaling by 0.88 also scales alpha, and the added 0.12 brings an opaque colour back
            // to exactly 1. A translucent col would come out more opaque in the bands.
            return Vector4.Lerp(col, col * 0.88f + new Vector4(0, 0, 0, 0.12f), band * 0.6f);
        }, 1.5f);
    }

    private static void BlossomTree(Raster r, Vector2 b, float s)
    {
        var bark = Rgb(0x6A4A4E);
        // Here b is the foot of the trunk, and offsets, thicknesses and bounds all scale with s,
        // so the rectangle fits at any size. The blossom discs follow the bark so that they cover
        // the branches.
        r.Fill(p => MathF.Min(Sdf.Segment(p, b, b + new Vector2(10, -170) * s, 11 * s),
                MathF.Min(Sdf.Segment(p, b + new Vector2(8, -120) * s, b + new Vector2(-60, -200) * s, 6 * s),
                    Sdf.Segment(p, b + new Vector2(10, -150) * s, b + new Vector2(70, -220) * s, 6 * s))),
            bark, 1.5f, b - new Vector2(90, 240) * s, b + new Vector2(100, 10) * s);
        for (int i = 0; i < 22; i++)
        {
            var c = b + new Vector2(-90 + Hash(i, 41) * 180, -160 - Hash(i, 43) * 110) * s;
            r.Disc(c, (22 + Hash(i, 47) * 18) * s, i % 3 == 0 ? Rgb(0xF7B8D0) : Rgb(0xFBD0E0), 2);
        }
    }

    private static void Petals(Raster r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var c = new Vector2(Hash(i, 51) * W, Hash(i, 53) * H * 0.85f);
            var d = new Vector2(4, 2) * (0.7f + Hash(i, 57));
            // Dividing by d turns the ellipse into a unit circle; multiplying by d.Y returns the
            // distance to raster units for the edge softness. It is exact along the short axis and
            // too small along the long one.
            r.Fill(p => Sdf.Circle((p - c) / d, Vector2.Zero, 1) * d.Y, Rgb(0xF7B8D0, 0.8f), 1.2f, c - new Vector2(8), c + new Vector2(8));
        }
    }

    private static void DeadTree(Raster r, Vector2 b, float s)
    {
        var col = Rgb(0x1A2420);
        var top = b + new Vector2(-6, -260) * s;
        // Trunk, a bough to each side, and a twig that starts at (-40, -190), about halfway along
        // the left bough, so moving that bough means moving the twig.
        r.Fill(p => MathF.Min(MathF.Min(Sdf.Segment(p, b, top, 9 * s),
                Sdf.Segment(p, b + new Vector2(-4, -150) * s, b + new Vector2(-80, -230) * s, 4 * s)),
                MathF.Min(Sdf.Segment(p, b + new Vector2(-5, -200) * s, b + new Vector2(60, -270) * s, 4 * s),
                    Sdf.Segment(p, b + new Vector2(-40, -190) * s, b + new Vector2(-60, -260) * s, 3 * s))),
            col, 1.5f, b - new Vector2(100, 290) * s, b + new Vector2(90, 10) * s);
    }

    private static void Mist(Raster r, float level, Vector4 col)
    {
        float y = level * H;
        // The rectangle's 70 must cover the wave of 10, the half height of 26 and the softness of
        // 24, 60 in all; raise one of them and the mist may end in a flat line.
        r.Fill(p => MathF.Abs(p.Y - y - 10 * MathF.Sin(p.X / 70)) - 26, col, 24, new Vector2(0, y - 70), new Vector2(W, y + 70));
    }

    private static void Lightning(Raster r, Vector2 a)
    {
        Vector2[] path = [a, a + new Vector2(-30, 80), a + new Vector2(-5, 88), a + new Vector2(-45, 200), a + new Vector2(-20, 205), a + new Vector2(-60, 310)];
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var p0 = path[i];
            var p1 = path[i + 1];
            // 24 is the halo's 14 plus its softness of 10. The core shares this padding though it
            // needs far less.
            var pad = new Vector2(24);
            r.Fill(p => Sdf.Segment(p, p0, p1, 14), Rgb(0xFFE9A0, 0.22f), 10, Vector2.Min(p0, p1) - pad, Vector2.Max(p0, p1) + pad);
            r.Fill(p => Sdf.Segment(p, p0, p1, 3), Rgb(0xFFF4C0), 1.2f, Vector2.Min(p0, p1) - pad, Vector2.Max(p0, p1) + pad);
        }
    }

    private static void Rain(Raster r, int count)
    {
        var drop = new Vector2(-6, 26);
        for (int i = 0; i < count; i++)
        {
            var a = new Vector2(Hash(i, 61) * (W + 40), Hash(i, 67) * H);
            var b = a + drop;
            r.Fill(p => Sdf.Segment(p, a, b, 0.7f), Rgb(0xD0DCEC, 0.35f), 1, Vector2.Min(a, b) - new Vector2(2), Vector2.Max(a, b) + new Vector2(2));
        }
    }

    private static void Canopy(Raster r, float level, Vector4 col, int seed)
    {
        float baseY = level * H;
        // rounded crowns side by side
        r.Fill(p =>
        {
            float cell = 70, i = MathF.Floor(p.X / cell);
            float d = 1e9f;
            // A crown of radius 44 or more is wider than its 70 cell, whose half is 35, so crowns
            // from the cells on both sides can reach this point and must be tested too.
            for (float k = i - 1; k <= i + 1; k++)
            {
                var c = new Vector2((k + 0.5f) * cell, baseY - 30 * Hash(k, seed));
                d = MathF.Min(d, Vector2.Distance(p, c) - (44 + 14 * Hash(seed, k)));
            }
            // Joins the crowns with everything below baseY, which closes the gaps under them.
            return MathF.Min(d, baseY - p.Y);
        }, p => Vector4.Lerp(col * 1.08f, col * 0.85f + new Vector4(0, 0, 0, 0.15f), Math.Clamp((p.Y - baseY + 60) / 160, 0, 1)), 1.5f);
    }

    private static void Vines(Raster r)
    {
        for (int i = 0; i < 9; i++)
        {
            float x = 20 + i * 62 + 20 * Hash(i, 71), len = 120 + 180 * Hash(i, 73);
            var col = Rgb(0x2F6A3A, 0.9f);
            // The distance depends on the sideways offset only, so the vine has no end of its own:
            // the rectangle's bottom at len cuts it. Its 14 to each side holds the sway of 8 plus
            // width and softness.
            r.Fill(p => MathF.Abs(p.X - x - 8 * MathF.Sin(p.Y / 30 + i)) - 2.2f, col, 1.2f, new Vector2(x - 14, 0), new Vector2(x + 14, len));
            for (float y = 30; y < len; y += 34)
            {
                // Repeats the vine's sine so that the leaf stays attached, then steps 7 to one
                // side: y = 30 gives 0 and goes right, y = 64 gives 1 and goes left.
                var leaf = new Vector2(x + 8 * MathF.Sin(y / 30 + i) + ((int)(y / 34) % 2 == 0 ? 7 : -7), y);
                r.Fill(p => Sdf.Circle((p - leaf) / new Vector2(8, 4.5f), Vector2.Zero, 1) * 4.5f, Rgb(0x4E9A4E), 1.2f, leaf - new Vector2(12), leaf + new Vector2(12));
            }
        }
    }

    private static void AuroraBand(Raster r, float y0, Vector4 col, int seed)
    {
        // curtains: a wavy ribbon that fades upwards
        r.Fill(p =>
        {
            float mid = y0 + 60 * MathF.Sin(p.X / 120 + seed) + 20 * MathF.Sin(p.X / 37 + seed * 2);
            return MathF.Abs(p.Y - mid) - 40;
        }, p =>
        {
            // Must stay the same formula as in the shape above, or the fade slides off the ribbon.
            // t runs from 0 at the upper edge to 1 at the lower, and streak between 0.2 and 1, so
            // alpha peaks at 0.45 along the bottom.
            float mid = y0 + 60 * MathF.Sin(p.X / 120 + seed) + 20 * MathF.Sin(p.X / 37 + seed * 2);
            float t = Math.Clamp((p.Y - (mid - 40)) / 80, 0, 1);
            float streak = 0.6f + 0.4f * MathF.Sin(p.X / 6 + seed);
            return col with { W = 0.45f * t * streak };
        }, 30, new Vector2(0, y0 - 160), new Vector2(W, y0 + 160));
    }
}
