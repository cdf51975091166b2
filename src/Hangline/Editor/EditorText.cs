using System.Numerics;
using Hangline.App.Render;
using Raylib_cs;

namespace Hangline.App.Editor;

/// <summary>The editor's panel font: the system sans-serif the game uses, else raylib's own.</summary>
internal sealed class EditorText : IDisposable
{
    private const int BaseSize = 32;
    private readonly Font font;
    private readonly bool own;

    public EditorText()
    {
        var (regular, _) = FontFinder.Find();
        if (regular is not null)
        {
            try
            {
                var data = FontFinder.FirstFace(File.ReadAllBytes(regular));
                font = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, null, 0);
                own = font.GlyphCount > 0;
                if (own) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
            catch (IOException) { own = false; }
            catch (UnauthorizedAccessException) { own = false; }
        }
        if (!own) font = Raylib.GetFontDefault();
    }

    public void Draw(string text, float x, float y, float size, Color color) =>
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, color);

    public float Width(string text, float size) => Raylib.MeasureTextEx(font, text, size, 0).X;

    /// <summary>Cuts a text to fit a width, with an ellipsis.</summary>
    public string Fit(string text, float size, float width)
    {
        if (Width(text, size) <= width) return text;
        int n = text.Length;
        while (n > 1 && Width(text[..n] + "...", size) > width) n--;
        return text[..n] + "...";
    }

    /// <summary>A text broken at spaces into lines no wider than a width (a word wider than it keeps a line of its own).</summary>
    public List<string> Lines(string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Width(next, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    public void Dispose()
    {
        if (own) Raylib.UnloadFont(font);
    }
}
