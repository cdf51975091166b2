using System.Numerics;

namespace Hangline.App.Render;

/// <summary>
/// The game's icon, painted with the sprite painter: the blue character hanging from a wooden pulley on a drawn
/// route, the striped flag waiting on a block over the sea, as in the first level. Shapes are bold so it still reads at 16 pixels.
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

        // the sea of the first level, and the grass-topped block with the striped flag
        r.Fill(p => MathF.Max(222 * u - p.Y, Tile(p)), Rgb(0x2C8FD8), soft);
        r.Fill(p => MathF.Max(MathF.Abs(p.Y - (232 + 3 * MathF.Sin(p.X / (9 * u))) * u) - 2.2f * u, Tile(p)), Rgb(0x9FD8FF, 0.8f), soft); // a wave
        r.Fill(p => Sdf.RoundRect(p, P(160, 178), P(238, 236), 3 * u), Rgb(0x5E554C), soft);
        r.Fill(p => Sdf.RoundRect(p, P(158, 172), P(240, 186), 4 * u), Rgb(0x6CCB5C), soft);
        r.Fill(p => Sdf.Segment(p, P(200, 112), P(200, 174), 3.5f * u), Rgb(0xF4F4F4), soft);
        r.Fill(p => Sdf.RoundRect(p, P(202, 112), P(238, 136), 1.5f * u), Rgb(0xE8323C), soft);
        r.Fill(p => Sdf.RoundRect(p, P(214, 112), P(226, 136), 0), Rgb(0xFFFFFF), soft);

        // the drawn route: a thick white line from the top left, the pulley riding it
        var a = P(26, 62);
        var b = P(178, 98);
        r.Fill(p => Sdf.Segment(p, a, b, 9 * u), Rgb(0x1E4A78, 0.35f), soft);
        r.Fill(p => Sdf.Segment(p, a, b, 7 * u), Rgb(0xFFFFFF), soft);

        var wheel = P(92, 78);
        var steel = Rgb(0xD9DEE4);
        var outline = Rgb(0x3A4350);
        r.Fill(p => Sdf.Segment(p, wheel, P(92, 124), 6 * u), outline, soft); // hanger
        r.Fill(p => Sdf.Segment(p, wheel, P(92, 124), 3.5f * u), steel, soft);
        r.Fill(p => Sdf.Segment(p, P(64, 126), P(120, 126), 7.5f * u), outline, soft); // grip bar
        r.Fill(p => Sdf.Segment(p, P(64, 126), P(120, 126), 5 * u), steel, soft);
        r.Fill(p => Sdf.Circle(p, wheel, 27 * u), Rgb(0x6B4423), soft); // wooden wheel
        r.Fill(p => Sdf.Circle(p, wheel, 21 * u), Rgb(0xB07A45), soft);
        r.Fill(p => Sdf.Ring(p, wheel, 13 * u, 2.5f * u), Rgb(0x8A5A30), soft);
        r.Fill(p => Sdf.Circle(p, wheel, 6 * u), Rgb(0x4A3422), soft);

        // the character hanging by both hands: the blue one every new player starts with
        var body = Rgb(0x3E7FE6);
        var limb = Rgb(0x2F63B8);
        var dark = Rgb(0x1E2A44);
        r.Fill(p => Sdf.Segment(p, P(72, 128), P(82, 170), 7 * u), limb, soft); // arms up to the bar
        r.Fill(p => Sdf.Segment(p, P(112, 128), P(102, 170), 7 * u), limb, soft);
        r.Fill(p => Sdf.Segment(p, P(87, 206), P(80, 236), 8 * u), limb, soft); // legs
        r.Fill(p => Sdf.Segment(p, P(97, 206), P(106, 234), 8 * u), limb, soft);
        r.Fill(p => Sdf.Circle(p, P(79, 239), 6 * u), Rgb(0xE8323C), soft); // shoes
        r.Fill(p => Sdf.Circle(p, P(108, 237), 6 * u), Rgb(0xE8323C), soft);
        r.Fill(p => Sdf.Segment(p, P(92, 170), P(92, 202), 16 * u), body, soft); // body
        r.Fill(p => Sdf.Circle(p, P(92, 150), 16 * u), body, soft); // head between the arms
        r.Fill(p => Sdf.RoundRect(p, P(76, 134), P(108, 142), 4 * u), Rgb(0xE8323C), soft); // cap
        r.Fill(p => Sdf.Circle(p, P(86, 151), 4.2f * u), Rgb(0xFFFFFF), soft);
        r.Fill(p => Sdf.Circle(p, P(98, 151), 4.2f * u), Rgb(0xFFFFFF), soft);
        r.Fill(p => Sdf.Circle(p, P(86.8f, 151.5f), 2.2f * u), dark, soft);
        r.Fill(p => Sdf.Circle(p, P(98.8f, 151.5f), 2.2f * u), dark, soft);
        return r;
    }
}
