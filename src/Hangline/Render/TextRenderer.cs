using System.Numerics;
using System.Text;
using Hangline.Engine;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Hangline.App.Render;

/// <summary>
/// Texts with a system font: glyph atlases for regular and bold (rebuilt when a text brings characters not yet in
/// them), and one cached layout per text component, rebuilt only when its text, size or box changes.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const int BaseSize = 64;
    private readonly byte[]? regularData, boldData;
    private Font regular, bold;
    private bool ownFonts;
    private readonly HashSet<int> codepoints = new();
    private bool atlasStale;
    private int generation;
    private readonly Dictionary<Text, Layout> layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> dead = new();
    private readonly Stack<Layout> spare = new(); // layouts of destroyed texts, for the next scene's
    private readonly List<int> lineStarts = new(); // the glyph each line starts at, while laying a text out

    public string FontName { get; }

    /// <summary>The bold face, for texts drawn outside the interface model (the ad overlay).</summary>
    public Font BoldFont => bold;

    /// <summary>The regular face.</summary>
    public Font RegularFont => regular;

    private sealed class Layout
    {
        public int version = -1, generation = -1;
        public float width, height;
        public float fontSize;
        public bool bold;
        public Glyph[] glyphs = new Glyph[16];
        public int count;
    }

    private struct Glyph
    {
        public int index;
        public float offset;
        public float x, y, scale; // top-left of the glyph box in the text's frame (y down from the box top)
    }

    // the first frame needs plain letters only; the rest join when the atlas widens after it
    private static int[] FirstLetters() => Enumerable.Range(32, 127 - 32).ToArray();

    /// <summary>The first frame's glyphs rasterised (no GPU needed), so it can run while the window opens.</summary>
    public static Task<PreparedAtlases> PrepareAtlases() => FontFinder.Lookup.ContinueWith(t =>
    {
        var fonts = t.Result;
        var cps = FirstLetters();
        var regular = fonts.Regular is null ? null : GlyphAtlas.Rasterise(fonts.Regular, cps, BaseSize);
        var bold = regular is null || fonts.Bold is null ? null : GlyphAtlas.Rasterise(fonts.Bold, cps, BaseSize);
        return new PreparedAtlases(fonts, regular, bold);
    }, TaskScheduler.Default);

    public TextRenderer(Task<PreparedAtlases>? prepared = null)
    {
        var ready = (prepared ?? PrepareAtlases()).Result;
        var fonts = ready.Fonts;
        regularData = fonts.Regular;
        boldData = fonts.Bold;
        FontName = fonts.Name;
        foreach (var c in FirstLetters()) codepoints.Add(c);
        if (ready.Regular is { } r)
        {
            regular = r.Upload();
            ownFonts = true;
            bold = ready.Bold is { } b ? b.Upload() : regular;
            generation++;
        }
        else BuildAtlases();
    }

    /// <summary>Adds the accented letters and symbols texts may use; the atlases grow at the next <see cref="Maintain"/>.</summary>
    public void Widen()
    {
        for (int c = 160; c < 256; c++) atlasStale |= codepoints.Add(c);
        foreach (var c in "×•…★☆←→↑↓✓✔€£¥©®™“”‘’–—") atlasStale |= codepoints.Add(c);
    }

    private void BuildAtlases()
    {
        if (ownFonts)
        {
            Raylib.UnloadFont(regular);
            if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
        }
        var cps = codepoints.ToArray();
        Array.Sort(cps);
        ownFonts = false;
        if (regularData is not null)
        {
            regular = LoadAtlas(regularData, cps);
            if (regular.GlyphCount > 0)
            {
                ownFonts = true;
                bold = regular;
                if (boldData is not null && LoadAtlas(boldData, cps) is { GlyphCount: > 0 } b) bold = b;
            }
        }
        if (!ownFonts) regular = bold = Raylib.GetFontDefault();
        atlasStale = false;
        generation++;
    }

    private static Font LoadAtlas(byte[] data, int[] cps) => GlyphAtlas.Rasterise(data, cps, BaseSize)?.Upload() ?? default;

    /// <summary>Between frames: fold newly seen characters into the atlases.</summary>
    public void Maintain()
    {
        if (atlasStale && ownFonts) BuildAtlases();
        else atlasStale = false;
    }

    /// <summary>Forgets the layouts of destroyed texts (call when the scene changes).</summary>
    public void Prune()
    {
        foreach (var t in layouts.Keys) if (t.IsDestroyed) dead.Add(t);
        foreach (var t in dead)
        {
            spare.Push(layouts[t]);
            layouts.Remove(t);
        }
        dead.Clear();
    }

    public void Draw(Text text, in UIPlacement place, float s, float canvasHeight)
    {
        var rect = place.rect;
        if (!layouts.TryGetValue(text, out var lay))
        {
            lay = spare.TryPop(out var old) ? old : new Layout();
            lay.version = lay.generation = -1;
            layouts[text] = lay;
        }
        if (lay.version != text.version || lay.generation != generation || lay.width != rect.width || lay.height != rect.height)
            Build(text, lay, rect.width, rect.height);
        if (lay.count == 0) return;
        var font = lay.bold ? bold : regular;
        var color = text.drawColor;
        float a = color.a;
        if (a <= 0.003f) return;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        if (text.shadowColor.a > 0)
            Emit(lay, font, place, s, canvasHeight, text.shadowOffset, text.shadowColor.WithAlpha(text.shadowColor.a * a));
        if (text.outlineColor.a > 0 && text.outlineWidth > 0)
        {
            float w = text.outlineWidth;
            var oc = text.outlineColor.WithAlpha(text.outlineColor.a * a);
            for (int i = 0; i < 8; i++)
            {
                float ang = i * MathF.PI / 4;
                Emit(lay, font, place, s, canvasHeight, new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * w, oc);
            }
        }
        Emit(lay, font, place, s, canvasHeight, Vector2.Zero, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(Layout lay, Font font, in UIPlacement place, float s, float canvasHeight, Vector2 offset, Engine.Color color)
    {
        var c = SceneRenderer.ToRl(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var rect = place.rect;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float pad = font.GlyphPadding;
        var m = place.toCanvas;
        for (int i = 0; i < lay.count; i++)
        {
            ref var g = ref lay.glyphs[i];
            var rec = font.Recs[g.index];
            if (rec.Width <= 0) continue;
            float x0 = rect.x + g.x - pad * g.scale + offset.X;
            float yTop = rect.yMax - g.y + pad * g.scale + offset.Y; // canvas y up
            float x1 = x0 + (rec.Width + 2 * pad) * g.scale;
            float yBot = yTop - (rec.Height + 2 * pad) * g.scale;
            float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
            UiRenderer.Corner(m, x0, yTop, u0, v0, s, canvasHeight);
            UiRenderer.Corner(m, x0, yBot, u0, v1, s, canvasHeight);
            UiRenderer.Corner(m, x1, yBot, u1, v1, s, canvasHeight);
            UiRenderer.Corner(m, x1, yTop, u1, v0, s, canvasHeight);
        }
    }

    private void Build(Text text, Layout lay, float width, float height)
    {
        lay.version = text.version;
        lay.generation = generation;
        lay.width = width;
        lay.height = height;
        lay.bold = text.bold;
        var font = text.bold ? bold : regular;
        float size = text.fontSize;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            float used = LayOut(text, lay, font, size, width);
            if (!text.bestFit || (used <= height + 0.5f && Widest(lay, font) <= width + 0.5f) || size <= 8) break;
            size *= 0.9f;
        }
        lay.fontSize = size;
    }

    private static float Widest(Layout lay, Font font)
    {
        float w = 0;
        for (int i = 0; i < lay.count; i++)
        {
            ref var g = ref lay.glyphs[i];
            w = MathF.Max(w, g.x + font.Recs[g.index].Width * g.scale);
        }
        return w;
    }

    // Places glyphs line by line, breaking at spaces (or between CJK characters) when wrapping; returns the block height.
    private float LayOut(Text text, Layout lay, Font font, float size, float width)
    {
        lay.count = 0;
        float scale = size / font.BaseSize;
        float lineH = size * 1.22f * text.lineSpacing;
        var lineStarts = this.lineStarts;
        lineStarts.Clear();
        lineStarts.Add(0);
        int lineStart = 0, breakAt = -1;
        float pen = 0;
        foreach (var rune in text.text.AsSpan().EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                lineStarts.Add(lay.count);
                lineStart = lay.count;
                breakAt = -1;
                pen = 0;
                continue;
            }
            if (cp > 32 && codepoints.Add(cp)) atlasStale = true;
            int gi = Raylib.GetGlyphIndex(font, cp);
            var info = font.Glyphs[gi];
            float adv = (info.AdvanceX != 0 ? info.AdvanceX : font.Recs[gi].Width) * scale;
            if (cp == ' ') { pen += adv; breakAt = lay.count; continue; }
            bool cjk = cp >= 0x2E80;
            if (lay.count == lay.glyphs.Length) Array.Resize(ref lay.glyphs, lay.glyphs.Length * 2);
            lay.glyphs[lay.count++] = new Glyph { index = gi, x = pen, y = info.OffsetY * scale, scale = scale, offset = info.OffsetX * scale };
            pen += adv;
            if (text.wrap && pen > width + 0.5f && lay.count - 1 > lineStart)
            {
                int from = cjk || breakAt <= lineStart ? lay.count - 1 : breakAt;
                float shift = lay.glyphs[from].x;
                for (int k = from; k < lay.count; k++) lay.glyphs[k].x -= shift;
                pen -= shift;
                lineStarts.Add(from);
                lineStart = from;
                breakAt = -1;
            }
            if (cjk) breakAt = lay.count;
        }
        lineStarts.Add(lay.count);
        int lines = lineStarts.Count - 1;
        float blockH = lines * lineH;
        int align = (int)text.alignment;
        int col = align % 3, row = align / 3;
        float top = row switch { 0 => 0, 1 => (lay.height - blockH) / 2, _ => lay.height - blockH };
        for (int line = 0; line < lines; line++)
        {
            int a = lineStarts[line], b = lineStarts[line + 1];
            if (b <= a) continue;
            float right = 0;
            for (int k = a; k < b; k++)
            {
                ref var g = ref lay.glyphs[k];
                right = MathF.Max(right, g.x + g.offset + font.Recs[g.index].Width * scale);
            }
            float dx = col switch { 0 => 0, 1 => (lay.width - right) / 2, _ => lay.width - right };
            float dy = top + line * lineH + (lineH - size) / 2;
            for (int k = a; k < b; k++)
            {
                lay.glyphs[k].x += dx + lay.glyphs[k].offset;
                lay.glyphs[k].y += dy;
            }
        }
        return blockH;
    }

    public void Dispose()
    {
        if (!ownFonts) return;
        Raylib.UnloadFont(regular);
        if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
    }
}

