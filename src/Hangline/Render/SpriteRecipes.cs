/*
 * Paints one named sprite per call into a new Raster. Paint picks a pixel scale, sets up the
 * shared measures (size, centre, shorter side), and the switch stacks signed distance fills on
 * them, lowest layer first. Lengths written as design pixels are multiplied by k, while fractions
 * of w, h or s already carry the scale. SpriteTextures calls this from several worker threads at
 * once, and Paint holds its working values in locals, so a recipe must not start keeping static
 * state.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.App.Render;

/// <summary>The pictures behind the named sprites, painted once on the CPU. Most are white so an image's colour tints them; coin, star and flag bring their own colours.</summary>
internal static class SpriteRecipes
{
    private static Vector4 Rgb(uint rgb, float a = 1) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    /// <summary>
    /// Under a tint a grey acts as a brightness: 0.8 shows the image's colour at 80 percent, which
    /// is how the white sprites get their shading.
    /// </summary>
    private static Vector4 Grey(float g, float a = 1) => new(g, g, g, a);

    /// <summary>Pixels per canvas pixel the sprites are painted at.</summary>
    public static float ResolutionFor(string name) => name is SpriteNames.Panel or SpriteNames.Button or SpriteNames.Bar or SpriteNames.Glow ? 1f : 2f;

    public static Raster Paint(string name, Vector2 nativeSize)
    {
        // 1 for Panel, Button, Bar and Glow, 2 for the rest: a 100 by 100 Check becomes 200 by 200
        // with its 9 pixel stroke passed as 18.
        float k = ResolutionFor(name);
        // The cast drops fractions, and the floor of 4 keeps a tiny or zero size from producing an
        // empty raster.
        int w = Math.Max(4, (int)(nativeSize.X * k)), h = Math.Max(4, (int)(nativeSize.Y * k));
        var r = new Raster(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        // Round art is sized by the shorter side, so it keeps its shape on a canvas that is not
        // square.
        float s = MathF.Min(w, h);
        switch (name)
        {
            case SpriteNames.Panel:
            {
                float rad = 56 * k;
                // The darker slab goes first; the face painted over it stops 8 design pixels short
                // of the bottom, and the strip left showing reads as thickness.
                r.Fill(p => Sdf.RoundRect(p, new Vector2(0, 4 * k), new Vector2(w, h), rad), Grey(0.80f));
                r.Fill(p => Sdf.RoundRect(p, Vector2.Zero, new Vector2(w, h - 8 * k), rad), p => Grey(1f - 0.07f * p.Y / h));
                break;
            }
            case SpriteNames.Button:
            {
                float rad = 56 * k;
                // Built like the panel but with a darker slab and a 12 pixel lip, so the button
                // looks raised higher.
                r.Fill(p => Sdf.RoundRect(p, new Vector2(0, 10 * k), new Vector2(w, h), rad), Grey(0.72f));
                r.Fill(p => Sdf.RoundRect(p, Vector2.Zero, new Vector2(w, h - 12 * k), rad), p => Grey(1f - 0.10f * p.Y / h));
                r.Fill(p => Sdf.RoundRect(p, new Vector2(26 * k, 10 * k), new Vector2(w - 26 * k, 40 * k), 16 * k), Grey(1f, 0.35f));
                break;
            }
            case SpriteNames.Bar:
                // A radius of half the height turns the ends into half circles.
                r.Fill(p => Sdf.RoundRect(p, Vector2.Zero, new Vector2(w, h), h / 2f), Grey(1f));
                break;
            case SpriteNames.White:
                // A constant distance well below zero counts every pixel as inside, so no edge is
                // softened.
                r.Fill(_ => -10, Grey(1));
                break;
            case SpriteNames.Coin:
            {
                float R = s / 2 - 2 * k;
                r.Fill(p => Sdf.Circle(p, c + new Vector2(0, 3 * k), R), Rgb(0xC97A0A));
                r.Fill(p => Sdf.Circle(p, c, R), Rgb(0xF0A91E));
                // At 0.82 R this lighter face leaves the fill below visible as a rim.
                r.Fill(p => Sdf.Circle(p, c, R * 0.82f), p => Vector4.Lerp(Rgb(0xFFE37A), Rgb(0xF5B72A), p.Y / h));
                r.Fill(p => Sdf.Ring(p, c, R * 0.70f, 2.5f * k), Rgb(0xE29A17, 0.8f));
                // Built once out here, since the lambda below runs per pixel.
                var star = Sdf.Star(c, R * 0.45f, R * 0.2f);
                r.Fill(p => Sdf.Polygon(p, star), Rgb(0xFFF3B0));
                r.Fill(p => Sdf.Circle(p, c + new Vector2(-R * 0.42f, -R * 0.45f), R * 0.16f), Grey(1, 0.55f));
                break;
            }
            case SpriteNames.Star:
            {
                var outer = Sdf.Star(c + new Vector2(0, 4 * k), s * 0.48f, s * 0.23f);
                var body = Sdf.Star(c + new Vector2(0, 4 * k), s * 0.44f, s * 0.2f);
                // Centred 4 design pixels above the other two stars, so the highlight sits towards
                // the top.
                var inner = Sdf.Star(c + new Vector2(0, 0), s * 0.26f, s * 0.12f);
                // Taking a constant off a distance grows the shape by that much and rounds its
                // corners; the other polygons here use the same step.
                r.Fill(p => Sdf.Polygon(p, outer) - 3 * k, Rgb(0xD9820A));
                r.Fill(p => Sdf.Polygon(p, body) - 1 * k, p => Vector4.Lerp(Rgb(0xFFE45C), Rgb(0xFFB41F), p.Y / h));
                r.Fill(p => Sdf.Polygon(p, inner), Rgb(0xFFF6BA, 0.7f));
                break;
            }
            case SpriteNames.Lock:
            {
                float bw = w * 0.78f, bh = h * 0.52f;
                var bmin = new Vector2((w - bw) / 2, h - bh - 4 * k);
                var bmax = new Vector2((w + bw) / 2, h - 4 * k);
                var sc = new Vector2(c.X, bmin.Y);
                // The ring is centred on the body's top edge, and 10 means outside, so its lower
                // part is dropped. The 6 pixels kept below the edge are hidden by the body painted
                // next, which closes the joint.
                r.Fill(p => p.Y > bmin.Y + 6 * k ? 10 : Sdf.Ring(p, sc, w * 0.24f, 11 * k), Grey(0.78f));
                // Measured from the body's own top, so the shade runs from 1 to 0.88 over the body
                // and not over the canvas.
                r.Fill(p => Sdf.RoundRect(p, bmin, bmax, 16 * k), p => Grey(1f - 0.12f * (p.Y - bmin.Y) / bh));
                var kc = new Vector2(c.X, bmin.Y + bh * 0.42f);
                r.Fill(p => MathF.Min(Sdf.Circle(p, kc, 10 * k), Sdf.Segment(p, kc, kc + new Vector2(0, 22 * k), 5 * k)), Grey(0.35f));
                break;
            }
            case SpriteNames.Video:
            {
                var bmin = new Vector2(4 * k, h * 0.14f);
                var bmax = new Vector2(w * 0.70f, h * 0.86f);
                r.Fill(p => Sdf.RoundRect(p, bmin, bmax, 14 * k), Grey(1));
                var lens = new[] { new Vector2(w * 0.74f, h * 0.5f), new Vector2(w - 4 * k, h * 0.16f), new Vector2(w - 4 * k, h * 0.84f) };
                // The points stop 4 design pixels from the right edge, which leaves room for the 3
                // added here.
                r.Fill(p => Sdf.Polygon(p, lens) - 3 * k, Grey(1));
                var cc = (bmin + bmax) / 2;
                var play = new[] { cc + new Vector2(-9, -13) * k, cc + new Vector2(-9, 13) * k, cc + new Vector2(14, 0) * k };
                r.Fill(p => Sdf.Polygon(p, play) - 1.5f * k, Rgb(0x3A7BD5));
                break;
            }
            case SpriteNames.Spinner:
                for (int i = 0; i < 8; i++)
                {
                    // Starts at the top, since y grows downwards, and goes clockwise in steps of
                    // 45 degrees.
                    float a = -MathF.PI / 2 + i * MathF.Tau / 8;
                    var dc = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.34f;
                    // Dots go from alpha 0.25 to 1 and grow from 0.06 to 0.095 of s, so the last,
                    // just left of the top, looks like the head of a trail.
                    float alpha = 0.25f + 0.75f * i / 7f;
                    float rr = s * (0.06f + 0.035f * i / 7f);
                    r.Fill(p => Sdf.Circle(p, dc, rr), Grey(1, alpha));
                }
                break;
            case SpriteNames.Check:
            {
                var a = new Vector2(s * 0.2f, s * 0.52f); var b = new Vector2(s * 0.42f, s * 0.74f); var d = new Vector2(s * 0.8f, s * 0.28f);
                // Both strokes share point b, and Min joins them into one shape, so the corner has
                // no gap or doubled edge.
                r.Fill(p => MathF.Min(Sdf.Segment(p, a, b, 9 * k), Sdf.Segment(p, b, d, 9 * k)), Grey(1));
                break;
            }
            case SpriteNames.Close:
            {
                float m = s * 0.24f;
                r.Fill(p => MathF.Min(Sdf.Segment(p, new Vector2(m, m), new Vector2(w - m, h - m), 8 * k), Sdf.Segment(p, new Vector2(w - m, m), new Vector2(m, h - m), 8 * k)), Grey(1));
                break;
            }
            case SpriteNames.Arrow:
            {
                var head = new[] { new Vector2(w * 0.52f, h * 0.18f), new Vector2(w * 0.9f, h * 0.5f), new Vector2(w * 0.52f, h * 0.82f) };
                // The shaft runs on to 0.6 w, past the head's back edge at 0.52 w, so the two
                // overlap instead of just touching.
                r.Fill(p => MathF.Min(Sdf.Polygon(p, head) - 3 * k, Sdf.Segment(p, new Vector2(w * 0.14f, h * 0.5f), new Vector2(w * 0.6f, h * 0.5f), 9 * k)), Grey(1));
                break;
            }
            case SpriteNames.Hand:
            {
                // Palm, raised finger and thumb as one distance, kept in a variable because the
                // outline and the fill both need it.
                Func<Vector2, float> hand = p => MathF.Min(MathF.Min(
                    Sdf.RoundRect(p, new Vector2(w * 0.2f, h * 0.48f), new Vector2(w * 0.82f, h * 0.95f), 22 * k),
                    Sdf.Segment(p, new Vector2(w * 0.38f, h * 0.12f), new Vector2(w * 0.38f, h * 0.6f), 11 * k)),
                    Sdf.Segment(p, new Vector2(w * 0.22f, h * 0.62f), new Vector2(w * 0.1f, h * 0.5f), 9 * k));
                // The same hand grown by 4 design pixels and painted first, so a dark outline
                // remains around the white one.
                r.Fill(p => hand(p) - 4 * k, Grey(0.25f, 0.9f));
                r.Fill(hand, p => Grey(1f - 0.08f * p.Y / h));
                for (int i = 0; i < 3; i++)
                {
                    // Declared inside the loop so each lambda captures its own x.
                    float x = w * (0.5f + 0.12f * i);
                    r.Fill(p => Sdf.Segment(p, new Vector2(x, h * 0.5f), new Vector2(x, h * 0.62f), 1.2f * k), Grey(0.7f));
                }
                break;
            }
            case SpriteNames.Gear:
            {
                float R = s * 0.34f;
                r.Fill(p =>
                {
                    var q = p - c;
                    float a = MathF.Atan2(q.Y, q.X);
                    // The cosine peaks eight times a turn, giving eight teeth; above 0.3 it spans
                    // about 18 of each 45 degrees. A lower threshold would widen the teeth.
                    float tooth = MathF.Cos(a * 8) > 0.3f ? s * 0.1f : 0;
                    // The outer edge is R, or R plus the tooth, and the negated term cuts the
                    // round hole at 0.42 R.
                    return MathF.Max(q.Length() - R - tooth, -(q.Length() - R * 0.42f));
                }, Grey(1), 1.5f * k);
                break;
            }
            case SpriteNames.SoundOn:
            case SpriteNames.SoundOff:
            {
                var spk = new[] { new Vector2(w * 0.12f, h * 0.38f), new Vector2(w * 0.3f, h * 0.38f), new Vector2(w * 0.52f, h * 0.18f), new Vector2(w * 0.52f, h * 0.82f), new Vector2(w * 0.3f, h * 0.62f), new Vector2(w * 0.12f, h * 0.62f) };
                r.Fill(p => Sdf.Polygon(p, spk) - 2 * k, Grey(1));
                var ac = new Vector2(w * 0.5f, h * 0.5f);
                if (name == SpriteNames.SoundOn)
                {
                    // Pixels left of 0.6 w count as outside, so just the right-hand arc of the
                    // ring remains as a sound wave.
                    r.Fill(p => p.X < w * 0.6f ? 10 : Sdf.Ring(p, ac, w * 0.2f, 7 * k), Grey(1));
                    r.Fill(p => p.X < w * 0.64f ? 10 : Sdf.Ring(p, ac, w * 0.34f, 7 * k), Grey(1));
                }
                else
                {
                    r.Fill(p => MathF.Min(Sdf.Segment(p, new Vector2(w * 0.64f, h * 0.36f), new Vector2(w * 0.9f, h * 0.64f), 6 * k),
                                          Sdf.Segment(p, new Vector2(w * 0.9f, h * 0.36f), new Vector2(w * 0.64f, h * 0.64f), 6 * k)), Grey(1));
                }
                break;
            }
            case SpriteNames.Vibrate:
            {
                r.Fill(p => Sdf.RoundRect(p, new Vector2(w * 0.32f, h * 0.12f), new Vector2(w * 0.68f, h * 0.88f), 10 * k), Grey(1));
                r.Fill(p => Sdf.RoundRect(p, new Vector2(w * 0.37f, h * 0.2f), new Vector2(w * 0.63f, h * 0.74f), 4 * k), Grey(0.55f));
                // The side mirrors the zigzags: -1 puts them between 0.08 w and 0.2 w, 1 between
                // 0.8 w and 0.92 w.
                for (int side = -1; side <= 1; side += 2)
                {
                    float x0 = w * 0.5f + side * w * 0.3f, x1 = w * 0.5f + side * w * 0.42f;
                    r.Fill(p => MathF.Min(Sdf.Segment(p, new Vector2(x0, h * 0.3f), new Vector2(x1, h * 0.4f), 4 * k),
                                Sdf.Segment(p, new Vector2(x1, h * 0.4f), new Vector2(x0, h * 0.5f), 4 * k)), Grey(1));
                    r.Fill(p => MathF.Min(Sdf.Segment(p, new Vector2(x0, h * 0.5f), new Vector2(x1, h * 0.6f), 4 * k),
                                Sdf.Segment(p, new Vector2(x1, h * 0.6f), new Vector2(x0, h * 0.7f), 4 * k)), Grey(1));
                }
                break;
            }
            case SpriteNames.Home:
            {
                var roof = new[] { new Vector2(w * 0.5f, h * 0.12f), new Vector2(w * 0.92f, h * 0.5f), new Vector2(w * 0.08f, h * 0.5f) };
                // The walls start at 0.42 h, above the roof's lower edge at 0.5 h, so the union
                // has no slit.
                r.Fill(p => MathF.Min(Sdf.Polygon(p, roof) - 3 * k, Sdf.RoundRect(p, new Vector2(w * 0.2f, h * 0.42f), new Vector2(w * 0.8f, h * 0.88f), 6 * k)), Grey(1));
                r.Fill(p => Sdf.RoundRect(p, new Vector2(w * 0.42f, h * 0.6f), new Vector2(w * 0.58f, h * 0.9f), 4 * k), Grey(0.5f));
                break;
            }
            case SpriteNames.Skip:
            {
                var t1 = new[] { new Vector2(w * 0.12f, h * 0.22f), new Vector2(w * 0.46f, h * 0.5f), new Vector2(w * 0.12f, h * 0.78f) };
                var t2 = new[] { new Vector2(w * 0.44f, h * 0.22f), new Vector2(w * 0.78f, h * 0.5f), new Vector2(w * 0.44f, h * 0.78f) };
                // The first triangle's tip passes the second's back edge, and merging them before
                // growing by 3 keeps the overlap one shape.
                r.Fill(p => MathF.Min(MathF.Min(Sdf.Polygon(p, t1), Sdf.Polygon(p, t2)) - 3 * k,
                                      Sdf.RoundRect(p, new Vector2(w * 0.8f, h * 0.22f), new Vector2(w * 0.9f, h * 0.78f), 3 * k)), Grey(1));
                break;
            }
            case SpriteNames.Flag:
            {
                r.Fill(p => Sdf.Segment(p, new Vector2(w * 0.2f, h * 0.06f), new Vector2(w * 0.2f, h * 0.96f), 5 * k), Rgb(0x9AA4AE));
                r.Fill(p => Sdf.Circle(p, new Vector2(w * 0.2f, h * 0.06f), 8 * k), Rgb(0xFFD23F));
                r.Fill(p =>
                {
                    // Position along the cloth, 0 near the pole and 1 at the free end; outside
                    // that range 10 ends the cloth.
                    float x = (p.X - w * 0.22f) / (w * 0.72f);
                    if (x < 0 || x > 1) return 10;
                    // Zero at x = 0, so the cloth stays put at the pole; at x = 0.3125 it is 0.04
                    // h lower. Top and bottom take the same shift, so the height stays 0.4 h.
                    float wave = MathF.Sin(x * MathF.PI * 1.6f) * h * 0.04f;
                    float top = h * 0.1f + wave, bottom = h * 0.5f + wave;
                    return MathF.Max(top - p.Y, p.Y - bottom);
                }, p => Vector4.Lerp(Rgb(0xFF5A4E), Rgb(0xE2332A), (p.Y / h - 0.1f) * 2.5f));
                break;
            }
            case SpriteNames.Circle:
                r.Fill(p => Sdf.Circle(p, c, s / 2 - 1), Grey(1));
                break;
            case SpriteNames.Ring:
                r.Fill(p => Sdf.Ring(p, c, s / 2 - 10 * k, 14 * k), Grey(1));
                break;
            case SpriteNames.Glow:
                r.Fill(p => Sdf.Circle(p, c, s / 2), p =>
                {
                    float d = Vector2.Distance(p, c) / (s / 2);
                    float a = MathF.Max(0, 1 - d);
                    // An eased fall: full in the centre, 0.5 at half the radius, and level at both
                    // ends, so the glow shows no rim.
                    return Grey(1, a * a * (3 - 2 * a));
                });
                break;
            default:
                // A name with no recipe gets a plain white rounded tile instead of an exception,
                // so a mistyped name shows up on screen and not as an error.
                r.Fill(p => Sdf.RoundRect(p, Vector2.Zero, new Vector2(w, h), s * 0.2f), Grey(1));
                break;
        }
        return r;
    }
}
