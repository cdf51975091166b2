/*
 * Draws the UI as textured, tinted quads and triangles through raylib's immediate-mode Rlgl calls.
 * Draw takes the canvases in the event system's order, and Walk descends each hierarchy, passing
 * every child a placement computed from its parent's. Images and model previews become geometry
 * here, while texts go to the text renderer. All that geometry ends in Corner, which alone turns
 * canvas units into pixels by way of the placement's matrix and the scale s.
 */
using System.Numerics;
using Hangline.Engine;
using Raylib_cs;
using Image = Hangline.Engine.Image;
using Color = Raylib_cs.Color;
using Transform = Hangline.Engine.Transform;

namespace Hangline.App.Render;

/// <summary>Draws the canvases into the canvas texture: images (simple, nine-slice, filled), texts, in hierarchy order, canvases by sorting order.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly SpriteTextures sprites;
    private readonly TextRenderer texts;
    private readonly PreviewRenderer previews;

    public UiRenderer(SpriteTextures sprites, TextRenderer texts, PreviewRenderer previews)
    {
        this.sprites = sprites;
        this.texts = texts;
        this.previews = previews;
    }

    /// <summary>Canvas point (y up) to render-texture pixel (y down), with texture coordinates.</summary>
    public static void Corner(in Matrix3x2 m, float x, float y, float u, float v, float s, float canvasHeight)
    {
        // The matrix is applied first, then y is flipped and scaled: with canvasHeight 1000 and s
        // 0.5, a point at y 900 lands on pixel row 50. The texture coordinate must precede the
        // vertex, because Rlgl attaches the current one to each vertex it receives.
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X * s, (canvasHeight - p.Y) * s);
    }

    public void Draw(EventSystem events, float s)
    {
        var canvases = events.CanvasesInDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.transform, UILayout.Place(c.transform), s);
        }
        // Rlgl only queues vertices, so the batch is submitted here, while the caller's render
        // target is still bound.
        Rlgl.DrawRenderBatchActive();
    }

    private void Walk(Transform t, in UIPlacement place, float s)
    {
        // A disabled graphic skips only its own drawing; its children are still visited.
        var g = t.gameObject.GetComponent<Graphic>();
        if (g is not null && g.isActiveAndEnabled)
        {
            if (g is Image img) DrawImage(img, place, s);
            else if (g is Text txt) texts.Draw(txt, place, s, Canvas.ReferenceHeight);
            else if (g is ModelView view) DrawPreview(view, place, s);
        }
        // Children come after their parent and so cover it, later siblings over earlier ones. An
        // inactive child drops its whole subtree.
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            Walk(child, UILayout.Child(place, child), s);
        }
    }

    private void DrawImage(Image img, in UIPlacement place, float s)
    {
        var color = img.drawColor;
        // An alpha this low is less than one step of an 8-bit channel (1/255 is about 0.0039).
        if (color.a <= 0.003f) return;
        var name = img.sprite?.name ?? SpriteNames.White;
        var tex = sprites.Get(name, img.sprite?.size ?? new Vector2(16, 16));
        var r = place.rect;
        float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.yMax;
        // Shrinks the longer side and centres the result. A square sprite in a 200 by 100
        // rectangle gets w = 100 and starts 50 in from the left. The height checks keep both
        // divisions away from zero.
        if (img.preserveAspect && img.sprite is { } sp && sp.size.Y > 0 && r.height > 0)
        {
            float aspect = sp.size.X / sp.size.Y;
            if (r.width / r.height > aspect)
            {
                float w = r.height * aspect;
                x0 = r.x + (r.width - w) / 2; x1 = x0 + w;
            }
            else
            {
                float h = r.width / aspect;
                y0 = r.y + (r.height - h) / 2; y1 = y0 + h;
            }
        }
        var c = SceneRenderer.ToRl(color);
        var m = place.toCanvas;
        Rlgl.SetTexture(tex.Id);
        // Radial opens its own triangle batch, so it has to branch off before the quad batch
        // begins.
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360)
        {
            Radial(img, m, x0, y0, x1, y1, c, s);
            Rlgl.SetTexture(0);
            return;
        }
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (img.type == ImageType.Sliced && img.sprite is { } slice && slice.border != Vector4.Zero)
        {
            var b = slice.border; // left, bottom, right, top
            float w = x1 - x0, h = y1 - y0;
            // Borders keep their size until opposite ones no longer fit, then all four shrink by
            // one factor. With left and right borders of 20 in a width of 30, k is 0.75, each
            // takes 15, and the empty middle column is dropped by Quad. The inner Max avoids
            // dividing by zero when an axis has no border.
            float k = MathF.Min(1, MathF.Min(w / MathF.Max(1, b.X + b.Z), h / MathF.Max(1, b.Y + b.W)));
            Span<float> xs = [x0, x0 + b.X * k, x1 - b.Z * k, x1];
            Span<float> ys = [y0, y0 + b.Y * k, y1 - b.W * k, y1];
            // Texture cuts ignore k, so a shrunken corner still shows its whole border area. The v
            // values fall as ys rises, because v runs down the texture.
            Span<float> us = [0, b.X / slice.size.X, 1 - b.Z / slice.size.X, 1];
            Span<float> vs = [1, 1 - b.Y / slice.size.Y, b.W / slice.size.Y, 0];
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                    Quad(m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], s);
        }
        else
        {
            float u0 = 0, v0 = 1, u1 = 1, v1 = 0; // v runs down the texture
            if (img.type == ImageType.Filled)
            {
                // Rectangle and texture are cut by the same fraction, so the picture is revealed
                // rather than squashed. At 0.25 from the left, x1 moves to a quarter of the width
                // and u1 becomes 0.25. Any method other than Horizontal fills vertically here.
                float f = img.fillAmount;
                if (img.fillMethod == FillMethod.Horizontal)
                {
                    if (img.fillOrigin == 0) { x1 = x0 + (x1 - x0) * f; u1 = f; }
                    else { x0 = x1 - (x1 - x0) * f; u0 = 1 - f; }
                }
                else
                {
                    if (img.fillOrigin == 0) { y1 = y0 + (y1 - y0) * f; v1 = 1 - f; }
                    else { y0 = y1 - (y1 - y0) * f; v0 = f; }
                }
            }
            Quad(m, x0, y0, x1, y1, u0, v0, u1, v1, s);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawPreview(ModelView view, in UIPlacement place, float s)
    {
        var color = view.drawColor;
        // A view whose preview texture is not available draws nothing.
        if (color.a <= 0.003f || !previews.TryGet(view, out var tex)) return;
        var c = SceneRenderer.ToRl(color);
        var r = place.rect;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // a render texture's first row is its bottom
        Quad(place.toCanvas, r.x, r.y, r.xMax, r.yMax, 0, 0, 1, 1, s);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // (x0, y0) bottom left with texture (u0, v0); (x1, y1) top right with (u1, v1)
    private static void Quad(in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, float s)
    {
        // Empty or inverted rectangles are skipped, which lets callers pass collapsed slices and
        // zero fills unchecked.
        if (x1 <= x0 || y1 <= y0) return;
        Corner(m, x0, y1, u0, v1, s, Canvas.ReferenceHeight);
        Corner(m, x0, y0, u0, v0, s, Canvas.ReferenceHeight);
        Corner(m, x1, y0, u1, v0, s, Canvas.ReferenceHeight);
        Corner(m, x1, y1, u1, v1, s, Canvas.ReferenceHeight);
    }

    private static void Radial(Image img, in Matrix3x2 m, float x0, float y0, float x1, float y1, Color c, float s)
    {
        float f = img.fillAmount;
        if (f <= 0) return;
        const int Steps = 48;
        // The wedge count follows the fill so that each wedge spans at most 7.5 degrees: 0.25
        // gives 12 wedges, a full circle 48.
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * f));
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var half = new Vector2((x1 - x0) / 2, (y1 - y0) / 2);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float dir = img.fillClockwise ? -1 : 1;
        for (int i = 0; i < n; i++)
        {
            // Angles start at the top, and a negative dir turns them clockwise because y points
            // up. Each wedge's end uses the same formula as the next one's start, so neighbours
            // meet without a gap.
            float a0 = MathF.PI / 2 + dir * MathF.Tau * f * i / n;
            float a1 = MathF.PI / 2 + dir * MathF.Tau * f * (i + 1) / n;
            Vertex(m, centre, half, Vector2.Zero, s);
            Vertex(m, centre, half, Edge(a0), s);
            Vertex(m, centre, half, Edge(a1), s);
        }
        Rlgl.End();
    }

    // a point on the square's border in the direction of angle a, as -1..1 coordinates
    private static Vector2 Edge(float a)
    {
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // Scales the larger component to length 1: at 45 degrees (0.707, 0.707) becomes (1, 1).
        // One component is always at least 0.707, so the divisor cannot be zero.
        float k = 1 / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d * k;
    }

    private static void Vertex(in Matrix3x2 m, Vector2 centre, Vector2 half, Vector2 q, float s)
    {
        var p = centre + q * half;
        // Maps -1..1 to 0..1 for the texture, with v inverted so that the top edge (q.Y = 1) reads
        // v = 0.
        Corner(m, p.X, p.Y, (q.X + 1) / 2, 1 - (q.Y + 1) / 2, s, Canvas.ReferenceHeight);
    }

    /// <summary>
    /// Nothing is released here; the objects handed to the constructor are left undisposed.
    /// </summary>
    public void Dispose() { }
}