/// <summary>The fonts found and the first frame's atlases rasterised for them (null: none could be made).</summary>
internal sealed record PreparedAtlases(FontFiles Fonts, GlyphAtlas? Regular, GlyphAtlas? Bold);

/// <summary>
/// A face's glyphs for a set of characters, rasterised on the CPU (any thread) with the atlas's mipmaps; raylib's own
/// font loader makes its mipmaps on the GPU, which a software renderer does slowly on first use, and its atlases are
/// square powers of two with rows of the font's full height (a third of them empty, kept on the GPU all session).
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    private const int Padding = 4;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private readonly int count, baseSize;
    private readonly MipChain chain;

    private GlyphAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, MipChain chain)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.count = count;
        this.baseSize = baseSize;
        this.chain = chain;
    }

    public static GlyphAtlas? Rasterise(byte[] data, int[] cps, int baseSize)
    {
        fixed (byte* file = data)
        fixed (int* points = cps)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, baseSize, points, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            var chain = Pack(glyphs, cps.Length, out var recs);
            return new GlyphAtlas(glyphs, recs, cps.Length, baseSize, chain);
        }
    }

    // the glyphs' coverage as alpha over white (two bytes a pixel), placed by the packer; the rectangles are raylib's
    // memory, as the font frees them
    private static MipChain Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        var sizes = new (int w, int h)[count];
        for (int i = 0; i < count; i++)
        {
            ref var img = ref glyphs[i].Image;
            if (img.Data != null && img.Format != PixelFormat.UncompressedGrayscale) Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayscale);
            sizes[i] = (img.Width, img.Height);
        }
        var at = GlyphPacker.Pack(sizes, Padding, out int width, out int height);
        var pixels = new byte[width * height * 2];
        for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = at[i];
            recs[i] = new Rectangle(x, y, w, h);
            var src = (byte*)glyphs[i].Image.Data;
            if (src == null) continue;
            for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                pixels[((y + row) * width + x + col) * 2 + 1] = src[row * w + col];
        }
        return MipChain.Of(pixels, width, height, 2);
    }

    /// <summary>The font with its texture on the GPU (the window's thread, once); the font owns the glyph data then.</summary>
    public Font Upload()
    {
        if (glyphs == null) throw new InvalidOperationException("the atlas was uploaded already");
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = SpriteTextures.Upload(chain, PixelFormat.UncompressedGrayAlpha),
            Recs = recs,
            Glyphs = glyphs,
        };
        glyphs = null;
        recs = null;
        return font;
    }
}
