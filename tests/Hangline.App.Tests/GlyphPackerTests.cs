/*
 * Packs made-up glyph sizes with GlyphPacker and checks the layout from the returned positions and
 * atlas size. One test proves that padded glyphs stay inside and apart, the other that little area
 * is wasted.
 */
using Hangline.App.Render;

namespace Hangline.App.Tests;

public class GlyphPackerTests
{
    private const int Padding = 4;

    // a face's worth of glyphs at 64 px: narrow to wide, short (commas) to full height, a few empty (spaces)
    private static (int w, int h)[] Face(int count, int seed)
    {
        // The fixed seed gives the same sizes on each run, so a failure can be repeated.
        var rng = new Random(seed);
        // Next leaves out its upper bound, so widths run from 6 to 59 and heights from 8 to 64.
        return Enumerable.Range(0, count).Select(i => i % 50 == 0 ? (18, 0) : (rng.Next(6, 60), rng.Next(8, 65))).ToArray();
    }

    public static TheoryData<string, (int w, int h)[]> Sets => new()
    {
        { "the first frame's letters", Face(95, 1) },
        { "letters with accents and symbols", Face(216, 2) },
        { "many characters (a CJK text)", Face(1500, 3) },
        { "one glyph wider than the narrowest atlas", [(700, 60), (20, 30)] },
        { "one glyph", [(30, 40)] },
        { "none", [] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_lies_inside_the_atlas_with_its_padding_clear_of_the_others(string set, (int w, int h)[] glyphs)
    {
        var at = GlyphPacker.Pack(glyphs, Padding, out int width, out int height);
        Assert.Equal(glyphs.Length, at.Length);
        // Holds for the empty set too, so the atlas never has zero height.
        Assert.True(height > 0 && height % 32 == 0, $"{set}: height {height}");
        // A power of two shares no bits with the number below it: 512 & 511 is 0.
        Assert.True(width >= 256 && (width & (width - 1)) == 0, $"{set}: width {width}");
        // Positions name the glyph's own corner, with padding outside it: a 30 x 40 glyph takes a
        // 38 x 48 box.
        var boxes = glyphs.Select((g, i) => (x0: at[i].x - Padding, y0: at[i].y - Padding, x1: at[i].x + g.w + Padding, y1: at[i].y + g.h + Padding)).ToArray();
        foreach (var b in boxes) Assert.True(b.x0 >= 0 && b.y0 >= 0 && b.x1 <= width && b.y1 <= height, $"{set}: {b} outside {width} x {height}");
        for (int i = 0; i < boxes.Length; i++)
        for (int j = i + 1; j < boxes.Length; j++)
        {
            var (a, b) = (boxes[i], boxes[j]);
            // The strict comparisons let boxes touch, which still leaves twice the padding between
            // two glyphs.
            Assert.False(a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1, $"{set}: glyphs {i} and {j} overlap");
        }
    }

    [Theory]
    [InlineData(95)]
    [InlineData(216)]
    [InlineData(1500)]
    public void The_atlas_is_little_more_than_its_glyphs(int count)
    {
        var glyphs = Face(count, count);
        GlyphPacker.Pack(glyphs, Padding, out int width, out int height);
        long padded = glyphs.Sum(g => (long)(g.w + 2 * Padding) * (g.h + 2 * Padding));
        // full-height rows in a square power-of-two atlas spent 1.6 to 2.5 times this
        Assert.True(width * (long)height <= padded * 1.35, $"{count} glyphs: {width} x {height} for {padded} padded pixels");
    }
}
