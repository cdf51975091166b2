using Hangline.Engine;
using Raylib_cs;

namespace Hangline.App.Render;

/// <summary>
/// The interface's 3D previews: each shown <see cref="ModelView"/> gets a texture of its size, into which its
/// subject is drawn with the view's own camera before the canvas is drawn. A still view is drawn once. Every picture
/// is shown from the frame after it was drawn, while the next one is drawn into a second texture: a software renderer
/// asked to sample a texture drawn in the same frame first finishes everything queued so far, on the game's thread.
/// So a preview that appears is empty for its first frame, and a new subject replaces the old one a frame late.
/// A turning subject's next picture is drawn in two halves on two frames (the second half into the same target, its
/// depth kept), each at the angle of the first: 30 pictures a second of a slow turn, which moves the outline by less
/// than a pixel a picture, for half the vertices a frame.
/// </summary>
internal sealed class PreviewRenderer : IDisposable
{
    private sealed class Slot
    {
        public RenderTexture2D Target; // what the interface shows
        public RenderTexture2D Next; // the next picture, drawn this frame and shown from the next one
        public bool NextDrawn, Ready, Current; // Current: the last picture drawn is of this subject at this size
        public int Width, Height;
        public PictureHalf Half; // the part of the next picture drawn last (its first half: drawn at Angle)
        public float Angle;
        public GameObject? Subject;
        public readonly List<ShapeRenderer> Shapes = new();
        public readonly List<ModelRenderer> Models = new();

        public void Unload()
        {
            if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
            if (Next.Id != 0) Raylib.UnloadRenderTexture(Next);
            Target = Next = default;
            NextDrawn = Ready = Current = false;
            Half = PictureHalf.Whole;
        }
    }

    private readonly Dictionary<ModelView, Slot> slots = new();
    private readonly List<ModelView> gone = new();

    /// <summary>Pictures drawn by the last <see cref="RenderAll"/> (the bench's profile names such frames).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws every shown preview into its texture (call outside any other texture mode).</summary>
    public void RenderAll(RenderScene rs, SceneRenderer scene, in SkyPalette sky, float pixelsPerCanvasUnit, double time)
    {
        DrawnLastFrame = 0;
        var views = rs.Views;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (view.subject is not { } subject || !EngineObject.IsAlive(subject) || !view.isActiveAndEnabled) continue;
            var rect = view.rectTransform.placement.rect;
            int w = Math.Clamp((int)(rect.width * pixelsPerCanvasUnit), 8, 1024);
            int h = Math.Clamp((int)(rect.height * pixelsPerCanvasUnit), 8, 1024);
            if (!slots.TryGetValue(view, out var slot))
            {
                slot = new Slot();
                slots[view] = slot;
            }

            // the picture drawn in an earlier frame is the one shown from now on
            if (slot.NextDrawn)
            {
                (slot.Target, slot.Next) = (slot.Next, slot.Target);
                slot.NextDrawn = false;
                slot.Ready = true;
            }

            if (slot.Width != w || slot.Height != h)
            {
                slot.Unload();
                slot.Width = w;
                slot.Height = h;
            }

            if (slot.Subject != subject)
            {
                // taken once per subject: the renderers under it, shown or not
                slot.Subject = subject;
                slot.Shapes.Clear();
                slot.Models.Clear();
                subject.GetComponentsInChildren(true, slot.Shapes);
                subject.GetComponentsInChildren(true, slot.Models);
                slot.Current = false; // the old subject's picture stays up until the new one can be shown
            }

            if (slot.Current && view.turnSpeed == 0) continue;
            if (slot.Next.Id == 0) slot.Next = Texture(w, h);
            var half = PictureHalves.Next(slot.Current, view.turnSpeed != 0, slot.Half);
            if (PictureHalves.Starts(half)) slot.Angle = view.AngleAt(time);
            Raylib.BeginTextureMode(slot.Next);
            if (PictureHalves.Starts(half)) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            CanvasBlend.Begin();
            scene.DrawPreview(rs, view, slot.Shapes, slot.Models, slot.Angle, (float)w / h, h, sky, half);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            slot.Half = half;
            slot.NextDrawn = PictureHalves.Completes(half);
            DrawnLastFrame++;
            slot.Current = true;
        }
    }

    private static RenderTexture2D Texture(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    /// <summary>The texture of a preview, if it has been drawn.</summary>
    public bool TryGet(ModelView view, out Texture2D texture)
    {
        if (slots.TryGetValue(view, out var slot) && slot.Ready && view.subject is not null)
        {
            texture = slot.Target.Texture;
            return true;
        }

        texture = default;
        return false;
    }

    /// <summary>Frees the textures of previews that no longer exist (after a scene load).</summary>
    public void Prune()
    {
        gone.Clear();
        foreach (var view in slots.Keys)
            if (!EngineObject.IsAlive(view)) gone.Add(view);
        foreach (var view in gone)
        {
            slots[view].Unload();
            slots.Remove(view);
        }
    }

    public void Dispose()
    {
        foreach (var s in slots.Values) s.Unload();
        slots.Clear();
    }
}

/// <summary>Which part of a preview's picture a frame draws.</summary>
internal enum PictureHalf { Whole, First, Second }

/// <summary>The order in which a preview's pictures are drawn: a turning subject's in halves over two frames.</summary>
internal static class PictureHalves
{
    /// <param name="current">The last picture drawn is of this subject at this size (the first one is drawn whole, to show as soon as it can).</param>
    /// <param name="last">The part drawn in the frame before.</param>
    public static PictureHalf Next(bool current, bool turning, PictureHalf last)
        => !current || !turning ? PictureHalf.Whole : last == PictureHalf.First ? PictureHalf.Second : PictureHalf.First;

    /// <summary>The part clears the target and takes the angle for the whole picture.</summary>
    public static bool Starts(PictureHalf half) => half != PictureHalf.Second;

    /// <summary>After the part the picture is whole and can be shown.</summary>
    public static bool Completes(PictureHalf half) => half != PictureHalf.First;
}
