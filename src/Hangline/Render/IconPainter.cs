using System.Numerics;

namespace Hangline.App.Render;

/// <summary>
/// The game's icon, painted with the sprite painter: a figure hanging from a pulley on a drawn route, the flag
/// waiting on a hill, over the blue sky of the first levels. Shapes are bold so it still reads at 16 pixels.
/// </summary>
internal static class IconPainter
{
    /// <summary>The sizes the packages carry (the desktop picks the nearest).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static Vector4 Rgb(uint rgb, float a = 1) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public static Raster Paint(int size)
    {
        var r = new Raster(size, size);
        float u = size / 256f;
        Vector2 P(float x, float y) => new(x * u, y * u);
        float soft = MathF.Max(1f, u);

        // tile: a rounded square of sky
        var tileMin = P(8, 8);
        var tileMax = P(248, 248);
        float Tile(Vector2 p) => Sdf.RoundRect(p, tileMin, tileMax, 52 * u);
        r.Fill(Tile, p => Vector4.Lerp(Rgb(0x3FA7F5), Rgb(0xBDE8FF), Math.Clamp(p.Y / size, 0, 1)), soft);

        // the hill with the flag, cut to the tile
        r.Fill(p => MathF.Max(Sdf.Circle(p, P(214, 330), 120 * u), Tile(p)), Rgb(0x58B84A), soft);
        r.Fill(p => MathF.Max(Sdf.Circle(p, P(214, 334), 112 * u), Tile(p)), Rgb(0x6CCB5C), soft);
        r.Fill(p => Sdf.Segment(p, P(200, 120), P(200, 214), 5 * u), Rgb(0xF4F4F4), soft);
        r.Fill(p => Sdf.Polygon(p, [P(204, 118), P(240, 133), P(204, 150)]), Rgb(0xE8323C), soft);

        // the drawn route: a thick white line from the top left, the pulley riding it
        var a = P(26, 62);
        var b = P(178, 104);
        r.Fill(p => Sdf.Segment(p, a, b, 9 * u), Rgb(0x1E4A78, 0.35f), soft);
        r.Fill(p => Sdf.Segment(p, a, b, 7 * u), Rgb(0xFFFFFF), soft);

        var wheel = P(96, 82);
        r.Fill(p => Sdf.Segment(p, wheel, P(96, 128), 5 * u), Rgb(0x3A4350), soft); // hanger
        r.Fill(p => Sdf.Segment(p, P(70, 130), P(122, 130), 6 * u), Rgb(0x3A4350), soft); // grip bar
        r.Fill(p => Sdf.Circle(p, wheel, 27 * u), Rgb(0x3A4350), soft);
        r.Fill(p => Sdf.Circle(p, wheel, 20 * u), Rgb(0xB9C4D0), soft);
        r.Fill(p => Sdf.Circle(p, wheel, 8 * u), Rgb(0x3A4350), soft);

        // the character hanging by both hands
        var skin = Rgb(0xFFC58F);
        var shirt = Rgb(0xFF8A2A);
        var dark = Rgb(0x2B3440);
        r.Fill(p => Sdf.Segment(p, P(78, 132), P(86, 172), 7 * u), skin, soft); // arms up to the bar
        r.Fill(p => Sdf.Segment(p, P(114, 132), P(106, 172), 7 * u), skin, soft);
        r.Fill(p => Sdf.Segment(p, P(92, 208), P(84, 238), 8 * u), dark, soft); // legs
        r.Fill(p => Sdf.Segment(p, P(100, 208), P(110, 236), 8 * u), dark, soft);
        r.Fill(p => Sdf.Segment(p, P(96, 172), P(96, 204), 16 * u), shirt, soft); // body
        r.Fill(p => Sdf.Circle(p, P(96, 152), 15 * u), skin, soft); // head between the arms
        r.Fill(p => Sdf.Circle(p, P(91, 150), 2.6f * u), dark, soft);
        r.Fill(p => Sdf.Circle(p, P(101, 150), 2.6f * u), dark, soft);
        return r;
    }
}
