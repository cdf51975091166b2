namespace Hangline.App.Render;

/// <summary>
/// Places glyph bitmaps in an atlas: shelves filled tallest first, each glyph with its padding clear on every side (a
/// glyph is drawn with its padding, and mipmaps reach into it), the atlas as tall as its shelves. Square
/// power-of-two atlases with rows of the font's full height left a third of the pixels empty.
/// </summary>
internal static class GlyphPacker
{
    // an atlas side: a power of two this wide at least (a width the shelves fill well), rows to a multiple of this
    private const int MinWidth = 256, HeightStep = 32;

    /// <summary>Where each glyph's top-left pixel goes (inside its padding), and the atlas's size.</summary>
    public static (int x, int y)[] Pack(ReadOnlySpan<(int w, int h)> glyphs, int padding, out int width, out int height)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        width = MinWidth;
        while (width < widest || (long)width * width < area) width *= 2;

        var order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[glyphs.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = glyphs[i].h;
        Array.Sort(heights, order, Comparer<int>.Create((a, b) => b.CompareTo(a)));

        var at = new (int x, int y)[glyphs.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = glyphs[i];
            int pw = w + 2 * padding, ph = h + 2 * padding;
            if (x + pw > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            at[i] = (x + padding, y + padding);
            x += pw;
            shelf = Math.Max(shelf, ph);
        }
        height = Math.Max(HeightStep, (y + shelf + HeightStep - 1) / HeightStep * HeightStep);
        return at;
    }
}
